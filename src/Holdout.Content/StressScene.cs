using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The game's crowd at full size in one yard, to measure the window and the frame: 300 walkers (zombies, survivors,
/// customers, soldiers, each with a body, an agent, a sensor and the see-through glow) among buildings with crates
/// on their roofs, piles of boxes and zone pads, all in view of one camera. The window shows its frame figures.
/// </summary>
public static class StressScene
{
    public const int BuildIndex = 20;
    public const string Name = "Stress";
    public const int WalkerCount = 300;
    public static readonly Vector3 YardHalfSize = new(17f, 0f, 30f);

    // The real game's mix: most are zombies.
    private static readonly (string kind, int share)[] Mix = [("zombie", 18), ("survivor", 6), ("customer", 4), ("soldier", 2)];

    public static void Build(World world)
    {
        world.Screen.showFrameStats = true;
        var level = new SceneObject("Stress");
        level.SetActive(false);
        var root = level.transform;

        var cam = SceneObject.Create("Main Camera", root);
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0f, 52f, -44f);
        cam.transform.LookAt(new Vector3(0f, 0f, 1f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = Palette.Sky;

        var ground = SceneObject.Create("Ground", root);
        var groundSize = new Vector3(YardHalfSize.X * 2f + 2f, 0.2f, YardHalfSize.Z * 2f + 2f);
        var groundShape = SceneObject.Create("Ground Shape", ground.transform, new Vector3(0f, -0.1f, 0f));
        MeshRenderer.Add(groundShape, PrimitiveShape.Box, Palette.Ground, groundSize).kind = "ground";
        groundShape.AddComponent<BoxCollider>().size = groundSize;
        groundShape.AddComponent<NavMeshSource>().size = groundSize;

        float wx = YardHalfSize.X + 0.5f, wz = YardHalfSize.Z + 0.5f;
        WallTemplate.Build(ground.transform, "Wall North", new Vector3(groundSize.X, 2f, 1f)).Place(new Vector3(0f, 1f, wz));
        WallTemplate.Build(ground.transform, "Wall South", new Vector3(groundSize.X, 2f, 1f)).Place(new Vector3(0f, 1f, -wz));
        WallTemplate.Build(ground.transform, "Wall East", new Vector3(1f, 2f, groundSize.Z)).Place(new Vector3(wx, 1f, 0f));
        WallTemplate.Build(ground.transform, "Wall West", new Vector3(1f, 2f, groundSize.Z)).Place(new Vector3(-wx, 1f, 0f));

        // Buildings with crates on their roofs: raised shapes whose shadows fall on the roof.
        for (int i = 0; i < BuildingCount; i++)
        {
            var at = BuildingAt(i);
            var size = new Vector3(2f * BuildingHalf, 3f + (i % 3), 2f * BuildingHalf);
            var building = BuildingTemplate.Build(ground.transform, $"Building {i}", size).Place(at);
            for (int c = 0; c < 3; c++)
                Crate(building.transform, $"Roof Crate {i}.{c}", new Vector3(-1.4f + c * 1.4f, size.Y + 0.45f, 0.8f * (c - 1)));
        }
        // Piles of boxes in the open: each box's shadow falls on the box below.
        for (int p = 0; p < 8; p++)
        {
            var pile = SceneObject.Create($"Pile {p}", ground.transform, new Vector3(-3f + (p % 2) * 6f, 0f, -24f + (p / 2) * 14f));
            for (int b = 0; b < 5; b++) Crate(pile.transform, $"Pile {p} Box {b}", new Vector3(0f, 0.35f + b * 0.72f, 0f));
        }
        // Zone pads: the rings the window draws under trigger volumes.
        for (int z = 0; z < 8; z++)
        {
            var zone = SceneObject.Create($"Zone {z}", ground.transform, new Vector3(z % 2 == 0 ? -3f : 3f, 0f, -20f + z * 5.5f));
            var volume = SceneObject.Create($"Zone {z} Volume", zone.transform, new Vector3(0f, 1f, 0f)).AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.size = new Vector3(2f, 2f, 2f);
            LabelTemplate.Add(zone.transform, $"ZONE {z + 1}", new Vector3(0f, 0.3f, -1.4f), 0.5f);
        }

        ground.AddComponent<NavMeshSurface>().BuildNavMesh();

        var rng = world.Random;
        int total = 0;
        foreach (var (_, share) in Mix) total += share;
        for (int i = 0; i < WalkerCount; i++)
        {
            string kind = KindOf(i % total);
            Vector3 start;
            // Outside the buildings: a walker started inside one would stay there, glowing through its roof.
            do start = new Vector3(rng.Range(-YardHalfSize.X + 2f, YardHalfSize.X - 2f), 0f, rng.Range(-YardHalfSize.Z + 2f, YardHalfSize.Z - 2f));
            while (InABuilding(start));
            var walker = WalkerTemplate.Build(root, $"{kind} {i}", kind, start, sensorRadius: 1.5f);
            walker.roamCentre = start;
            walker.roamHalfSize = new Vector3(5f, 0f, 5f);
        }
        level.SetActive(true);
    }

    private const int BuildingCount = 6;
    private const float BuildingHalf = 2.5f;

    private static Vector3 BuildingAt(int i) => new(i % 2 == 0 ? -9f : 9f, 0f, -18f + (i / 2) * 18f);

    private static bool InABuilding(Vector3 p)
    {
        for (int i = 0; i < BuildingCount; i++)
        {
            var b = BuildingAt(i);
            if (MathF.Abs(p.X - b.X) < BuildingHalf + 1f && MathF.Abs(p.Z - b.Z) < BuildingHalf + 1f) return true;
        }
        return false;
    }

    private static string KindOf(int slot)
    {
        foreach (var (kind, share) in Mix)
        {
            if (slot < share) return kind;
            slot -= share;
        }
        return Mix[0].kind;
    }

    private static void Crate(Transform parent, string name, Vector3 at)
    {
        var o = SceneObject.Create(name, parent, at);
        var size = new Vector3(0.7f, 0.7f, 0.7f);
        MeshRenderer.Add(o, PrimitiveShape.Box, Color.FromHex("#C98B3B"), size).kind = "box";
        o.AddComponent<BoxCollider>().size = size;
    }
}
