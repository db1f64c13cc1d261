using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>A 100 × 100 m level of 10 m ground tiles with crates, pillars, two raised buildings and a locked tile.</summary>
internal static class NavigationLevel
{
    public static NavMeshSurface Build(out SceneObject lockedTile)
    {
        var root = SceneObject.Create("level");
        var surface = root.AddComponent<NavMeshSurface>();
        for (int x = 0; x < 10; x++)
        for (int z = 0; z < 10; z++)
        {
            if (x == 9 && z == 9) continue;
            var tile = SceneObject.Create($"tile {x},{z}", root.transform, new Vector3(-45 + x * 10, -0.5f, -45 + z * 10));
            tile.AddComponent<NavMeshSource>().size = new Vector3(10, 1, 10);
        }
        lockedTile = SceneObject.Create("locked", root.transform, new Vector3(45, -0.5f, 45));
        lockedTile.AddComponent<NavMeshSource>().size = new Vector3(10, 1, 10);
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            var o = SceneObject.Create("crate " + i, null, new Vector3(rng.Next(-42, 42), 1f, rng.Next(-42, 42)));
            o.transform.rotation = MathUtil.Euler(0, rng.Next(0, 90), 0);
            var ob = o.AddComponent<NavMeshObstacle>();
            ob.carving = true;
            if (i % 3 == 0) { ob.shape = NavMeshObstacleShape.Capsule; ob.radius = 0.5f + rng.Next(0, 3) * 0.5f; }
            else ob.size = new Vector3(1 + rng.Next(0, 5), 2, 1 + rng.Next(0, 5));
        }
        // Two buildings with walkable roofs: the ground goes around them.
        foreach (var at in new[] { new Vector3(-20, 1.5f, 20), new Vector3(25, 1.5f, -15) })
        {
            var b = SceneObject.Create("building", root.transform, at);
            b.AddComponent<NavMeshSource>().size = new Vector3(12, 3, 8);
        }
        surface.BuildNavMesh();
        return surface;
    }
}

/// <summary>300 agents walking over the level, each given a new destination once a second; one frame per iteration.</summary>
public sealed class NavigationAgentsBench : IBenchmark
{
    private HeadlessHost host;
    private readonly List<NavMeshAgent> agents = new();
    private Vector3[] targets;
    private int frame;

    public string Name => "navigation: 300 agents, new destination every second";

    public void Setup()
    {
        host = new HeadlessHost();
        NavigationLevel.Build(out _);
        var rng = new Random(3);
        targets = new Vector3[997];
        for (int i = 0; i < targets.Length; i++) targets[i] = new Vector3(rng.Next(-44, 40), 0, rng.Next(-44, 40));
        for (int i = 0; i < 300; i++)
        {
            var o = SceneObject.Create("zombie " + i, null, targets[(i * 7) % targets.Length]);
            var a = o.AddComponent<NavMeshAgent>();
            a.speed = 2.5f + (i % 5) * 0.25f;
            agents.Add(a);
        }
        host.Step();
    }

    public void Run()
    {
        frame++;
        for (int i = 0; i < agents.Count; i++)
            if ((i + frame) % 60 == 0) agents[i].SetDestination(targets[(i * 31 + frame) % targets.Length]);
        host.Step();
    }

    public void Cleanup() => host.Dispose();
}

/// <summary>One corner-to-corner path across the level.</summary>
public sealed class NavigationPathBench : IBenchmark
{
    private HeadlessHost host;
    private readonly NavMeshPath path = new();
    private int flip;

    public string Name => "navigation: one long path across 100 x 100 m";

    public void Setup()
    {
        host = new HeadlessHost();
        NavigationLevel.Build(out _);
        host.Step();
        // One path is short work: without this the runner's warm-up ends before the optimised code is in.
        for (int i = 0; i < 2000; i++) Run();
    }

    public void Run()
    {
        flip ^= 1;
        var a = new Vector3(-44, 0, -44 + flip);
        var b = new Vector3(38, 0, 38 - flip);
        if (!NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path) || path.status != NavMeshPathStatus.PathComplete)
            throw new InvalidOperationException("the benchmark path was not found");
    }

    public void Cleanup() => host.Dispose();
}

/// <summary>Rebuilding the level's mesh after a tile unlocks (alternately locked and unlocked so every build is real).</summary>
public sealed class NavigationRebuildBench : IBenchmark
{
    private HeadlessHost host;
    private NavMeshSurface surface;
    private SceneObject locked;

    public string Name => "navigation: rebuild 100 x 100 m level";

    public void Setup()
    {
        host = new HeadlessHost();
        surface = NavigationLevel.Build(out locked);
        host.Step();
    }

    public void Run()
    {
        int before = host.World.Navigation.BuildCount;
        locked.SetActive(!locked.ActiveSelf);
        surface.BuildNavMesh();
        if (host.World.Navigation.BuildCount == before) throw new InvalidOperationException("the rebuild was skipped");
    }

    public void Cleanup() => host.Dispose();
}

/// <summary>The frame in which a tile unlocks: the rebuild plus 300 walking agents taking up the new mesh.</summary>
public sealed class NavigationRebuildFrameBench : IBenchmark
{
    private HeadlessHost host;
    private NavMeshSurface surface;
    private SceneObject locked;
    private readonly List<NavMeshAgent> agents = new();
    private int frame;

    public string Name => "navigation: unlock frame, rebuild + 300 agents";

    public void Setup()
    {
        host = new HeadlessHost();
        surface = NavigationLevel.Build(out locked);
        var rng = new Random(9);
        for (int i = 0; i < 300; i++)
        {
            var a = SceneObject.Create("zombie " + i, null, new Vector3(rng.Next(-44, 40), 0, rng.Next(-44, 40))).AddComponent<NavMeshAgent>();
            agents.Add(a);
        }
        host.Step();
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(rng.Next(-44, 40), 0, rng.Next(-44, 40)));
    }

    public void Run()
    {
        frame++;
        locked.SetActive(!locked.ActiveSelf);
        surface.BuildNavMesh();
        host.Step();
        // Keep them walking: the ones that arrived get somewhere new.
        for (int i = frame % 10; i < agents.Count; i += 10)
            if (agents[i].remainingDistance < 0.5f) agents[i].SetDestination(agents[(i * 7 + frame) % agents.Count].transform.position);
    }

    public void Cleanup() => host.Dispose();
}

/// <summary>300 agents told every frame where a running target is (a horde chasing the player); one frame per iteration.</summary>
public sealed class NavigationChaseBench : IBenchmark
{
    private HeadlessHost host;
    private readonly List<NavMeshAgent> agents = new();
    private int frame;

    public string Name => "navigation: 300 agents chasing, destination every frame";

    public void Setup()
    {
        host = new HeadlessHost();
        NavigationLevel.Build(out _);
        var rng = new Random(5);
        for (int i = 0; i < 300; i++)
            agents.Add(SceneObject.Create("zombie " + i, null, new Vector3(rng.Next(-44, 40), 0, rng.Next(-44, 40))).AddComponent<NavMeshAgent>());
        host.Step();
    }

    public void Run()
    {
        frame++;
        // The target runs a wide loop at about 5 m/s.
        float t = frame / 60f * 0.2f;
        var target = new Vector3(25f * MathF.Cos(t), 0, 25f * MathF.Sin(t));
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(target);
        host.Step();
    }

    public void Cleanup() => host.Dispose();
}

/// <summary>
/// Opening a tile on the 200 × 200 m level: its ground shows and the fence in front of it goes, then the mesh is
/// rebuilt (alternately opened and locked again, so every build is real). Main-thread time of the call.
/// </summary>
public sealed class NavigationBigRebuildBench : IBenchmark
{
    private HeadlessHost host;
    private BigLevel level;
    private int turn;

    public string Name => "navigation: open a tile, 200 x 200 m level";

    public void Setup()
    {
        host = new HeadlessHost();
        level = BigLevel.Build(zones: 0);
        host.Step();
    }

    public void Run()
    {
        int before = host.World.Navigation.BuildCount;
        level.Toggle(turn++ % level.locked.Count);
        level.surface.BuildNavMesh();
        if (host.World.Navigation.BuildCount == before) throw new InvalidOperationException("the rebuild was skipped");
    }

    public void Cleanup() => host.Dispose();
}

/// <summary>The frame in which a tile opens on the 200 × 200 m level, with 300 walkers taking up the new mesh.</summary>
public sealed class NavigationBigUnlockFrameBench : IBenchmark
{
    private HeadlessHost host;
    private BigLevel level;
    private readonly List<NavMeshAgent> agents = new();
    private int frame;

    public string Name => "navigation: unlock frame, 200 x 200 m + 300 agents";

    public void Setup()
    {
        host = new HeadlessHost();
        level = BigLevel.Build(zones: 0);
        var rng = new Random(9);
        for (int i = 0; i < 300; i++)
            agents.Add(SceneObject.Create("zombie " + i, null, new Vector3(rng.Next(-95, 85), 0, rng.Next(-95, 95))).AddComponent<NavMeshAgent>());
        host.Step();
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(agents[i].transform.position + new Vector3(rng.Next(-10, 10), 0, rng.Next(-10, 10)));
    }

    public void Run()
    {
        frame++;
        level.Toggle(frame % level.locked.Count);
        level.surface.BuildNavMesh();
        host.Step();
        for (int i = frame % 10; i < agents.Count; i += 10)
            if (agents[i].remainingDistance < 0.5f) agents[i].SetDestination(agents[(i * 7 + frame) % agents.Count].transform.position);
    }

    public void Cleanup() => host.Dispose();
}

/// <summary>1,000 agents roaming among 400 obstacles that do not carve (carts, crates) on the 200 × 200 m level; one frame per iteration.</summary>
public sealed class NavigationObstacleCrowdBench : IBenchmark
{
    private HeadlessHost host;
    private readonly List<NavMeshAgent> agents = new();
    private int frame;

    public string Name => "navigation: 1000 agents among 400 non-carving obstacles";

    public void Setup()
    {
        host = new HeadlessHost();
        BigLevel.Build(zones: 0);
        var rng = new Random(12);
        for (int i = 0; i < 400; i++)
        {
            var o = SceneObject.Create("cart " + i, null, new Vector3(rng.Next(-95, 85), 1, rng.Next(-95, 95)));
            var ob = o.AddComponent<NavMeshObstacle>();
            ob.size = new Vector3(1 + rng.Next(0, 3), 2, 1 + rng.Next(0, 3));
        }
        for (int i = 0; i < 1000; i++)
            agents.Add(SceneObject.Create("zombie " + i, null, new Vector3(rng.Next(-95, 85), 0, rng.Next(-95, 95))).AddComponent<NavMeshAgent>());
        host.Step();
    }

    public void Run()
    {
        frame++;
        for (int i = frame % 60; i < agents.Count; i += 60)
        {
            var p = agents[i].transform.position;
            agents[i].SetDestination(p + new Vector3((i * 7 + frame) % 13 - 6, 0, (i * 11 + frame) % 13 - 6));
        }
        host.Step();
    }

    public void Cleanup() => host.Dispose();
}
