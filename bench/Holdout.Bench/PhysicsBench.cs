using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// A level's worth of physics: 2,000 static blocks, 500 trigger volumes and 300 characters that walk every
/// step. One iteration is one frame of exactly one physics step.
/// </summary>
public abstract class PhysicsBenchBase : IBenchmark
{
    protected HeadlessHost host;
    protected readonly List<SceneObject> movers = new();
    private static int triggerEvents;

    public abstract string Name { get; }
    protected abstract void MakeMover(SceneObject o, Random rng);

    /// <summary>Counts trigger calls, so dispatch is part of the measure.</summary>
    private sealed class ZoneCounter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => triggerEvents++;
        protected internal override void OnTriggerStay(Collider other) => triggerEvents++;
        protected internal override void OnTriggerExit(Collider other) => triggerEvents++;
    }

    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost(frameTime: 0.02f);
        var rng = new Random(7);
        const float half = 120f;
        var ground = SceneObject.Create("ground", null, new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
        ground.size = new Vector3(2 * half + 20, 1, 2 * half + 20);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        for (int i = 0; i < 2000; i++)
        {
            var o = SceneObject.Create("block " + i, null, new Vector3(R(-half, half), 1, R(-half, half)));
            o.transform.rotation = MathUtil.Euler(0, R(0, 90), 0);
            if ((i & 7) == 0) { var c = o.AddComponent<CapsuleCollider>(); c.height = 2; c.radius = 0.4f; }
            else o.AddComponent<BoxCollider>().size = new Vector3(R(0.5f, 2f), 2, R(0.5f, 2f));
        }
        for (int i = 0; i < 500; i++)
        {
            var o = SceneObject.Create("zone " + i, null, new Vector3(R(-half, half), 1, R(-half, half)));
            Collider c;
            if ((i & 1) == 0) { var b = o.AddComponent<BoxCollider>(); b.size = new Vector3(R(2, 4), 2, R(2, 4)); c = b; }
            else { var s = o.AddComponent<SphereCollider>(); s.radius = R(1, 2); c = s; }
            c.isTrigger = true;
            o.AddComponent<ZoneCounter>();
        }
        for (int i = 0; i < 300; i++)
        {
            var o = SceneObject.Create("walker " + i, null, new Vector3(R(-half, half), 0.1f, R(-half, half)));
            MakeMover(o, rng);
            movers.Add(o);
        }
        // Long enough for every walker to cover its whole round, so the grid cells it visits exist before measuring.
        host.Step(650);
        cellsAtStart = host.World.Physics.grid.CellCount;
    }

    private int cellsAtStart;

    public void Run() => host.Step();

    public void Cleanup()
    {
        Console.WriteLine($"    ({host.World.Physics.ColliderCount} colliders, {host.World.Physics.TriggerPairCount} trigger pairs now, {triggerEvents} trigger calls so far, {host.World.Physics.grid.CellCount - cellsAtStart} grid cells made while measured)");
        host.Dispose();
        movers.Clear();
    }
}

/// <summary>Characters moved by character controllers (collide and slide against the blocks).</summary>
public sealed class PhysicsControllersBench : PhysicsBenchBase
{
    public override string Name => "physics: 300 controllers, 2000 static, 500 triggers";

    private sealed class Wanderer : Behaviour
    {
        public Vector3 walk;
        public float fall;
        private CharacterController cc;
        private int turn;
        protected internal override void Awake() => cc = GetComponent<CharacterController>();
        protected internal override void FixedUpdate()
        {
            fall = cc.isGrounded ? -1f : fall - 9.81f * 0.02f;
            cc.Move(new Vector3(walk.X, fall, walk.Z) * 0.02f);
            if (++turn % 150 == 0) walk = -walk; // back and forth, so the round is walked again and again
        }
    }

    protected override void MakeMover(SceneObject o, Random rng)
    {
        var cc = o.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        cc.radius = 0.4f;
        var w = o.AddComponent<Wanderer>();
        double a = rng.NextDouble() * Math.PI * 2;
        w.walk = new Vector3((float)Math.Cos(a), 0, (float)Math.Sin(a)) * 4f;
    }
}

/// <summary>Characters carried by kinematic bodies that code moves each step (as agents move theirs).</summary>
public sealed class PhysicsKinematicBench : PhysicsBenchBase
{
    public override string Name => "physics: 300 kinematic movers, 2000 static, 500 triggers";

    private sealed class Slider : Behaviour
    {
        public Vector3 walk;
        private int turn;
        protected internal override void FixedUpdate()
        {
            transform.position += walk * 0.02f;
            if (++turn % 150 == 0) walk = -walk;
        }
    }

    protected override void MakeMover(SceneObject o, Random rng)
    {
        o.AddComponent<Rigidbody>().isKinematic = true;
        var c = o.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0, 1, 0);
        c.radius = 0.4f;
        var s = o.AddComponent<Slider>();
        double a = rng.NextDouble() * Math.PI * 2;
        s.walk = new Vector3((float)Math.Cos(a), 0, (float)Math.Sin(a)) * 4f;
    }
}

/// <summary>300 loose pieces (coins and ragdoll parts) kept awake on a cluttered ground by a kick now and then.</summary>
public sealed class PhysicsBodiesBench : IBenchmark
{
    private HeadlessHost host;
    private readonly List<Rigidbody> pieces = new();
    private int frame;

    public string Name => "physics: 300 awake bodies on 2000 static";

    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost(frameTime: 0.02f);
        var rng = new Random(3);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var ground = SceneObject.Create("ground", null, new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
        ground.size = new Vector3(260, 1, 260);
        for (int i = 0; i < 2000; i++)
        {
            var o = SceneObject.Create("block " + i, null, new Vector3(R(-120, 120), 1, R(-120, 120)));
            o.AddComponent<BoxCollider>().size = new Vector3(R(0.5f, 2f), 2, R(0.5f, 2f));
        }
        for (int i = 0; i < 300; i++)
        {
            var o = SceneObject.Create("piece " + i, null, new Vector3(R(-100, 100), R(0.5f, 3f), R(-100, 100)));
            o.transform.rotation = MathUtil.Euler(R(0, 360), R(0, 360), R(0, 360));
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.08f, 0.3f); break;
                case 1: o.AddComponent<SphereCollider>().radius = 0.15f; break;
                default: var c = o.AddComponent<CapsuleCollider>(); c.radius = 0.1f; c.height = 0.5f; break;
            }
            pieces.Add(o.AddComponent<Rigidbody>());
        }
        host.Step(200);
        cells = host.World.Physics.grid.CellCount;
    }

    private int cells;

    public void Run()
    {
        frame++;
        // Every 25 frames each piece is tossed up, a little to one side and back the next time, so most are awake,
        // bouncing or sliding to rest, and they stay where they were.
        float side = (frame / 25 % 2 == 0 ? 1f : -1f) * 0.5f;
        for (int i = frame % 25; i < pieces.Count; i += 25)
            pieces[i].velocity = new Vector3(side, 2.5f, -side);
        host.Step();
    }

    public void Cleanup()
    {
        int asleep = pieces.Count(p => p.IsSleeping());

        Console.WriteLine($"    ({asleep} of {pieces.Count} asleep at the end, {host.World.Physics.grid.CellCount - cells} grid cells made while measured)");
        host.Dispose();
        pieces.Clear();
    }
}
