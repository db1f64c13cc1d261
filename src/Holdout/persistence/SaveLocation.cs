namespace Holdout;

/// <summary>Where a save document is stored.</summary>
public enum SaveLocation
{
    /// <summary>A string in the key-value preference store.</summary>
    PreferenceStore = 0,
    /// <summary>A file in the data folder.</summary>
    PersistentDataPath = 1,
}
