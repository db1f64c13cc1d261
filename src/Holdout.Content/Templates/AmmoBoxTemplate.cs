using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>An ammunition box: a product worth its bullets.</summary>
public static class AmmoBoxTemplate
{
    public static ResourceController Create(int bullets = 10) => Build("Ammo Box", bullets, Vector3.One);

    /// <summary>
    /// The box a tower shows for bullets restored from the save: the tower gives it a small fixed scale
    /// (<see cref="TowerController.RestoredBoxScale"/>), so its look is drawn that much larger to match a carried box.
    /// </summary>
    public static ResourceController Restored(int bullets = 10)
    {
        var s = TowerController.RestoredBoxScale;
        return Build("Restored Ammo Box", bullets, new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z));
    }

    private static ResourceController Build(string name, int bullets, Vector3 lookScale)
    {
        var t = SceneObject.CreateTemplate(name);
        var item = t.AddComponent<ResourceController>();
        item.resourceType = ResourceType.Product;
        item.value = new Amount(null, bullets);
        item.size = new Vector3(0.55f, 0.3f, 0.4f);
        var look = SceneObject.Create("Box Look", t.transform);
        look.transform.localScale = lookScale;
        var box = MeshRenderer.Add(look, PrimitiveShape.Box, DefenseParts.BoxOlive, item.size * 0.94f, new Vector3(0f, 0.15f, 0f));
        box.kind = "box";
        DefenseParts.Shape(look.transform, "Stripe", PrimitiveShape.Box, Color.FromHex("#E9C46A"), new Vector3(0.53f, 0.06f, 0.05f), new Vector3(0f, 0.2f, -0.19f));
        return item;
    }
}
