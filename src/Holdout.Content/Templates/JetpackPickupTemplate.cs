using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A jetpack standing on the ground, spinning; the player swaps into it by standing there.</summary>
public static class JetpackPickupTemplate
{
    public static readonly Color[] Colors = { Color.FromHex("#D0D4DA"), Color.FromHex("#E05A47") };

    /// <summary>The template the player's jetpack swap copies (one per jetpack id).</summary>
    public static SceneObject Template(int id)
    {
        var t = SceneObject.CreateTemplate($"Jetpack Pick-up {id}");
        Fill(t, id);
        return t;
    }

    /// <summary>A jetpack placed in a level.</summary>
    public static SceneObject Build(Transform parent, int id)
    {
        var o = TemplateObjects.Begin($"Jetpack Pick-up {id}", parent);
        Fill(o, id);
        return o;
    }

    private static void Fill(SceneObject t, int id)
    {
        var look = SceneObject.Create("Look", t.transform, new Vector3(0f, 0.6f, 0f));
        MeshRenderer.Add(look, PrimitiveShape.Box, Colors[Math.Clamp(id, 0, Colors.Length - 1)], new Vector3(0.55f, 0.7f, 0.28f));
        var trigger = t.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.8f, 2f, 1.8f);
        trigger.center = new Vector3(0f, 1f, 0f);
        var zone = t.AddComponent<JetPackInteractionController>();
        zone.jetPackId = id;
        zone.timeout = 0.6f;
        t.AddComponent<InteractionTrigger>().controller = zone;
        var spin = t.AddComponent<CollectibleSpinAnimationController>();
        spin.content = look.transform;
    }
}
