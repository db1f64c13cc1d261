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

    private sealed class Slot
    {
        public OnboardingManager value;
    }

    /// <summary>The running world's tutorial, or nothing.</summary>
    public static new OnboardingManager Instance
    {
        get
        {
            var m = World.Current?.Locals.Peek<Slot>()?.value;
            return m.IsAlive() ? m : null;
        }
    }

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

    private OnboardingAction listening;

    public OnboardingAction CurrentAction => actionIndex >= 0 && actionIndex < actions.Count ? actions[actionIndex] : null;
    public bool Active => CurrentAction != null;
    public int GetActionIndex() => actionIndex;

    protected override void Awake()
    {
        var slot = World.Locals.Get<Slot>();
        if (slot.value.IsAlive() && slot.value != this)
        {
            Destroy(gameObject);
            return;
        }
        slot.value = this;
        actionIndex = Prefs.GetInt(ActionIndexKey, 0);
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
        var slot = World?.Locals.Peek<Slot>();
        if (slot != null && ReferenceEquals(slot.value, this)) slot.value = null;
    }

    private void SetBlocked(bool show)
    {
        foreach (var o in blockedObjects) o?.ToggleActive(show);
    }

    private void StartCurrent()
    {
        var action = CurrentAction;
        if (action == null) return;
        action.IsCurrent = true;
        listening = action;
        action.onActionDone.AddListener(OnActionDone);
        action.Execute();
    }

    private void OnActionDone() => NextAction();

    public void NextAction()
    {
        var action = CurrentAction;
        if (action != null)
        {
            action.IsCurrent = false;
            action.IsDone = true;
            action.onActionDone.RemoveListener(OnActionDone);
        }
        if (listening != null && listening != action) listening.onActionDone.RemoveListener(OnActionDone);
        listening = null;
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
        var action = CurrentAction;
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
            SetArrowScreenPosition(new Vector2(s.X, s.Y));
            // Interface rotations turn counter-clockwise on screen: a quarter turn back points the arrow down.
            arrow.localRotation = MathUtil.Euler(0f, 0f, -90f);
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

    /// <summary>Puts the arrow's pivot on a screen point: through its rectangle on a canvas, else its position.</summary>
    private void SetArrowScreenPosition(Vector2 screen)
    {
        var rect = arrow.GetComponent<RectTransform>();
        if (rect != null)
        {
            if (rect.ScreenToAnchoredPosition(screen, out var anchored)) rect.anchoredPosition = anchored;
            return;
        }
        arrow.position = new Vector3(screen, 0f);
    }
}
