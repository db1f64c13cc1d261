using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A floating world-space text: signs over things ("JUMP", "AMMO", prices).</summary>
public static class LabelTemplate
{
    public static WorldLabel Add(Transform parent, string text, Vector3 at, float size)
    {
        var label = SceneObject.Create(text + " Label", parent, at).AddComponent<WorldLabel>();
        label.text = text;
        label.size = size;
        label.color = Palette.LabelText;
        return label;
    }
}
