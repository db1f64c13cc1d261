/*
 * Builds the item templates of the store, each an object with a ResourceController that carries
 * its type, its size and, for money and cups, a currency value. Meshes are raised by about half
 * their height, so each item's origin lies at its base and items can be set on top of one another.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The items of the store: the dough the dispenser hands out, the cakes the oven bakes, and money.</summary>
public static class StoreItemTemplates
{
    /// <summary>
    /// For dough and cash the mesh takes the same size as the item, so these values change both the
    /// look and the size given to the controller.
    /// </summary>
    public static readonly Vector3 IngredientSize = new(0.45f, 0.25f, 0.45f);
    public static readonly Vector3 ProductSize = new(0.5f, 0.32f, 0.5f);
    public static readonly Vector3 MoneySize = new(0.5f, 0.12f, 0.3f);

    public static ResourceController Ingredient()
    {
        var t = SceneObject.CreateTemplate("Dough");
        var item = t.AddComponent<ResourceController>();
        // Type flags are combined with a bitwise or, so the dough counts as Ingredient and as
        // Basic.
        item.resourceType = ResourceType.Ingredient | ResourceType.Basic;
        item.size = IngredientSize;
        MeshRenderer.Add(t, PrimitiveShape.Sphere, Color.FromHex("#F3E2B8"), IngredientSize, new Vector3(0f, IngredientSize.Y * 0.5f, 0f)).kind = "ingredient";
        return item;
    }

    public static ResourceController Product()
    {
        var t = SceneObject.CreateTemplate("Cake");
        var item = t.AddComponent<ResourceController>();
        item.resourceType = ResourceType.Product | ResourceType.Basic;
        item.size = ProductSize;
        MeshRenderer.Add(t, PrimitiveShape.Cylinder, Color.FromHex("#C8794A"), new Vector3(0.48f, 0.22f, 0.48f), new Vector3(0f, 0.11f, 0f)).kind = "product";
        // The cake body reaches 0.22 and the icing spans 0.21 to 0.29, so they overlap slightly
        // and leave no seam. The top stays under the item height of 0.32, which leaves a thin gap
        // between stacked cakes.
        var icing = SceneObject.Create("Icing", t.transform, new Vector3(0f, 0.25f, 0f));
        MeshRenderer.Add(icing, PrimitiveShape.Cylinder, Color.FromHex("#F6A6C1"), new Vector3(0.5f, 0.08f, 0.5f)).kind = "product";
        return item;
    }

    /// <summary>A bundle of notes worth <paramref name="amount"/> of <paramref name="money"/>.</summary>
    public static ResourceController Money(CurrencyData money, float amount)
    {
        var t = SceneObject.CreateTemplate("Cash");
        var item = t.AddComponent<ResourceController>();
        item.resourceType = ResourceType.Basic;
        item.size = MoneySize;
        item.value = new Amount(money, amount);
        MeshRenderer.Add(t, PrimitiveShape.Box, Color.FromHex("#5DBB63"), MoneySize, new Vector3(0f, MoneySize.Y * 0.5f, 0f)).kind = "money";
        return item;
    }

    /// <summary>A cup of coffee that is cashed in as <paramref name="money"/>.</summary>
    public static ResourceController Cup(CurrencyData money)
    {
        var t = SceneObject.CreateTemplate("Coffee Cup");
        var item = t.AddComponent<ResourceController>();
        item.resourceType = ResourceType.Basic;
        item.size = new Vector3(0.3f, 0.35f, 0.3f);
        // Only the currency is fixed here; the amount starts at zero.
        item.value = new Amount(money, 0f);
        MeshRenderer.Add(t, PrimitiveShape.Cylinder, Color.FromHex("#FFFFFF"), new Vector3(0.28f, 0.34f, 0.28f), new Vector3(0f, 0.17f, 0f)).kind = "cup";
        var coin = SceneObject.Create("Coin", t.transform, new Vector3(0f, 0.36f, 0f));
        MeshRenderer.Add(coin, PrimitiveShape.Cylinder, Color.FromHex("#F4C430"), new Vector3(0.22f, 0.05f, 0.22f)).kind = "money";
        return item;
    }
}
