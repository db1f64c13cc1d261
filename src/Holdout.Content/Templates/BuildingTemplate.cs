using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A building to jump onto: solid walls, a roof, a jump zone around it and a JUMP sign.</summary>
public static class BuildingTemplate
{
    public static SceneObject Build(Transform parent, string name, Vector3 size)
    {
        var b = TemplateObjects.Begin(name, parent);
        // A building hides a player standing behind it as a wall does, so the glow shows through it too.
        b.Layer = WallTemplate.Layer;
        var box = b.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        var obstacle = b.AddComponent<NavMeshObstacle>();
        obstacle.size = size;
        obstacle.center = box.center;
        obstacle.carving = true;
        var walls = SceneObject.Create(name + " Walls", b.transform, new Vector3(0f, size.Y * 0.5f, 0f));
        MeshRenderer.Add(walls, PrimitiveShape.Box, Color.FromHex("#D8CBB3"), size).kind = "building";
        var roof = SceneObject.Create(name + " Roof", b.transform, new Vector3(0f, size.Y + 0.05f, 0f));
        MeshRenderer.Add(roof, PrimitiveShape.Box, Palette.Roof, new Vector3(size.X + 0.2f, 0.1f, size.Z + 0.2f)).castShadow = false;

        var zoneObject = SceneObject.Create(name + " Jump Zone", b.transform);
        var trigger = zoneObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = size;
        var zone = zoneObject.AddComponent<BuildingJumpInteractionController>();
        zone.timeout = 0.8f;
        zone.colType = ColType.Default;
        zoneObject.AddComponent<InteractionTrigger>().controller = zone;
        zone.landingPos = SceneObject.Create(name + " Landing", b.transform, new Vector3(0f, size.Y, 0f)).transform;
        // A sign on the wall that faces the camera: clear of a player standing on the roof and of the tutorial
        // arrow that hovers over the landing point.
        LabelTemplate.Add(b.transform, "JUMP", new Vector3(0f, size.Y * 0.55f, -size.Z * 0.5f - 0.05f), 0.65f);
        return b;
    }
}
