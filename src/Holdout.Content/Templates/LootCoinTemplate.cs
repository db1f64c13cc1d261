using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>Money on the ground: a coin that drops, settles and pays when the player touches it; or a "buy" coin that only shows a payment.</summary>
public static class LootCoinTemplate
{
    /// <summary>The layer of money on the ground.</summary>
    public const int Layer = 16;

    public static CollectibleController Create(CurrencyData money, float amount, CollectableType type = CollectableType.receive)
    {
        var t = SceneObject.CreateTemplate(type == CollectableType.buy ? "Pay Coin" : "Loot Coin");
        var look = SceneObject.Create("Coin Look", t.transform, new Vector3(0f, 0.1f, 0f));
        look.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        MeshRenderer.Add(look, PrimitiveShape.Cylinder, DefenseParts.Gold, new Vector3(0.42f, 0.08f, 0.42f)).kind = "money";
        // Coins keep to a layer of their own and their pick-up volume listens for the player only: a heap of them
        // makes no trigger pairs among itself.
        t.Layer = Layer;
        // The tutorial's money step points at the coins it finds by this tag; a "buy" coin is only a payment shown.
        if (type != CollectableType.buy) t.tag = "coin";
        var trigger = t.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.triggerMask = 1 << 0;
        trigger.radius = 0.6f;
        trigger.center = new Vector3(0f, 0.3f, 0f);
        var coin = t.AddComponent<CollectibleController>();
        coin.amount = new Amount(money, amount);
        coin.collectCollider = trigger;
        coin.collectableType = type;
        // A small solid shape of its own, so the coin lands on the ground instead of falling through it.
        var solidObject = SceneObject.Create("Coin Body", t.transform);
        solidObject.Layer = Layer;
        var solid = solidObject.AddComponent<SphereCollider>();
        solid.radius = 0.12f;
        solid.center = new Vector3(0f, 0.12f, 0f);
        var body = t.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.5f;
        var spin = t.AddComponent<CollectibleSpinAnimationController>();
        spin.content = look.transform;
        return coin;
    }
}
