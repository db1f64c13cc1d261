using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Runs the tutorial's actions one at a time, stores the position so the tutorial resumes where the player
/// left it, and points at the current target with a screen arrow and a world compass.
/// </summary>
public class OnboardingManager : SceneSingleton<OnboardingManager>
{
    public const string ActionIndexKey = "onboarding_action_index";

    /// <summary>The running world's tutorial, or nothing.</summary>
    public static new OnboardingManager Instance => WorldSlot<OnboardingManager>.Held;

    public List<OnboardingAction> actions = new();
    [RuntimeState] public int actionIndex = -1;
    public Transform arrow;
    public Transform compass;
    public Transform compassArrow;
    public float minCompassDistance = 10f;
    private readonly Dictionary<string, OnboardingReference> references = new();
    [RuntimeState] public Camera camera;
    [RuntimeState] public Tween arrowTween;
    [RuntimeState] public Tween compassArrowTween;
    [RuntimeState] public bool showCompass;
    [RuntimeState] public bool onBoardingComplete;
    public List<SceneObject> blockedObjects = new();
    public OnboardingAction getSurvivorAction;
    public OnboardingAction addSurvivorAction;
    /// <summary>
    /// Optional: the part of the screen the arrow may use (clear of the head-up display and the buttons). The arrow,
    /// its tip and its tail <see cref="arrowLength"/> behind it, keeps <see cref="arrowMargin"/> canvas units inside
    /// it whichever way it points.
    /// </summary>
    public RectTransform arrowSafeArea;
    public float arrowMargin;
    public float arrowLength;

    /// <summary>The leads for the level's places, taken up once this tutorial is done.</summary>
    public List<OnboardingLead> leads = new();

    private OnboardingAction listening;

    public OnboardingAction CurrentAction => actionIndex >= 0 && actionIndex < actions.Count ? actions[actionIndex] : null;
    public bool Active => CurrentAction != null;

    /// <summary>
    /// The step the hint line and the arrow follow: the tutorial's while it runs, then that of the first lead with a
    /// step to show where the player is; nothing otherwise.
    /// </summary>
    public OnboardingAction Guide
    {
        get
        {
            if (!onBoardingComplete) return CurrentAction;
            foreach (var lead in leads)
                if (lead != null && lead.Shown is { } step) return step;
            return null;
        }
    }
    public int GetActionIndex() => actionIndex;

    protected override void Awake()
    {
        if (!WorldSlot<OnboardingManager>.Claim(this)) return;
        actionIndex = Prefs.GetInt(ActionIndexKey, 0);
        if (actionIndex < 0 || actionIndex > actions.Count)
        {
            // A step no tutorial has: below the first is the start, past the last is the end.
            int held = Math.Clamp(actionIndex, 0, actions.Count);
            Log.Warning($"[OnboardingManager] the stored step {actionIndex} is outside 0 to {actions.Count}; it is taken as {held}");
            actionIndex = held;
        }
        camera = Camera.main;
        for (int i = 0; i < actions.Count; i++)
            if (actions[i] != null) actions[i].IsDone = i < actionIndex;
        if (actionIndex < actions.Count) SetBlocked(false);
        else
        {
            onBoardingComplete = true;
            SetBlocked(true);
        }
    }

    protected override void Start()
    {
        foreach (var a in actions) a?.Init();
        StartCurrent();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldSlot<OnboardingManager>.Release(this);
    }

    private void SetBlocked(bool show)
    {
        foreach (var o in blockedObjects) o?.ToggleActive(show);
    }

    private void StartCurrent()
    {
        var action = CurrentAction;
        if (action == null) return;
        listening = action;
        action.Begin(OnActionDone);
    }

    private void OnActionDone() => NextAction();

    public void NextAction()
    {
        OnboardingAction.Finish(CurrentAction, ref listening, OnActionDone);
        int index = ++actionIndex;
        Prefs.SetInt(ActionIndexKey, index);
        StartCurrent();
        // A step that is met the moment it starts advances again inside StartCurrent; only the advance that went
        // past the end finishes the tutorial, so the completion is reported once.
        if (index >= actions.Count)
        {
            VantorEventCall.Instance?.LevelReached("1");
            SetBlocked(true);
            onBoardingComplete = true;
        }
    }

    /// <summary>Skips to the end of the tutorial.</summary>
    public void Complete()
    {
        actionIndex = actions.Count;
        NextAction();
    }

    public void RestartOnboarding() => actionIndex = 0;

    /// <summary>Steps back one action; never below the first, and the earlier action is not restarted.</summary>
    public void PreviousAction()
    {
        actionIndex = Math.Max(0, actionIndex - 1);
        Prefs.SetInt(ActionIndexKey, actionIndex);
    }

    /// <summary>Rewinds two steps and appends the get-survivor and add-survivor actions.</summary>
    public void AddAction()
    {
        actionIndex = actions.Count - 2;
        foreach (var template in new[] { getSurvivorAction, addSurvivorAction })
        {
            if (template == null) continue;
            var copy = Instantiate(template, transform);
            copy.IsDone = false;
            copy.IsCurrent = false;
            actions.Add(copy);
        }
    }

    /// <summary>Authoring-time: the action list is every action under the manager, labelled by position.</summary>
    public void UpdateActions()
    {
        actions.Clear();
        actions.AddRange(gameObject.GetComponentsInChildren<OnboardingAction>(true));
        for (int i = 0; i < actions.Count; i++)
            actions[i].gameObject.name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}. {1}", i, actions[i].Name);
    }

    public bool TryGetReference(string id, out OnboardingReference reference)
        => references.TryGetValue(id, out reference);

    /// <summary>Ids are unique in a scene; a second reference with the same id is refused.</summary>
    public void SetReference(OnboardingReference reference) => references.Add(reference.Id, reference);

    public void UnsetReference(OnboardingReference reference)
    {
        if (references.TryGetValue(reference.Id, out var r) && r == reference) references.Remove(reference.Id);
    }

    protected override void Update()
    {
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (a == null) continue;
            try { a.ExecuteAlways(); }
            catch (Exception e) { Log.Error($"[OnboardingManager] {a.Name} failed: {e}"); }
        }
        UpdateArrow();
    }

    private void UpdateArrow()
    {
        var action = Guide;
        if (action == null)
        {
            arrow?.gameObject.ToggleActive(false);
            compass?.gameObject.ToggleActive(false);
            arrowTween?.Kill();
            compassArrowTween?.Kill();
            arrowTween = compassArrowTween = null;
            return;
        }
        arrow?.gameObject.ToggleActive(action.ShowArrow);
        compass?.gameObject.ToggleActive(action.ShowCompass);

        if (arrowTween == null && arrow != null && arrow.childCount > 0)
            arrowTween = arrow.GetChild(0).TweenLocalMoveX(-40f, 0.65f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        if (compassArrowTween == null && compassArrow != null)
            compassArrowTween = compassArrow.TweenLocalMoveZ(0.4f, 0.65f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);

        var target = action.Target;
        if (target == null)
        {
            if (showCompass)
            {
                showCompass = false;
                compass?.TweenScale(0f, 0.3f);
            }
            return;
        }

        PlaceArrow(target, action.TargetOffset);

        if (compass != null)
        {
            float d = Vector3.Distance(compass.position, target.position);
            bool wanted = d >= minCompassDistance;
            if (wanted != showCompass)
            {
                showCompass = wanted;
                compass.TweenScale(wanted ? 1f : 0f, 0.3f);
            }
            var to = target.position - compass.position;
            var flat = new Vector3(to.X, 0f, to.Z);
            if (flat.LengthSquared() > 1e-8f) compass.rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        }
    }

    private void PlaceArrow(Transform target, Vector3 offset)
    {
        if (arrow == null) return;
        if (camera == null || !camera.IsAlive()) camera = Camera.main;
        if (camera == null) return;
        var s = camera.WorldToScreenPoint(target.position + new Vector3(0f, 1.5f, 0f) + offset);
        int w = Screen.width, h = Screen.height;
        if (s.X >= 0f && s.X <= w && s.Y >= 0f && s.Y <= h && s.Z >= 0f)
        {
            // Interface rotations turn counter-clockwise on screen: a quarter turn back points the arrow down.
            arrow.localRotation = MathUtil.Euler(0f, 0f, -90f);
            var tip = new Vector2(s.X, s.Y);
            if (!RoomAbove(tip))
            {
                // No room above the target (the head-up display is there): point up at its foot from below instead
                // of pushing the arrow down over the target.
                var foot = camera.WorldToScreenPoint(target.position + offset);
                if (foot.Z >= 0f)
                {
                    arrow.localRotation = MathUtil.Euler(0f, 0f, 90f);
                    tip = new Vector2(foot.X, foot.Y);
                }
            }
            SetArrowScreenPosition(tip);
            return;
        }
        var gm = GameManager.Instance;
        var player = gm != null ? gm.Player : null;
        var p = player != null ? camera.WorldToScreenPoint(player.transform.position) : new Vector3(w * 0.5f, h * 0.5f, 0f);
        float sx = s.X, sy = s.Y;
        if (s.Z < 0f)
        {
            // Behind the camera the projection comes out mirrored through the player's point; unmirror it.
            sx = 2f * p.X - sx;
            sy = 2f * p.Y - sy;
        }
        // Screen pixels grow downwards while interface angles count upwards, hence the flipped y.
        float a = MathF.Atan2(p.Y - sy, sx - p.X) * 57.29578f;
        arrow.localRotation = MathUtil.Euler(0f, 0f, a);
        SetArrowScreenPosition(new Vector2(MathUtil.Clamp(sx, 0f, w), MathUtil.Clamp(sy, 0f, h)));
    }

    /// <summary>
    /// Keeps the arrow inside the safe area: a tip that would leave it is pulled in, and the arrow is turned to
    /// point from there at where it wanted to be, so it still shows the way.
    /// </summary>
    private bool KeepInSafeArea(ref Vector2 screen)
    {
        if (arrowSafeArea == null || !arrowSafeArea.gameObject.ActiveInHierarchy) return false;
        var area = arrowSafeArea.WorldRect;
        var canvas = arrow.GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        float margin = arrowMargin * scale;
        // A window too small for the margin keeps the arrow on the area's middle line instead.
        float minX = area.xMin + margin, maxX = area.xMax - margin, minY = area.yMin + margin, maxY = area.yMax - margin;
        if (minX > maxX) minX = maxX = area.center.X;
        if (minY > maxY) minY = maxY = area.center.Y;
        var kept = Clamp(screen, minX, maxX, minY, maxY);
        if (kept != screen)
        {
            var to = screen - kept;
            arrow.localRotation = MathUtil.Euler(0f, 0f, MathF.Atan2(-to.Y, to.X) * 57.29578f);
        }
        // The tail lies behind the tip; when it would leave the area the whole arrow moves in, keeping its turn.
        float a = MathUtil.ToEuler(arrow.localRotation).Z * MathF.PI / 180f;
        var tail = kept - new Vector2(MathF.Cos(a), -MathF.Sin(a)) * (arrowLength * scale);
        kept += Clamp(tail, minX, maxX, minY, maxY) - tail;
        bool moved = kept != screen;
        screen = kept;
        return moved;
    }

    /// <summary>Whether an arrow pointing down with its tip here fits inside the safe area (always, without one).</summary>
    private bool RoomAbove(Vector2 tip)
    {
        if (arrowSafeArea == null || !arrowSafeArea.gameObject.ActiveInHierarchy) return true;
        var canvas = arrow.GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        return tip.Y - (arrowLength + arrowMargin) * scale >= arrowSafeArea.WorldRect.yMin;
    }

    private static Vector2 Clamp(Vector2 p, float minX, float maxX, float minY, float maxY)
        => new(MathUtil.Clamp(p.X, minX, maxX), MathUtil.Clamp(p.Y, minY, maxY));

    /// <summary>Puts the arrow's pivot on a screen point: through its rectangle on a canvas, else its position.</summary>
    private void SetArrowScreenPosition(Vector2 screen)
    {
        KeepInSafeArea(ref screen);
        var rect = arrow.GetComponent<RectTransform>();
        if (rect != null)
        {
            if (rect.ScreenToAnchoredPosition(screen, out var anchored)) rect.anchoredPosition = anchored;
            return;
        }
        arrow.position = new Vector3(screen, 0f);
    }
}
