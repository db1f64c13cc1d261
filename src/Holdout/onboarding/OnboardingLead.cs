using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A short run of tutorial steps for one place of the level (the cake shop), taken up once the level's tutorial is
/// done. Its steps run like the tutorial's (a check already met finishes its step at once) and its position is
/// stored under its own key, so it resumes after a restart; the hint line and the arrow follow its current step
/// while the player stands inside its area, and once its last step is done it says nothing more.
/// </summary>
public class OnboardingLead : Behaviour
{
    public OnboardingManager manager;
    public List<OnboardingAction> actions = new();
    /// <summary>Where the position is stored.</summary>
    public string key = "onboarding_lead";
    /// <summary>
    /// The ground the lead speaks on: a box of this size round the lead's own place (height ignored); with no size
    /// it speaks everywhere.
    /// </summary>
    public Vector3 areaSize;

    [RuntimeState] public int actionIndex = -1;
    [RuntimeState] private bool started;
    private OnboardingAction listening;

    public OnboardingAction CurrentAction => started && actionIndex >= 0 && actionIndex < actions.Count ? actions[actionIndex] : null;
    public bool Done => actionIndex >= actions.Count;

    /// <summary>The step to show now: the current one while the player is in the area.</summary>
    public OnboardingAction Shown => CurrentAction is { } step && PlayerInside() ? step : null;

    protected override void Awake()
    {
        actionIndex = Math.Clamp(Prefs.GetInt(key, 0), 0, actions.Count);
        for (int i = 0; i < actions.Count; i++)
            if (actions[i] != null) actions[i].IsDone = i < actionIndex;
    }

    protected override void Update()
    {
        if (!started)
        {
            // The lead waits for the level's tutorial: before it is done the player has other things to learn.
            if (manager == null || !manager.onBoardingComplete || Done) return;
            started = true;
            foreach (var a in actions) a?.Init();
            StartCurrent();
        }
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (a == null) continue;
            try { a.ExecuteAlways(); }
            catch (Exception e) { Log.Error($"[OnboardingLead] {a.Name} failed: {e}"); }
        }
    }

    private void StartCurrent()
    {
        var action = CurrentAction;
        if (action == null) return;
        listening = action;
        action.Begin(OnActionDone);
    }

    private void OnActionDone()
    {
        OnboardingAction.Finish(CurrentAction, ref listening, OnActionDone);
        Prefs.SetInt(key, ++actionIndex);
        StartCurrent();
    }

    private bool PlayerInside()
    {
        if (areaSize.X <= 0f || areaSize.Z <= 0f) return true;
        var player = GameManager.Instance?.Player;
        if (player == null) return false;
        var d = player.transform.position - transform.position;
        return MathF.Abs(d.X) <= areaSize.X * 0.5f && MathF.Abs(d.Z) <= areaSize.Z * 0.5f;
    }
}
