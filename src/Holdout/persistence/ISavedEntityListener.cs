namespace Holdout;

/// <summary>A component whose state is kept in its saved entity's record.</summary>
public interface ISavedEntityListener
{
    /// <summary>Writes every one of the component's keys into the record.</summary>
    void SaveState(ref SavedEntityData saveData);

    /// <summary>Takes the component's values from the record, its current values being the defaults.</summary>
    void LoadSavedState(ref SavedEntityData saveData);
}
