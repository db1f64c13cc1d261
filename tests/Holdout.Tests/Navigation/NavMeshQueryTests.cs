using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Navigation;

public class NavMeshQueryTests
{
    public NavMeshQueryTests() { Log.ToStandardError = false; }

    [Fact]
    public void PathGoesAroundACarvedWallAndKeepsTheRadiusFromIt()
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        // A wall across most of the floor; the way round is past its end at z = 6.
        NavFixture.Obstacle(0, -1, 1, 14);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.True(c.Length >= 3, $"expected a bend, got {c.Length} corners");
        Assert.Equal(-6f, c[0].X, 3); Assert.Equal(6f, c[^1].X, 3);
        for (int i = 1; i < c.Length; i++)
        {
            // The wall is [-0.5, 0.5] × [-8, 6]; agents of radius 0.5 must pass at least about that far from it.
            float clearance = NavFixture.SegmentToRect(c[i - 1], c[i], -0.5f, -8f, 0.5f, 6f);
            Assert.True(clearance > 0.5f - surface.cellSize, $"segment {i} passes {clearance:0.00} from the wall");
            Assert.Equal(0f, c[i].Y, 3);
        }
        // Round the end of the wall (x in [-0.5, 0.5], up to z = 6) keeping the radius from it: via (-1, 6.5) and (1, 6.5).
        float round = 2f * MathF.Sqrt(5f * 5f + 6.5f * 6.5f) + 2f;
        Assert.InRange(path.Length, round - 0.3f, round + 0.3f);
    }

    [Theory]
    [InlineData(0.5f, 9f * 9f)]
    [InlineData(1f, 8f * 8f)]
    [InlineData(0f, 10f * 10f)]
    public void FloorIsWornAwayByTheAgentRadiusAlongItsEdges(float radius, float area)
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Level(out var level);
        surface.agentRadius = radius;
        NavFixture.Ground(level, 0, 0, 10, 10);
        var regions = new List<NavMeshRegionView>();

        host.World.Navigation.GetRegions(regions);

        float sum = 0f;
        foreach (var r in regions) sum += (r.c.X - r.a.X) * (r.c.Z - r.a.Z);
        // Cells go by their centres, so the edge may be off by up to half a cell all round.
        float slack = 4f * 10f * surface.cellSize * 0.5f;
        Assert.InRange(sum, area - slack, area + slack);
    }

    [Fact]
    public void PathIntoANarrowSlabBendsOnceAtItsMouth()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        NavFixture.Ground(level, 15, 0, 10, 4); // a 4 m wide slab at the same height joins the floor's east side
        var path = new NavMeshPath();
        var from = new Vector3(-8, 0, -8);
        var to = new Vector3(18, 0, 0);

        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));

        // The straight line would pass below the mouth (z in [-1.5, 1.5] once worn), so it bends at its corner.
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(from, path.corners[0]);
        Assert.Equal(to, path.corners[^1]);
        var mouth = new Vector3(10, 0, -1.5f);
        float bent = Vector3.Distance(from, mouth) + Vector3.Distance(mouth, to);
        Assert.InRange(path.Length, bent - 0.3f, bent + 0.3f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void PathOverAClutteredLevelIsAboutAsShortAsAStepByStepWalkOverTheCells(int seed)
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Level(out var level);
        for (int x = 0; x < 10; x++)
        for (int z = 0; z < 10; z++)
            NavFixture.Ground(level, -45 + x * 10, -45 + z * 10, 10, 10);
        // Turned crates and round pillars leave stepped outlines that cut the floor into many thin pieces;
        // a corridor through those must still give a short way.
        var rng = new Random(seed);
        for (int i = 0; i < 40; i++)
        {
            var ob = NavFixture.Obstacle(rng.Next(-42, 42), rng.Next(-42, 42), 1, 1);
            ob.transform.rotation = MathUtil.Euler(0, rng.Next(0, 90), 0);
            if (i % 3 == 0) { ob.shape = NavMeshObstacleShape.Capsule; ob.radius = 0.5f + rng.Next(0, 3) * 0.5f; }
            else ob.size = new Vector3(1 + rng.Next(0, 5), 2, 1 + rng.Next(0, 5));
        }
        var path = new NavMeshPath();
        Assert.True(NavMesh.SamplePosition(new Vector3(-44, 0, -44), out var a, 3f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(38, 0, 38), out var b, 3f, NavMesh.AllAreas));

        Assert.True(NavMesh.CalculatePath(a.position, b.position, NavMesh.AllAreas, path));

        // An eight-way walk over the cell centres is a little longer than the best way over the same floor.
        float grid = NavFixture.GridWalk(surface, a.position, b.position);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.InRange(path.Length, Vector3.Distance(a.position, b.position) - 1e-3f, grid * 1.02f);
    }

    [Theory]
    // mask, max distance, expect a hit, expected area of the hit
    [InlineData(NavMesh.AllAreas, 0.5f, true, 3)]
    [InlineData(1 << 3, 0.5f, true, 3)]
    [InlineData(1 << 0, 0.5f, false, -1)]   // the pad is area 3 and the ground lies farther than 0.5 away
    [InlineData(1 << 0, 3f, true, 0)]       // within reach of the surrounding ground
    [InlineData(1 << 4, 50f, false, -1)]    // no such area anywhere
    public void SamplingRespectsAreaMaskAndDistance(int mask, float maxDistance, bool found, int area)
    {
        using var host = new HeadlessHost();
        NavMesh.SetAreaName(3, "Safe");
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        NavFixture.Ground(level, 0, 0, 4, 4, area: 3); // a pad painted on the ground at the same height

        bool hit = NavMesh.SamplePosition(new Vector3(0, 0.2f, 0), out var h, maxDistance, mask);

        Assert.Equal(found, hit);
        Assert.Equal(found, h.hit);
        if (!found) return;
        Assert.Equal(1 << area, h.mask);
        Assert.True(h.distance <= maxDistance);
        Assert.Equal(0f, h.position.Y, 3);
        Assert.Equal(3, NavMesh.GetAreaFromName("Safe"));
    }

    [Fact]
    public void AreasHaveTheirDefaultNamesAndUnknownNamesAreMinusOne()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0, NavMesh.GetAreaFromName("Walkable"));
        Assert.Equal(1, NavMesh.GetAreaFromName("Not Walkable"));
        Assert.Equal(2, NavMesh.GetAreaFromName("Jump"));
        Assert.Equal(-1, NavMesh.GetAreaFromName("Lava"));
        Assert.Equal(-1, NavMesh.GetAreaFromName(null));
    }

    [Fact]
    public void ModifiersIgnoreOrRepaintSourcesAndNotWalkableCutsAHole()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 10, 10);
        var ignored = NavFixture.Ground(level, 20, 0, 6, 6);
        ignored.gameObject.AddComponent<NavMeshModifier>().ignore = true;
        var repainted = NavFixture.Ground(level, -20, 0, 6, 6);
        var mod = repainted.gameObject.AddComponent<NavMeshModifier>();
        mod.area = 5;
        NavFixture.Ground(level, 0, 0, 4, 4, area: 1);

        Assert.False(NavMesh.SamplePosition(new Vector3(20, 0, 0), out _, 1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(-20, 0, 0), out var h, 0.1f, NavMesh.AllAreas));
        Assert.Equal(1 << 5, h.mask);
        // The "Not Walkable" pad and a radius around it are gone: the nearest point is past its edge (2 + 0.5).
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out var hole, 5f, NavMesh.AllAreas));
        Assert.InRange(hole.distance, 2.5f - 0.2f, 2.5f + 0.2f);
    }

    [Fact]
    public void RaisedRoofIsItsOwnFloorAndTheGroundGoesAroundIt()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        NavFixture.Ground(level, 0, 0, 6, 6, top: 3f); // a building whose roof is walkable
        var path = new NavMeshPath();

        Assert.True(NavMesh.SamplePosition(new Vector3(0, 3.5f, 0), out var roof, 1f, NavMesh.AllAreas));
        Assert.Equal(3f, roof.position.Y, 3);

        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        foreach (var c in path.corners) Assert.Equal(0f, c.Y, 3);
        Assert.True(path.Length > 16.5f);

        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(0, 3, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.Equal(0f, path.corners[^1].Y, 3);
    }

    [Theory]
    [InlineData(45f, true)]
    [InlineData(20f, false)] // the 27° ramp is too steep
    public void RampLeadsUpToARaisedPlatformWhenGentleEnough(float maxSlope, bool reachable)
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Level(out var level);
        surface.maxSlope = maxSlope;
        NavFixture.Ground(level, 0, 0, 20, 20);
        NavFixture.Ground(level, 17, 0, 6, 6, top: 2f);
        // A plane from the ground's edge at x = 10 up to the platform's at x = 14.
        var ramp = SceneObject.Create("ramp", level.transform, new Vector3(12, 1, 0));
        ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(2f, 4f));
        var src = ramp.AddComponent<NavMeshSource>();
        src.shape = NavMeshSourceShape.Plane;
        src.size = new Vector3(4.6f, 0f, 4f);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(17, 2, 0), NavMesh.AllAreas, path));

        Assert.Equal(reachable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
        if (!reachable) return;
        Assert.Equal(2f, path.corners[^1].Y, 3);
        Assert.True(NavMesh.SamplePosition(new Vector3(12, 1.3f, 0), out var onRamp, 1f, NavMesh.AllAreas));
        Assert.Equal(1f, onRamp.position.Y, 1);
        var agent = NavFixture.Agent(new Vector3(0, 0, 0));
        Assert.True(agent.SetDestination(new Vector3(17, 2, 0)));
        Assert.True(host.StepUntil(() => Vector3.Distance(agent.transform.position, new Vector3(17, 2, 0)) < 0.05f, 900),
            $"stuck at {agent.transform.position}");
    }

    [Fact]
    public void PathEndsOffTheMeshAreInvalid()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 10, 10);
        var path = new NavMeshPath();

        Assert.False(NavMesh.CalculatePath(new Vector3(50, 0, 0), new Vector3(0, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void RaycastStopsAtACarvedObstacleAndPassesOpenGround()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        NavFixture.Obstacle(0, 0, 2, 2);

        Assert.True(NavMesh.Raycast(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.position.X, -1.8f, -1.2f); // the box's face at -1 plus the radius
        Assert.False(NavMesh.Raycast(new Vector3(-6, 0, 5), new Vector3(6, 0, 5), out var clear, NavMesh.AllAreas));
        Assert.Equal(6f, clear.position.X, 3);
    }

    [Fact]
    public void CostlyAreaIsWalkedAround()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        NavFixture.Ground(level, 0, -2, 4, 16, area: 4); // a mud strip across the straight way
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), NavMesh.AllAreas, path);
        float straight = path.Length;
        NavMesh.SetAreaCost(4, 10f);
        NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), NavMesh.AllAreas, path);

        Assert.Equal(12f, straight, 2);
        Assert.True(path.Length > 14f, $"the costly strip was crossed ({path.Length})");
    }
}
