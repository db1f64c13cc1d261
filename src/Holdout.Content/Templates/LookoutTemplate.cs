/*
 * Builds the object tree for one purchasable tower and wires its components together. The root
 * carries the saved state, the payment trigger and the unlock logic, while two children, Locked
 * and Unlocked, hold the two looks. Payment enters through the trigger into the unlock zone, and
 * the unlockable controller and the pop animation are both handed the Unlocked child.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A lookout tower bought once: a pad with its price while locked; paid for, the tower pops up. It keeps its
/// unlocked flag, so a level file gives it a stable id.
/// </summary>
public static class LookoutTemplate
{
    public static SceneObject Build(Transform parent, CurrencyData money, float price, string name)
    {
        var o = TemplateObjects.Begin(name, parent);
        o.AddComponent<SavedEntityImplementation>();

        var locked = SceneObject.Create("Locked", o.transform);
        // At 0.06 high and centred at 0.03, the pad rests exactly on the ground.
        MeshRenderer.Add(SceneObject.Create("Pad", locked.transform, new Vector3(0f, 0.03f, 0f)), PrimitiveShape.Box,
            Color.FromHex("#F2D16B"), new Vector3(2.6f, 0.06f, 2.6f)).kind = "zone";
        // The price gets no text here; the label is handed to the unlock zone below as its cost
        // label.
        var label = SceneObject.Create("Price", locked.transform, new Vector3(0f, 1.2f, 0f)).AddComponent<WorldLabel>();
        label.size = 0.7f;
        label.color = Color.White;
        LabelTemplate.Add(locked.transform, "TOWER", new Vector3(0f, 2f, 0f), 0.5f);

        var open = SceneObject.Create("Unlocked", o.transform);
        var legs = SceneObject.Create("Legs", open.transform, new Vector3(0f, 1.5f, 0f));
        MeshRenderer.Add(legs, PrimitiveShape.Box, Color.FromHex("#7A5C3A"), new Vector3(1.6f, 3f, 1.6f)).kind = "tower";
        legs.AddComponent<BoxCollider>().size = new Vector3(1.6f, 3f, 1.6f);
        // The cabin spans heights 2.95 to 3.85, so it sinks 0.05 into the legs, which end at 3,
        // and leaves no gap.
        var cabin = SceneObject.Create("Cabin", open.transform, new Vector3(0f, 3.4f, 0f));
        MeshRenderer.Add(cabin, PrimitiveShape.Box, Color.FromHex("#C2453D"), new Vector3(2.2f, 0.9f, 2.2f)).kind = "tower";
        // The obstacle matches the legs' collider, so walkers' paths and solid shape agree. It
        // sits under Unlocked and so shares that child's active state.
        var obstacle = open.AddComponent<NavMeshObstacle>();
        obstacle.size = new Vector3(1.6f, 3f, 1.6f);
        obstacle.center = new Vector3(0f, 1.5f, 0f);
        obstacle.carving = true;

        open.SetActive(false);
        var tower = o.AddComponent<UnlockableController>();
        tower.lockedState = locked.transform;
        tower.unlockedState = open.transform;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Same footprint as the pad, from the ground up to 2, so standing anywhere on the pad is
        // inside the trigger.
        trigger.size = new Vector3(2.6f, 2f, 2.6f);
        trigger.center = new Vector3(0f, 1f, 0f);
        var zone = o.AddComponent<UnlockController>();
        zone.cost = new Amount(money, price);
        zone.costLabel = label;
        label.pinned = true;
        o.AddComponent<InteractionTrigger>().controller = zone;
        var flights = o.AddComponent<PaymentFlights>();
        flights.unlockZone = zone;
        flights.target = label.transform;
        var pop = o.AddComponent<StationUnlockAnimation>();
        pop.unlockable = tower;
        pop.content = open.transform;
        return o;
    }
}
