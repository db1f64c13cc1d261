using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A chest of money that opens when the player walks into it; a level file gives it a stable id.</summary>
public static class ChestTemplate
{
    public static SceneObject Build(Transform parent, CurrencyData money, float amount)
    {
        var o = TemplateObjects.Begin("Chest", parent);
        var box = SceneObject.Create("Chest Box", o.transform, new Vector3(0f, 0.35f, 0f));
        MeshRenderer.Add(box, PrimitiveShape.Box, Color.FromHex("#8B5A2B"), new Vector3(1f, 0.7f, 0.7f));
        var lid = SceneObject.Create("Chest Lid", o.transform, new Vector3(0f, 0.78f, 0f));
        MeshRenderer.Add(lid, PrimitiveShape.Box, Color.FromHex("#C8A24A"), new Vector3(1.05f, 0.18f, 0.75f));
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1f;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        var c = o.AddComponent<CollectibleController>();
        c.amount = new Amount(money, amount);
        c.collectCollider = trigger;
        c.collectableType = CollectableType.chest;
        // Collected once for good: a restart does not lay its money out again.
        o.AddComponent<SavedEntityImplementation>();
        o.AddComponent<OneTimePickup>();
        LabelTemplate.Add(o.transform, "+" + Extensions.FormatCoins(amount), new Vector3(0f, 1.5f, 0f), 0.55f).gameObject.name = "Value Label";
        return o;
    }
}
