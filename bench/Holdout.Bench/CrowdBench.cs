using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// A crowd of the game's walkers (AI characters with a navigation agent, a body, a detection trigger and the
/// see-through-wall glow) roaming the 200 × 200 m level under a camera that looks at its middle. One frame per
/// iteration; the sizes show how the frame grows with the crowd.
/// </summary>
public abstract class CrowdBenchBase : IBenchmark
{
    private HeadlessHost host;
    private readonly List<HighlightEffect> glows = new();

    protected abstract int Count { get; }
    public string Name => $"crowd: {Count} walkers with see-through, 200 x 200 m";

    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost(seed: 4);
        BigLevel.Build();
        var cam = SceneObject.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0f, 21f, -14f);
        cam.transform.LookAt(new Vector3(0f, 0f, 0.5f));
        cam.AddComponent<Camera>().fieldOfView = 55f;
        var rng = new Random(8);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        for (int i = 0; i < Count; i++)
        {
            var at = new Vector3(R(-95, 85), 0, R(-95, 95));
            var o = SceneObject.Create("walker " + i, null, at);
            var body = o.AddComponent<CapsuleCollider>();
            body.center = new Vector3(0f, 0.9f, 0f);
            body.radius = 0.35f;
            body.height = 1.8f;
            var sensor = SceneObject.Create("sensor", o.transform, Vector3.Zero).AddComponent<SphereCollider>();
            sensor.radius = 1.5f;
            sensor.isTrigger = true;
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
