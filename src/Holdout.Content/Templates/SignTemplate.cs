/*
 * Builds a signpost from primitives under a given parent.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A board on a pole with a line of text above it.</summary>
public static class SignTemplate
{
    /// <summary>
    /// The parts meet without a gap: the pole runs from 0 to 1, the board from 1 to 2.2, and the
    /// text sits at 2.7. Changing one height means moving the others.
    /// </summary>
    public static SceneObject Build(Transform parent, string text, string name = "Sign")
    {
        var o = TemplateObjects.Begin(name, parent);
        var board = SceneObject.Create("Board", o.transform, new Vector3(0f, 1.6f, 0f));
        MeshRenderer.Add(board, PrimitiveShape.Box, Color.FromHex("#F2C14E"), new Vector3(2.6f, 1.2f, 0.2f));
        var pole = SceneObject.Create("Pole", o.transform, new Vector3(0f, 0.5f, 0f));
        MeshRenderer.Add(pole, PrimitiveShape.Cylinder, Color.FromHex("#7A5C3A"), new Vector3(0.2f, 1f, 0.2f));
        LabelTemplate.Add(o.transform, text, new Vector3(0f, 2.7f, 0f), 0.6f);
        return o;
    }
}
