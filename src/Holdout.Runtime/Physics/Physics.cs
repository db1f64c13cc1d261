/*
 * Forwards queries and settings to the PhysicsWorld of World.Current, and throws when no world is
 * running. The overloads fill in defaults, split a Ray or turn a box or sphere into a WorldShape;
 * finding and filtering hits is left to PhysicsWorld. Versions that return an array allocate it,
 * while the list and NonAlloc versions write to storage the caller keeps. RaycastNonAlloc,
 * CheckSphere and CheckBox also borrow buffers owned by the world, whose contents must not be
 * relied on after the call.
 */
using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Queries and settings of the current world's physics.</summary>
public static class Physics
{
    public const int AllLayers = -1;
    /// <summary>
    /// A mask, not a layer index: bit 2, which LayerMask names "Ignore Raycast" by default.
    /// Renaming layers in a world does not move it.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast": what a query sees when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// Looked up on every use, so a change of current world takes effect at once.
    /// </summary>
    private static PhysicsWorld W => (World.Current ?? throw new InvalidOperationException("no running world")).Physics;

    /// <summary>
    /// StepBody reads it on each step of a body with useGravity, so a change acts from that body's
    /// next step.
    /// </summary>
    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }

    /// <summary>
    /// Decides only for queries that pass UseGlobal; Ignore and Collide override it.
    /// </summary>
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }

    /// <summary>Brings every moved or changed collider up to date now; queries and steps do it themselves for what they read.</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    /// <summary>
    /// The third argument is a distance: an int mask put there converts silently to float and
    /// becomes the range, so name layerMask when leaving the distance out.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the segment from start to end; the nearest hit.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        // d goes on unscaled with len as the range, so this relies on the world's Raycast to bring
        // the direction to the unit length Geometry needs.
        float len = d.Length();
        // Set first because the length test can skip the cast: a line without length hits nothing,
        // and W is not even looked up.
        hitInfo = default;
        return len > 1e-9f && W.Raycast(start, d, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        // Nothing here sorts, so the nearest-first order has to come from the world.
        W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first, into a list the caller keeps (no allocation).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        return W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, results);
    }

    /// <summary>The nearest hits along the ray, nearest first, as many as fit in <paramref name="results"/>.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        var list = w.hitList;
        list.Clear();
        // All hits are gathered before copying, as stopping at results.Length could miss nearer
        // ones.
        w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, list);
        // With 5 hits and room for 3, the nearest 3 are copied and 3 is returned. With 2 hits the
        // third slot keeps its old value, so read only below the returned count.
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        // Drops references to colliders that the world's list would otherwise hold on to.
        list.Clear();
        return n;
    }

    /// <summary>The colliders overlapping an oriented box given by its centre, half size and rotation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Defaults to all layers, layer 2 included, unlike the ray casts and the Check methods.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        // Normalising keeps the box axes at unit length for the separating-axis test. A default
        // Quaternion is all zeros and has no length to scale, so pass Quaternion.Identity for no
        // rotation.
        W.Overlap(WorldShape.Box(center, Quaternion.Normalize(orientation), halfExtents), layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results)
        => OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Overlap(WorldShape.Box(center, Quaternion.Normalize(orientation), halfExtents), layerMask, queryTriggerInteraction, results);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        // A sphere is a round shape whose core has both ends at the centre; SegmentSegment treats
        // such a core as a point.
        W.Overlap(WorldShape.Round(position, position, radius), layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Overlap(WorldShape.Round(position, position, radius), layerMask, queryTriggerInteraction, results);

    /// <summary>
    /// Only the count matters, as the next check may overwrite oneResult. With default masks, a
    /// collider on layer 2 can be found by OverlapSphere but not here.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapSphereNonAlloc(position, radius, W.oneResult, layerMask, queryTriggerInteraction) > 0;

    /// <summary>
    /// Shares oneResult with CheckSphere. Sizes are halves, so (1,1,1) tests a box 2 units wide.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapBoxNonAlloc(center, halfExtents, W.oneResult, orientation, layerMask, queryTriggerInteraction) > 0;
}
