using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A scene's ground: a solid slab whose top is at the placement's height and is walkable ground for the navigation
/// mesh (of one area), and a wide flat field around it so the camera never sees the world's edge.
/// </summary>
public static class GroundTemplate
{
    public static SceneObject Build(Transform parent, string name, Vector3 size, Color color, Vector3 field, Color fieldColor, int navArea)
    {
        var o = TemplateObjects.Begin(name, parent);
        var slab = SceneObject.Create("Ground Slab", o.transform, new Vector3(0f, -size.Y * 0.5f, 0f));
        MeshRenderer.Add(slab, PrimitiveShape.Box, color, size).castShadow = false;
        slab.AddComponent<BoxCollider>().size = size;
        var nav = slab.AddComponent<NavMeshSource>();
        nav.size = size;
        nav.area = navArea;
        if (field.X > 0f && field.Z > 0f)
        {
            var land = SceneObject.Create("Field", o.transform, new Vector3(0f, -0.02f, 0f));
            MeshRenderer.Add(land, PrimitiveShape.Plane, fieldColor, new Vector3(field.X, 1f, field.Z)).castShadow = false;
        }
        return o;
    }
}
