using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// An unseen fence at the edge of a scene's ground: it stops the player and, carved into the navigation mesh, the
/// walkers, so nobody walks off the world. Unlike a wall it has no look and does not hide anyone.
/// </summary>
public static class FenceTemplate
{
    public static SceneObject Build(Transform parent, string name, Vector3 size)
    {
        var o = TemplateObjects.Begin(name, parent);
        o.AddComponent<BoxCollider>().size = size;
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.size = size;
        obstacle.carving = true;
        return o;
    }
}
