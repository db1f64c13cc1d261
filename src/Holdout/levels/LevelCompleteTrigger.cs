using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Where a level ends: the player walking in unlocks the next level of the map (stored at once) and the banner
/// announces it. Walking in again changes nothing; at the last level's end the banner says the game is through
/// (each time, so the gate never lets a player walk through it unanswered).
/// </summary>
public class LevelCompleteTrigger : Behaviour
{
    public LevelUnlockedPopup banner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        var manager = LevelManager.Instance;
        if (manager == null || manager.LoadingLevel) return;
        int next = manager.CurrentLevelIndex + 1;
        if (manager.UnlockLevel(next)) banner?.Show();
        else if (next >= manager.levels.Count) banner?.ShowFinished();
    }
}
