using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Walks its object over the navigation mesh to a destination: it follows the corners of a path, speeds up and
/// brakes with <see cref="acceleration"/>, turns at <see cref="angularSpeed"/>, keeps clear of other agents, and never
/// leaves the mesh. A disabled agent stands still and forgets its path.
/// </summary>
public sealed partial class NavMeshAgent : Behaviour, IPhysicsMover
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's origin above the mesh.</summary>
    public float baseOffset;
    public bool autoBraking = true;
    public bool updateRotation = true;
    public bool updatePosition = true;
    public int areaMask = NavMesh.AllAreas;
    /// <summary>Whether other agents push this one and are pushed by it.</summary>
    public bool avoidOthers = true;
    /// <summary>0..99; when two agents meet, the one with the higher number gives way more.</summary>
    public int avoidancePriority = 50;

    internal int index = -1;
    internal NavMeshData data;
    private int dataVersion;
    private int placedMeshVersion = -1;
    internal int region = -1;
    internal Vector3 simPosition;
    private Vector3 lastWritten;
    // The transform's version after the agent's own writes: anything newer means someone else moved it.
    private int seenVersion = -1;
    private Vector3 lastFacing;

    private Vector3 steerVelocity;
    private Vector3 desired;
    private Vector3 actualVelocity;
    private Vector3 frameStart;
    // The agent's own turn (updateRotation), written with its move.
    private Quaternion nextRotation;
    private bool hasNextRotation;

    private bool hasPathFlag;
    private bool stopped;
    private bool partialPath;
    private bool stale;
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
    private bool searchDue;
    private const int MaxQuickUpdates = 60;

    // PERF: sized for a long path across a large level, so walking never grows them.
    private int[] corridor = new int[128];
    private int[] corridorPortals = new int[128];
    private int corridorHead, corridorCount;
    private Vector3[] corners = new Vector3[32];
    private int cornerCount, cornerIndex;
    // PERF: the corner walked toward, the one after it and the length of the path from the first to the end,
    // kept as the corners change, so a frame's steering and moving read no corner array (a walker's own object,
    // far from the rest of its state) until a corner is passed.
    private Vector3 cornerTarget, cornerAfter;
    private float tailLength;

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
        nav.AddAgent(this);
        lastWritten = tf.position;
        seenVersion = tf.Version;
        simPosition = lastWritten - new Vector3(0f, baseOffset, 0f);
        TryPlace(simPosition);
    }

    protected internal override void OnDisable()
    {
        Nav?.RemoveAgent(this);
        ClearPath();
        steerVelocity = desired = actualVelocity = Vector3.Zero;
        hasNextRotation = false;
    }

    // ---- public state -------------------------------------------------------------------------------

    /// <summary>True while enabled and standing on a built mesh.</summary>
    public bool isOnNavMesh
    {
        get
        {
            if (index < 0) return false;
            Refresh();
            return data != null && region >= 0;
        }
    }

    /// <summary>The point walked to (on the mesh); setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => hasPathFlag ? pathEnd : simPosition;
        set => SetDestination(value);
    }

    public bool hasPath => hasPathFlag && cornerCount > 0;

    /// <summary>Paths are found at once; only after a rebuild may an agent wait a few frames for its new path.</summary>
    public bool pathPending => hasPathFlag && stale;

    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    public NavMeshPathStatus pathStatus => !hasPathFlag ? NavMeshPathStatus.PathInvalid
        : partialPath ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;

    /// <summary>The velocity the agent actually moved at in the last frame; setting it replaces its steering velocity.</summary>
    public Vector3 velocity
    {
        get => actualVelocity;
        set { steerVelocity = value; actualVelocity = value; }
    }

    /// <summary>The velocity it steers toward to follow its path.</summary>
    public Vector3 desiredVelocity => desired;

    /// <summary>Distance left along the path (0 without one).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPathFlag || cornerCount == 0) return 0f;
            return RemainingFrom(simPosition);
        }
    }

    /// <summary>The corner the agent walks toward now.</summary>
    public Vector3 steeringTarget => hasPathFlag && cornerCount > 0 ? corners[Math.Min(cornerIndex, cornerCount - 1)] : simPosition;

    /// <summary>The agent's position on the mesh; setting it moves the agent there without dropping its path.</summary>
    public Vector3 nextPosition
    {
        get => simPosition;
        set
        {
            if (index < 0) return;
            if (!TryPlace(value)) return;
            WriteTransform();
            if (hasPathFlag) { if (stale) Replan(); else FollowCorridor(placed: true); }
        }
    }

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath { status = pathStatus };
            if (hasPathFlag)
            {
                p.cornerBuffer = new Vector3[Math.Max(1, cornerCount - cornerIndex + 1)];
                p.cornerBuffer[0] = simPosition;
                int n = 1;
                for (int i = Math.Max(cornerIndex, 1); i < cornerCount; i++) p.cornerBuffer[n++] = corners[i];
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
        float best = float.MaxValue;
        if (!data.SampleNearest(target, nav.destinationReach, areaMask, ref best, out int goal, out var point)) return false;
        requested = target;
        if (stale)
        {
            // The corridor belongs to an older build: find the path again in the next frame's budget.
            hasPathFlag = true;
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
        return Nav.CalculatePath(simPosition, target, areaMask, path);
    }

    /// <summary>Places the agent at the mesh point nearest <paramref name="position"/> and drops its path; false when there is none near.</summary>
    public bool Warp(Vector3 position)
    {
        if (index < 0) return false;
        var nav = Nav;
        if (!nav.Locate(position, nav.placementReach, areaMask, out var d, out int r, out var q, out _)) return false;
        SetLocation(d, r, q);
        ClearPath();
        steerVelocity = actualVelocity = desired = Vector3.Zero;
        WriteTransform();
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
        if (index < 0 || data == null || region < 0 || !updatePosition) return false;
        nextRotation = rotation;
        hasNextRotation = true;
        return true;
    }

    /// <summary>Moves by an offset over the mesh (sliding along its edges), keeping the path.</summary>
    public void Move(Vector3 offset)
    {
        if (!isOnNavMesh) return;
        int before = region;
        simPosition = MoveOver(simPosition, offset.X, offset.Z);
        WriteTransform();
        if (region != before) FollowCorridor();
    }

    // ---- frame steps (called by the navigation world) ------------------------------------------------

    internal void Prepare(ref int repathBudget)
    {
        // The step has built what needed building before it visits the agents.
        Refresh(built: true);
        if (data == null || region < 0) return;
        if ((stale || searchDue) && hasPathFlag && repathBudget > 0)
        {
            repathBudget--;
            searchDue = false;
            Replan();
        }
    }

    internal void Steer(float dt, ref CrowdSlot slot)
    {
        SteerAlone(dt);
        slot.position = simPosition;
        slot.desired = desired;
        slot.push = default;
        slot.radius = radius;
        slot.height = height;
        slot.priority = avoidancePriority;
        slot.avoids = avoidOthers && region >= 0;
    }

    private void SteerAlone(float dt)
    {
        frameStart = simPosition;
        if (data == null || region < 0) { desired = Vector3.Zero; return; }
        desired = Vector3.Zero;
        bool arrived = false;
        if (hasPathFlag && cornerCount > 0)
        {
            AdvanceCorners(dt);
            var target = cornerTarget;
            float remaining = RemainingFrom(simPosition);
            float stopAt = MathF.Max(stoppingDistance, 1e-3f);
            if (remaining <= stopAt)
            {
                arrived = true;
            }
            else if (!stopped)
            {
                var to = new Vector3(target.X - simPosition.X, 0f, target.Z - simPosition.Z);
                float len = to.Length();
                float s = MathF.Max(0f, speed);
                float left = remaining - MathF.Max(stoppingDistance, 0f);
                if (autoBraking) s = MathF.Min(s, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * left));
                if (dt > 0f) s = MathF.Min(s, left / dt);
                if (len > 1e-6f) desired = to / len * s;
            }
        }
        if (arrived)
        {
            steerVelocity = Vector3.Zero;
        }
        else
        {
            steerVelocity = MathUtil.MoveTowards(steerVelocity, desired, MathF.Max(acceleration, 0f) * dt);
        }
    }

    internal void Advance(float dt, Vector2 push)
    {
        if (data == null || region < 0)
        {
            actualVelocity = Vector3.Zero;
            // Off the mesh since the turn was handed over: it is written on its own.
            if (hasNextRotation) { hasNextRotation = false; tf.rotation = nextRotation; seenVersion = tf.Version; }
            return;
        }
        float mx = steerVelocity.X * dt + push.X, mz = steerVelocity.Z * dt + push.Y;
        int before = region;
        if (mx != 0f || mz != 0f) simPosition = MoveOver(simPosition, mx, mz);
        actualVelocity = dt > 0f ? (simPosition - frameStart) / dt : Vector3.Zero;
        if (region != before) FollowCorridor();
        if (hasPathFlag && cornerCount > 0) AdvanceCorners(dt);
        if (updateRotation) Turn(dt);
        WriteTransform();
    }

    /// <summary>Turns toward where the agent heads, at <see cref="angularSpeed"/>; the turn is written with the move.</summary>
    private void Turn(float dt)
    {
        var face = desired.LengthSquared() > 1e-6f ? desired : steerVelocity;
        face.Y = 0f;
        float len2 = face.LengthSquared();
        if (len2 <= 1e-6f) return;
        face /= MathF.Sqrt(len2);
        var t = tf;
        // PERF: once turned, an agent walking straight has nothing to rotate.
        if (Vector3.DistanceSquared(face, lastFacing) <= 1e-6f && t.Version == seenVersion) return;
        var goal = MathUtil.LookRotation(face);
        // PERF: a root object's local rotation is its rotation, without refreshing its matrices.
        var next = MathUtil.RotateTowards(t.parent == null ? t.localRotation : t.rotation, goal, angularSpeed * dt);
        // Remember the facing only once reached, so a turn in progress keeps going.
        lastFacing = MathUtil.Angle(next, goal) < 0.01f ? face : default;
        nextRotation = next;
        hasNextRotation = true;
    }

    // ---- internals ------------------------------------------------------------------------------------

    private void Refresh(bool built = false)
    {
        if (!built) nav.EnsureBuilt();
        // PERF: the version tells cheaply whether the transform changed since the agent last wrote it.
        if (updatePosition && tf.Version != seenVersion) TakeUpMovedTransform();
        if (data == null || region < 0)
        {
            if (placedMeshVersion != nav.MeshVersion) TryPlace(simPosition);
            return;
        }
        if (data.version != dataVersion)
        {
            // The surface was rebuilt: find the agent's region again, and its path at the next chance.
            dataVersion = data.version;
            if (TryPlace(simPosition) && hasPathFlag) stale = true;
        }
    }

    /// <summary>Someone else moved the object: the agent takes up the new place on the mesh (or goes off it).</summary>
    private void TakeUpMovedTransform()
    {
        var t = tf;
        var p = t.position;
        seenVersion = t.Version;
        lastFacing = default;
        if (Vector3.DistanceSquared(p, lastWritten) <= 1e-8f) return;
        lastWritten = p;
        var at = p - new Vector3(0f, baseOffset, 0f);
        if (!TryPlace(at)) { simPosition = at; return; }
        // PERF: a small move (a parent that carries the agent) keeps the corridor; only a jump off it searches.
        if (hasPathFlag && !stale) FollowCorridor(placed: true);
    }

    private bool TryPlace(Vector3 p)
    {
        var nav = Nav;
        placedMeshVersion = nav.MeshVersion;
        if (nav.Locate(p, nav.placementReach, areaMask, out var d, out int r, out var q, out _))
        {
            // A corridor only holds for the build it was found on, and only while the agent stood on it.
            if (hasPathFlag && (d != data || d.version != dataVersion || region < 0)) stale = true;
            SetLocation(d, r, q);
            return true;
        }
        region = -1;
        return false;
    }

    private void SetLocation(NavMeshData d, int r, Vector3 q)
    {
        data = d;
        dataVersion = d.version;
        region = r;
        simPosition = q;
    }

    private void ClearPath()
    {
        searchDue = false;
        hasPathFlag = false;
        partialPath = false;
        stale = false;
        cornerCount = cornerIndex = 0;
        tailLength = 0f;
        corridorHead = corridorCount = 0;
        goalRegion = -1;
        desired = Vector3.Zero;
    }

    private void AdvanceCorners(float dt)
    {
        float reach = MathF.Max(0.05f, speed * dt * 1.5f);
        while (cornerIndex < cornerCount - 1)
        {
            var c = cornerTarget;
            float dx = c.X - simPosition.X, dz = c.Z - simPosition.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 > reach * reach)
            {
                // Carried past the corner (by momentum or a push): it is behind once the agent is on the next leg's side.
                var n = cornerAfter;
                bool passed = d2 < radius * radius * 4f && (n.X - c.X) * -dx + (n.Z - c.Z) * -dz > 0f;
                if (!passed) break;
            }
            cornerIndex++;
            CornersChanged();
        }
    }

    private float RemainingFrom(Vector3 p) => Horizontal(p, cornerTarget) + tailLength;

    /// <summary>Takes up the corner walked toward, the next one and the length of the rest after the corners or the one walked toward changed.</summary>
    private void CornersChanged()
    {
        int i = Math.Min(cornerIndex, cornerCount - 1);
        if (i < 0) { tailLength = 0f; return; }
        cornerTarget = corners[i];
        cornerAfter = i + 1 < cornerCount ? corners[i + 1] : cornerTarget;
        float sum = 0f;
        for (int k = i + 1; k < cornerCount; k++) sum += Vector3.Distance(corners[k - 1], corners[k]);
        tailLength = sum;
    }

    private static float Horizontal(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Moves over the mesh, sliding along edges instead of leaving it; updates <see cref="region"/>.</summary>
    private Vector3 MoveOver(Vector3 from, float dx, float dz)
    {
        var d = data;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        // PERF: one step for ordinary frame moves; long moves go in cell-sized steps so they cannot jump a gap.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (d.cellSize * 0.5f)));
        float sx = dx / steps, sz = dz / steps;
        var p = from;
        for (int s = 0; s < steps; s++) p = MoveStep(d, p, sx, sz);
        return p;
    }

    // PERF: the cells and plane of the region the agent last moved in, so a move that stays in it reads nothing
    // of the mesh (whose regions and cells, on a big level, lie far apart in memory). Taken again for another
    // region or another build of the mesh.
    private NavMeshData shapeData;
    private int shapeRegion = -1, shapeVersion;
    private int shapeX0, shapeZ0, shapeX1, shapeZ1;
    private float shapeA, shapeB, shapeC;

    private Vector3 MoveStep(NavMeshData d, Vector3 p, float dx, float dz)
    {
        float x = p.X + dx, z = p.Z + dz;
        if (shapeRegion == region && shapeData == d && shapeVersion == d.version)
        {
            int cx = d.CellX(x), cz = d.CellZ(z);
            if (cx >= shapeX0 && cx <= shapeX1 && cz >= shapeZ0 && cz <= shapeZ1) return new Vector3(x, shapeA * x + shapeB * z + shapeC, z);
        }
        int r = d.RegionAt(x, z, region);
        if (!Accepts(d, r, x, z))
        {
            // Slide: keep whichever axis still lands on the mesh, clamping the other to the current region.
            const float eps = 1e-4f;
            x = p.X + dx;
            r = d.RegionAt(x, p.Z, region);
            if (!Accepts(d, r, x, p.Z))
            {
                ref var cur = ref d.regions[region];
                x = Math.Clamp(x, cur.minX + eps, cur.maxX - eps);
                r = region;
            }
            int rx = r;
            z = p.Z + dz;
            r = d.RegionAt(x, z, rx);
            if (!AcceptsFrom(d, rx, r, x, z))
            {
                ref var cur = ref d.regions[rx];
                z = Math.Clamp(z, cur.minZ + eps, cur.maxZ - eps);
                r = rx;
            }
        }
        region = r;
        ref var g = ref d.regions[r];
        shapeData = d; shapeRegion = r; shapeVersion = d.version;
        shapeX0 = g.x0; shapeZ0 = g.z0; shapeX1 = g.x1; shapeZ1 = g.z1;
        shapeA = g.a; shapeB = g.b; shapeC = g.c;
        return new Vector3(x, g.Height(x, z), z);
    }

    private bool Accepts(NavMeshData d, int r, float x, float z) => AcceptsFrom(d, region, r, x, z);

    private bool AcceptsFrom(NavMeshData d, int from, int r, float x, float z)
    {
        if (r < 0) return false;
        if (r == from) return true;
        return NavMeshData.InMask(d.regions[r].area, areaMask) && d.Connected(from, r, x, z);
    }

    /// <summary>Writes the agent's place (and a turn waiting for it) to the transform, in one write for a root object.</summary>
    private void WriteTransform()
    {
        var to = new Vector3(simPosition.X, simPosition.Y + baseOffset, simPosition.Z);
        bool move = updatePosition && to != lastWritten;
        bool turn = hasNextRotation;
        if (!move && !turn) return;
        hasNextRotation = false;
        var t = tf;
        if (t.parent == null)
        {
            // PERF: a root object's local values are its world values; one write tells the physics once.
            t.SetLocalPositionAndRotation(move ? to : t.localPosition, turn ? nextRotation : t.localRotation);
        }
        else
        {
            if (move) t.position = to;
            if (turn) t.rotation = nextRotation;
        }
        if (move) lastWritten = to;
        seenVersion = t.Version;
    }
}
