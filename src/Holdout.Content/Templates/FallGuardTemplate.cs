using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A wide unseen net below the ground: whoever still ends up off the ground falls into it and comes back at the
/// start like any death (it counts as a zombie's touch).
/// </summary>
public static class FallGuardTemplate
{
    public static readonly Vector3 DefaultSize = new(400f, 4f, 400f);

    public static SceneObject Build(Transform parent, string name, Vector3 size)
    {
        var o = TemplateObjects.Begin(name, parent);
        o.tag = "ZombieCollision";
        var net = o.AddComponent<BoxCollider>();
        net.isTrigger = true;
        net.size = size;
        return o;
    }
}
