using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A zone that does one unit of work each time its timer runs out (move an item, pay, open a popup), again and
/// again while the actor stays, or once per stay when it does not repeat.
/// </summary>
public class TimerInteractionController : InteractionController
{
    /// <summary>Start the timer again after each timeout.</summary>
    public bool repeats = true;

    /// <summary>Seconds of one cycle.</summary>
    public float timeout = 1f;

    /// <summary>Seconds of game time gathered in the current cycle.</summary>
    [RuntimeState] public float timer;

    /// <summary>Shows the cycle's progress in its fill, when set.</summary>
    public Image progressImage;

    public virtual bool Repeats => repeats;

    public virtual float Timeout => timeout;

    /// <summary>How far the current cycle is, never above 1.</summary>
    public virtual float Progress
    {
        get
        {
            float t = Timeout;
            // A zero-length cycle is always complete; 0/0 would show as an empty (NaN) fill.
            return t > 0f ? MathF.Min(1f, timer / t) : 1f;
        }
    }

    /// <summary>Read every frame; false holds the timer where it is without ending the interaction.</summary>
    public virtual bool TimerEnabled => true;

    public void ResetTimer() => timer = 0f;

    protected override InteractionController GetInstance()
    {
        var instance = (TimerInteractionController)base.GetInstance();
        instance.repeats = repeats;
        instance.timeout = timeout;
        instance.progressImage = progressImage;
        return instance;
    }

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        timer = 0f;
    }

    protected override void OnInteraction()
    {
        base.OnInteraction();
        if (progressImage != null) progressImage.fillAmount = Progress;
        if (TimerEnabled) timer += Time.deltaTime;
        if (timer >= Timeout)
        {
            OnTimeout();
            // Read after the work: a zone may stop repeating because of what this timeout did.
            if (Repeats) timer = 0f;
            else EndInteraction();
        }
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        timer = 0f;
        // A cycle left unfinished is not half done: the ring empties with it.
        if (progressImage != null) progressImage.fillAmount = 0f;
    }

    /// <summary>One cycle of work.</summary>
    protected virtual void OnTimeout() { }
}
