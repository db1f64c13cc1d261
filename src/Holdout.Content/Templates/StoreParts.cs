/*
 * Builds small scene pieces for the store's fixtures, each a new object under the given parent at
 * a position relative to it. Except for the solid block, a builder returns the component it added,
 * so the caller can go on wiring it; the animator graph is plain data and touches no scene. The
 * builders share only fixed colours, so they can be called in any order. None switches its object
 * off during setup as TemplateObjects.Begin does, so a caller that must delay component start
 * needs an inactive parent.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>Pieces the store's templates share: a zone with its pad and volume, a carried or piled stack, a label.</summary>
internal static class StoreParts
{
    public static readonly Color ZonePad = Color.FromHex("#F2D16B");
    public static readonly Color Wood = Color.FromHex("#A9754B");
    public static readonly Color Steel = Color.FromHex("#B8BEC6");
    public static readonly Color Dark = Color.FromHex("#4A4F57");

    /// <summary>A zone's volume (and pad when <paramref name="pad"/>) at <paramref name="at"/> under <paramref name="parent"/>.</summary>
    public static InteractionTrigger Volume(Transform parent, string name, Vector3 at, Vector3 size, InteractionController zone,
        InteractionType type, bool pad = true, Color? padColor = null)
    {
        var o = SceneObject.Create(name, parent, at);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Only X and Z of the size count: the box is 2 high and centred at 1, so it spans heights
        // 0 to 2 above the zone's origin whatever size.Y holds.
        box.size = new Vector3(size.X, 2f, size.Z);
        box.center = new Vector3(0f, 1f, 0f);
        var trigger = o.AddComponent<InteractionTrigger>();
        trigger.controller = zone;
        trigger.interactionType = type;
        if (pad)
        {
            // Raised 0.015 so the flat pad does not lie in the same plane as a floor at the zone's
            // height.
            var look = SceneObject.Create(name + " Pad", o.transform, new Vector3(0f, 0.015f, 0f));
            MeshRenderer.Add(look, PrimitiveShape.Plane, padColor ?? ZonePad, new Vector3(size.X, 1f, size.Z)).kind = "zone";
            look.GetComponent<MeshRenderer>().castShadow = false;
        }
        return trigger;
    }

    /// <summary>A tower stack whose pole stands straight up from <paramref name="at"/>.</summary>
    public static ResourceStackController Tower(Transform parent, string name, Vector3 at, int size)
    {
        var o = SceneObject.Create(name, parent, at);
        o.tag = "Stack";
        var stack = o.AddComponent<ResourceStackController>();
        stack.SetSize(size);
        stack.stackContainer = o.transform;
        var pole = SceneObject.Create(name + " Pole", o.transform).transform;
        // A quarter turn of -90 degrees about X takes the pole's local +Z (0, 0, 1) to the stack's
        // +Y (0, 1, 0), so moving the pole end along the pole's Z raises it.
        pole.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        stack.poleEnd = SceneObject.Create(name + " Pole End", pole).transform;
        return stack;
    }

    public static GeneratorController Generator(Transform parent, Vector3 at)
        => SceneObject.Create("Flights", parent, at).AddComponent<GeneratorController>();

    public static WorldLabel Label(Transform parent, string text, Vector3 at, float size = 0.45f, string color = "#FFF6D8")
    {
        // Empty text is allowed and names the object plain "Label"; null fails here, as its length
        // is read.
        var label = SceneObject.Create(text.Length > 0 ? text + " Label" : "Label", parent, at).AddComponent<WorldLabel>();
        label.text = text;
        label.size = size;
        label.color = Color.FromHex(color);
        return label;
    }

    public static MeshRenderer Shape(Transform parent, string name, PrimitiveShape shape, Color color, Vector3 size, Vector3 at, string kind = "station")
    {
        var o = SceneObject.Create(name, parent, at);
        var r = MeshRenderer.Add(o, shape, color, size);
        r.kind = kind;
        return r;
    }

    /// <summary>A solid block the player bumps into and the navigation mesh goes round.</summary>
    public static void Solid(Transform parent, Vector3 at, Vector3 size)
    {
        // Collider and obstacle get the same size, so what stops the player matches what is cut
        // from the navigation mesh.
        var o = SceneObject.Create("Solid", parent, at);
        o.AddComponent<BoxCollider>().size = size;
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.size = size;
        obstacle.carving = true;
    }

    /// <summary>The animator of the store's characters: idle and walk, and a carrying layer (1).</summary>
    public static AnimatorGraph CharacterAnimations(string name)
    {
        var graph = new AnimatorGraph { name = name };
        graph.AddTrigger("Idle");
        graph.AddFloat("WalkingSpeed");
        // Base must be added before Carry, since the order gives Carry its index of 1.
        var layer = graph.AddLayer("Base", 1f);
        var idle = layer.AddState("Idle", 1f, true);
        var walk = layer.AddState("Walk", 0.8f, true);
        // Both transitions share the threshold 0.2, so a speed of 0.3 leads to Walk and 0.1 back
        // to Idle; the names must match the states added above.
        idle.AddTransition("Walk").WhenGreater("WalkingSpeed", 0.2f);
        walk.AddTransition("Idle").WhenLess("WalkingSpeed", 0.2f);
        var carry = graph.AddLayer("Carry", 0f);
        carry.AddState("Carry", 1f, true);
        return graph;
    }
}
