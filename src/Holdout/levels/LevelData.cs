namespace Holdout;

/// <summary>What the game keeps of one level: whether it is unlocked.</summary>
public class LevelData
{
    public bool unlocked;

    public bool Unlockable() => true;
}
