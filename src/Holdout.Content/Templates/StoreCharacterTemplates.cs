/*
 * Builds the people of the shop and its entrance. CustomerTemplate.Figure supplies the collider,
 * navigation agent, animator and body that customer and cook share; each builder then adds its own
 * controller and points it at those parts. Customers are made as templates, whereas the cook and
 * the entrance are built under a given parent. The entrance stands apart, with two mirrored leaves
 * made by Leaf.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A shopper: a figure with a basket stack held in front, walking on the mesh.</summary>
public static class CustomerTemplate
{
    /// <summary>
    /// Figure returns the object it was given, so c and t are the same. It must run first, because
    /// the Animator fetched below is added there. A VIP differs in its mesh kind, its flag and the
    /// crown.
    /// </summary>
    public static CustomerController Build(string name, Color shirt, int basket = 3, float speed = 2.6f, bool vip = false)
    {
        var t = SceneObject.CreateTemplate(name);
        var c = Figure(t, vip ? "vip" : "customer", shirt, speed);
        c.AddComponent<InteractionActorController>().interactionType = InteractionType.Customer;
        var customer = t.AddComponent<CustomerController>();
        customer.animator = c.GetComponent<Animator>();
        customer.animator.controller = StoreParts.CharacterAnimations("Customer");
        customer.highlightMaterial = t.AddComponent<HighlightEffect>();
        customer.stack = StoreParts.Tower(t.transform, "Basket", new Vector3(0f, 0.95f, 0.45f), basket);
        customer.isVip = vip;
        if (vip)
        {
            var crown = SceneObject.Create("Crown", t.transform, new Vector3(0f, 1.95f, 0f));
            MeshRenderer.Add(crown, PrimitiveShape.Cylinder, Color.FromHex("#F4C430"), new Vector3(0.4f, 0.18f, 0.4f)).kind = "money";
        }
        return customer;
    }

    /// <summary>
    /// Collider and mesh are both 1.8 high and centred at 0.9, so the figure's origin is at its
    /// feet. The Animator is added without a graph; the caller has to assign one.
    /// </summary>
    internal static SceneObject Figure(SceneObject t, string kind, Color body, float speed)
    {
        var shape = t.AddComponent<CapsuleCollider>();
        shape.center = new Vector3(0f, 0.9f, 0f);
        shape.radius = 0.35f;
        shape.height = 1.8f;
        var agent = t.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.radius = 0.35f;
        t.AddComponent<Animator>();
        MeshRenderer.Add(t, PrimitiveShape.Capsule, body, new Vector3(0.7f, 1.8f, 0.7f), new Vector3(0f, 0.9f, 0f)).kind = kind;
        return t;
    }
}

/// <summary>A cook: a figure in white with a tray stack held in front, serving the kitchen chain.</summary>
public static class CookTemplate
{
    /// <summary>
    /// The cook reuses the customer's figure at speed 3 but acts as a Worker in interactions. The
    /// ingredients and oven controllers are stored as passed, so they need to exist before the cook
    /// is built.
    /// </summary>
    public static CookController Build(Transform parent, IngredientsController ingredients, OvenController oven, string name = "Cook", int tray = 4)
    {
        var t = TemplateObjects.Begin(name, parent);
        CustomerTemplate.Figure(t, "cook", Color.White, 3f);
        t.AddComponent<InteractionActorController>().interactionType = InteractionType.Worker;
        var hat = SceneObject.Create("Chef Hat", t.transform, new Vector3(0f, 2.05f, 0f));
        MeshRenderer.Add(hat, PrimitiveShape.Cylinder, Color.FromHex("#FFFFFF"), new Vector3(0.42f, 0.35f, 0.42f)).kind = "hat";
        var cook = t.AddComponent<CookController>();
        cook.animator = t.GetComponent<Animator>();
        cook.animator.controller = StoreParts.CharacterAnimations("Cook");
        cook.highlightMaterial = t.AddComponent<HighlightEffect>();
        cook.stack = StoreParts.Tower(t.transform, "Tray", new Vector3(0f, 0.95f, 0.45f), tray);
        cook.ingredients = ingredients;
        cook.oven = oven;
        return cook;
    }
}

/// <summary>The shop's entrance: two door leaves on hinges at the sides of a doorway volume, opening along X.</summary>
public static class EntranceTemplate
{
    /// <summary>
    /// Doorway volume, hinges, glass and lintel all take their measure from this width, so changing
    /// it resizes them together.
    /// </summary>
    public const float Width = 3f;

    public static EntranceController Build(Transform parent, string name = "Entrance")
    {
        var t = TemplateObjects.Begin(name, parent);
        var root = t.transform;
        var volume = t.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(Width, 2.4f, 3f);
        volume.center = new Vector3(0f, 1.2f, 0f);
        var e = t.AddComponent<EntranceController>();
        e.leftDoor = Leaf(root, "Left Door", -Width * 0.5f, 1f);
        e.rightDoor = Leaf(root, "Right Door", Width * 0.5f, -1f);
        StoreParts.Shape(root, "Lintel", PrimitiveShape.Box, Color.FromHex("#3E7CB1"), new Vector3(Width + 0.6f, 0.4f, 0.4f), new Vector3(0f, 2.6f, 0f), "wall");
        return e;
    }

    /// <summary>
    /// The side is 1 for the left leaf and -1 for the right, which sets the glass inward from its
    /// hinge. With width 3 the left hinge is at -1.5 and its glass runs from -1.475 to -0.025; the
    /// right mirrors it, leaving a 0.05 gap in the middle. The hinge is returned, so moving or
    /// turning it carries the glass along.
    /// </summary>
    private static Transform Leaf(Transform root, string name, float x, float side)
    {
        var hinge = SceneObject.Create(name, root, new Vector3(x, 0f, 0f));
        var glass = SceneObject.Create(name + " Glass", hinge.transform, new Vector3(side * Width * 0.25f, 1.2f, 0f));
        MeshRenderer.Add(glass, PrimitiveShape.Box, new Color(0.62f, 0.83f, 0.95f, 0.75f), new Vector3(Width * 0.5f - 0.05f, 2.3f, 0.08f)).kind = "door";
        return hinge.transform;
    }
}
