using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A pile of coins collected all at once, with its value floating above it; a level file gives it a stable id.</summary>
public static class CoinPileTemplate
{
    public static SceneObject Build(Transform parent, CurrencyData money, float amount, string name = "Coin Pile")
    {
        var o = TemplateObjects.Begin(name, parent);
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.1f;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        var pile = o.AddComponent<CollectibleCoinStackController>();
        pile.amount = new Amount(money, amount);
        pile.collectCollider = trigger;
        pile.collectableType = CollectableType.chest; // a pile sits still; it does not settle like loose coins
        // Collected once for good: a restart does not lay its money out again.
        o.AddComponent<SavedEntityImplementation>();
        o.AddComponent<OneTimePickup>();
        int n = 0;
        for (int layer = 0; layer < 4; layer++)
        {
            int count = 4 - layer;
            for (int i = 0; i < count; i++)
            {
                float a = (i + layer * 0.5f) / count * MathF.PI * 2f;
                float r = layer == 3 ? 0f : 0.35f - layer * 0.08f;
                var coin = SceneObject.Create($"Pile Coin {n++}", o.transform, new Vector3(MathF.Cos(a) * r, 0.06f + layer * 0.1f, MathF.Sin(a) * r));
                MeshRenderer.Add(coin, PrimitiveShape.Cylinder, Palette.Coin, new Vector3(0.42f, 0.08f, 0.42f)).kind = "money";
                var body = coin.AddComponent<Rigidbody>();
                body.isKinematic = true;
                body.useGravity = false;
                pile.rigidbodies.Add(body);
            }
        }
        var label = LabelTemplate.Add(o.transform, "+" + Extensions.FormatCoins(amount), new Vector3(0f, 1.3f, 0f), 0.55f);
        label.gameObject.name = "Value Label";
        return o;
    }
}
