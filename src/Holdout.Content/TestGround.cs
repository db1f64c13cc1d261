/*
 * Builds the whole test scene in code: camera, ground and walls, navigation mesh, two piles, the
 * transfer zone and finally the characters. The order matters, since the mesh is built from the
 * ground and the walkers move on it. Pile, Box and Character make the repeated pieces, and Build
 * wires them together. The worker's post and the zone use the same ZonePosition, which is what
 * brings the worker into the trigger so that boxes move from supply to shelf.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A small walled yard for trying the shared mechanisms: characters wander between random points of the
/// navigation mesh, and a worker walks into a timer zone that moves boxes from a supply pile to a shelf while the
/// worker stands in it.
/// </summary>
public static class TestGround
{
    public const int BuildIndex = 1;
    public const string Name = "TestGround";
    public const int WallLayer = WallTemplate.Layer;
    /// <summary>
    /// Two more than ShelfSize, so the supply starts with more boxes than the size given to the
    /// shelf.
    /// </summary>
    public const int BoxCount = 6;
    public const int ShelfSize = 4;

    /// <summary>
    /// Lies between the supply at z 7 and the shelf at z 3, three units to their side. Moving it
    /// moves both the zone and the worker's post.
    /// </summary>
    public static readonly Vector3 ZonePosition = new(1f, 0f, 5f);
    // Taller than wide: the window is a portrait phone screen.
    public static readonly Vector3 YardHalfSize = new(6f, 0f, 10f);


    public static void Build(World world)
    {
        var cam = SceneObject.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0f, 21f, -14f);
        cam.transform.LookAt(new Vector3(0f, 0f, 0.5f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = Color.FromHex("#9CC3E0");

        var ground = SceneObject.Create("Ground");
        // The yard plus one unit on each side for the walls to stand on: 14 by 22 for a yard of 12
        // by 20.
        var groundSize = new Vector3(YardHalfSize.X * 2f + 2f, 0.2f, YardHalfSize.Z * 2f + 2f);
        // Sunk by half its thickness of 0.2, so the walking surface is exactly at y 0.
        var groundShape = SceneObject.Create("Ground Shape", ground.transform, new Vector3(0f, -0.1f, 0f));
        MeshRenderer.Add(groundShape, PrimitiveShape.Box, Color.FromHex("#7FA866"), groundSize).kind = "ground";
        groundShape.AddComponent<BoxCollider>().size = groundSize;
        groundShape.AddComponent<NavMeshSource>().size = groundSize;

        // Walls are placed by their centre. Half a unit beyond the yard's edge puts the inner face
        // of a wall one unit thick right on that edge, and y 1 stands a wall 2 high on the ground.
        WallTemplate.Build(ground.transform, "Wall North", new Vector3(groundSize.X, 2f, 1f)).Place(new Vector3(0f, 1f, YardHalfSize.Z + 0.5f));
        WallTemplate.Build(ground.transform, "Wall South", new Vector3(groundSize.X, 2f, 1f)).Place(new Vector3(0f, 1f, -YardHalfSize.Z - 0.5f));
        WallTemplate.Build(ground.transform, "Wall East", new Vector3(1f, 2f, groundSize.Z)).Place(new Vector3(YardHalfSize.X + 0.5f, 1f, 0f));
        WallTemplate.Build(ground.transform, "Wall West", new Vector3(1f, 2f, groundSize.Z)).Place(new Vector3(-YardHalfSize.X - 0.5f, 1f, 0f));
        // Spans x -4.5 to 0.5 and cuts the worker's straight line from (-4, -6) to (1, 5), which
        // crosses z -1 at about x -1.7. The worker has to find a way round.
        WallTemplate.Build(ground.transform, "Wall Inner", new Vector3(5f, 2f, 0.6f)).Place(new Vector3(-2f, 1f, -1f));

        var surface = ground.AddComponent<NavMeshSurface>();
        // Must follow the NavMeshSource on the ground shape, which gives the mesh its surface, and
        // come before the characters, whose agents walk on it.
        surface.BuildNavMesh();

        var supply = Pile("Supply", new Vector3(4f, 0f, 7f), -1);
        var shelf = Pile("Shelf", new Vector3(4f, 0f, 3f), ShelfSize);
        for (int i = 0; i < BoxCount; i++) supply.Push(Box(i));

        var zoneObject = SceneObject.Create("Transfer Zone", null, ZonePosition);
        var zone = zoneObject.AddComponent<StackTransferInteractionController>();
        zone.timeout = 0.5f;
        zone.from = supply;
        zone.to = shelf;
        var pad = SceneObject.Create("Zone Pad", zoneObject.transform, new Vector3(0f, 0.01f, 0f));
        MeshRenderer.Add(pad, PrimitiveShape.Plane, Color.FromHex("#F2D16B"), new Vector3(2f, 1f, 2f)).kind = "zone";
        // Raised by half its height, so the trigger reaches from the floor to y 2. Its 2 by 2
        // footprint is the one given to the pad; resize them together.
        var volume = SceneObject.Create("Zone Volume", zoneObject.transform, new Vector3(0f, 1f, 0f));
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        // The collider is on a child, so the trigger is pointed explicitly at the controller on
        // the parent zone object.
        volume.AddComponent<InteractionTrigger>().controller = zone;

        var rng = world.Random;
        string[] kinds = { "zombie", "survivor", "zombie", "customer" };
        for (int i = 0; i < kinds.Length; i++)
        {
            // Starts stay inside the yard and south of the inner wall, whose near face is at z
            // -1.3.
            var start = new Vector3(rng.Range(-5f, 5f), 0f, rng.Range(-8f, -3f));
            var walker = Character($"{kinds[i]} {i}", kinds[i], start);
            // One unit less than the yard on each side, so roaming points keep off the walls: 5 by
            // 9 in half sizes.
            walker.roamHalfSize = YardHalfSize - new Vector3(1f, 0f, 1f);
        }
        var worker = Character("worker", "survivor", new Vector3(-4f, 0f, -6f));
        worker.post = ZonePosition;
        worker.hasPost = true;
        // Only the worker gets an interaction actor; the four wanderers are built without one.
        worker.gameObject.AddComponent<InteractionActorController>().interactionType = InteractionType.Default;
    }

    private static ResourceStackController Pile(string name, Vector3 position, int size)
    {
        var o = SceneObject.Create(name, null, position);
        MeshRenderer.Add(SceneObject.Create(name + " Base", o.transform, new Vector3(0f, 0.05f, 0f)), PrimitiveShape.Box,
            Color.FromHex("#6B5B4B"), new Vector3(1.2f, 0.1f, 1.2f)).kind = "station";
        var label = SceneObject.Create(name + " Label", o.transform, new Vector3(0f, 0.3f, -1f)).AddComponent<WorldLabel>();
        label.text = name;
        label.size = 0.45f;
        var stack = o.AddComponent<ResourceStackController>();
        stack.SetSize(size);
        stack.stackContainer = SceneObject.Create(name + " Container", o.transform, new Vector3(0f, 0.1f, 0f)).transform;
        // The pole stands straight up from the container: forward of its base points up.
        var pole = SceneObject.Create(name + " Pole", stack.stackContainer).transform;
        // Turning -90 degrees about X carries (0, 0, 1) to (0, 1, 0). The pole end is a child of
        // the pole, so moving it along its local z raises it.
        pole.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        stack.poleEnd = SceneObject.Create(name + " Pole End", pole).transform;
        return stack;
    }

    private static ResourceController Box(int index)
    {
        var o = SceneObject.Create($"Box {index}");
        var item = o.AddComponent<ResourceController>();
        item.resourceType = ResourceType.Basic;
        item.size = new Vector3(0.6f, 0.4f, 0.6f);
        // Lifted by half the height of 0.4, so the box's origin is at its bottom. Change this
        // offset along with the height in item.size.
        MeshRenderer.Add(o, PrimitiveShape.Box, Color.FromHex("#C98B3B"), item.size, new Vector3(0f, 0.2f, 0f)).kind = "box";
        return item;
    }

    /// <summary>
    /// Leaves sensorRadius at its default of 0, so these walkers get a body but no sensor sphere.
    /// </summary>
    private static WalkerController Character(string name, string kind, Vector3 position)
        => WalkerTemplate.Build(null, name, kind, position);
}
