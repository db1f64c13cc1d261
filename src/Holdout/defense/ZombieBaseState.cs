using Holdout.Runtime;

namespace Holdout;

/// <summary>Base of a zombie's states: each knows the zombie it drives.</summary>
public abstract class ZombieBaseState : State
{
    [RuntimeState] public ZombieController character;

    protected override void Awake() => GetCharacter();

    /// <summary>Finds the zombie on the same object.</summary>
    public virtual void GetCharacter() => character = GetComponent<ZombieController>();

    /// <summary>
    /// The zombie came back from the pool: its state forgets the last life (timers, waits, counters) and is as a
    /// state made for a fresh zombie, before the zombie enters its first state again.
    /// </summary>
    public virtual void ResetForReuse()
    {
        StopAllCoroutines();
        stalledFor = 0f;
    }

    /// <summary>Seconds the zombie has been held up on its way (no headway while it should be walking).</summary>
    private float stalledFor;

    /// <summary>
    /// True once the zombie has made no headway toward a destination it was given for
    /// <see cref="StallTimeout"/> seconds (it cannot get there): the caller gives up and picks another.
    /// </summary>
    protected bool Stalled(bool walking)
    {
        var agent = character.agent;
        if (!walking || agent == null || !agent.enabled || agent.velocity.LengthSquared() > StallSpeed * StallSpeed)
        {
            stalledFor = 0f;
            return false;
        }
        stalledFor += Time.deltaTime;
        if (stalledFor < StallTimeout) return false;
        stalledFor = 0f;
        return true;
    }

    public const float StallTimeout = 1.5f;
    public const float StallSpeed = 0.05f;
}
