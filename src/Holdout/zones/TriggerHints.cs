using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Base of the visuals that answer an actor standing in a zone: keeps the admitted actors inside (those the zone's
/// trigger would serve, or every actor without a trigger) and calls <see cref="UpdateState"/> in the frame after
/// the first one enters or the last one leaves.
/// </summary>
public class TriggerHintController : Behaviour
{
    public InteractionTrigger trigger;
    [RuntimeState] public bool inside;
    [RuntimeState] public bool _inside = true;
    [RuntimeState] public List<InteractionActorController> actors = new();

    protected override void Awake()
    {
        if (trigger == null) trigger = GetComponentInParent<InteractionTrigger>();
        UpdateState(true);
        _inside = inside;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var actor = other != null ? other.GetComponent<InteractionActorController>() : null;
        if (actor == null || actors.Contains(actor) || !Admits(actor)) return;
        actors.Add(actor);
        inside = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var actor = other != null ? other.GetComponent<InteractionActorController>() : null;
        if (actor == null || !actors.Contains(actor) || !Admits(actor)) return;
        actors.Remove(actor);
        if (actors.Count == 0) inside = false;
    }

    private bool Admits(InteractionActorController actor) => trigger == null || trigger.CanInteractWith(actor);

    /// <summary>A hidden volume hears no one leave: whoever was inside is gone, and the away look is back.</summary>
    protected override void OnDisable()
    {
        actors.Clear();
        if (!inside) return;
        inside = false;
        _inside = false;
        UpdateState(true);
    }

    protected override void Update()
    {
        // An actor destroyed inside never leaves; it stops counting.
        for (int i = actors.Count - 1; i >= 0; i--)
            if (!actors[i].IsAlive()) actors.RemoveAt(i);
        if (actors.Count == 0) inside = false;
        if (inside == _inside) return;
        _inside = inside;
        UpdateState(false);
    }

    /// <summary>Shows the near or away look; instantly at creation, animated afterwards.</summary>
    public virtual void UpdateState(bool instant) { }

    /// <summary>Authoring: the trigger among the parents when none is set.</summary>
    public virtual void OnSettingsChanged()
    {
        if (trigger == null) trigger = GetComponentInParent<InteractionTrigger>();
    }
}

/// <summary>A ring on the floor that grows while an actor that may use the zone stands in it; its band keeps its width.</summary>
public class TriggerRingController : TriggerHintController
{
    public float radius = 1f;
    public float minScale;
    public float maxScale = 1f;
    public Transform ring;
    public SphereCollider collider;
    public float ringInnerCutout = 0.8f;
    public Shape2D ringShape;

    private Tween scaling;
    private Action updateRing;

    protected override void Awake()
    {
        if (collider == null) collider = GetComponent<SphereCollider>();
        base.Awake();
        UpdateRing();
    }

    public override void UpdateState(bool instant)
    {
        if (ring == null) return;
        float target = inside ? maxScale : minScale;
        scaling?.Kill();
        scaling = null;
        if (instant)
        {
            ring.localScale = new System.Numerics.Vector3(target);
            UpdateRing();
            return;
        }
        // PERF: the ring's redraw is one delegate made once, not a new one per enter and exit.
        scaling = ring.TweenScale(target, 0.3f).OnUpdate(updateRing ??= UpdateRing);
    }

    public void UpdateRing()
    {
        if (ringShape == null || ring == null) return;
        float scale = ring.localScale.X;
        // At scale 0 the band is all there is; the cutout closes instead of dividing by zero.
        float cutout = scale > 1e-4f ? 1f - (1f - ringInnerCutout) / scale : 0f;
        ringShape.InnerCutout = new System.Numerics.Vector2(cutout, cutout);
    }

    public override void OnSettingsChanged()
    {
        base.OnSettingsChanged();
        if (collider != null) collider.radius = radius;
        if (ring != null) ring.localScale = new System.Numerics.Vector3(maxScale);
        UpdateRing();
    }
}

/// <summary>A floating label near a zone that grows and fades in while the player is close.</summary>
public class WorldSpaceUIController : Behaviour
{
    public float radius = 1f;
    public float minScale;
    public float maxScale = 1f;
    public Transform content;
    public SphereCollider collider;
    [RuntimeState] public CanvasGroup canvasGroup;
    [RuntimeState] public bool inside;
    [RuntimeState] public bool _inside = true;

    protected override void Awake()
    {
        if (collider == null) collider = GetComponent<SphereCollider>();
        if (content == null) content = transform.Find("Content");
        canvasGroup = content != null ? content.GetComponent<CanvasGroup>() : null;
        UpdateState(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.CompareTag("Player")) inside = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other != null && other.CompareTag("Player")) inside = false;
    }

    protected override void Update() => UpdateState(false);

    /// <summary>A hidden label hears no one leave: it is put back to its away look.</summary>
    protected override void OnDisable()
    {
        if (!inside) return;
        inside = false;
        UpdateState(true);
    }

    public void UpdateState(bool instant)
    {
        if (inside == _inside) return;
        _inside = inside;
        if (content == null) return;
        float scale = inside ? maxScale : minScale;
        float alpha = inside ? 1f : 0f;
        if (instant)
        {
            content.localScale = new System.Numerics.Vector3(scale);
            if (canvasGroup != null) canvasGroup.alpha = alpha;
            return;
        }
        content.TweenScale(scale, 0.3f);
        canvasGroup?.TweenFade(alpha, 0.3f);
    }

    public void OnSettingsChanged()
    {
        if (collider != null) collider.radius = radius;
        if (content != null) content.localScale = new System.Numerics.Vector3(maxScale);
    }

    /// <summary>Authoring reset: the own sphere collider and the child named "Content".</summary>
    public void Reset()
    {
        collider = GetComponent<SphereCollider>();
        content = transform.Find("Content");
    }
}

/// <summary>A circular gauge: a disc whose drawn share follows the progress, on a ring shown while active.</summary>
public class ProgressCircleController : Behaviour
{
    public float progress;
    public bool active;
    public Transform ring;
    public Shape2D fill;
    public Ease easeType = Ease.Linear;
    [RuntimeState] public Func<float, float> ease;
    [RuntimeState] public bool isDirty;

    private Tween scaling;
    private bool shownActive;
    private bool shownOnce;

    public float Progress
    {
        get => progress;
        set { progress = value; SetDirty(); }
    }

    public bool Active
    {
        get => active;
        set { active = value; SetDirty(); }
    }

    public void SetProgress(float progress, bool active)
    {
        this.progress = progress;
        this.active = active;
        SetDirty();
    }

    public void SetDirty() => isDirty = true;

    protected override void Awake()
    {
        var kind = easeType;
        ease = t => Easing.Evaluate(kind, t);
        UpdateState(false);
    }

    protected override void Update()
    {
        if (!isDirty) return;
        isDirty = false;
        UpdateState(false);
    }

    /// <summary>The end angle of the fill for a progress: 359 at 0 (clamped) down to 0 at 1.</summary>
    public float EndAngle(float value)
    {
        float fraction = ease != null ? ease(MathUtil.Clamp(value, 0f, 1f)) : value;
        return MathUtil.Clamp(360f - 360f * fraction, 0f, 359f);
    }

    public void UpdateState(bool instant)
    {
        if (fill != null) fill.EndAngle = EndAngle(progress);
        if (ring == null) return;
        // PERF: the oven sets its progress every frame; the ring's tween is only restarted when it changes side.
        if (shownOnce && shownActive == active) return;
        shownOnce = true;
        shownActive = active;
        scaling?.Kill();
        scaling = ring.TweenScale(active ? 1f : 0f, 0.3f);
    }
}

/// <summary>A zone whose camera takes over while the player stands in it.</summary>
public class TriggerCameraController : InteractionController
{
    public SceneObject virtualCamera;

    public override bool IsInteractable => true;

    protected override void Awake() => virtualCamera?.ToggleActive(false);

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        virtualCamera?.ToggleActive(true);
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        virtualCamera?.ToggleActive(false);
    }
}

/// <summary>
/// A zone that opens a popup after the player has stood in it for <see cref="openPopupTimeout"/> real seconds.
/// Closing the popup ends the interaction (the player enters again for a new one); leaving hides it or cancels
/// the pending opening.
/// </summary>
public abstract class TriggerPopupController<T> : InteractionController where T : PopupController<T>
{
    public float openPopupTimeout = 1f;
    public Transform virtualCamera;
    [RuntimeState] public bool showPopup;
    [RuntimeState] public Tween openPopupDelay;

    private Action closed;
    private PopupController<T> opened;

    /// <summary>The popup this zone opens.</summary>
    public virtual PopupController<T> Popup => PopupController<T>.Instance;

    /// <summary>Prepares the popup just before it opens.</summary>
    protected virtual void OnWillShowPopup() { }

    protected override void Awake() => virtualCamera?.ToggleActive(false);

    protected override void OnInteraction()
    {
        base.OnInteraction();
        if (showPopup) return;
        showPopup = true;
        openPopupDelay = Tweens.DelayedCall(openPopupTimeout, Open, realTime: true);
    }

    private void Open()
    {
        openPopupDelay = null;
        var popup = Popup;
        virtualCamera?.ToggleActive(true);
        OnWillShowPopup();
        if (popup == null) return;
        opened = popup;
        popup.onHide.AddListener(closed ??= OnClose);
        popup.Show();
    }

    public void OnClose()
    {
        opened?.onHide.RemoveListener(closed);
        opened = null;
        EndInteraction();
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        virtualCamera?.ToggleActive(false);
        var popup = opened ?? Popup;
        if (popup != null && popup.IsShown) popup.Hide();
        showPopup = false;
        ClearOpenPopupDelay();
    }

    public void ClearOpenPopupDelay()
    {
        openPopupDelay?.Kill();
        openPopupDelay = null;
    }

    protected override void OnDestroy()
    {
        ClearOpenPopupDelay();
        if (opened != null && closed != null) opened.onHide.RemoveListener(closed);
    }
}

/// <summary>The zone of the upgrade popup.</summary>
public class UpgradesController : TriggerPopupController<UpgradePopup>
{
    public override PopupController<UpgradePopup> Popup => UpgradePopup.Instance;
}

/// <summary>Tells the player which area of the level it has walked into.</summary>
public class AreaDetector : Behaviour
{
    public int areaId;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other != null ? other.GetComponentInParent<PlayerController>() : null;
        if (player != null) player.currentArea = areaId;
    }
}

/// <summary>Authored box bounds kept for the content; the game reads none of them.</summary>
public class BoxColliderController : Behaviour
{
    public System.Numerics.Vector3 center = System.Numerics.Vector3.Zero;
    public System.Numerics.Vector3 size = System.Numerics.Vector3.One;
}

/// <summary>Authored capsule bounds kept for the content; the game reads none of them.</summary>
public class CapsuleColliderController : Behaviour
{
    public System.Numerics.Vector3 center = new(0f, 2.5f, 0f);
    public float radius = 1f;
}
