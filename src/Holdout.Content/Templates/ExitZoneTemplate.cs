using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A stage's exit: a door in a frame with the price on it, the pay zone in front of it, and a sign that asks for the
/// stage's first towers while they are not all open. The door's animator opens it on "Open Door".
/// </summary>
public static class ExitZoneTemplate
{
    /// <summary>Seconds on the pad before the exit is paid.</summary>
    public const float PayTime = 2f;

    public static SceneObject Build(Transform parent, CurrencyData money, float price, string toolTipText, out Animator door)
    {
        var o = TemplateObjects.Begin("Exit", parent);
        for (int side = -1; side <= 1; side += 2)
        {
            var post = SceneObject.Create("Door Post", o.transform, new Vector3(side * 1.9f, 1.7f, 0f));
            MeshRenderer.Add(post, PrimitiveShape.Box, Palette.Gate, new Vector3(0.4f, 3.4f, 0.4f));
            post.AddComponent<BoxCollider>().size = new Vector3(0.4f, 3.4f, 0.4f);
        }
        var lintel = SceneObject.Create("Door Lintel", o.transform, new Vector3(0f, 3.55f, 0f));
        MeshRenderer.Add(lintel, PrimitiveShape.Box, Palette.Gate, new Vector3(4.2f, 0.4f, 0.45f));
        var panel = SceneObject.Create("Door Panel", o.transform, new Vector3(0f, 1.6f, 0f));
        MeshRenderer.Add(panel, PrimitiveShape.Box, Color.FromHex("#7A4E2D"), new Vector3(3.4f, 3.2f, 0.25f)).kind = "door";
        panel.AddComponent<BoxCollider>().size = new Vector3(3.4f, 3.2f, 0.25f);
        // The door and its posts stand in the way of walkers too: paths from behind the exit go round it.
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.center = new Vector3(0f, 1.7f, 0f);
        obstacle.size = new Vector3(4.2f, 3.4f, 0.45f);
        obstacle.carving = true;

        door = o.AddComponent<Animator>();
        var graph = new AnimatorGraph { name = "Door" };
        graph.AddTrigger("Open Door");
        var layer = graph.AddLayer("Base", 1f);
        layer.AddState("Closed", 1f, true);
        layer.AddState(StageDoor.OpenState, 1f, true);
        layer.AddAnyStateTransition(StageDoor.OpenState).WhenTrigger("Open Door");
        door.controller = graph;
        var opener = o.AddComponent<StageDoor>();
        opener.animator = door;
        opener.panel = panel.transform;

        var zoneObject = SceneObject.Create("Exit Zone", o.transform, new Vector3(0f, 0f, -2f));
        var pad = SceneObject.Create("Exit Pad", zoneObject.transform, new Vector3(0f, 0.02f, 0f));
        MeshRenderer.Add(pad, PrimitiveShape.Plane, Color.FromHex("#F2D16B"), new Vector3(3f, 1f, 2.4f)).kind = "zone";
        var trigger = zoneObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(3f, 2f, 2.4f);
        trigger.center = new Vector3(0f, 1f, 0f);
        var zone = zoneObject.AddComponent<NextLevelInteractionController>();
        zone.cost = new Amount(money, price);
        zone.door = door;
        // Leaving a stage cannot be undone: the player stands on the pad for two seconds, watching its ring fill,
        // before the price goes, so walking into the door on the way round it is not paying to leave.
        zone.timeout = PayTime;
        zone.progressImage = DefenseParts.FloorTimer(zoneObject.transform, Vector3.Zero, 1.6f, DefenseParts.Gold);
        zoneObject.AddComponent<InteractionTrigger>().controller = zone;
        var label = SceneObject.Create("Exit Price", o.transform, new Vector3(0f, 4.3f, 0f)).AddComponent<WorldLabel>();
        label.size = 0.8f;
        label.color = Color.White;
        label.pinned = true;
        zone.valueLabel = label;
        var tip = SceneObject.Create("Exit Tooltip", o.transform, new Vector3(0f, 5.3f, -0.3f));
        LabelTemplate.Add(tip.transform, toolTipText, Vector3.Zero, 0.55f);
        tip.SetActive(false);
        zone.toolTip = tip;
        return o;
    }
}
