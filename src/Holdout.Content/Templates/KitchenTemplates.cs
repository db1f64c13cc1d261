/*
 * Builds the kitchen's stations: dough bin, oven, cake counter and coffee machine. Each builder
 * starts a root, sets the solid body about one unit behind it (+Z) so the root's own spot stays
 * free to stand on, adds the station's controller, and last gives a zone controller to a volume at
 * the root. The station's controller is returned, and nothing here joins one station to another,
 * so that is left to the caller. The coffee machine alone can start locked, which is why its
 * visible parts hang under a child that can be switched off.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The dispenser of the kitchen: a bin of dough; its zone is in front (-Z).</summary>
public static class IngredientsTemplate
{
    public static IngredientsController Build(Transform parent, ResourceController ingredient, string name = "Dough Bin")
    {
        var t = TemplateObjects.Begin(name, parent);
        var root = t.transform;
        // Shapes, collider and label are all placed from this one offset. The bin is 1 deep, so it
        // fills Z 0.6 to 1.6 and leaves the root's origin clear for the player.
        var body = new Vector3(0f, 0f, 1.1f);
        StoreParts.Shape(root, "Bin", PrimitiveShape.Box, Color.FromHex("#D9A441"), new Vector3(1.4f, 1f, 1f), body + new Vector3(0f, 0.5f, 0f));
        StoreParts.Shape(root, "Dough Heap", PrimitiveShape.Sphere, Color.FromHex("#F3E2B8"), new Vector3(1.1f, 0.4f, 0.8f), body + new Vector3(0f, 1f, 0f), "ingredient");
        StoreParts.Solid(root, body + new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 1f, 1f));
        StoreParts.Label(root, "DOUGH", body + new Vector3(0f, 1.7f, 0f), 0.42f);

        var d = t.AddComponent<IngredientsController>();
        d.resourceTemplate = ingredient;
        d.generator = StoreParts.Generator(root, body + new Vector3(0f, 1.1f, 0f));
        d.animator = t.AddComponent<Animator>();
        // The graph declares the trigger so that it can be set by name; with one state and no
        // transition, setting it leaves the animator in "Idle".
        var graph = new AnimatorGraph { name = "Dispenser" };
        graph.AddTrigger("Activate");
        graph.AddLayer("Base", 1f).AddState("Idle", 1f, true);
        d.animator.controller = graph;

        var zone = t.AddComponent<IngredientsPickController>();
        zone.interactionType = InteractionType.None;
        zone.allowMultiple = true;
        // Seconds of standing in the zone, as for the other interaction zones.
        zone.timeout = 0.35f;
        StoreParts.Volume(root, "Dough Zone", Vector3.Zero, new Vector3(1.6f, 0f, 1.3f), zone, InteractionType.None);
        return d;
    }
}

/// <summary>An oven with its cooking gauge and queue count; its zone is in front (-Z).</summary>
public static class OvenTemplate
{
    /// <summary>
    /// The cooking time goes to the controller as given, with no check here, so a zero or negative
    /// value would reach it unchanged.
    /// </summary>
    public static OvenController Build(Transform parent, ResourceController product, float cookingTimeout, string name = "Oven")
    {
        var t = TemplateObjects.Begin(name, parent);
        var root = t.transform;
        var body = new Vector3(0f, 0f, 1.1f);
        StoreParts.Shape(root, "Oven Body", PrimitiveShape.Box, StoreParts.Steel, new Vector3(1.5f, 1.3f, 1.1f), body + new Vector3(0f, 0.65f, 0f), "oven");
        StoreParts.Shape(root, "Oven Door", PrimitiveShape.Box, StoreParts.Dark, new Vector3(1.1f, 0.7f, 0.06f), body + new Vector3(0f, 0.6f, -0.56f), "oven");
        // Each front layer sticks out past the one behind it, or it would be hidden: the body's
        // face is 0.55 in front of the centre, the door's 0.59 and the glow's 0.62.
        StoreParts.Shape(root, "Oven Glow", PrimitiveShape.Box, Color.FromHex("#FF9F43"), new Vector3(0.8f, 0.35f, 0.04f), body + new Vector3(0f, 0.62f, -0.6f), "oven");
        StoreParts.Solid(root, body + new Vector3(0f, 0.65f, 0f), new Vector3(1.5f, 1.3f, 1.1f));
        StoreParts.Label(root, "OVEN", body + new Vector3(0f, 2.3f, 0f), 0.42f);

        var oven = t.AddComponent<OvenController>();
        oven.requiredResourceType = ResourceType.Ingredient;
        oven.cookingTimeout = cookingTimeout;
        oven.productTemplate = product;
        oven.generator = StoreParts.Generator(root, body + new Vector3(0f, 1.4f, 0f));
        // The oven's top is at 1.3, so what bakes sits just above it at 1.32 instead of sinking
        // into the body.
        oven.resourceSpawnPosition = SceneObject.Create("Baking", root, body + new Vector3(0f, 1.32f, 0f)).transform;
        // Stands to the right of the gauge: the gauge is 0.7 wide around X -0.25 and so ends at
        // 0.1, well short of this label's centre at 0.55.
        oven.queueLabel = StoreParts.Label(root, "0", body + new Vector3(0.55f, 1.75f, -0.3f), 0.4f);
        oven.animator = t.AddComponent<Animator>();
        var graph = new AnimatorGraph { name = "Oven" };
        graph.AddBool("Active");
        graph.AddLayer("Base", 1f).AddState("Idle", 1f, true);
        oven.animator.controller = graph;
        oven.cookingProgress = CookingRing(root, body + new Vector3(-0.25f, 1.85f, -0.3f));

        var zone = t.AddComponent<OvenRestockController>();
        zone.interactionType = InteractionType.None;
        zone.allowMultiple = true;
        zone.timeout = 0.3f;
        StoreParts.Volume(root, "Oven Zone", Vector3.Zero, new Vector3(1.6f, 0f, 1.3f), zone, InteractionType.None);
        return oven;
    }

    /// <summary>A round gauge over the oven, turned to the camera: a dark disc and a ring that fills clockwise.</summary>
    private static ProgressCircleController CookingRing(Transform root, Vector3 at)
    {
        var o = SceneObject.Create("Cooking Gauge", root, at);
        var canvas = o.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        RectTransform.Of(o).sizeDelta = new Vector2(100f, 100f);
        // Turns canvas units into world units: 100 x 0.007 makes the gauge 0.7 wide. The sizes
        // below are in canvas units, so changing this scale resizes the disc and the ring
        // together.
        o.transform.localScale = new Vector3(0.007f, 0.007f, 0.007f);
        // Sets the world rotation, not the local one, so a turn the oven already has at this point
        // does not tilt the gauge away; a later turn of the oven carries the gauge along.
        o.transform.rotation = MathUtil.Euler(40f, 0f, 0f);
        var ring = SceneObject.Create("Ring", o.transform);
        RectTransform.Of(ring).sizeDelta = new Vector2(100f, 100f);
        var back = SceneObject.Create("Back", ring.transform).AddComponent<Image>();
        back.sprite = "circle";
        back.color = new Color(0.1f, 0.12f, 0.16f, 0.8f);
        back.GetComponent<RectTransform>().sizeDelta = new Vector2(100f, 100f);
        var fill = SceneObject.Create("Fill", ring.transform).AddComponent<Image>();
        fill.sprite = "progress_ring";
        fill.color = Color.FromHex("#7CF29A");
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillAmount = 0f;
        // Smaller than the disc's 100, which leaves a dark rim of 4 units all round the ring.
        fill.GetComponent<RectTransform>().sizeDelta = new Vector2(92f, 92f);
        var shape = fill.gameObject.AddComponent<Shape2D>();
        var gauge = o.AddComponent<ProgressCircleController>();
        gauge.ring = ring.transform;
        gauge.fill = shape;
        // Hides the gauge until its controller scales the ring up. The ring is scaled and not the
        // root, because the root's scale holds the conversion to world units.
        ring.transform.localScale = Vector3.Zero;
        return gauge;
    }
}

/// <summary>The counter where the oven's cakes wait; its zone is in front (-Z).</summary>
public static class PickupTemplate
{
    public static PickupController Build(Transform parent, string name = "Pickup Counter")
    {
        var t = TemplateObjects.Begin(name, parent);
        var root = t.transform;
        var body = new Vector3(0f, 0f, 1.1f);
        StoreParts.Shape(root, "Counter", PrimitiveShape.Box, Color.FromHex("#E8E2D0"), new Vector3(1.4f, 0.9f, 0.9f), body + new Vector3(0f, 0.45f, 0f));
        StoreParts.Solid(root, body + new Vector3(0f, 0.45f, 0f), new Vector3(1.4f, 0.9f, 0.9f));
        StoreParts.Label(root, "CAKES", body + new Vector3(0f, 2.4f, 0.2f), 0.42f);

        var p = t.AddComponent<PickupController>();
        // The counter is 0.9 high, so the stack begins right on its top.
        p.stack = StoreParts.Tower(root, "Cakes", body + new Vector3(0f, 0.9f, 0f), -1);
        p.generator = StoreParts.Generator(root, body + new Vector3(0f, 1.2f, 0f));

        var zone = t.AddComponent<PickupPickController>();
        zone.interactionType = InteractionType.None;
        zone.allowMultiple = true;
        zone.timeout = 0.3f;
        StoreParts.Volume(root, "Cakes Zone", Vector3.Zero, new Vector3(1.6f, 0f, 1.3f), zone, InteractionType.None);
        return p;
    }
}

/// <summary>
/// The coffee machine with its tray of cups and its money label; its zone is in front (-Z). With a price it starts
/// locked: a pad with the price stands in its place until the player has paid it (and it keeps its unlocked flag).
/// </summary>
public static class CoffeeMachineTemplate
{
    /// <summary>
    /// The controllers sit on the root, while all that is seen or touched goes under the "Unlocked"
    /// child. Switching that child off hides the machine and its zone but leaves the controllers'
    /// own object active.
    /// </summary>
    public static CoffeeController Build(Transform parent, ResourceController cup, float produceAmount, string name = "Coffee Machine",
        CurrencyData money = null, float price = 0f)
    {
        var t = TemplateObjects.Begin(name, parent);
        var root = t.transform;
        var machine = SceneObject.Create("Unlocked", root).transform;
        var body = new Vector3(0f, 0f, 1f);
        StoreParts.Shape(machine, "Machine", PrimitiveShape.Box, Color.FromHex("#6B4A3A"), new Vector3(1.2f, 1.6f, 0.9f), body + new Vector3(0f, 0.8f, 0.1f), "coffee");
        StoreParts.Shape(machine, "Spout", PrimitiveShape.Box, StoreParts.Dark, new Vector3(0.4f, 0.2f, 0.3f), body + new Vector3(0f, 1.2f, -0.45f), "coffee");
        StoreParts.Shape(machine, "Tray", PrimitiveShape.Box, StoreParts.Steel, new Vector3(1.4f, 0.1f, 0.7f), body + new Vector3(0f, 0.85f, -0.65f), "coffee");
        StoreParts.Solid(machine, body + new Vector3(0f, 0.8f, 0f), new Vector3(1.4f, 1.6f, 1.1f));
        StoreParts.Label(machine, "COFFEE", body + new Vector3(0f, 2.9f, 0.2f), 0.42f);

        // The tray's centre is at 0.85 and it is 0.1 thick, so the cups stand on its top at 0.9.
        var tray = SceneObject.Create("Cups", machine, body + new Vector3(0f, 0.9f, -0.65f));
        var stack = t.AddComponent<MoneyStackController>();
        stack.stackContainer = tray.transform;
        stack.SetSize(0);
        var layout = t.AddComponent<MoneyPileLayout>();
        layout.stack = stack;
        // Four cups 0.32 apart put the outer centres 0.96 from each other, within the tray's width
        // of 1.4; two rows 0.3 apart fit its depth of 0.7. Change these together with the tray's
        // size.
        layout.columns = 4;
        layout.rows = 2;
        layout.spacing = new Vector3(0.32f, 0.36f, 0.3f);

        var coffee = t.AddComponent<CoffeeController>();
        coffee.resourceTemplate = cup;
        coffee.produceAmount = produceAmount;
        coffee.stack = stack;
        coffee.generator = StoreParts.Generator(machine, body + new Vector3(0f, 1.1f, -0.45f));
        coffee.quantityLabel = StoreParts.Label(machine, "", body + new Vector3(0f, 1.9f, -0.5f), 0.4f, "#FFE27A");

        var zone = t.AddComponent<CoffeePickController>();
        zone.interactionType = InteractionType.Default;
        zone.timeout = 0.25f;
        StoreParts.Volume(machine, "Coffee Zone", Vector3.Zero, new Vector3(1.6f, 0f, 1.2f), zone, InteractionType.Default,
            padColor: Color.FromHex("#7DD181"));
        // Comes last, when the machine is complete, since it switches the whole child off. At a
        // price of 0 the machine is open from the start and the money may stay null; a caller that
        // gives a price has to give the currency too.
        if (price > 0f) Lock(t, machine, money, price);
        return coffee;
    }

    private static void Lock(SceneObject t, Transform machine, CurrencyData money, float price)
    {
        // The pad, price and sign share a parent of their own beside the machine, so each of the
        // two states can be shown or hidden as one object.
        var locked = SceneObject.Create("Locked", t.transform);
        MeshRenderer.Add(SceneObject.Create("Pad", locked.transform, new Vector3(0f, 0.03f, 0.5f)), PrimitiveShape.Box,
            Color.FromHex("#F2D16B"), new Vector3(2.2f, 0.06f, 2.2f)).kind = "zone";
        var label = SceneObject.Create("Price", locked.transform, new Vector3(0f, 1.1f, 0.5f)).AddComponent<WorldLabel>();
        label.size = 0.6f;
        label.color = Color.White;
        StoreParts.Label(locked.transform, "COFFEE", new Vector3(0f, 1.8f, 0.5f), 0.45f);
        machine.gameObject.SetActive(false);
        var unlockable = t.AddComponent<UnlockableController>();
        unlockable.lockedState = locked.transform;
        unlockable.unlockedState = machine;
        // Hangs on the station's root, not under "Locked", so hiding the locked look does not by
        // itself switch this zone off. Its box has the pad's 2.2 by 2.2 footprint and the same
        // centre, so keep the two in step.
        var payZone = SceneObject.Create("Pay Zone", t.transform, new Vector3(0f, 0f, 0.5f));
        var box = payZone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2.2f, 2f, 2.2f);
        box.center = new Vector3(0f, 1f, 0f);
        var pay = t.AddComponent<UnlockController>();
        pay.cost = new Amount(money, price);
        pay.costLabel = label;
        // The trigger has to be on the object with the collider, while the controller it reports
        // to sits on the root with the unlock state.
        payZone.AddComponent<InteractionTrigger>().controller = pay;
        var pop = t.AddComponent<StationUnlockAnimation>();
        pop.unlockable = unlockable;
        // The animation is given the same child that unlocking reveals, so it moves the machine
        // and not the pad.
        pop.content = machine;
    }
}
