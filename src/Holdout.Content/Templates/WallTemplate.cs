using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A solid wall on the layer of walls that hide characters: it stops the player and, carved into the navigation
/// mesh, the walkers. A fence wall also gets an unseen fence on top, so a player running off a roof cannot land on
/// the wall and walk out of the yard (it is on the default layer, so it does not count as a hiding wall).
/// </summary>
public static class WallTemplate
{
    public const int Layer = 8;

    public static SceneObject Build(Transform parent, string name, Vector3 size, bool fence = false, bool carve = true, Color? color = null)
    {
        var wall = TemplateObjects.Begin(name, parent);
        wall.Layer = Layer;
        wall.tag = "Wall";
        MeshRenderer.Add(wall, PrimitiveShape.Box, color ?? Palette.Wall, size).kind = "wall";
        wall.AddComponent<BoxCollider>().size = size;
        if (carve)
        {
            var obstacle = wall.AddComponent<NavMeshObstacle>();
            obstacle.size = size;
            obstacle.carving = true;
        }
        if (fence)
        {
            var top = SceneObject.Create(name + " Fence", wall.transform, new Vector3(0f, size.Y * 0.5f + 5f, 0f));
            top.AddComponent<BoxCollider>().size = new Vector3(size.X, 10f, size.Z);
        }
        return wall;
    }
}
