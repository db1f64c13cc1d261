using Holdout.Runtime;

namespace Holdout;

/// <summary>A state of a state machine that owns one interface screen: shown on entering, hidden on leaving.</summary>
public class BaseCanvasState : State
{
    public SceneObject canvas;
    public BaseCanvasStateTransition transition;
    [RuntimeState] public CanvasGroup canvasGroup;

    protected override void Awake()
    {
        canvasGroup = canvas != null ? canvas.GetComponent<CanvasGroup>() : null;
        if (transition != null) transition.Init(this);
        else canvas?.ToggleActive(false);
    }

    public override void EnterState()
    {
        if (transition != null) transition.Enter(this);
        else canvas?.ToggleActive(true);
    }

    public override void ExitState()
    {
        if (transition != null) transition.Exit(this);
        else canvas?.ToggleActive(false);
    }
}

/// <summary>How a canvas state shows and hides its screen; the base does nothing.</summary>
public class BaseCanvasStateTransition : DataAsset
{
    public virtual void Init(BaseCanvasState state) { }
    public virtual void Enter(BaseCanvasState state) { }
    public virtual void Exit(BaseCanvasState state) { }
}

/// <summary>Fades the screen in on top of its siblings and out before hiding it.</summary>
public class FadeCanvasStateTransition : BaseCanvasStateTransition
{
    public float duration = 0.2f;

    public override void Init(BaseCanvasState state) => DoTransition(state, false, true);
    public override void Enter(BaseCanvasState state) => DoTransition(state, true, false);
    public override void Exit(BaseCanvasState state) => DoTransition(state, false, false);

    public void DoTransition(BaseCanvasState state, bool active, bool instant)
    {
        var canvas = state != null ? state.canvas : null;
        if (canvas == null) return;
        var group = state.canvasGroup;
        if (instant)
        {
            if (group != null) group.alpha = active ? 1f : 0f;
            canvas.ToggleActive(active);
            return;
        }
        if (active) canvas.transform.SetAsLastSibling();
        if (group == null)
        {
            canvas.ToggleActive(active);
            return;
        }
        if (active) canvas.ToggleActive(true);
        // A fade still running the other way stops here; the new one starts from the current alpha.
        Tweens.Kill(group);
        var fade = Tweens.Fade(group, active ? 1f : 0f, duration);
        if (!active) fade.OnComplete(() => canvas.ToggleActive(false));
    }
}

/// <summary>A parameterless event raised when a module animation has finished.</summary>
public sealed class AnimationDoneEvent : GameEvent { }

/// <summary>Plays a pluggable appearance animation once and says when it is done.</summary>
public class ModuleAnimator : Behaviour
{
    public ModuleAnimation animation;
    public readonly AnimationDoneEvent onAnimationDone = new();
    [RuntimeState] public bool init;
    [RuntimeState] public bool animating;
    [RuntimeState] public bool done;
    private readonly Dictionary<string, object> animationData = new();

    public bool IsAnimating => animating;
    public bool IsDone => done;

    public void Init()
    {
        if (init) return;
        init = true;
        animation?.Init(this);
    }

    public void Animate()
    {
        if (animating || done) return;
        animating = true;
        Init();
        if (animation == null) AnimationDone();
        else animation.Animate(this, AnimationDone);
    }

    public void AnimationDone()
    {
        animating = false;
        done = true;
        onAnimationDone.Invoke();
    }

    public void Complete()
    {
        animation?.Complete(this);
        AnimationDone();
    }

    /// <summary>Lets the animator play again.</summary>
    public void ResetState() => done = false;

    public void ResetAnimation()
    {
        if (!animating && !done) animation?.Reset(this);
    }

    public void SetAnimationData(string key, object value) => animationData[key] = value;

    public T GetAnimationData<T>(string key, T _default)
        => animationData.TryGetValue(key, out var v) && v is T t ? t : _default;
}

/// <summary>An appearance animation as a data asset; the base does nothing.</summary>
public class ModuleAnimation : DataAsset
{
    public virtual void Init(ModuleAnimator animator) { }
    public virtual void Reset(ModuleAnimator animator) { }
    public virtual void Animate(ModuleAnimator animator, Action doneCallback) { }
    public virtual void Complete(ModuleAnimator animator) { }
    public virtual void Kill(ModuleAnimator animator) { }
}

/// <summary>Scales the object in from nothing (or out, with "reverse"); reports done at once, while it still grows.</summary>
public class ModuleScaleAnimation : ModuleAnimation
{
    public float duration = 1f;
    /// <summary>Kept for the content; the animation does not use it.</summary>
    public float exitTime = 1f;

    public override void Init(ModuleAnimator animator)
    {
        animator.SetAnimationData("scale", animator.transform.localScale);
        animator.SetAnimationData("position", animator.transform.localPosition);
    }

    public override void Reset(ModuleAnimator animator)
    {
        bool reverse = animator.GetAnimationData("reverse", false);
        var scale = animator.GetAnimationData("scale", System.Numerics.Vector3.One);
        animator.transform.localScale = reverse ? scale : System.Numerics.Vector3.Zero;
    }

    public override void Animate(ModuleAnimator animator, Action doneCallback)
    {
        animator.transform.TweenScale(End(animator), duration);
        doneCallback?.Invoke();
    }

    public override void Complete(ModuleAnimator animator)
    {
        animator.transform.KillTweens();
        animator.transform.localScale = End(animator);
    }

    private static System.Numerics.Vector3 End(ModuleAnimator animator)
        => animator.GetAnimationData("reverse", false) ? System.Numerics.Vector3.Zero : animator.GetAnimationData("scale", System.Numerics.Vector3.One);
}

/// <summary>An animation written in code on a component of the animated object; the base does nothing.</summary>
public class ControllerAnimation : Behaviour
{
    public virtual void Init(ModuleAnimator animator) { }
    public virtual void Reset(ModuleAnimator animator) { }
    public virtual void Animate(ModuleAnimator animator, Action doneCallback) { }
    public virtual void Complete(ModuleAnimator animator) { }
    public virtual void Kill(ModuleAnimator animator) { }
}

/// <summary>Hands the playing to the <see cref="ControllerAnimation"/> on the animated object.</summary>
public class ControllerProxyAnimation : ModuleAnimation
{
    public override void Animate(ModuleAnimator animator, Action doneCallback)
    {
        var controller = animator.GetComponent<ControllerAnimation>();
        if (controller != null) controller.Animate(animator, doneCallback);
        else doneCallback?.Invoke();
    }

    public override void Complete(ModuleAnimator animator) => animator.GetComponent<ControllerAnimation>()?.Complete(animator);
}
