using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Brings out the level-up button when the player completes an experience level (and at the start of a game saved
/// with a completed level still to claim); the interface manager hides it again once the level-up popup closes.
/// </summary>
public class LevelUpNotifier : Behaviour
{
    private Action show;
    private IdleManager bound;

    protected override void OnEnable()
    {
        bound = IdleManager.Instance;
        bound?.onLevelUp.AddListener(show ??= Show);
    }

    protected override void OnDisable()
    {
        if (bound != null && show != null) bound.onLevelUp.RemoveListener(show);
        bound = null;
    }

    private bool looked;

    // The saved state arrives when the idle manager starts: a completed level still to claim is looked for once,
    // in the first frame after.
    protected override void Update()
    {
        if (looked) return;
        looked = true;
        if (IdleManager.Instance?.LevelLocked == true) Show();
    }

    private void Show() => InterfaceManager.Current?.ToggleLevelUpButton(true);
}
