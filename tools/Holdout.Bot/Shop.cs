using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bot;

/// <summary>
/// A shop of the stage as the player sees it: the jump in at its doors and the mat out, its shelves, its till, its
/// kitchen (the dough bin, the oven, the counter the cakes come out on) and its coffee machine. Read off the world
/// each time it is asked for; nothing is changed.
/// </summary>
public sealed class Shop
{
    public BuildingMallJumpInteractionController JumpIn, JumpOut;
    public Transform Doors;
    public CustomersManager Customers;
    public readonly List<DisplayController> Shelves = new();
    public readonly List<CheckoutController> Tills = new();
    public IngredientsController Bin;
    public OvenController Oven;
    public PickupController Counter;
    public readonly List<CoffeeController> Coffee = new();
    /// <summary>The mats that open the shop's popups (staff, coffee, customers).</summary>
    public readonly List<InteractionController> Mats = new();

    private Vector2 inward, side;
    private float halfWidth, depth;

    /// <summary>The shop of the level in play nearest the player whose jump in is on show, or null.</summary>
    public static Shop Find(LevelController level, Vector3 near)
    {
        if (level == null) return null;
        var root = level.gameObject;
        var jumps = root.GetComponentsInChildren<BuildingMallJumpInteractionController>();
        // The jump in lands behind the doors; the way out is a jump too, from inside.
        var entrances = root.GetComponentsInChildren<EntranceController>();
        if (jumps.Length < 2 || entrances.Length == 0) return null;
        var shop = new Shop();
        var doors = entrances.OrderBy(e => Brain.Flat(e.transform.position - near)).First().transform;
        shop.Doors = doors;
        foreach (var j in jumps.OrderBy(j => Brain.Flat(j.transform.position - doors.position)))
        {
            // The mats say which way they go: JUMP IN outside the doors, OUT inside. The way in lands where the
            // player last came up to it from (it has no landing until then); the way out lands on the street.
            bool outward = j.GetComponentsInChildren<WorldLabel>().Any(l => string.Equals(l.text, "OUT", StringComparison.OrdinalIgnoreCase));
            if (outward && j.landingPos != null && Brain.Flat(j.landingPos.position - j.transform.position) >= 0.01f) shop.JumpOut ??= j;
            else if (!outward) shop.JumpIn ??= j;
        }
        if (shop.JumpIn == null || shop.JumpOut == null) return null;
        // Inward: from where the way out lands, on the street, to its mat inside.
        shop.inward = Vector2.Normalize(Flat2(shop.JumpOut.transform.position - shop.JumpOut.landingPos.position));
        shop.side = new Vector2(shop.inward.Y, -shop.inward.X);

        var inside = new List<Vector3> { shop.JumpOut.transform.position };
        if (shop.JumpIn.landingPos != null) inside.Add(shop.JumpIn.landingPos.position);
        shop.Customers = root.GetComponentsInChildren<CustomersManager>().OrderBy(c => Brain.Flat(c.transform.position - doors.position)).FirstOrDefault();
        bool Mine(Component c) => shop.Behind(c.transform.position, loose: true);
        shop.Shelves.AddRange(root.GetComponentsInChildren<DisplayController>().Where(Mine));
        shop.Tills.AddRange(root.GetComponentsInChildren<CheckoutController>().Where(Mine));
        shop.Bin = root.GetComponentsInChildren<IngredientsController>().FirstOrDefault(Mine);
        shop.Oven = root.GetComponentsInChildren<OvenController>().FirstOrDefault(Mine);
        shop.Counter = root.GetComponentsInChildren<PickupController>().FirstOrDefault(Mine);
        shop.Coffee.AddRange(root.GetComponentsInChildren<CoffeeController>(includeInactive: true).Where(Mine));
        foreach (var c in root.GetComponentsInChildren<InteractionController>())
            if (c is StaffPopupController or UpgradesController or CoffeePopupController or CustomerUpgradesController && Mine(c)) shop.Mats.Add(c);
        foreach (var c in shop.Shelves.Cast<Component>().Concat(shop.Tills).Concat(shop.Coffee)
                     .Concat(new Component[] { shop.Bin, shop.Oven, shop.Counter }.Where(c => c != null)))
            inside.Add(c.transform.position);
        foreach (var p in inside)
        {
            var d = Flat2(p - doors.position);
            shop.halfWidth = MathF.Max(shop.halfWidth, MathF.Abs(Vector2.Dot(d, shop.side)));
            shop.depth = MathF.Max(shop.depth, Vector2.Dot(d, shop.inward));
        }
        shop.halfWidth += 5f;
        shop.depth += 5f;
        return shop;
    }

    /// <summary>Whether the jump in is on show (the shop is open to the player).</summary>
    public bool Open => JumpIn != null && JumpIn.gameObject.ActiveInHierarchy && JumpIn.IsInteractable;

    /// <summary>Behind the shop's front wall (the doors stop the player; the jumps go over them).</summary>
    public bool Inside(Vector3 p) => Behind(p, loose: false);

    private bool Behind(Vector3 p, bool loose)
    {
        var d = Flat2(p - Doors.position);
        float across = Vector2.Dot(d, inward);
        if (loose) return across > 0f && across < 40f && MathF.Abs(Vector2.Dot(d, side)) < 20f;
        return across > 0f && across < depth && MathF.Abs(Vector2.Dot(d, side)) < halfWidth;
    }

    /// <summary>Where to go first on the way from one place to another: the jump in or the mat out, when the way crosses the front.</summary>
    public Vector3? Crossing(Vector3 from, Vector3 to)
    {
        bool a = Inside(from), b = Inside(to);
        if (a == b) return null;
        return b ? JumpIn.transform.position : JumpOut.transform.position;
    }

    /// <summary>Whether a point stands on a jump's mat (its trigger box, a little larger).</summary>
    public static bool OnMat(BuildingMallJumpInteractionController jump, Vector3 p)
    {
        var box = jump.GetComponent<BoxCollider>();
        if (box == null) return Brain.Flat(jump.transform.position - p) < 1.5f;
        var local = jump.transform.InverseTransformPoint(p) - box.center;
        return MathF.Abs(local.X) < box.size.X * 0.5f + 0.4f && MathF.Abs(local.Z) < box.size.Z * 0.5f + 0.4f;
    }

    private static Vector2 Flat2(Vector3 v) => new(v.X, v.Z);
}
