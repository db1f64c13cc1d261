using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A shelf of the store: the object's own point is where the shopper and the stocker stand, the shelf is behind
/// it (+Z) with <see cref="Slots"/> places on top, a count label and an empty-shelf marker over it.
/// </summary>
public static class DisplayTemplate
{
    public const int Slots = 4;
    public const float ShelfDepth = 1.1f;

    public static DisplayController Build(Transform parent, string name = "Display")
    {
        var t = TemplateObjects.Begin(name, parent);
        var root = t.transform;
        var shelfAt = new Vector3(0f, 0f, ShelfDepth);
        StoreParts.Shape(root, "Shelf", PrimitiveShape.Box, StoreParts.Wood, new Vector3(2f, 0.9f, 0.8f), shelfAt + new Vector3(0f, 0.45f, 0f), "display");
        StoreParts.Shape(root, "Shelf Back", PrimitiveShape.Box, Color.FromHex("#8A5C39"), new Vector3(2f, 1.6f, 0.12f), shelfAt + new Vector3(0f, 0.8f, 0.42f), "display");
        StoreParts.Solid(root, shelfAt + new Vector3(0f, 0.8f, 0f), new Vector3(2f, 1.6f, 0.8f));

        var shelf = t.AddComponent<DisplayStackController>();
        for (int i = 0; i < Slots; i++)
        {
            float x = -0.72f + i * 0.48f;
            var slot = SceneObject.Create($"Slot {i}", root, shelfAt + new Vector3(x, 0.9f, -0.05f));
            shelf.positions.Add(slot.transform);
            // A plate marks each place, so an empty shelf still shows how much it holds.
            var plate = SceneObject.Create($"Plate {i}", root, shelfAt + new Vector3(x, 0.905f, -0.05f));
            var look = MeshRenderer.Add(plate, PrimitiveShape.Cylinder, Color.FromHex("#F1E9DA"), new Vector3(0.42f, 0.02f, 0.42f));
            look.kind = "slot";
            look.castShadow = false;
        }

        var display = t.AddComponent<DisplayController>();
        display.stack = shelf;
        display.generator = StoreParts.Generator(root, shelfAt + new Vector3(0f, 1f, 0f));
        display.quantityLabel = StoreParts.Label(root, "", shelfAt + new Vector3(0f, 2.1f, 0f), 0.5f);
        var alert = SceneObject.Create("Empty Alert", root, shelfAt + new Vector3(0.95f, 2.15f, 0f));
        MeshRenderer.Add(alert, PrimitiveShape.Sphere, Color.FromHex("#E5484D"), new Vector3(0.35f, 0.35f, 0.35f)).kind = "alert";
        StoreParts.Label(alert.transform, "!", new Vector3(0f, 0f, -0.2f), 0.35f, "#FFFFFF");
        display.emptyAlert = alert.transform;

        // The stocker and the shopper share the spot in front of the shelf; each zone admits only its own kind.
        var restock = t.AddComponent<DisplayRestockController>();
        restock.interactionType = InteractionType.None;
        restock.allowMultiple = true;
        restock.timeout = 0.25f;
        StoreParts.Volume(root, "Restock Zone", new Vector3(0f, 0f, 0.1f), new Vector3(2.2f, 0f, 1.4f), restock, InteractionType.None);
        var pick = t.AddComponent<DisplayPickController>();
        pick.interactionType = InteractionType.Customer;
        pick.timeout = 0.5f;
        StoreParts.Volume(root, "Pick Zone", new Vector3(0f, 0f, 0.1f), new Vector3(2.2f, 0f, 1.4f), pick, InteractionType.Customer, pad: false);
        return display;
    }
}
