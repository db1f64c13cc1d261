using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A popup: one per popup class in a scene, drawn as a panel whose alpha is its visibility. Showing fades the
/// overlay in over 0.6 s and blocks hits at once; hiding fades it out and lets hits through once the fade ends.
/// A hidden popup stays enabled; only its overlay is transparent. Fades run on real time, so a popup works while
/// the game is paused.
/// </summary>
public abstract class PopupController<T> : Behaviour where T : PopupController<T>
{
    public const float FadeDuration = 0.6f;

    private sealed class Slot : ISceneState
    {
        public T value;
        public void ClearForSceneUnload() => value = null;
    }

    /// <summary>The live popup of this class in the current world, or nothing.</summary>
    public static T Instance
    {
        get
        {
            var slot = World.Current?.Locals.Peek<Slot>();
            return slot != null && slot.value.IsAlive() ? slot.value : null;
        }
    }

    /// <summary>Authored preview state; the game itself never writes it while playing.</summary>
    public bool visible;
    public CanvasGroup overlay;
    public Button closeButton;

    /// <summary>Raised when an animated show begins.</summary>
    public readonly UIEvent onShow = new();
    /// <summary>Raised when an animated hide has finished.</summary>
    public readonly UIEvent onHide = new();

    private Action closeClicked;
    private Tween fade;
    private bool toggled;

    /// <summary>Whether the popup is shown or fading in (false once a hide has begun).</summary>
    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        var slot = World.Locals.Get<Slot>();
        if (slot.value.IsAlive() && slot.value != this)
        {
            Destroy(gameObject);
            return;
        }
        slot.value = (T)this;
        Hide(true);
        toggled = false;
    }

    protected override void Start()
    {
        // A popup whose overlay was set after it woke (built on a live object) is hidden now instead.
        if (!toggled) Hide(true);
    }

    protected override void OnEnable()
    {
        if (closeButton == null) return;
        closeClicked ??= OnCloseButtonClicked;
        closeButton.onClick.AddListener(closeClicked);
    }

    protected override void OnDisable()
    {
        if (closeButton != null && closeClicked != null) closeButton.onClick.RemoveListener(closeClicked);
    }

    protected override void OnDestroy()
    {
        var slot = World.Locals.Peek<Slot>();
        if (slot != null && slot.value == this) slot.value = null;
    }

    public virtual void OnCloseButtonClicked() => Hide();

    public void Show() => Toggle(true, false);
    public void Show(bool instant) => Toggle(true, instant);
    public void Hide() => Toggle(false, false);
    public void Hide(bool instant) => Toggle(false, instant);

    public void Toggle(bool visible, bool instant)
    {
        toggled = true;
        IsShown = visible;
        float target = visible ? 1f : 0f;
        if (instant)
        {
            fade?.Kill();
            fade = null;
            if (overlay == null) return;
            overlay.blocksRaycasts = visible;
            overlay.interactable = visible;
            overlay.alpha = target;
            return;
        }
        if (visible)
        {
            if (overlay != null)
            {
                overlay.blocksRaycasts = true;
                overlay.interactable = true;
            }
            OnWillShow();
            onShow.Invoke();
        }
        else
        {
            // The buttons of a fading popup stop answering at once; the panel still blocks hits until it is gone.
            if (overlay != null) overlay.interactable = false;
            OnWillHide();
        }
        fade?.Kill();
        fade = null;
        if (overlay == null)
        {
            Finish(visible);
            return;
        }
        fade = Tweens.Fade(overlay, target, FadeDuration).SetUpdate(true).OnComplete(() => Finish(visible));
    }

    private void Finish(bool visible)
    {
        fade = null;
        if (visible)
        {
            OnDidShow();
            return;
        }
        if (overlay != null) overlay.blocksRaycasts = false;
        OnDidHide();
        onHide.Invoke();
    }

    /// <summary>A show begins (before <see cref="onShow"/>).</summary>
    protected virtual void OnWillShow() { }
    /// <summary>The fade-in has finished.</summary>
    protected virtual void OnDidShow() { }
    /// <summary>A hide begins.</summary>
    protected virtual void OnWillHide() { }
    /// <summary>The fade-out has finished (before <see cref="onHide"/>).</summary>
    protected virtual void OnDidHide() { }
}
