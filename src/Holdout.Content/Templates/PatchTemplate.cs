using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A flat coloured patch on the ground (a path, a spill of sand); nothing stands on it but its look.</summary>
public static class PatchTemplate
{
    public static SceneObject Build(Transform parent, Vector3 size, string hex)
    {
        var o = TemplateObjects.Begin("Patch", parent);
        MeshRenderer.Add(o, PrimitiveShape.Plane, Color.FromHex(hex), new Vector3(size.X, 1f, size.Z), new Vector3(0f, 0.01f, 0f)).castShadow = false;
        return o;
    }
}
