using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Told when a flight started with <see cref="GeneratorController.Fly"/> lands (also when what flew was destroyed on the way).</summary>
public interface IFlightLanding
{
    void OnFlightLanded(Transform instance, int tag);
}

/// <summary>
/// Runs the flights that <see cref="GeneratorController.Fly"/> starts: the same arcs as the generator's sequences,
/// but kept in a reused list and stepped here on the tweens' clock, with the landing told through an interface, so a
/// busy zone flying an item every second allocates nothing.
/// </summary>
public class FlightRunner : Singleton<FlightRunner>
{
    private sealed class Flight
    {
        public Transform instance, to;
        public Vector3 start, lastTarget;
        public Ease ease;
        public float multiplier, duration, elapsed;
        public bool straight;
        public IFlightLanding landing;
        public int tag;
    }

    private readonly List<Flight> active = new(32);
    private readonly Stack<Flight> spare = new();

    public int ActiveCount => active.Count;

    public void Start(Transform instance, Transform from, Transform to, Ease ease, float multiplier, float duration, bool straight,
        IFlightLanding landing, int tag)
    {
        var f = spare.Count > 0 ? spare.Pop() : new Flight();
        f.instance = instance;
        f.to = to;
        f.start = from != null ? from.position : instance.position;
        f.lastTarget = to != null ? to.position : f.start;
        f.ease = ease;
        f.multiplier = multiplier;
        f.duration = duration;
        f.elapsed = 0f;
        f.straight = straight;
        f.landing = landing;
        f.tag = tag;
        if (instance.IsAlive()) instance.position = f.start;
        active.Add(f);
    }

    protected override void Update()
    {
        var tweens = World.Tweens;
        float dt = Time.deltaTime * (tweens.timeScale > 0f ? tweens.timeScale : 0f);
        for (int i = 0; i < active.Count; i++)
        {
            var f = active[i];
            f.elapsed += dt;
            float t = f.duration > 0f ? MathUtil.Clamp01(f.elapsed / f.duration) : 1f;
            if (f.to.IsAlive()) f.lastTarget = f.to.position;
            if (f.instance.IsAlive()) f.instance.position = Place(f, t);
            if (t < 1f) continue;
            // Off the list before the landing runs: a landing may start the next flight.
            active.RemoveAt(i);
            i--;
            var landing = f.landing;
            var instance = f.instance;
            int tag = f.tag;
            f.instance = f.to = null;
            f.landing = null;
            spare.Push(f);
            landing?.OnFlightLanded(instance, tag);
        }
    }

    private static Vector3 Place(Flight f, float t)
    {
        var a = f.start;
        var b = f.lastTarget;
        if (f.straight) return Vector3.Lerp(a, b, t);
        // The generator's arc: its clock keeps the tweens' default ease; x and z ease in and out, y follows the ease.
        float u = Easing.Evaluate(Ease.OutQuad, t);
        float across = Easing.Evaluate(Ease.InOutQuad, u);
        float x = MathUtil.LerpUnclamped(a.X, b.X, across);
        float y = MathUtil.LerpUnclamped(a.Y, b.Y, Easing.Evaluate(f.ease, u, 1f)) * f.multiplier;
        float z = MathUtil.LerpUnclamped(a.Z, b.Z, across);
        return new Vector3(x, y, z);
    }
}
