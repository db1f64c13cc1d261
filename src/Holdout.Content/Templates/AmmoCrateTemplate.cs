/*
 * Builds an ammo crate in one pass: a base, a stack filled with the requested boxes, and a trigger
 * volume whose controller moves them to the player's ammo stack. The crate's stack is that
 * controller's source, so it has to exist before the zone is wired.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A crate of ammunition boxes; standing in the zone in front of it flies the boxes onto the player's stack.</summary>
public static class AmmoCrateTemplate
{
    /// <summary>Where the zone sits from the crate.</summary>
    public static readonly Vector3 ZoneOffset = new(0f, 0f, -1.8f);

    public static SceneObject Build(Transform parent, PlayerController player, int boxes)
    {
        var o = TemplateObjects.Begin("Ammo Crate", parent);
        MeshRenderer.Add(SceneObject.Create("Crate Base", o.transform, new Vector3(0f, 0.05f, 0f)), PrimitiveShape.Box,
            Palette.Station, new Vector3(1.3f, 0.1f, 1.3f)).kind = "station";
        // Height 0.1 is the top of the base, which is 0.1 thick and centred at 0.05.
        var stack = StackTemplate.Build(o.transform, "Crate Stack", new Vector3(0f, 0.1f, 0f));
        stack.gameObject.tag = "Untagged";
        for (int i = 0; i < boxes; i++) stack.Push(StackTemplate.AmmoBox(i));
        var zoneObject = SceneObject.Create("Crate Zone", o.transform, ZoneOffset + new Vector3(0f, 1f, 0f));
        var trigger = zoneObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2.6f, 2f, 2.4f);
        var zone = zoneObject.AddComponent<FlyingStackTransferInteractionController>();
        zone.from = stack;
        // With a null player the crate is still built, but its zone gets neither a destination nor
        // a generator.
        zone.to = player?.stackAmmo;
        zone.generator = player?.generator;
        zone.timeout = 0.25f;
        zoneObject.AddComponent<InteractionTrigger>().controller = zone;
        LabelTemplate.Add(o.transform, "AMMO", new Vector3(0f, 1.8f, 0f), 0.55f);
        return o;
    }
}
