using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Where a level ends: the player walking in unlocks the next level of the map (stored at once) and the banner
/// announces it. Walking in again, or at the last level, changes nothing.
/// </summary>
public class LevelCompleteTrigger : Behaviour
{
    public LevelUnlockedPopup banner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        var manager = LevelManager.Instance;
        if (manager == null || manager.LoadingLevel) return;
        if (manager.UnlockLevel(manager.CurrentLevelIndex + 1)) banner?.Show();
    }
}
