using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A zone whose steps come faster and faster while the actor stays: the pause between steps is
/// <c>maxTimeout - timeout</c>, and <c>timeout</c> eases up toward <c>maxTimeout</c>. Paying into a tile
/// speeds up this way.
/// </summary>
public class StepInteractionController : InteractionController
{
    /// <summary>The ceiling of the ramp.</summary>
    public float maxTimeout = 1f;

    /// <summary>Where the ramp starts again after an interaction.</summary>
    public float minTimeout = 0.1f;

    /// <summary>Seconds the ramp takes to ease up.</summary>
    public float timeoutSmoothing = 0.8f;

    [RuntimeState] public float timeout;
    [RuntimeState] public float timer;
    [RuntimeState] public float timeoutVelocity;

    /// <summary>Shows the ramp when <see cref="canfill"/> is set.</summary>
    public Image fillImage;

    /// <summary>Set by zones that show the ramp.</summary>
    [RuntimeState] public bool canfill;

    /// <summary>How far up the ramp is: 0 at <see cref="minTimeout"/>, 1 at <see cref="maxTimeout"/>; not clamped.</summary>
    public float CurrentStepPercent
    {
        get
        {
            float range = maxTimeout - minTimeout;
            // A flat ramp has no middle: it is either at its ceiling or not.
            if (range == 0f) return timeout >= maxTimeout ? 1f : 0f;
            return (timeout - minTimeout) / range;
        }
    }

    /// <summary>Read every frame before stepping; false ends the interaction.</summary>
    protected virtual bool CanStepInteraction() => true;

    /// <summary>One step of work.</summary>
    protected virtual void OnStepInteraction() { }

    protected override InteractionController GetInstance()
    {
        // A per-actor ramp runs on the zone's authored ramp, not on code defaults.
        var instance = (StepInteractionController)base.GetInstance();
        instance.maxTimeout = maxTimeout;
        instance.minTimeout = minTimeout;
        instance.timeoutSmoothing = timeoutSmoothing;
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
        // Shows the ramp as it stood before this frame's rise.
        if (canfill && fillImage != null) fillImage.fillAmount = CurrentStepPercent;
        if (!CanStepInteraction())
        {
            EndInteraction();
            return;
        }
        float dt = Time.deltaTime;
        if (maxTimeout - timeout > 0.01f)
            timeout = Smoothing.SmoothDamp(timeout, maxTimeout, ref timeoutVelocity, timeoutSmoothing, dt);
        else
            timeout = maxTimeout;

        if (timer >= maxTimeout - timeout)
        {
            timer = 0f;
            OnStepInteraction();
        }
        else
        {
            timer += dt;
        }
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        timeout = minTimeout;
        // The ramp restarts from rest; a speed left over from a cut-short ramp would skip its slow start.
        timeoutVelocity = 0f;
    }
}
