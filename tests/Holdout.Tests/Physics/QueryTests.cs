using System.Numerics;
using Holdout.Runtime;
using PhysicsApi = Holdout.Runtime.Physics;

namespace Holdout.Tests.Physics;

public class QueryTests
{
    public QueryTests() => Log.ToStandardError = false;

    private static BoxCollider Box(string name, Vector3 at, Vector3 size, int layer = 0, bool trigger = false, Quaternion? rotation = null)
    {
        var o = SceneObject.Create(name, null, at);
        o.Layer = layer;
        if (rotation.HasValue) o.transform.rotation = rotation.Value;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    [Fact]
    public void RaycastReportsNearestHitWithPointNormalAndDistance()
    {
        using var host = new HeadlessHost();
        Box("near", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        Box("far", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        var ball = SceneObject.Create("ball", null, new Vector3(0, 0, -6)).AddComponent<SphereCollider>();
        ball.radius = 1f;
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit)); // direction need not be unit length
        Assert.Equal("near", hit.collider.gameObject.name);
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Same(hit.collider.transform, hit.transform);

        Assert.True(PhysicsApi.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out hit, 100f));
        Assert.Equal("ball", hit.collider.name);
        Assert.Equal(5f, hit.distance, 4);
        Assert.Equal(Vector3.UnitZ, hit.normal);

        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 3.9f)); // too short
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, out _));

        Assert.True(PhysicsApi.Linecast(Vector3.Zero, new Vector3(0, 0, 4.1f)));
        Assert.False(PhysicsApi.Linecast(Vector3.Zero, new Vector3(0, 0, 3.9f)));

        var all = PhysicsApi.RaycastAll(new Vector3(0, 0, -20), Vector3.UnitZ);
        Assert.Equal(new[] { "ball", "near", "far" }, all.Select(h => h.collider.name));
    }

    [Fact]
    public void LayerMasksAndTriggerInteractionFilterHits()
    {
        using var host = new HeadlessHost();
        int walls = LayerMask.NameToLayer("HideWalls");
        Assert.Equal(8, walls);
        Box("zone", new Vector3(0, 0, 2), new Vector3(1, 1, 1), trigger: true);
        Box("default", new Vector3(0, 0, 4), new Vector3(1, 1, 1));
        Box("ignored", new Vector3(0, 0, 3), new Vector3(1, 1, 1), layer: 2);
        Box("wall", new Vector3(0, 0, 6), new Vector3(1, 1, 1), layer: walls);

        string First(int mask, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
            => PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, q) ? h.collider.name : null;

        Assert.Equal("zone", First(PhysicsApi.DefaultRaycastLayers));
        Assert.Equal("default", First(PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("ignored", First(PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", First(256));
        Assert.Equal("wall", First(LayerMask.GetMask("HideWalls", "no such layer")));
        Assert.Null(First(0));

        PhysicsApi.queriesHitTriggers = false;
        Assert.Equal("default", First(PhysicsApi.DefaultRaycastLayers));
        Assert.Equal("zone", First(PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void RaysHitRotatedBoxesCapsulesAndIgnoreShapesTheyStartIn()
    {
        using var host = new HeadlessHost();
        // A box turned 45 degrees about y: its corner points at the ray.
        Box("diamond", new Vector3(0, 0, 10), new Vector3(2, 2, 2), rotation: MathUtil.Euler(0, 45, 0));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(10f - MathF.Sqrt(2f), hit.distance, 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(0.5f, 0, 0), Vector3.UnitZ, out hit));
        Assert.Equal(10f - MathF.Sqrt(2f) + 0.5f, hit.distance, 3);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, -1)), hit.normal, new VecEq());

        // A lying capsule (along x) 2 long, radius 0.5, at y = 5: hit from above on the cylinder and on a cap.
        var cap = SceneObject.Create("cap", null, new Vector3(20, 5, 0)).AddComponent<CapsuleCollider>();
        cap.direction = 0;
        cap.radius = 0.5f;
        cap.height = 3f;
        Assert.True(PhysicsApi.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(21, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(30, 5, 0), -Vector3.UnitX, out hit));
        Assert.Equal(8.5f, hit.distance, 3);
        Assert.False(PhysicsApi.Raycast(new Vector3(21.6f, 10, 0), -Vector3.UnitY, out _));

        // From inside the box the ray goes on to what lies beyond.
        Box("beyond", new Vector3(0, 0, 20), new Vector3(2, 2, 2));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, out hit));
        Assert.Equal("beyond", hit.collider.name);
    }

    [Fact]
    public void LongRaysCrossEmptyGridCellsAndSeeMovedColliders()
    {
        using var host = new HeadlessHost();
        Box("a", new Vector3(-200, 0, -3), new Vector3(1, 1, 1));
        var b = Box("b", new Vector3(150, 1, 37), new Vector3(1, 1, 1));
        var from = new Vector3(-200, 0, -3);
        var dir = b.transform.position - new Vector3(-180, 0, -3);
        Assert.True(PhysicsApi.Raycast(new Vector3(-180, 0, -3), dir, out var hit));
        Assert.Same(b, hit.collider);

        // A static collider moved by code is seen at its new place after a sync (or the next step) ...
        b.transform.position = new Vector3(-150, 0, -3);
        PhysicsApi.SyncTransforms();
        Assert.True(PhysicsApi.Raycast(new Vector3(-180, 0, -3), Vector3.UnitX, out hit));
        Assert.Same(b, hit.collider);
        Assert.Equal(29.5f, hit.distance, 3);
        Assert.False(PhysicsApi.Raycast(from + new Vector3(0, 0, 0.2f), -Vector3.UnitX, out hit));

        // ... and a moving one at once, wherever it went.
        b.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        host.Step();
        b.transform.position = new Vector3(100, 0, -3);
        Assert.True(PhysicsApi.Raycast(new Vector3(-180, 0, -3), Vector3.UnitX, out hit));
        Assert.Equal(279.5f, hit.distance, 3);

        b.enabled = false;
        Assert.False(PhysicsApi.Raycast(new Vector3(-180, 0, -3), Vector3.UnitX, out _));
    }

    [Fact]
    public void MovingCollidersAreFoundAfterEveryMoveBetweenSteps()
    {
        using var host = new HeadlessHost();
        Box("wall", new Vector3(0, 1, 30), new Vector3(4, 2, 1));
        // A cart carried by a kinematic body, its collider on a child: moving the parent moves the collider.
        var cart = SceneObject.Create("cart", null, new Vector3(5, 0, 0));
        cart.AddComponent<Rigidbody>().isKinematic = true;
        var part = SceneObject.Create("part", cart.transform, new Vector3(0, 1, 0)).AddComponent<SphereCollider>();
        part.radius = 0.5f;
        host.Step();

        var from = new Vector3(0, 1, 0);
        Assert.True(PhysicsApi.Raycast(from, Vector3.UnitX, out var hit, 100f));
        Assert.Equal(4.5f, hit.distance, 3);

        // Several moves within one frame, each followed by queries, with no step in between. Each time the cart
        // comes from well off the ray's way, so only its move can bring it into the cells the ray reads; a query by
        // another layer first must not make the next one miss the move.
        foreach (float x in new[] { 20f, 60f, 12f })
        {
            cart.transform.position = new Vector3(x, 0, 40);
            Assert.False(PhysicsApi.Raycast(from, Vector3.UnitX, out _, 100f));
            cart.transform.position = new Vector3(x, 0, 0);
            Assert.False(PhysicsApi.Raycast(from, Vector3.UnitX, out _, 100f, 1 << 8));
            Assert.True(PhysicsApi.Raycast(from, Vector3.UnitX, out hit, 100f));
            Assert.Same(part, hit.collider);
            Assert.Equal(x - 0.5f, hit.distance, 3);
        }

        // Moved, then put on another layer before any query: a query by the new layer finds it where it is now.
        cart.transform.position = new Vector3(30, 0, 40);
        Assert.False(PhysicsApi.Raycast(from, Vector3.UnitX, out _, 100f));
        cart.transform.position = new Vector3(30, 0, 0);
        part.gameObject.Layer = 12;
        Assert.True(PhysicsApi.Raycast(from, Vector3.UnitX, out hit, 100f, 1 << 12));
        Assert.Equal(29.5f, hit.distance, 3);
        part.gameObject.Layer = 0;
        cart.transform.position = new Vector3(12, 0, 0);

        // A jump far above everything else stays in its cells: a ray up there still finds it, and one below misses.
        cart.transform.position = new Vector3(12, 40, 0);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 41, 0), Vector3.UnitX, out hit, 100f));
        Assert.Same(part, hit.collider);
        Assert.False(PhysicsApi.Raycast(from, Vector3.UnitX, out _, 100f));

        // A ray that climbs toward a high view point still meets the low wall in its way.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 0), new Vector3(0, 0.02f, 1), out hit, 500f));
        Assert.Equal("wall", hit.collider.name);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1, 0), new Vector3(0, 0.2f, 1), out _, 500f));
    }

    [Fact]
    public void AColliderThatTakesAnotherLayerIsFoundOnItAtOnce()
    {
        using var host = new HeadlessHost();
        var body = Box("body", new Vector3(10, 1, 0), new Vector3(1, 2, 1));
        host.Step();
        const int found = 1 << 12;
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out _, 50f, found));

        // No step in between: the ray and the overlap by that layer see it in its cells straight away.
        body.gameObject.Layer = 12;
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 50f, found));
        Assert.Same(body, hit.collider);
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(10, 1, 0), 1f, found));
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out _, 50f, 1));
    }

    [Fact]
    public void OverlapBoxHonoursRotationOfQueryAndColliders()
    {
        using var host = new HeadlessHost();
        var probe = Box("probe", new Vector3(1.05f, 0, 1.05f), new Vector3(0.2f, 0.2f, 0.2f));
        var far = Box("far", new Vector3(5, 0, 0), new Vector3(1, 1, 1), trigger: true);
        var half = new Vector3(1, 1, 1);
        // Unturned, the 2x2 box reaches the probe's corner region; turned 45 degrees its corners point along the axes.
        Assert.Contains(probe, PhysicsApi.OverlapBox(Vector3.Zero, half));
        Assert.DoesNotContain(probe, PhysicsApi.OverlapBox(Vector3.Zero, half, MathUtil.Euler(0, 45, 0)));
        Assert.Contains(probe, PhysicsApi.OverlapBox(new Vector3(0.6f, 0, 0.6f), half, MathUtil.Euler(0, 45, 0)));

        var results = new Collider[4];
        Assert.Equal(1, PhysicsApi.OverlapBoxNonAlloc(new Vector3(4.2f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), results, MathUtil.Euler(0, 45, 0)));
        Assert.Same(far, results[0]);
        Assert.Equal(0, PhysicsApi.OverlapBoxNonAlloc(new Vector3(4.2f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), results, Quaternion.Identity,
            PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore));

        // A turned collider: a box rotated 45 degrees misses a query in its bounds' corner.
        var turned = Box("turned", new Vector3(0, 0, 20), new Vector3(2, 2, 2), rotation: MathUtil.Euler(0, 45, 0));
        Assert.DoesNotContain(turned, PhysicsApi.OverlapSphere(new Vector3(1.2f, 0, 21.2f), 0.2f));
        Assert.Contains(turned, PhysicsApi.OverlapSphere(new Vector3(1.2f, 0, 20f), 0.2f));
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(new Vector3(0, 0, 40), 1f, results));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(0, 0, 20), 0.1f));
    }

    [Fact]
    public void ScaledAndParentedShapesFollowTheirTransform()
    {
        using var host = new HeadlessHost();
        var parent = SceneObject.Create("parent", null, new Vector3(0, 0, 10));
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = SceneObject.Create("child", parent.transform, new Vector3(1, 0, 0));
        var s = child.AddComponent<SphereCollider>();
        s.radius = 0.5f;
        s.center = new Vector3(0, 1, 0);
        var bounds = s.bounds;
        Assert.Equal(new Vector3(2, 2, 10), bounds.center, new VecEq());
        Assert.Equal(new Vector3(2, 2, 2), bounds.size, new VecEq());
        parent.transform.position = new Vector3(0, 0, 30);
        host.Step();
        Assert.True(PhysicsApi.Raycast(new Vector3(2, 2, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(29f, hit.distance, 3);
        Assert.Equal(new Vector3(2, 2, 29), s.ClosestPoint(new Vector3(2, 2, 0)), new VecEq());
    }

    [Fact]
    public void LayerNamesRoundTripAndARenameStaysInItsWorld()
    {
        using (new HeadlessHost())
        {
            Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
            Assert.Equal(1 << 9 | 1 << 5, LayerMask.GetMask("Tile", "UI"));
            Assert.Equal(12, LayerMask.NameToLayer("FoundBodies"));
            LayerMask.SetLayerName(20, "Zombies");
            Assert.Equal(20, LayerMask.NameToLayer("Zombies"));
            Assert.Equal("", LayerMask.LayerToName(3));
            Assert.Equal(-1, LayerMask.NameToLayer("nothing"));
            Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "x"));
        }
        using (new HeadlessHost())
        {
            Assert.Equal(-1, LayerMask.NameToLayer("Zombies"));
            Assert.Equal(5, LayerMask.NameToLayer("UI"));
        }
        Assert.Equal(5, LayerMask.NameToLayer("UI")); // no world: the defaults
    }
}

internal sealed class VecEq(float tolerance = 1e-3f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
