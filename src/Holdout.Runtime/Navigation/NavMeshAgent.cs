using System.Numerics;
using System.Runtime.InteropServices;

namespace Holdout.Runtime;

/// <summary>
/// Walks its object over the navigation mesh to a destination: it follows the corners of a path, speeds up and
/// brakes with <see cref="acceleration"/>, turns at <see cref="angularSpeed"/>, keeps clear of other agents, and never
/// leaves the mesh. A disabled agent stands still and forgets its path.
/// </summary>
public sealed partial class NavMeshAgent : Behaviour, IPhysicsMover
{
    [Authored] private float speedValue = 3.5f;
    [Authored] private float accelerationValue = 8f;
    [Authored] private float angularSpeedValue = 120f;
    [Authored] private float stoppingDistanceValue;
    [Authored] private float radiusValue = 0.5f;
    [Authored] private float heightValue = 2f;
    [Authored] private float baseOffsetValue;
    [Authored] private bool autoBrakingValue = true;
    [Authored] private bool updateRotationValue = true;
    [Authored] private bool updatePositionValue = true;
    [Authored] private int areaMaskValue = NavMesh.AllAreas;
    [Authored] private bool avoidOthersValue = true;
    [Authored] private int avoidancePriorityValue = 50;

    [Authored] public float speed { get => speedValue; set { speedValue = value; S.speed = value; } }
    [Authored] public float acceleration { get => accelerationValue; set { accelerationValue = value; S.acceleration = value; } }
    /// <summary>Degrees per second.</summary>
    [Authored] public float angularSpeed { get => angularSpeedValue; set { angularSpeedValue = value; S.angularSpeed = value; } }
    [Authored] public float stoppingDistance { get => stoppingDistanceValue; set { stoppingDistanceValue = value; S.stoppingDistance = value; } }
    [Authored] public float radius { get => radiusValue; set { radiusValue = value; S.radius = value; } }
    [Authored] public float height { get => heightValue; set { heightValue = value; S.height = value; } }
    /// <summary>Height of the object's origin above the mesh.</summary>
    [Authored] public float baseOffset { get => baseOffsetValue; set { baseOffsetValue = value; S.baseOffset = value; } }
    [Authored] public bool autoBraking { get => autoBrakingValue; set { autoBrakingValue = value; S.autoBraking = value; } }
    [Authored] public bool updateRotation { get => updateRotationValue; set { updateRotationValue = value; S.updateRotation = value; } }
    [Authored] public bool updatePosition { get => updatePositionValue; set { updatePositionValue = value; S.updatePosition = value; } }
    [Authored] public int areaMask { get => areaMaskValue; set { areaMaskValue = value; S.areaMask = value; } }
    /// <summary>Whether other agents push this one and are pushed by it.</summary>
    [Authored] public bool avoidOthers { get => avoidOthersValue; set { avoidOthersValue = value; S.avoidOthers = value; } }
    /// <summary>0..99; when two agents meet, the one with the higher number gives way more.</summary>
    [Authored] public int avoidancePriority { get => avoidancePriorityValue; set { avoidancePriorityValue = value; S.avoidancePriority = value; } }

    // PERF: the agent's place in its world's arrays and the velocity it last moved at, side by side in the object:
    // a character that reads its agent's velocity every frame reads one line of the agent, not the world's arrays.
    [StructLayout(LayoutKind.Sequential)]
    internal struct Handle
    {
        public int index;
        public Vector3 velocity;
    }

    internal Handle handle = new() { index = -1 };

    internal int index
    {
        get => handle.index;
        set => handle.index = value;
    }
    // The agent's frame state while it is off (made when first needed); while enabled it lives in its world's
    // array, at the agent's index. PERF: kept out of the agent object, so a crowd's objects lie closer together.
    private sealed class OwnState
    {
        public AgentState value = AgentState.Fresh();
    }

    private OwnState own;

    /// <summary>The agent's frame state: in the world's array while enabled, its own copy while off.</summary>
    internal ref AgentState S
    {
        get
        {
            if (index >= 0) return ref nav.states[index];
            return ref (own ??= new OwnState()).value;
        }
    }

    private bool partialPath;
    private Vector3 requested;
    private Vector3 pathEnd;
    private int goalRegion = -1;
    // Regions added to the corridor's end since the last full search; a long run of them can snake, so it is capped.
    private int appended;
    private const int MaxAppends = 4;
    // Quick updates since the last full search; small errors could add up, so a search runs now and then.
    private int quickUpdates;
    private float targetDrift;
    // How far the path's end has been moved without pulling the string again.
    private float endDrift;
    private const int MaxQuickUpdates = 60;

    // PERF: sized for a long path across a large level, so walking never grows them; made for the agent's first
    // path, so the objects a crowd reads every frame lie closer together.
    private int[] corridor, corridorPortals;
    private int corridorHead, corridorCount;
    private Vector3[] corners;

    // PERF: the world's navigation and the object's transform, kept while enabled, so a frame's step does not
    // go through the scene object for them.
    private NavigationWorld nav;
    internal Transform tf;
    private NavigationWorld Nav => nav ?? World?.Navigation;

    // ---- lifecycle ----------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        nav = World?.Navigation;
        if (nav == null) return;
        tf = transform;
        var o = own?.value ?? AgentState.Fresh();
        o.owner = this;
        o.tf = tf;
        o.speed = speedValue; o.acceleration = accelerationValue; o.angularSpeed = angularSpeedValue;
        o.stoppingDistance = stoppingDistanceValue; o.radius = radiusValue; o.height = heightValue; o.baseOffset = baseOffsetValue;
        o.autoBraking = autoBrakingValue; o.updateRotation = updateRotationValue; o.updatePosition = updatePositionValue;
        o.areaMask = areaMaskValue; o.avoidOthers = avoidOthersValue; o.avoidancePriority = avoidancePriorityValue;
        nav.AddAgent(this, in o);
        handle.velocity = Vector3.Zero;
        ref var s = ref S;
        s.lastWritten = tf.position;
        s.seenVersion = tf.Version;
        s.simPosition = s.lastWritten - new Vector3(0f, s.baseOffset, 0f);
        TryPlace(s.simPosition);
    }

    protected internal override void OnDisable()
    {
        Nav?.RemoveAgent(this);
        ClearPath();
        ref var s = ref S;
        s.steerVelocity = s.desired = s.actualVelocity = Vector3.Zero;
        s.hasNextRotation = false;
    }

    /// <summary>The world's array gives the agent its state back when the agent goes off.</summary>
    internal void TakeBack(in AgentState state) => (own ??= new OwnState()).value = state;

    // ---- public state -------------------------------------------------------------------------------

    /// <summary>True while enabled and standing on a built mesh.</summary>
    public bool isOnNavMesh
    {
        get
        {
            if (index < 0) return false;
            Refresh();
            ref var s = ref S;
            return s.data != null && s.region >= 0;
        }
    }

    /// <summary>The point walked to (on the mesh); setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => S.hasPath ? pathEnd : S.simPosition;
        set => SetDestination(value);
    }

    public bool hasPath => S.hasPath && S.cornerCount > 0;

    /// <summary>Paths are found at once; only after a rebuild may an agent wait a few frames for its new path.</summary>
    public bool pathPending => S.hasPath && S.stale;

    public bool isStopped
    {
        get => S.stopped;
        set => S.stopped = value;
    }

    public NavMeshPathStatus pathStatus => !S.hasPath ? NavMeshPathStatus.PathInvalid
        : partialPath ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;

    /// <summary>The velocity the agent actually moved at in the last frame; setting it replaces its steering velocity.</summary>
    public Vector3 velocity
    {
        get => index >= 0 ? handle.velocity : own?.value.actualVelocity ?? Vector3.Zero;
        set { ref var s = ref S; s.steerVelocity = value; s.actualVelocity = value; handle.velocity = value; }
    }

    /// <summary>The velocity it steers toward to follow its path.</summary>
    public Vector3 desiredVelocity => S.desired;

    /// <summary>Distance left along the path (0 without one).</summary>
    public float remainingDistance
    {
        get
        {
            ref var s = ref S;
            if (!s.hasPath || s.cornerCount == 0) return 0f;
            return RemainingFrom(ref s, s.simPosition);
        }
    }

    /// <summary>The corner the agent walks toward now.</summary>
    public Vector3 steeringTarget
    {
        get
        {
            ref var s = ref S;
            return s.hasPath && s.cornerCount > 0 ? corners[Math.Min(s.cornerIndex, s.cornerCount - 1)] : s.simPosition;
        }
    }

    /// <summary>The agent's position on the mesh; setting it moves the agent there without dropping its path.</summary>
    public Vector3 nextPosition
    {
        get => S.simPosition;
        set
        {
            if (index < 0) return;
            if (!TryPlace(value)) return;
            WriteTransform(ref S);
            if (S.hasPath) { if (S.stale) Replan(); else FollowCorridor(placed: true); }
        }
    }

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath path
    {
        get
        {
            ref var s = ref S;
            var p = new NavMeshPath { status = pathStatus };
            if (s.hasPath)
            {
                p.cornerBuffer = new Vector3[Math.Max(1, s.cornerCount - s.cornerIndex + 1)];
                p.cornerBuffer[0] = s.simPosition;
                int n = 1;
                for (int i = Math.Max(s.cornerIndex, 1); i < s.cornerCount; i++) p.cornerBuffer[n++] = corners[i];
                p.count = n;
            }
            return p;
        }
    }

    // ---- commands -----------------------------------------------------------------------------------

    /// <summary>Walks to the mesh point nearest <paramref name="target"/>; false (and nothing changes) when the agent is off the mesh or the target is not near it.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isOnNavMesh) return false;
        var nav = Nav;
        ref var s = ref S;
        float best = float.MaxValue;
        if (!s.data.SampleNearest(target, nav.destinationReach, s.areaMask, ref best, out int goal, out var point)) return false;
        requested = target;
        if (s.stale)
        {
            // The corridor belongs to an older build: find the path again in the next frame's budget.
            s.hasPath = true;
            pathEnd = point;
            goalRegion = goal;
            return true;
        }
        if (NudgeEnd(goal, point)) return true;
        PlanTo(goal, point);
        return true;
    }

    /// <summary>Computes a path from the agent to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        if (!isOnNavMesh) { path?.ClearCorners(); return false; }
        return Nav.CalculatePath(S.simPosition, target, S.areaMask, path);
    }

    /// <summary>Places the agent at the mesh point nearest <paramref name="position"/> and drops its path; false when there is none near.</summary>
    public bool Warp(Vector3 position)
    {
        if (index < 0) return false;
        var nav = Nav;
        if (!nav.Locate(position, nav.placementReach, S.areaMask, out var d, out int r, out var q, out _)) return false;
        SetLocation(d, r, q);
        ClearPath();
        ref var s = ref S;
        s.steerVelocity = s.actualVelocity = s.desired = Vector3.Zero;
        handle.velocity = Vector3.Zero;
        WriteTransform(ref s);
        return true;
    }

    public void ResetPath() => ClearPath();

    /// <summary>
    /// Has the agent write <paramref name="rotation"/> with its move in this frame's navigation step: one write of
    /// the transform for both, for a character that turns itself (<see cref="updateRotation"/> off). False when the
    /// agent does not move the object this frame (it is off, off the mesh, or leaves the position alone): the
    /// caller then turns the object itself. The agent's own turn, when it makes one, takes the place of this one.
    /// </summary>
    public bool RotateWithMove(Quaternion rotation)
    {
        if (index < 0) return false;
        ref var s = ref S;
        if (s.data == null || s.region < 0 || !s.updatePosition) return false;
        s.nextRotation = rotation;
        s.hasNextRotation = true;
        return true;
    }

    /// <summary>Moves by an offset over the mesh (sliding along its edges), keeping the path.</summary>
    public void Move(Vector3 offset)
    {
        if (!isOnNavMesh) return;
        ref var s = ref S;
        int before = s.region;
        s.simPosition = MoveOver(ref s, s.simPosition, offset.X, offset.Z);
        WriteTransform(ref s);
        if (s.region != before) FollowCorridor();
    }

    // ---- frame steps (called by the navigation world, on the agent's state in its array) --------------

    internal static void Prepare(ref AgentState s, NavigationWorld nav, ref int repathBudget)
    {
        // The step has built what needed building before it visits the agents.
        Refresh(ref s, nav);
        if (s.data == null || s.region < 0) return;
        if ((s.stale || s.searchDue) && s.hasPath && repathBudget > 0)
        {
            repathBudget--;
            s.searchDue = false;
            s.owner.Replan();
        }
    }

    internal static void Steer(ref AgentState s, float dt, ref CrowdSlot slot)
    {
        SteerAlone(ref s, dt);
        slot.position = s.simPosition;
        slot.desired = s.desired;
        slot.push = default;
        slot.radius = s.radius;
        slot.height = s.height;
        slot.priority = s.avoidancePriority;
        slot.avoids = s.avoidOthers && s.region >= 0;
    }

    private static void SteerAlone(ref AgentState s, float dt)
    {
        s.frameStart = s.simPosition;
        s.desired = Vector3.Zero;
        if (s.data == null || s.region < 0) return;
        bool arrived = false;
        if (s.hasPath && s.cornerCount > 0)
        {
            AdvanceCorners(ref s, dt);
            var target = s.cornerTarget;
            float remaining = RemainingFrom(ref s, s.simPosition);
            float stopAt = MathF.Max(s.stoppingDistance, 1e-3f);
            if (remaining <= stopAt)
            {
                arrived = true;
            }
            else if (!s.stopped)
            {
                var to = new Vector3(target.X - s.simPosition.X, 0f, target.Z - s.simPosition.Z);
                float len = to.Length();
                float v = MathF.Max(0f, s.speed);
                float left = remaining - MathF.Max(s.stoppingDistance, 0f);
                if (s.autoBraking) v = MathF.Min(v, MathF.Sqrt(2f * MathF.Max(s.acceleration, 0.01f) * left));
                if (dt > 0f) v = MathF.Min(v, left / dt);
                if (len > 1e-6f) s.desired = to / len * v;
            }
        }
        if (arrived)
        {
            s.steerVelocity = Vector3.Zero;
        }
        else
        {
            s.steerVelocity = MathUtil.MoveTowards(s.steerVelocity, s.desired, MathF.Max(s.acceleration, 0f) * dt);
        }
    }

    internal static void Advance(ref AgentState s, float dt, Vector2 push)
    {
        if (s.data == null || s.region < 0)
        {
            s.actualVelocity = Vector3.Zero;
            s.owner.handle.velocity = Vector3.Zero;
            // Off the mesh since the turn was handed over: it is written on its own.
            if (s.hasNextRotation)
            {
                s.hasNextRotation = false;
                s.tf.rotation = s.nextRotation;
                s.seenVersion = s.tf.Version;
            }
            return;
        }
        float mx = s.steerVelocity.X * dt + push.X, mz = s.steerVelocity.Z * dt + push.Y;
        int before = s.region;
        if (mx != 0f || mz != 0f) s.simPosition = MoveOver(ref s, s.simPosition, mx, mz);
        s.actualVelocity = dt > 0f ? (s.simPosition - s.frameStart) / dt : Vector3.Zero;
        s.owner.handle.velocity = s.actualVelocity;
        if (s.region != before) s.owner.FollowCorridor();
        if (s.hasPath && s.cornerCount > 0) AdvanceCorners(ref s, dt);
        if (s.updateRotation) Turn(ref s, dt);
        WriteTransform(ref s);
    }

    /// <summary>Turns toward where the agent heads, at <see cref="angularSpeed"/>; the turn is written with the move.</summary>
    private static void Turn(ref AgentState s, float dt)
    {
        var face = s.desired.LengthSquared() > 1e-6f ? s.desired : s.steerVelocity;
        face.Y = 0f;
        float len2 = face.LengthSquared();
        if (len2 <= 1e-6f) return;
        face /= MathF.Sqrt(len2);
        var t = s.tf;
        // PERF: once turned, an agent walking straight has nothing to rotate.
        if (Vector3.DistanceSquared(face, s.lastFacing) <= 1e-6f && t.Version == s.seenVersion) return;
        var goal = MathUtil.LookRotation(face);
        // PERF: a root object's local rotation is its rotation, without refreshing its matrices.
        var next = MathUtil.RotateTowards(t.parent == null ? t.localRotation : t.rotation, goal, s.angularSpeed * dt);
        // Remember the facing only once reached, so a turn in progress keeps going.
        s.lastFacing = MathUtil.Angle(next, goal) < 0.01f ? face : default;
        s.nextRotation = next;
        s.hasNextRotation = true;
    }

    // ---- internals ------------------------------------------------------------------------------------

    private void Refresh()
    {
        nav.EnsureBuilt();
        Refresh(ref S, nav);
    }

    private static void Refresh(ref AgentState s, NavigationWorld nav)
    {
        // PERF: the version tells cheaply whether the transform changed since the agent last wrote it.
        if (s.updatePosition && s.tf.Version != s.seenVersion) s.owner.TakeUpMovedTransform();
        if (s.data == null || s.region < 0)
        {
            if (s.placedMeshVersion != nav.MeshVersion) s.owner.TryPlace(s.simPosition);
            return;
        }
        if (s.data.version != s.dataVersion)
        {
            // The surface was rebuilt: find the agent's region again, and its path at the next chance.
            s.dataVersion = s.data.version;
            if (s.owner.TryPlace(s.simPosition) && s.hasPath) s.stale = true;
        }
    }

    /// <summary>Someone else moved the object: the agent takes up the new place on the mesh (or goes off it).</summary>
    private void TakeUpMovedTransform()
    {
        ref var s = ref S;
        var t = tf;
        var p = t.position;
        s.seenVersion = t.Version;
        s.lastFacing = default;
        if (Vector3.DistanceSquared(p, s.lastWritten) <= 1e-8f) return;
        s.lastWritten = p;
        var at = p - new Vector3(0f, s.baseOffset, 0f);
        if (!TryPlace(at)) { S.simPosition = at; return; }
        // PERF: a small move (a parent that carries the agent) keeps the corridor; only a jump off it searches.
        if (S.hasPath && !S.stale) FollowCorridor(placed: true);
    }

    private bool TryPlace(Vector3 p)
    {
        var nav = Nav;
        ref var s = ref S;
        s.placedMeshVersion = nav.MeshVersion;
        if (nav.Locate(p, nav.placementReach, s.areaMask, out var d, out int r, out var q, out _))
        {
            // A corridor only holds for the build it was found on, and only while the agent stood on it.
            if (s.hasPath && (d != s.data || d.version != s.dataVersion || s.region < 0)) s.stale = true;
            SetLocation(d, r, q);
            return true;
        }
        s.region = -1;
        return false;
    }

    private void SetLocation(NavMeshData d, int r, Vector3 q)
    {
        ref var s = ref S;
        s.data = d;
        s.dataVersion = d.version;
        s.region = r;
        s.simPosition = q;
    }

    private void ClearPath()
    {
        ref var s = ref S;
        s.searchDue = false;
        s.hasPath = false;
        partialPath = false;
        s.stale = false;
        s.cornerCount = s.cornerIndex = 0;
        s.tailLength = 0f;
        corridorHead = corridorCount = 0;
        goalRegion = -1;
        s.desired = Vector3.Zero;
    }

    private static void AdvanceCorners(ref AgentState s, float dt)
    {
        float reach = MathF.Max(0.05f, s.speed * dt * 1.5f);
        while (s.cornerIndex < s.cornerCount - 1)
        {
            var c = s.cornerTarget;
            float dx = c.X - s.simPosition.X, dz = c.Z - s.simPosition.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 > reach * reach)
            {
                // Carried past the corner (by momentum or a push): it is behind once the agent is on the next leg's side.
                var n = s.cornerAfter;
                bool passed = d2 < s.radius * s.radius * 4f && (n.X - c.X) * -dx + (n.Z - c.Z) * -dz > 0f;
                if (!passed) break;
            }
            s.cornerIndex++;
            s.owner.CornersChanged(ref s);
        }
    }

    private static float RemainingFrom(ref AgentState s, Vector3 p) => Horizontal(p, s.cornerTarget) + s.tailLength;

    /// <summary>Takes up the corner walked toward, the next one and the length of the rest after the corners or the one walked toward changed.</summary>
    private void CornersChanged(ref AgentState s)
    {
        int i = Math.Min(s.cornerIndex, s.cornerCount - 1);
        if (i < 0) { s.tailLength = 0f; return; }
        s.cornerTarget = corners[i];
        s.cornerAfter = i + 1 < s.cornerCount ? corners[i + 1] : s.cornerTarget;
        float sum = 0f;
        for (int k = i + 1; k < s.cornerCount; k++) sum += Vector3.Distance(corners[k - 1], corners[k]);
        s.tailLength = sum;
    }

    private static float Horizontal(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Moves over the mesh, sliding along edges instead of leaving it; updates the agent's region.</summary>
    private static Vector3 MoveOver(ref AgentState s, Vector3 from, float dx, float dz)
    {
        var d = s.data;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        // PERF: one step for ordinary frame moves; long moves go in cell-sized steps so they cannot jump a gap.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (d.cellSize * 0.5f)));
        float sx = dx / steps, sz = dz / steps;
        var p = from;
        for (int k = 0; k < steps; k++) p = MoveStep(ref s, d, p, sx, sz);
        return p;
    }

    private static Vector3 MoveStep(ref AgentState s, NavMeshData d, Vector3 p, float dx, float dz)
    {
        float x = p.X + dx, z = p.Z + dz;
        // PERF: a move that stays in the region the agent last moved in reads nothing of the mesh (whose regions
        // and cells, on a big level, lie far apart in memory).
        if (s.shapeRegion == s.region && s.shapeData == d && s.shapeVersion == d.version)
        {
            int cx = d.CellX(x), cz = d.CellZ(z);
            if (cx >= s.shapeX0 && cx <= s.shapeX1 && cz >= s.shapeZ0 && cz <= s.shapeZ1) return new Vector3(x, s.shapeA * x + s.shapeB * z + s.shapeC, z);
        }
        int region = s.region;
        int r = d.RegionAt(x, z, region);
        if (!AcceptsFrom(ref s, d, region, r, x, z))
        {
            // Slide: keep whichever axis still lands on the mesh, clamping the other to the current region.
            const float eps = 1e-4f;
            x = p.X + dx;
            r = d.RegionAt(x, p.Z, region);
            if (!AcceptsFrom(ref s, d, region, r, x, p.Z))
            {
                ref var cur = ref d.regions[region];
                x = Math.Clamp(x, cur.minX + eps, cur.maxX - eps);
                r = region;
            }
            int rx = r;
            z = p.Z + dz;
            r = d.RegionAt(x, z, rx);
            if (!AcceptsFrom(ref s, d, rx, r, x, z))
            {
                ref var cur = ref d.regions[rx];
                z = Math.Clamp(z, cur.minZ + eps, cur.maxZ - eps);
                r = rx;
            }
        }
        s.region = r;
        ref var g = ref d.regions[r];
        s.shapeData = d; s.shapeRegion = r; s.shapeVersion = d.version;
        s.shapeX0 = g.x0; s.shapeZ0 = g.z0; s.shapeX1 = g.x1; s.shapeZ1 = g.z1;
        s.shapeA = g.a; s.shapeB = g.b; s.shapeC = g.c;
        return new Vector3(x, g.Height(x, z), z);
    }

    private static bool AcceptsFrom(ref AgentState s, NavMeshData d, int from, int r, float x, float z)
    {
        if (r < 0) return false;
        if (r == from) return true;
        return NavMeshData.InMask(d.regions[r].area, s.areaMask) && d.Connected(from, r, x, z);
    }

    /// <summary>Writes the agent's place (and a turn waiting for it) to the transform, in one write for a root object.</summary>
    private static void WriteTransform(ref AgentState s)
    {
        var to = new Vector3(s.simPosition.X, s.simPosition.Y + s.baseOffset, s.simPosition.Z);
        bool move = s.updatePosition && to != s.lastWritten;
        bool turn = s.hasNextRotation;
        if (!move && !turn) return;
        s.hasNextRotation = false;
        var t = s.tf;
        if (t.parent == null)
        {
            // PERF: a root object's local values are its world values; one write tells the physics once.
            t.SetLocalPositionAndRotation(move ? to : t.localPosition, turn ? s.nextRotation : t.localRotation);
        }
        else
        {
            if (move) t.position = to;
            if (turn) t.rotation = s.nextRotation;
        }
        if (move) s.lastWritten = to;
        s.seenVersion = t.Version;
    }
}
