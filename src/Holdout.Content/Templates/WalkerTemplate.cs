using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A walker: a figure of some kind ("zombie", "survivor", "customer", "soldier") with a body, a navigation agent,
/// the see-through glow and a walker's mind that roams or keeps to a post. An optional sensor is the trigger sphere
/// the game's characters notice each other with.
/// </summary>
public static class WalkerTemplate
{
    public static WalkerController Build(Transform parent, string name, string kind, Vector3 position, float sensorRadius = 0f)
    {
        var o = SceneObject.Create(name, parent, position);
        var body = o.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, 0.9f, 0f);
        body.radius = 0.35f;
        body.height = 1.8f;
        if (sensorRadius > 0f)
        {
            var sensor = SceneObject.Create(name + " Sensor", o.transform).AddComponent<SphereCollider>();
            sensor.radius = sensorRadius;
            sensor.isTrigger = true;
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
