/*
 * Compares navigation meshes rebuilt in part with meshes built from scratch. The tests lay out the
 * same yard with BuildYard, change it by name with Apply and then ask the surface to build.
 * Describe turns a mesh into sets of strings and a grid of areas that do not depend on how regions
 * are numbered, and checks the mesh's own consistency on the way, so meshes from two separate
 * hosts can be compared. The last test looks at the same rebuild through path queries and a
 * walking agent.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Navigation;

/// <summary>A rebuild that redoes only what changed must leave the mesh a build from scratch would make.</summary>
public class NavMeshPartialRebuildTests
{
    public NavMeshPartialRebuildTests() { Log.ToStandardError = false; }

    private sealed class Yard
    {
        public NavMeshSurface surface;
        public SceneObject tile, fence, building;
    }

    /// <summary>40 × 40 m of ground in 10 m tiles, a locked tile to the east behind a fence, a building with a roof, a crate.</summary>
    private static Yard BuildYard()
    {
        var y = new Yard();
        y.surface = NavFixture.Level(out var level);
        // Tile centres run -15, -5, 5, 15 on both axes, so the tiles meet edge to edge and cover
        // -20 to 20.
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
                NavFixture.Ground(level, -15 + x * 10, -15 + z * 10, 10, 10);
        y.tile = SceneObject.Create("locked tile", level.transform);
        // Centred at x = 25, the tile spans 20 to 30 and touches the ground's east edge. The
        // fence, 0.6 wide around 20.3, covers 20.0 to 20.6 along that whole seam, so a way in
        // needs the tile on and the fence off.
        NavFixture.Ground(y.tile, 25, 5, 10, 10);
        y.tile.SetActive(false);
        y.fence = NavFixture.Obstacle(20.3f, 5, 0.6f, 10).gameObject;
        y.building = NavFixture.Ground(level, -8, 8, 6, 6, top: 2f).gameObject;
        NavFixture.Obstacle(5, -6, 2, 3);
        return y;
    }

    private static void Apply(Yard y, string change)
    {
        switch (change)
        {
            // Open and close undo each other, while a crate stays once added: "open,crate,close"
            // ends with the crate as its one lasting change.
            case "open": y.tile.SetActive(true); y.fence.SetActive(false); break;
            case "close": y.tile.SetActive(false); y.fence.SetActive(true); break;
            case "crate": NavFixture.Obstacle(-3, -4, 1.5f, 1.5f); break;
            case "no building": y.building.SetActive(false); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>The mesh as sets: every region's rectangle and area, every portal with its two regions, every cell's area.</summary>
    private static (HashSet<string> regions, HashSet<string> portals, int[] cells) Describe(NavMeshData d)
    {
        // A region is named by its cell rectangle, bounds included, and its area instead of its
        // index, so two meshes that number their regions differently still compare equal.
        string Rect(int r) { var g = d.regions[r]; return $"{g.x0},{g.z0},{g.x1},{g.z1}:{g.area}"; }
        var regions = new HashSet<string>();
        for (int r = 0; r < d.regionCount; r++) Assert.True(regions.Add(Rect(r)), "a region is listed twice");
        var portals = new HashSet<string>();
        for (int p = 0; p < d.portalCount; p++)
        {
            var q = d.portals[p];
            // The two regions are written in stored order, so the same portal with its sides
            // swapped counts as a different one when the sets are compared.
            Assert.True(portals.Add($"{Rect(q.regionA)}|{Rect(q.regionB)}|{q.ax},{q.az},{q.bx},{q.bz}"), "a portal is listed twice");
        }
        var cells = new int[d.width * d.depth];
        for (int i = 0; i < cells.Length; i++)
        {
            int r = d.cellRegion[i];
            Assert.True(r < d.regionCount, "a cell points past the last region");
            // Stores the area, not the region index, for the same independence from numbering; -1
            // marks a cell without a region.
            cells[i] = r < 0 ? -1 : d.regions[r].area;
            if (r >= 0)
            {
                int x = i % d.width, z = i / d.width;
                var g = d.regions[r];
                Assert.True(x >= g.x0 && x <= g.x1 && z >= g.z0 && z <= g.z1, "a cell points at a region that does not cover it");
            }
        }
        // Every cell of a region's rectangle is the region's: an agent inside its own rectangle needs no cell lookup.
        for (int r = 0; r < d.regionCount; r++)
        {
            var g = d.regions[r];
            for (int z = g.z0; z <= g.z1; z++)
                for (int x = g.x0; x <= g.x1; x++)
                    Assert.True(d.cellRegion[z * d.width + x] == r, $"cell {x},{z} of region {r} belongs to {d.cellRegion[z * d.width + x]}");
        }
        // Every region's links are portals of its own.
        for (int r = 0; r < d.regionCount; r++)
            for (int k = 0; k < d.regions[r].linkCount; k++)
            {
                // A region's links are the run of linkCount entries in d.links from firstLink on,
                // each an index into d.portals.
                var q = d.portals[d.links[d.regions[r].firstLink + k]];
                Assert.True(q.regionA == r || q.regionB == r, "a region links a portal of others");
            }
        return (regions, portals, cells);
    }

    [Theory]
    [InlineData("open")]
    [InlineData("crate")]
    [InlineData("no building")]
    [InlineData("open,crate,close")]
    public void APartialRebuildGivesTheMeshOfAFullBuild(string changes)
    {
        (HashSet<string> regions, HashSet<string> portals, int[] cells) partial;
        using (var host = new HeadlessHost())
        {
            var yard = BuildYard();
            host.Step();
            int before = host.World.Navigation.builder.PartialBuilds;
            foreach (var change in changes.Split(','))
            {
                Apply(yard, change);
                // Building after each change makes a later partial build start from the result of
                // an earlier one, so errors that pile up would show.
                yard.surface.BuildNavMesh();
            }
            Assert.Equal(before + changes.Split(',').Length, host.World.Navigation.builder.PartialBuilds);
            // The description holds only strings and numbers, so it can be compared after this
            // host is disposed.
            partial = Describe(yard.surface.data);
        }

        using (var host = new HeadlessHost())
        {
            var yard = BuildYard();
            foreach (var change in changes.Split(',')) Apply(yard, change);
            yard.surface.BuildNavMesh();
            // All changes came before the first build, and a count of zero proves that the
            // reference mesh was not itself made by a partial build.
            Assert.Equal(0, host.World.Navigation.builder.PartialBuilds);
            var full = Describe(yard.surface.data);

            Assert.Equal(full.cells, partial.cells);
            Assert.True(full.regions.SetEquals(partial.regions), "the regions differ");
            Assert.True(full.portals.SetEquals(partial.portals), "the portals differ");
        }
    }

    [Fact]
    public void OpeningATileMakesItReachableAndAWalkerElsewhereKeepsItsWay()
    {
        using var host = new HeadlessHost();
        var yard = BuildYard();
        var walker = NavFixture.Agent(new Vector3(-18, 0, -18));
        host.Step();
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(15, 0, 5), new Vector3(27, 0, 5), NavMesh.AllAreas, path));
        Assert.True(walker.SetDestination(new Vector3(18, 0, -18)));
        host.Step(30);

        Apply(yard, "open");
        yard.surface.BuildNavMesh();

        Assert.True(NavMesh.CalculatePath(new Vector3(15, 0, 5), new Vector3(27, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The walker goes on along its way while its path is found again on the new mesh.
        host.Step();
        Assert.True(walker.hasPath);
        Assert.True(walker.velocity.X > 1f, $"velocity {walker.velocity}");
        Assert.True(host.StepUntil(() => Vector3.Distance(walker.transform.position, new Vector3(18, 0, -18)) < 0.05f, 900),
            $"stuck at {walker.transform.position}");
    }
}
