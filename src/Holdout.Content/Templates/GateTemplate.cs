using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A gate of two posts and a bar with a sign on it: where a way out of the yard is.</summary>
public static class GateTemplate
{
    public static SceneObject Build(Transform parent, string text = "EXIT", string name = "Exit Gate")
    {
        var exit = TemplateObjects.Begin(name, parent);
        Post(exit.transform, new Vector3(-1.6f, 0f, 0f));
        Post(exit.transform, new Vector3(1.6f, 0f, 0f));
        var bar = SceneObject.Create("Gate Bar", exit.transform, new Vector3(0f, 3f, 0f));
        MeshRenderer.Add(bar, PrimitiveShape.Box, Palette.Gate, new Vector3(3.6f, 0.35f, 0.35f));
        LabelTemplate.Add(exit.transform, text, new Vector3(0f, 3f, 0f), 0.7f);
        return exit;
    }

    private static void Post(Transform parent, Vector3 at)
    {
        var post = SceneObject.Create("Post", parent, at + new Vector3(0f, 1.6f, 0f));
        MeshRenderer.Add(post, PrimitiveShape.Cylinder, Palette.Gate, new Vector3(0.4f, 3.2f, 0.4f));
        post.AddComponent<BoxCollider>().size = new Vector3(0.4f, 3.2f, 0.4f);
    }
}
