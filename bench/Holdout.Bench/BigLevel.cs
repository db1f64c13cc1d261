using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// A level at the size of the real game: 200 × 200 m of 10 m ground tiles under one surface, low walls on the
/// walls layer (8) that carve the floor, trigger zones, and a few locked tiles along the east edge, each with a
/// fence of walls on its open side that goes away when the tile opens. A larger level (<paramref name="half"/>
/// of <see cref="Build"/>) keeps the same walls per square metre.
/// </summary>
internal sealed class BigLevel
{
    public const float Half = 100f;
    public const int WallLayer = 8;

    public NavMeshSurface surface;
    public readonly List<(SceneObject tile, List<SceneObject> fence)> locked = new();

    /// <summary>Builds the level, <paramref name="half"/> metres from its middle to each edge (rounded to whole tiles).</summary>
    public static BigLevel Build(int zones = 300, float half = Half)
    {
        int tiles = Math.Max(2, (int)MathF.Round(half / 5f));
        half = tiles * 5f;
        var level = new BigLevel();
        var root = SceneObject.Create("level");
        level.surface = root.AddComponent<NavMeshSurface>();
        var ground = SceneObject.Create("ground", root.transform, new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().size = new Vector3(2 * half, 1, 2 * half);
        for (int x = 0; x < tiles; x++)
        for (int z = 0; z < tiles; z++)
        {
            var at = new Vector3(-half + 5 + x * 10, -0.5f, -half + 5 + z * 10);
            var tile = SceneObject.Create($"tile {x},{z}", root.transform, at);
            tile.AddComponent<NavMeshSource>().size = new Vector3(10, 1, 10);
            if (x == tiles - 1 && z % 4 == 1)
            {
                // Locked: the ground is hidden and a fence closes the way in from the west.
                var fence = new List<SceneObject>();
                for (int k = 0; k < 3; k++)
                    fence.Add(Wall(root.transform, new Vector3(at.X - 5.5f, 1, at.Z - 3.33f + k * 3.33f), new Vector3(0.6f, 2, 3.33f), 0));
                tile.SetActive(false);
                level.locked.Add((tile, fence));
            }
        }
        var rng = new Random(11);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        int walls = (int)MathF.Round(200 * (half / Half) * (half / Half));
        for (int i = 0; i < walls; i++)
            Wall(root.transform, new Vector3(R(-half + 8, half - 16), 1, R(-half + 8, half - 8)), new Vector3(R(2, 8), 2, 0.6f), R(0, 180));
        for (int i = 0; i < zones; i++)
        {
            var o = SceneObject.Create("zone " + i, null, new Vector3(R(-half + 5, half - 15), 1, R(-half + 5, half - 5)));
            var b = o.AddComponent<BoxCollider>();
            b.size = new Vector3(R(2, 4), 2, R(2, 4));
            b.isTrigger = true;
        }
        level.surface.BuildNavMesh();
        return level;
    }

    private static SceneObject Wall(Transform parent, Vector3 at, Vector3 size, float yaw)
    {
        var w = SceneObject.Create("wall", parent, at);
        w.transform.rotation = MathUtil.Euler(0, yaw, 0);
        w.Layer = WallLayer;
        w.AddComponent<BoxCollider>().size = size;
        var ob = w.AddComponent<NavMeshObstacle>();
        ob.size = size;
        ob.carving = true;
        return w;
    }

    /// <summary>Opens locked tile <paramref name="i"/> (or locks it again): its ground shows, its fence goes.</summary>
    public void Toggle(int i)
    {
        var (tile, fence) = locked[i];
        bool open = !tile.ActiveSelf;
        tile.SetActive(open);
        foreach (var f in fence) f.SetActive(!open);
    }
}
