using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Holdout.Runtime;

/// <summary>The navigation meshes and agents of a world.</summary>
public sealed partial class NavigationWorld
{
    private readonly World world;

    internal readonly List<NavMeshSurface> surfaces = new();
    internal NavMeshObstacle[] obstacles = new NavMeshObstacle[16];
    internal int obstacleCount;
    internal NavMeshAgent[] agents = new NavMeshAgent[64];
    /// <summary>Each enabled agent's frame state, at the agent's index: the frame's passes read these, not the agents.</summary>
    internal AgentState[] states = new AgentState[64];
    /// <summary>Each agent's steering state, at the agent's index: the separation pass reads only these.</summary>
    internal CrowdSlot[] crowd = new CrowdSlot[64];
    internal int agentCount;

    internal readonly NavMeshBuilder builder = new();
    internal readonly NavPathfinder finder = new();
    private readonly AgentSeparation separation = new();

    private readonly string[] areaNames = new string[32];
    internal readonly float[] areaCosts = new float[32];

    /// <summary>How far from the mesh the ends of <see cref="NavMesh.CalculatePath"/> may lie.</summary>
    public float pathEndReach = 2f;
    /// <summary>How far from the mesh an agent's destination may lie and still be walked to (its nearest mesh point).</summary>
    public float destinationReach = 4f;
    /// <summary>How far from the mesh an agent may be placed and still snap onto it.</summary>
    public float placementReach = 2f;
    /// <summary>After a rebuild, how many agents find their paths again per frame (the rest walk their old corners meanwhile).</summary>
    public int repathsPerFrame = 24;

    /// <summary>Bumped whenever any surface is rebuilt or removed.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>How many surface builds ran (skipped ones not counted).</summary>
    public int BuildCount { get; private set; }

    private readonly List<NavMeshSource> sourceScratch = new();
    private readonly List<NavMeshModifierVolume> volumeScratch = new();
    private readonly List<SourceQuad> quadScratch = new();
    private readonly List<CarveShape> carveScratch = new();
    private readonly List<AreaVolume> areaScratch = new();
    private bool building;
    private Vector2 extentMin, extentMax;

    internal NavigationWorld(World world)
    {
        this.world = world;
        areaNames[0] = "Walkable";
        areaNames[1] = "Not Walkable";
        areaNames[2] = "Jump";
        Array.Fill(areaCosts, 1f);
    }

    public int AgentCount => agentCount;
    public IReadOnlyList<NavMeshSurface> Surfaces => surfaces;

    // ---- areas ----------------------------------------------------------------------------------

    public int GetAreaFromName(string areaName)
    {
        if (string.IsNullOrEmpty(areaName)) return -1;
        for (int i = 0; i < areaNames.Length; i++)
            if (areaNames[i] == areaName) return i;
        return -1;
    }

    public void SetAreaName(int area, string areaName)
    {
        if ((uint)area >= 32u) throw new ArgumentOutOfRangeException(nameof(area), "areas are 0..31");
        areaNames[area] = areaName;
    }

    public string GetAreaName(int area) => (uint)area < 32u ? areaNames[area] ?? "" : "";

    public float GetAreaCost(int area) => (uint)area < 32u ? areaCosts[area] : 1f;

    public void SetAreaCost(int area, float cost)
    {
        if ((uint)area >= 32u) throw new ArgumentOutOfRangeException(nameof(area), "areas are 0..31");
        // A cost below 1 would let the search's distance estimate overshoot; zero or less makes no sense at all.
        areaCosts[area] = float.IsFinite(cost) && cost >= 1f ? cost : 1f;
    }

    // ---- registration -----------------------------------------------------------------------------

    internal void AddSurface(NavMeshSurface s)
    {
        if (s.registered) return;
        s.registered = true;
        surfaces.Add(s);
        // Sources may have changed while it was off; an unchanged build is skipped anyway.
        s.dirty = true;
        MeshChanged();
    }

    internal void RemoveSurface(NavMeshSurface s)
    {
        if (!s.registered) return;
        s.registered = false;
        surfaces.Remove(s);
        // Agents standing on it notice by the version and look for another mesh under them.
        if (s.data != null) s.data.version++;
        MeshChanged();
    }

    internal void SourceChanged(NavMeshSource src)
    {
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (s.collectObjects == CollectObjects.All || src.transform.IsChildOf(s.transform)) s.dirty = true;
        }
    }

    internal void MarkAllDirty()
    {
        for (int i = 0; i < surfaces.Count; i++) surfaces[i].dirty = true;
    }

    internal void MeshChanged() => MeshVersion++;

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (o.index >= 0) return;
        if (obstacleCount == obstacles.Length) Array.Resize(ref obstacles, obstacles.Length * 2);
        o.index = obstacleCount;
        obstacles[obstacleCount++] = o;
        o.lastSeenPosition = o.transform.position;
        o.lastSeenRotation = o.transform.rotation;
        o.lastMoveTime = world.Time.time;
        o.watchedVersion = -1;
        if (o.carving) MarkAllDirty();
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (o.index < 0) return;
        int last = --obstacleCount;
        obstacles[o.index] = obstacles[last];
        obstacles[o.index].index = o.index;
        obstacles[last] = null;
        o.index = -1;
        if (o.carved) { o.carved = false; MarkAllDirty(); }
    }

    internal void AddAgent(NavMeshAgent a, in AgentState state)
    {
        if (a.index >= 0) return;
        if (agentCount == agents.Length)
        {
            Array.Resize(ref agents, agents.Length * 2);
            Array.Resize(ref crowd, agents.Length);
            Array.Resize(ref states, agents.Length);
        }
        crowd[agentCount] = default;
        states[agentCount] = state;
        if (handleOffset < 0) handleOffset = Unsafe.ByteOffset(ref Unsafe.As<RawObject>(a).data, ref Unsafe.As<NavMeshAgent.Handle, byte>(ref a.handle));
        a.index = agentCount;
        agents[agentCount++] = a;
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        int i = a.index;
        if (i < 0) return;
        // The agent takes its state back while it is off.
        a.TakeBack(in states[i]);
        int last = --agentCount;
        agents[i] = agents[last];
        agents[i].index = i;
        crowd[i] = crowd[last];
        states[i] = states[last];
        agents[last] = null;
        states[last] = default;
        a.index = -1;
    }

    // ---- building ---------------------------------------------------------------------------------

    /// <summary>Builds every surface whose inputs may have changed; queries call this first.</summary>
    internal void EnsureBuilt()
    {
        if (building) return;
        for (int i = 0; i < surfaces.Count; i++)
            if (surfaces[i].dirty) BuildSurface(surfaces[i]);
    }

    internal void BuildSurface(NavMeshSurface s)
    {
        if (building) return;
        building = true;
        try
        {
            s.dirty = false;
            CollectInputs(s);
            ulong sig = Signature(s);
            if (s.data != null && sig == s.signature) return;
            s.data ??= new NavMeshData { surface = s };
            var settings = new BuildSettings
            {
                cellSize = s.cellSize, agentRadius = MathF.Max(0f, s.agentRadius), agentHeight = MathF.Max(0.01f, s.agentHeight),
                agentClimb = MathF.Max(0f, s.agentClimb), maxSlope = s.maxSlope,
            };
            builder.Build(s.data, settings, quadScratch, carveScratch, areaScratch, extentMin, extentMax);
            s.signature = sig;
            BuildCount++;
            MeshChanged();
        }
        finally
        {
            building = false;
        }
    }

    private void CollectInputs(NavMeshSurface s)
    {
        sourceScratch.Clear();
        volumeScratch.Clear();
        quadScratch.Clear();
        carveScratch.Clear();
        areaScratch.Clear();
        // Sources that are off for now (locked ground) count for the extent of the grid, so that turning them on
        // later keeps the grid, and the rebuild only redoes the ground that changed.
        if (s.collectObjects == CollectObjects.All)
        {
            world.FindAll(sourceScratch, includeInactive: true);
            world.FindAll(volumeScratch);
        }
        else
        {
            s.gameObject.GetComponentsInChildren(sourceScratch, includeInactive: true);
            s.gameObject.GetComponentsInChildren(volumeScratch);
        }
        extentMin = new Vector2(float.MaxValue);
        extentMax = new Vector2(float.MinValue);
        for (int i = 0; i < sourceScratch.Count; i++)
        {
            var src = sourceScratch[i];
            if ((s.layerMask & (1 << src.gameObject.Layer)) == 0) continue;
            if (!src.IsActiveAndEnabled)
            {
                var q = src.TopQuad(0);
                extentMin = Vector2.Min(extentMin, Vector2.Min(Vector2.Min(new Vector2(q.p0.X, q.p0.Z), new Vector2(q.p1.X, q.p1.Z)), Vector2.Min(new Vector2(q.p2.X, q.p2.Z), new Vector2(q.p3.X, q.p3.Z))));
                extentMax = Vector2.Max(extentMax, Vector2.Max(Vector2.Max(new Vector2(q.p0.X, q.p0.Z), new Vector2(q.p1.X, q.p1.Z)), Vector2.Max(new Vector2(q.p2.X, q.p2.Z), new Vector2(q.p3.X, q.p3.Z))));
                continue;
            }
            int area = src.area;
            var mod = src.GetComponentInParent<NavMeshModifier>();
            if (mod != null && mod.IsActiveAndEnabled)
            {
                if (mod.ignore) continue;
                if (mod.overrideArea) area = mod.area;
            }
            quadScratch.Add(src.TopQuad(area));
        }
        for (int i = 0; i < volumeScratch.Count; i++)
        {
            var v = volumeScratch[i];
            if (v.IsActiveAndEnabled && (s.layerMask & (1 << v.gameObject.Layer)) != 0) areaScratch.Add(v.ToVolume());
        }
        for (int i = 0; i < obstacleCount; i++)
        {
            var o = obstacles[i];
            if (!o.carving) { o.carved = false; continue; }
            carveScratch.Add(o.Footprint());
            o.RecordCarvedPose();
            o.carved = true;
        }
    }

    private ulong Signature(NavMeshSurface s)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL; }
        void MixV(Vector3 v) { Mix(v.X); Mix(v.Y); Mix(v.Z); }
        void MixV2(Vector2 v) { Mix(v.X); Mix(v.Y); }
        Mix(s.cellSize); Mix(s.agentRadius); Mix(s.agentHeight); Mix(s.agentClimb); Mix(s.maxSlope);
        for (int i = 0; i < quadScratch.Count; i++)
        {
            var q = quadScratch[i];
            MixV(q.p0); MixV(q.p1); MixV(q.p2); MixV(q.p3); Mix(q.area);
        }
        Mix(-1f);
        for (int i = 0; i < carveScratch.Count; i++)
        {
            var c = carveScratch[i];
            Mix(c.circle ? 1 : 0); MixV2(c.center); Mix(c.radius); MixV2(c.q0); MixV2(c.q1); MixV2(c.q2); MixV2(c.q3); Mix(c.minY); Mix(c.maxY);
        }
        Mix(-2f);
        for (int i = 0; i < areaScratch.Count; i++)
        {
            var v = areaScratch[i];
            MixV(v.boundsMin); MixV(v.boundsMax); MixV(v.halfSize); MixV(v.localCenter); Mix(v.area);
            Mix(v.worldToLocal.M11); Mix(v.worldToLocal.M13); Mix(v.worldToLocal.M31); Mix(v.worldToLocal.M41); Mix(v.worldToLocal.M43);
        }
        return h == 0 ? 1 : h;
    }

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>The nearest mesh point over all surfaces.</summary>
    internal bool Locate(Vector3 p, float maxDistance, int areaMask, out NavMeshData data, out int region, out Vector3 point, out float distance)
    {
        EnsureBuilt();
        data = null; region = -1; point = default;
        float best = float.MaxValue;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var d = surfaces[i].data;
            if (d == null) continue;
            if (d.SampleNearest(p, maxDistance, areaMask, ref best, out int r, out var q))
            {
                data = d; region = r; point = q;
            }
        }
        distance = data != null ? best : float.PositiveInfinity;
        return data != null;
    }

    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (Locate(sourcePosition, maxDistance, areaMask, out var data, out int region, out var point, out float distance))
        {
            hit = new NavMeshHit
            {
                position = point, normal = RegionNormal(data, region), distance = distance,
                mask = 1 << data.regions[region].area, hit = true,
            };
            return true;
        }
        hit = new NavMeshHit { position = new Vector3(float.PositiveInfinity), distance = float.PositiveInfinity };
        return false;
    }

    private static Vector3 RegionNormal(NavMeshData d, int r)
    {
        ref var reg = ref d.regions[r];
        return Vector3.Normalize(new Vector3(-reg.a, 1f, -reg.b));
    }

    private int[] queryCorridor = new int[64];
    private int[] queryPortals = new int[64];

    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        if (path == null) throw new ArgumentNullException(nameof(path));
        path.ClearCorners();
        if (!Locate(sourcePosition, pathEndReach, areaMask, out var data, out int start, out var from, out _)) return false;
        if (!Locate(targetPosition, pathEndReach, areaMask, out var goalData, out int goal, out var to, out _)) return false;
        if (goalData != data) goal = -1;
        int count = finder.FindCorridor(data, start, new Vector2(from.X, from.Z), goal, new Vector2(to.X, to.Z), areaMask, areaCosts,
            ref queryCorridor, ref queryPortals, out bool partial);
        var end = partial ? data.ClosestPoint(queryCorridor[count - 1], to) : to;
        path.count = finder.Funnel(data, from, end, queryCorridor, queryPortals, 0, count, ref path.cornerBuffer);
        path.status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        return true;
    }

    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        if (!Locate(sourcePosition, pathEndReach, areaMask, out var data, out int start, out var from, out _))
        {
            hit = new NavMeshHit { position = sourcePosition, distance = 0f, hit = true };
            return true;
        }
        bool blocked = data.Raycast(start, from, targetPosition, areaMask, out var stop, out int last);
        hit = new NavMeshHit
        {
            position = stop, normal = RegionNormal(data, last),
            distance = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(stop.X, stop.Z)),
            mask = 1 << data.regions[last].area, hit = blocked,
        };
        return blocked;
    }

    /// <summary>Every region of the enabled surfaces' meshes, for drawing them (debug views).</summary>
    public void GetRegions(List<NavMeshRegionView> into)
    {
        EnsureBuilt();
        for (int i = 0; i < surfaces.Count; i++)
        {
            var d = surfaces[i].data;
            if (d == null) continue;
            for (int r = 0; r < d.regionCount; r++)
            {
                ref var g = ref d.regions[r];
                into.Add(new NavMeshRegionView(
                    new Vector3(g.minX, g.Height(g.minX, g.minZ), g.minZ), new Vector3(g.maxX, g.Height(g.maxX, g.minZ), g.minZ),
                    new Vector3(g.maxX, g.Height(g.maxX, g.maxZ), g.maxZ), new Vector3(g.minX, g.Height(g.minX, g.maxZ), g.maxZ), g.area));
            }
        }
    }

    // ---- the frame ----------------------------------------------------------------------------------

    /// <summary>Moves the agents by one frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        WatchObstacles();
        EnsureBuilt();
        if (agentCount == 0) return;

        // One agent that fails (say, a bad value set from outside) must not stop the others.
        int repaths = repathsPerFrame;
        // PERF: an agent's path is brought up to date and steered in one visit (a steer reads only its own agent),
        // so a big crowd is read from memory once for both.
        // PERF: the passes read the agents' states, side by side in one array; an agent object is visited only
        // when its path needs it (a corner passed, a region crossed, a search).
        var state = states;
        for (int i = 0; i < agentCount; i++)
        {
            PrefetchAhead(i);
            try { NavMeshAgent.Prepare(ref state[i], this, ref repaths); } catch (Exception e) { World.Report(state[i].owner, "navigation", e); }
            try { NavMeshAgent.Steer(ref state[i], dt, ref crowd[i]); } catch (Exception e) { World.Report(state[i].owner, "navigation", e); crowd[i].avoids = false; }
        }
        // PERF: separation reads the agents' slots, side by side in one array, instead of each agent and its
        // neighbours' objects.
        separation.Apply(crowd, agentCount, obstacles, obstacleCount, dt);
        for (int i = 0; i < agentCount; i++)
        {
            PrefetchAhead(i);
            PrefetchHandle(i);
            PrefetchChildren(i);
            try { NavMeshAgent.Advance(ref state[i], dt, crowd[i].push); } catch (Exception e) { World.Report(state[i].owner, "navigation", e); }
        }
    }

    /// <summary>
    /// PERF: while agent <paramref name="i"/> is worked on, the transforms of those a few places on are loaded, so
    /// a big crowd's scattered transforms arrive together instead of one wait each.
    /// </summary>
    private void PrefetchAhead(int i)
    {
        if (i + TransformsAhead < agentCount) Prefetch.Object(states[i + TransformsAhead].tf, 4);
    }

    private const int TransformsAhead = 8;

    // Where an agent's handle lies from the start of its object's data (the same for every agent).
    private nint handleOffset = -1;

    private sealed class RawObject { public byte data = 0; }

    /// <summary>PERF: the move writes each agent's velocity into its object (for the characters that read it): the line is asked for ahead.</summary>
    private unsafe void PrefetchHandle(int i)
    {
        if (i + TransformsAhead >= agentCount || !Sse.IsSupported) return;
        var o = states[i + TransformsAhead].owner;
        if (o is null) return;
        // The address may be stale by the time the hint runs if the collector moves the object: a wasted load, nothing else.
        Sse.Prefetch0((byte*)Unsafe.AsPointer(ref Unsafe.As<RawObject>(o).data) + handleOffset);
    }

    /// <summary>
    /// PERF: writing a transform marks its children too (a walker's sensor), through the transform's list of
    /// children, that list's array and the child: each is asked for a step after the one it hangs from, so they
    /// too arrive before the agent's move writes them.
    /// </summary>
    private unsafe void PrefetchChildren(int i)
    {
        if (i + 6 < agentCount) Prefetch.Object(states[i + 6].tf?.children, 1);
        if (i + 4 < agentCount && Sse.IsSupported)
        {
            var items = CollectionsMarshal.AsSpan(states[i + 4].tf?.children);
            if (!items.IsEmpty) Sse.Prefetch0(Unsafe.AsPointer(ref MemoryMarshal.GetReference(items)));
        }
        if (i + 2 < agentCount)
        {
            var children = states[i + 2].tf?.children;
            if (children != null && children.Count != 0) Prefetch.Object(children[0], 2);
        }
    }

    private void WatchObstacles()
    {
        double now = world.Time.time;
        for (int i = 0; i < obstacleCount; i++)
        {
            var o = obstacles[i];
            if (o.carving != o.carved) { MarkAllDirty(); continue; }
            if (!o.carving) continue;
            var t = o.transform;
            // PERF: a level's walls stand still: one that has not moved since the last look, with no carve waiting,
            // costs a read of its transform's version, not its pose.
            int version = t.Version;
            if (version == o.watchedVersion && !o.waitingToCarve) continue;
            o.watchedVersion = version;
            var pos = t.position;
            var rot = t.rotation;
            if (Vector3.DistanceSquared(pos, o.lastSeenPosition) > 1e-8f || MathUtil.Angle(rot, o.lastSeenRotation) > 0.01f)
            {
                o.lastMoveTime = now;
                o.lastSeenPosition = pos;
                o.lastSeenRotation = rot;
            }
            bool moved = Vector3.Distance(pos, o.carvedPosition) > o.carvingMoveThreshold
                         || MathUtil.Angle(rot, o.carvedRotation) > 1f
                         || Vector3.DistanceSquared(t.lossyScale, o.carvedScale) > 1e-6f;
            o.waitingToCarve = moved;
            if (!moved) continue;
            if (!o.carveOnlyStationary || now - o.lastMoveTime >= o.carvingTimeToStationary) MarkAllDirty();
        }
    }
}
