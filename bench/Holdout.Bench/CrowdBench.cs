using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// A crowd of the game's walkers (AI characters with a navigation agent, a body, a detection trigger and the
/// see-through-wall glow, set up as <see cref="WalkerTemplate"/> sets them up) roaming the big level under a camera
/// that looks at its middle. One frame per iteration; the sizes show how the frame grows with the crowd, on the
/// 200 × 200 m level (denser as the crowd grows) and on a level that grows with the crowd (the same walkers per
/// square metre as 300 on 200 × 200 m).
/// </summary>
public abstract class CrowdBenchBase : IBenchmark
{
    private HeadlessHost host;
    private readonly List<HighlightEffect> glows = new();

    protected abstract int Count { get; }
    /// <summary>Metres from the level's middle to its edges.</summary>
    protected virtual float Half => BigLevel.Half;
    /// <summary>The sensors pair with other walkers too (no layer mask): every neighbour is a trigger contact.</summary>
    protected virtual bool SensorsPairWithWalkers => false;

    public string Name
    {
        get
        {
            string size = $"{2 * Half:0} x {2 * Half:0} m";
            if (SensorsPairWithWalkers) return $"crowd: {Count} walkers, sensors pairing with walkers, {size}";
            return Half == BigLevel.Half ? $"crowd: {Count} walkers with see-through, {size}" : $"crowd: {Count} walkers at one density, {size}";
        }
    }

    /// <summary>The level's half size that gives <paramref name="count"/> walkers the density of 300 on 200 × 200 m (whole 10 m tiles).</summary>
    protected static float SameDensity(int count) => MathF.Round(BigLevel.Half * MathF.Sqrt(count / 300f) / 5f) * 5f;

    public void Setup()
    {
        Log.ToStandardError = false;
        host = BuildWorld(Count, Half, SensorsPairWithWalkers, seed: 4, walkerSeed: 8, glows);
    }

    /// <summary>A world of its own: the big level (its zones as dense as 300 on 200 × 200 m), the camera and
    /// <paramref name="count"/> walkers under way.</summary>
    internal static HeadlessHost BuildWorld(int count, float half, bool sensorsPairWithWalkers, int seed, int walkerSeed, List<HighlightEffect> glows)
    {
        var host = new HeadlessHost(seed: seed);
        float scale = half / BigLevel.Half;
        BigLevel.Build(zones: (int)MathF.Round(300 * scale * scale), half: half);
        var cam = SceneObject.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0f, 21f, -14f);
        cam.transform.LookAt(new Vector3(0f, 0f, 0.5f));
        cam.AddComponent<Camera>().fieldOfView = 55f;
        var rng = new Random(walkerSeed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(R(-half + 5, half - 15), 0, R(-half + 5, half - 5));
            var o = SceneObject.Create("walker " + i, null, at);
            o.Layer = WalkerTemplate.Layer;
            var body = o.AddComponent<CapsuleCollider>();
            body.center = new Vector3(0f, 0.9f, 0f);
            body.radius = 0.35f;
            body.height = 1.8f;
            var sensor = SceneObject.Create("sensor", o.transform, Vector3.Zero).AddComponent<SphereCollider>();
            sensor.gameObject.Layer = WalkerTemplate.Layer;
            sensor.radius = 1.5f;
            sensor.isTrigger = true;
            sensor.triggerMask = sensorsPairWithWalkers ? -1 : WalkerTemplate.SensorMask;
            var agent = o.AddComponent<NavMeshAgent>();
            agent.speed = 2.5f;
            agent.radius = 0.35f;
            var walker = o.AddComponent<WalkerController>();
            walker.roamCentre = at;
            walker.roamHalfSize = new Vector3(6f, 0f, 6f);
            walker.animator = o.AddComponent<Animator>();
            walker.highlightMaterial = o.AddComponent<HighlightEffect>();
            glows.Add(walker.highlightMaterial);
        }
        // Everyone under way, and the grid cells of their rounds made.
        host.Step(240);
        return host;
    }

    public void Run() => host.Step();

    public void Cleanup()
    {
        int lit = glows.Count(g => g.innerGlow > 0f);
        Console.WriteLine($"    ({lit} of {glows.Count} glowing behind a wall, {host.World.Physics.TriggerPairCount} trigger pairs)");
        host.Dispose();
        glows.Clear();
    }
}

public sealed class Crowd300Bench : CrowdBenchBase { protected override int Count => 300; }
public sealed class Crowd1000Bench : CrowdBenchBase { protected override int Count => 1000; }
public sealed class Crowd3000Bench : CrowdBenchBase { protected override int Count => 3000; }

// The same walkers per square metre at every size: what is left of the growth is each walker's own cost.
public sealed class CrowdDense1000Bench : CrowdBenchBase
{
    protected override int Count => 1000;
    protected override float Half => SameDensity(Count);
}

public sealed class CrowdDense3000Bench : CrowdBenchBase
{
    protected override int Count => 3000;
    protected override float Half => SameDensity(Count);
}

// Sensors that hear every walker: the trigger step with all the contacts a dense crowd makes.
public sealed class CrowdPairing300Bench : CrowdBenchBase
{
    protected override int Count => 300;
    protected override bool SensorsPairWithWalkers => true;
}

public sealed class CrowdPairing1000Bench : CrowdBenchBase
{
    protected override int Count => 1000;
    protected override bool SensorsPairWithWalkers => true;
}

public sealed class CrowdPairing3000Bench : CrowdBenchBase
{
    protected override int Count => 3000;
    protected override bool SensorsPairWithWalkers => true;
}

/// <summary>
/// Ten worlds of 300 walkers each, every one stepped a frame per iteration: the work of ten 300-walker frames by
/// construction (no world knows of the others), over as much memory as a crowd of 3,000 on ten levels. What a
/// walker costs here over what it costs in one world of 300 is the machine's caches, not the crowd's code; set
/// beside the one-world crowds it tells how much of their growth the code adds.
/// </summary>
public sealed class CrowdTenWorldsBench : IBenchmark
{
    private readonly List<HeadlessHost> hosts = new();
    private readonly List<HighlightEffect> glows = new();

    public string Name => "crowd: 3000 walkers as ten worlds of 300, 200 x 200 m each";

    public void Setup()
    {
        Log.ToStandardError = false;
        for (int w = 0; w < 10; w++)
            hosts.Add(CrowdBenchBase.BuildWorld(300, BigLevel.Half, sensorsPairWithWalkers: false, seed: 4 + w, walkerSeed: 8 + w, glows));
    }

    public void Run()
    {
        foreach (var host in hosts) host.Step();
    }

    public void Cleanup()
    {
        foreach (var host in hosts)
        {
            host.World.MakeCurrent();
            host.Dispose();
        }
        hosts.Clear();
        glows.Clear();
    }
}
