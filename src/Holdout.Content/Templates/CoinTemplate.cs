using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>Money on the ground: a loose coin to walk over, and the flying coin that things throw out.</summary>
public static class CoinTemplate
{
    public const float Amount = 5f;

    /// <summary>A coin lying where it is placed.</summary>
    public static SceneObject Build(Transform parent, CurrencyData money, float amount = Amount)
    {
        var o = TemplateObjects.Begin("Coin", parent);
        Look(o, money, amount);
        return o;
    }

    /// <summary>A coin that falls and settles: the template copied by launchers.</summary>
    public static CollectibleController Flying(CurrencyData money, float amount = Amount)
    {
        var t = SceneObject.CreateTemplate("Coin");
        var c = Look(t, money, amount);
        var body = t.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.5f;
        return c;
    }

    private static CollectibleController Look(SceneObject o, CurrencyData money, float amount)
    {
        // The tutorial's money step finds the coins to point at by this tag.
        o.tag = "coin";
        var look = SceneObject.Create("Coin Look", o.transform, new Vector3(0f, 0.1f, 0f));
        look.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        MeshRenderer.Add(look, PrimitiveShape.Cylinder, Palette.Coin, new Vector3(0.45f, 0.08f, 0.45f)).kind = "money";
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.6f;
        trigger.center = new Vector3(0f, 0.3f, 0f);
        var c = o.AddComponent<CollectibleController>();
        c.amount = new Amount(money, amount);
        c.collectCollider = trigger;
        var spin = o.AddComponent<CollectibleSpinAnimationController>();
        spin.content = look.transform;
        return c;
    }
}
