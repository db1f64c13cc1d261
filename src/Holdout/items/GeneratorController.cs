using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Builds item flights: what flies, from where, to where. Every move of an item between two places is one of
/// these arcs; the returned sequence is already playing and callers add what happens on landing.
/// </summary>
public class GeneratorController : Behaviour
{
    public const float FlightTime = 0.65f;
    public const float AmmoRollTime = 1.65f;

    public Transform flightTemplate;
    [RuntimeState] public Transform playerTransform;
    [RuntimeState] public Transform instance;
    [RuntimeState] public Transform from;
    [RuntimeState] public Transform to;

    protected override void Awake()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.Player != null) playerTransform = gm.Player.transform;
    }

    public GeneratorController SetInstance(Component component)
    {
        instance = component != null ? component.transform : null;
        return this;
    }

    public GeneratorController SetInstance(Transform t)
    {
        instance = t;
        return this;
    }

    public GeneratorController ClearInstance()
    {
        instance = null;
        return this;
    }

    /// <summary>The object to fly; a new copy of the flight template when none was given.</summary>
    public Transform GetInstance()
    {
        if (instance == null && flightTemplate != null) instance = Instantiate(flightTemplate);
        return instance;
    }

    public GeneratorController From(Transform t)
    {
        from = t;
        return this;
    }

    public GeneratorController To(Transform t)
    {
        to = t;
        return this;
    }

    public Transform From() => from != null ? from : transform;
    public Transform To() => to != null ? to : transform;

    public GeneratorController FromPlayer() => From(PlayerTransform);
    public GeneratorController ToPlayer() => To(PlayerTransform);

    private Transform PlayerTransform
    {
        get
        {
            if (playerTransform == null)
            {
                var gm = GameManager.Instance;
                if (gm != null && gm.Player != null) playerTransform = gm.Player.transform;
            }
            return playerTransform;
        }
    }

    public Sequence Generate()
    {
        var s = AnimateFromTo(GetInstance(), From(), To());
        Clear();
        return s;
    }

    public Sequence Generate(Ease easeType, float multiplier, float speed)
    {
        var s = AnimateFromTo(GetInstance(), From(), To(), easeType, multiplier, speed);
        Clear();
        return s;
    }

    public Sequence GenerateAmmoRollAnim()
    {
        var s = AnimateAmmoRoolFromTo(GetInstance(), From(), To());
        Clear();
        return s;
    }

    /// <summary>
    /// Flies <paramref name="instance"/> from <paramref name="from"/> to <paramref name="to"/> like <see cref="Generate()"/>
    /// and tells <paramref name="landing"/> when it lands; allocates nothing once warm (a zone passes itself).
    /// </summary>
    public void Fly(Transform instance, Transform from, Transform to, IFlightLanding landing, int tag = 0,
        Ease easeType = Ease.OutBack, float multiplier = 1f, float time = FlightTime)
        => Start(instance, from, to, easeType, multiplier, time, false, landing, tag);

    /// <summary>The straight roll of a box from a station's machine, told to <paramref name="landing"/> on arrival.</summary>
    public void Roll(Transform instance, Transform from, Transform to, IFlightLanding landing, int tag = 0)
        => Start(instance, from, to, Ease.Linear, 1f, AmmoRollTime, true, landing, tag);

    private static void Start(Transform instance, Transform from, Transform to, Ease ease, float multiplier, float time, bool straight,
        IFlightLanding landing, int tag)
    {
        if (instance == null) return;
        var runner = FlightRunner.Instance;
        if (runner != null)
        {
            runner.Start(instance, from, to, ease, multiplier, time, straight, landing, tag);
            return;
        }
        // No runner (the game is shutting down): the item is where it was going at once, and its landing is told.
        if (instance.IsAlive() && to.IsAlive()) instance.position = to.position;
        landing?.OnFlightLanded(instance, tag);
    }

    private void Clear()
    {
        instance = null;
        from = null;
        to = null;
    }

    /// <summary>The standard arc: x and z ease in and out, y overshoots a little; the target is read every update, so a moving target is met where it is at the end.</summary>
    public static Sequence AnimateFromTo(Transform instance, Transform from, Transform to)
        => AnimateFromTo(instance, from, to, Ease.OutBack, 1f, FlightTime);

    public static Sequence AnimateFromTo(Transform instance, Transform from, Transform to, Ease easeType, float multiplier, float speed)
    {
        var seq = Tweens.Sequence();
        if (instance == null || from == null || to == null) return seq;
        var start = from.position;
        instance.position = start;
        var flight = Tweens.Value(0f, 1f, speed, t =>
        {
            if (!instance.IsAlive() || !to.IsAlive()) return;
            var target = to.position;
            float x = MathUtil.LerpUnclamped(start.X, target.X, Easing.Evaluate(Ease.InOutQuad, t));
            float y = MathUtil.LerpUnclamped(start.Y, target.Y, Easing.Evaluate(easeType, t, 1f)) * multiplier;
            float z = MathUtil.LerpUnclamped(start.Z, target.Z, Easing.Evaluate(Ease.InOutQuad, t));
            instance.position = new Vector3(x, y, z);
        });
        // The flight's clock keeps the tweens' default ease: quick off the start, slowing into the landing.
        seq.Append(flight);
        return seq;
    }

    /// <summary>The straight roll of a box from a station onto its stack.</summary>
    public static Sequence AnimateAmmoRoolFromTo(Transform instance, Transform from, Transform to)
    {
        var seq = Tweens.Sequence();
        if (instance == null || from == null || to == null) return seq;
        var start = from.position;
        instance.position = start;
        seq.Append(Tweens.Value(0f, 1f, AmmoRollTime, t =>
        {
            if (!instance.IsAlive() || !to.IsAlive()) return;
            instance.position = Vector3.Lerp(start, to.position, t);
        }).SetEase(Ease.Linear));
        return seq;
    }
}
