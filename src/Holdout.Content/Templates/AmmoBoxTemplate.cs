using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>An ammunition box: a product worth its bullets.</summary>
public static class AmmoBoxTemplate
{
    public static ResourceController Create(int bullets = 10)
    {
        var t = SceneObject.CreateTemplate("Ammo Box");
        var item = t.AddComponent<ResourceController>();
        item.resourceType = ResourceType.Product;
        item.value = new Amount(null, bullets);
        item.size = new Vector3(0.55f, 0.3f, 0.4f);
        var box = MeshRenderer.Add(t, PrimitiveShape.Box, DefenseParts.BoxOlive, item.size * 0.94f, new Vector3(0f, 0.15f, 0f));
        box.kind = "box";
        DefenseParts.Shape(t.transform, "Stripe", PrimitiveShape.Box, Color.FromHex("#E9C46A"), new Vector3(0.53f, 0.06f, 0.05f), new Vector3(0f, 0.2f, -0.19f));
        return item;
    }
}
