using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A walker: a figure of some kind ("zombie", "survivor", "customer", "soldier") with a body, a navigation agent,
/// the see-through glow and a walker's mind that roams or keeps to a post. An optional sensor is the trigger sphere
/// a character notices what comes near with: the player, zones and walls, never another walker (as a zombie's
/// senses pass over other zombies), so a dense crowd's sensors do not pair with each other.
/// </summary>
public static class WalkerTemplate
{
    /// <summary>Walkers' own layer, for their bodies and sensors.</summary>
    public const int Layer = 17;
    /// <summary>What a walker's sensor pairs with: everything but walkers.</summary>
    public const int SensorMask = ~(1 << Layer);

    public static WalkerController Build(Transform parent, string name, string kind, Vector3 position, float sensorRadius = 0f)
    {
        var o = SceneObject.Create(name, parent, position);
        o.Layer = Layer;
        var body = o.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, 0.9f, 0f);
        body.radius = 0.35f;
        body.height = 1.8f;
        if (sensorRadius > 0f)
        {
            var sensor = SceneObject.Create(name + " Sensor", o.transform).AddComponent<SphereCollider>();
            sensor.gameObject.Layer = Layer;
            sensor.radius = sensorRadius;
            sensor.isTrigger = true;
            sensor.triggerMask = SensorMask;
        }
        var agent = o.AddComponent<NavMeshAgent>();
        agent.speed = 2.5f;
        agent.radius = 0.35f;
        // White lets the window give each kind its own colours.
        MeshRenderer.Add(o, PrimitiveShape.Capsule, Color.White, new Vector3(0.7f, 1.8f, 0.7f), new Vector3(0f, 0.9f, 0f)).kind = kind;
        var walker = o.AddComponent<WalkerController>();
        walker.animator = o.AddComponent<Animator>();
        walker.highlightMaterial = o.AddComponent<HighlightEffect>();
        return walker;
    }
}
