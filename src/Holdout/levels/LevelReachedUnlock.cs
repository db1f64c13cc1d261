using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Unlocks the next level of the map as soon as the stage it stands in is played (placed in a level's last stage:
/// reaching that stage opens the next level), stores that at once and shows the banner. Already unlocked, or at the
/// last level of the map, it changes nothing.
/// </summary>
public class LevelReachedUnlock : Behaviour
{
    public LevelUnlockedPopup banner;

    protected override void Update()
    {
        var manager = LevelManager.Instance;
        // While a level is being made the stored records are not all read yet: try again next frame.
        if (manager == null || manager.LoadingLevel || manager.CurrentLevel == null) return;
        if (!transform.IsChildOf(manager.CurrentLevel.transform)) return;
        if (manager.UnlockLevel(manager.CurrentLevelIndex + 1)) banner?.Show();
        enabled = false;
    }
}
