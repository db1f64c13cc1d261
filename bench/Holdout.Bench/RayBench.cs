using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// 1,000 rays of 30 m among 2,000 static boxes, cast after the movers (if any) have moved by code, as game code
/// casts its rays in the frame after the characters walked. The two variants show what moving colliders add.
/// </summary>
public abstract class RayBenchBase : IBenchmark
{
    private HeadlessHost host;
    private readonly List<Transform> movers = new();
    private Vector3[] origins, directions;
    private int frame;
    private int hits;

    protected abstract int MoverCount { get; }
    public string Name => $"physics: 1000 rays, 2000 static, {MoverCount} moving";

    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost(frameTime: 0.02f);
        var rng = new Random(5);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        SceneObject.Create("ground", null, new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>().size = new Vector3(260, 1, 260);
        for (int i = 0; i < 2000; i++)
        {
            var o = SceneObject.Create("block " + i, null, new Vector3(R(-120, 120), 1, R(-120, 120)));
            o.transform.rotation = MathUtil.Euler(0, R(0, 90), 0);
            o.AddComponent<BoxCollider>().size = new Vector3(R(0.5f, 2f), 2, R(0.5f, 2f));
        }
        for (int i = 0; i < MoverCount; i++)
        {
            var o = SceneObject.Create("mover " + i, null, new Vector3(R(-110, 110), 0, R(-110, 110)));
            o.AddComponent<Rigidbody>().isKinematic = true;
            var c = o.AddComponent<CapsuleCollider>();
            c.center = new Vector3(0, 1, 0);
            c.radius = 0.4f;
            movers.Add(o.transform);
        }
        origins = new Vector3[1000];
        directions = new Vector3[1000];
        for (int i = 0; i < 1000; i++)
        {
            origins[i] = new Vector3(R(-115, 115), R(0.5f, 1.5f), R(-115, 115));
            double a = rng.NextDouble() * Math.PI * 2;
            directions[i] = new Vector3((float)Math.Cos(a), R(-0.05f, 0.05f), (float)Math.Sin(a));
        }
        host.Step();
    }

    public void Run()
    {
        frame++;
        // Every mover takes a step (back and forth, so they stay among the boxes).
        float s = (frame & 64) == 0 ? 0.05f : -0.05f;
        for (int i = 0; i < movers.Count; i++) movers[i].position += new Vector3(s, 0, s);
        for (int i = 0; i < origins.Length; i++)
            if (Physics.Raycast(origins[i], directions[i], out _, 30f)) hits++;
    }

    public void Cleanup()
    {
        Console.WriteLine($"    ({hits / Math.Max(1, frame)} of 1000 rays hit per iteration)");
        host.Dispose();
        movers.Clear();
    }
}

public sealed class RayBenchStatic : RayBenchBase { protected override int MoverCount => 0; }
public sealed class RayBenchMoving : RayBenchBase { protected override int MoverCount => 300; }
