/*
 * Assembles two pieces of the store in code: the customers manager with its spawn and leave
 * points, and the zone that jumps the player into the mall. Both builders start from
 * TemplateObjects.Begin, so they return a component on an inactive object, which the caller must
 * place or activate once its own wiring is done. The builders do not depend on each other and keep
 * no state between calls.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The store's customers manager with the point where shoppers appear and the point where they leave.</summary>
public static class StoreTemplate
{
    /// <summary>
    /// Both points are children of the manager's object, so spawn and leave are relative to it and
    /// move with it. Upgrade modifiers and the VIP timeout are not set here.
    /// </summary>
    public static CustomersManager Build(Transform parent, Vector3 spawn, Vector3 leave, IEnumerable<CustomerController> shoppers,
        CustomerController vip, CollectibleController vipCoins, string name = "Customers")
    {
        var o = TemplateObjects.Begin(name, parent);
        var manager = o.AddComponent<CustomersManager>();
        manager.customerTemplates.AddRange(shoppers);
        manager.vipTemplate = vip;
        manager.coinStackCollectibleTemplate = vipCoins;
        manager.spawnPositon = SceneObject.Create("Spawn Point", o.transform, spawn).transform;
        manager.spawnPositon.localRotation = MathUtil.Euler(0f, 0f, 0f);
        manager.leavePositon = SceneObject.Create("Leave Point", o.transform, leave).transform;
        return manager;
    }
}

/// <summary>
/// The jump into the mall: a zone before the entrance and landing markers across its front; the marker the
/// player crossed last decides where inside the jump lands.
/// </summary>
public static class MallJumpTemplate
{
    /// <summary>
    /// Trigger, pad and markers all derive their width from this, so they stay aligned when it
    /// changes; their shared depth of 2.4 is written out at each.
    /// </summary>
    public const float Width = 8f;

    public static BuildingMallJumpInteractionController Build(Transform parent, float landingDepth, string name = "Mall Jump")
    {
        var o = TemplateObjects.Begin(name, parent);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(Width, 2f, 2.4f);
        box.center = new Vector3(0f, 1f, 0f);
        var zone = o.AddComponent<BuildingMallJumpInteractionController>();
        zone.timeout = 0.6f;
        zone.interactionType = InteractionType.Default;
        var trigger = o.AddComponent<InteractionTrigger>();
        trigger.controller = zone;
        trigger.interactionType = InteractionType.Default;
        var pad = SceneObject.Create("Jump Pad", o.transform, new Vector3(0f, 0.015f, 0f));
        var look = MeshRenderer.Add(pad, PrimitiveShape.Plane, Color.FromHex("#8FD3FF"), new Vector3(Width, 1f, 2.4f));
        look.kind = "zone";
        look.castShadow = false;
        LabelTemplate.Add(o.transform, "JUMP IN", new Vector3(0f, 0.05f, -1.6f), 0.55f);
        for (int i = 0; i < 3; i++)
        {
            // Gives -2.67, 0 and 2.67 for a width of 8; with markers 2.67 wide, they meet edge to
            // edge and cover -4 to 4, the zone's full front.
            float x = (i - 1) * Width / 3f;
            var marker = SceneObject.Create($"Mall Collider {i}", o.transform, new Vector3(x, 0f, 0f));
            var volume = marker.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.size = new Vector3(Width / 3f, 2f, 2.4f);
            volume.center = new Vector3(0f, 1f, 0f);
            var collider = marker.AddComponent<MallCollidersController>();
            // Parented to the zone, not the marker, so x is not added twice. The 0.6 draws the
            // landings towards the middle, to -1.6, 0 and 1.6, at landingDepth along the zone's Z.
            collider.landingPos = SceneObject.Create($"Landing {i}", o.transform, new Vector3(x * 0.6f, 0f, landingDepth)).transform;
        }
        return zone;
    }
}
