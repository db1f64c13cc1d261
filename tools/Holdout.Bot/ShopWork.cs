using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bot;

/// <summary>
/// The shop's work, once its jump is on show: cakes from the kitchen's counter onto the shelves (the dough from the
/// bin into the oven when the counter runs out), the till kept open while shoppers wait, the money taken off the
/// counter and the coffee tray. The road and the shop take turns, so the towers keep their bullets.
/// </summary>
public sealed partial class Brain
{
    /// <summary>Seconds of shop work, then of the road, in turn, while a shop is open.</summary>
    public const double ShopStint = 90, RoadStint = 60;

    /// <summary>What the cheapest hire of staff asked when the staff popup was last seen (a guess before that).</summary>
    public float NextHirePrice = 100f;
    private double matVisitedAt = -1000;

    private Shop shop;
    private double shopReadAt = -10;
    private bool shopStint;
    private double stintEnds = -1;

    /// <summary>The stage's shop (read again every two seconds), or null when there is none on show.</summary>
    public Shop OpenShop
    {
        get
        {
            if (now() - shopReadAt > 2)
            {
                shopReadAt = now();
                shop = Shop.Find(Level, PlayerPosition);
            }
            return shop != null && shop.Doors.IsAlive() && shop.Open ? shop : null;
        }
    }

    /// <summary>Whether the player is behind the shop's front wall.</summary>
    public bool InShop => OpenShop is { } s && s.Inside(PlayerPosition);

    /// <summary>The jump to go through first on the way to a place on the other side of the shop's front, if any.</summary>
    public Vector3? Crossing(Vector3 to)
    {
        var s = shop != null && shop.Doors.IsAlive() ? shop : OpenShop;
        return s?.Crossing(PlayerPosition, to);
    }

    /// <summary>
    /// Standing on the mat that jumps into the shop with somewhere outside to go: off it first, straight out to the
    /// street (it throws the player back in after a moment; the jump out lands on it).
    /// </summary>
    public bool OnTheWayInMat(Vector3 to)
    {
        var s = shop != null && shop.Doors.IsAlive() ? shop : OpenShop;
        return s != null && s.Open && !s.Inside(to) && !s.Inside(PlayerPosition) && Shop.OnMat(s.JumpIn, PlayerPosition);
    }

    /// <summary>
    /// Outside the shop with the next stretch of the way over the mat that jumps into it: the way round it (along
    /// the front, to the nearer end of the mat), else null.
    /// </summary>
    public Vector2? RoundTheWayInMat(Vector3 from, Vector3 next)
    {
        var s = shop != null && shop.Doors.IsAlive() ? shop : OpenShop;
        if (s == null || !s.Open || s.Inside(from) || s.Inside(next)) return null;
        var jump = s.JumpIn.transform;
        var box = s.JumpIn.GetComponent<BoxCollider>();
        var half = box != null ? new Vector2(box.size.X * 0.5f + 0.8f, box.size.Z * 0.5f + 0.8f) : new Vector2(1.5f, 1.5f);
        var a = jump.InverseTransformPoint(from);
        var b = jump.InverseTransformPoint(next);
        if (!SegmentCrossesBox(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), half)) return null;
        // Along the mat's width to the nearer end, then on.
        float side = a.X >= 0f ? 1f : -1f;
        var aside = jump.TransformPoint(new Vector3(side * (half.X + 0.5f), 0f, 0f)) - from;
        return new Vector2(aside.X, aside.Z);
    }

    private static bool SegmentCrossesBox(Vector2 a, Vector2 b, Vector2 half)
    {
        for (int i = 0; i <= 20; i++)
        {
            var q = Vector2.Lerp(a, b, i / 20f);
            if (MathF.Abs(q.X) < half.X && MathF.Abs(q.Y) < half.Y) return true;
        }
        return false;
    }

    /// <summary>What the player carries, for the trace.</summary>
    public string Carrying()
    {
        var back = Back;
        int cakes = CountOf(back, Cake), dough = CountOf(back, Dough);
        string goods = cakes + dough > 0 ? $", {cakes} cakes and {dough} dough" : "";
        return $"{SurvivorsCarried()} survivors and {Player.stackAmmo.Count} boxes{goods}";
    }

    /// <summary>Across the ground, from the shop's doors out to the street (down the screen where there is no shop).</summary>
    public Vector2 AwayFromDoors()
    {
        var s = OpenShop;
        if (s == null) return new Vector2(0f, -1f);
        var d = s.JumpIn.transform.position - s.Doors.position;
        var flat = new Vector2(d.X, d.Z);
        return flat.LengthSquared() > 1e-4f ? Vector2.Normalize(flat) : new Vector2(0f, -1f);
    }

    /// <summary>The stack on the player's back that the shop's counters fill (the first one, as the counters take it).</summary>
    private ResourceStackController Back => Player.gameObject.GetComponentInChildren<ResourceStackController>();

    /// <summary>The shop's goods: a cake and its dough (a survivor on the back is a product too, but no shop good).</summary>
    private const ResourceType Cake = ResourceType.Product | ResourceType.Basic, Dough = ResourceType.Ingredient | ResourceType.Basic;

    private static int CountOf(ResourceStackController stack, ResourceType type)
    {
        if (stack == null) return 0;
        int n = 0;
        foreach (var item in stack.items)
            if (item != null && item.Is(type)) n++;
        return n;
    }

    /// <summary>Survivors on the back: what is there that is neither dough nor a cake.</summary>
    /// <summary>Survivors on the back a station takes as workers: all but the special ones (and the cakes).</summary>
    private int OrdinarySurvivorsCarried() => CountOf(Player.stackSurvivors, ResourceType.Product) - CountOf(Player.stackSurvivors, Cake);

    private int SurvivorsCarried()
    {
        var s = Player.stackSurvivors;
        return s.Count - (ReferenceEquals(s, Back) ? CountOf(s, Dough) + CountOf(s, Cake) : 0);
    }

    /// <summary>The shop's turn or the road's: each lasts its stint while the shop is open.</summary>
    private bool ShopsTurn()
    {
        if (OpenShop == null) return false;
        // The towers keep shooting while the player is in the shop only with bullets to shoot: they come first.
        if (Towers().Any(t => t.totalWorkers > 0 && Low(t)) && Stations().Any(st => st.ammoStacks.Sum(k => k.Count) > 0)) return false;
        double t = now();
        if (stintEnds < 0) { shopStint = true; stintEnds = t + ShopStint; }
        else if (t >= stintEnds)
        {
            shopStint = !shopStint;
            stintEnds = t + (shopStint ? ShopStint : RoadStint);
        }
        return shopStint;
    }

    private Goal ShopWork()
    {
        var s = OpenShop;
        if (s == null) return null;
        var back = Back;
        if (back == null) return null;
        int cakes = CountOf(back, Cake), dough = CountOf(back, Dough);
        // Survivors on the back leave no room: they go to the road first.
        if (back.Count - cakes - dough > 0) return null;
        int room = back.Size > 0 ? Math.Max(0, back.Size - back.Count) : 8;

        var shelves = s.Shelves.Where(d => d.IsAlive() && d.gameObject.ActiveInHierarchy && d.Unlocked).ToList();
        int shelfRoom = shelves.Sum(d => d.Room);

        // Cakes in hand: onto the emptiest shelf.
        if (cakes > 0)
        {
            var shelf = shelves.Where(d => d.Room > 0).OrderByDescending(d => d.Room).FirstOrDefault();
            if (shelf != null)
                return ShopStand($"cakes onto {shelf.gameObject.name}", Zone(shelf.transform, "Restock Zone"),
                    () => CountOf(Back, Cake) == 0 || shelf.Room == 0, "shelf:" + shelf.gameObject.name, 6f);
        }
        // Shoppers at the till with nobody behind it: stand there while they pay.
        var till = s.Tills.FirstOrDefault(c => c.IsAlive() && c.gameObject.ActiveInHierarchy && !c.HasCashier && Waiting(c));
        if (till != null)
            return ShopStand("open the till", Zone(till.transform, "Cashier Zone"), () => !Waiting(till), "till:" + till.gameObject.name, 20f);
        // Money enough for the staff: the STAFF mat.
        var staffMat = s.Mats.Where(m => m is StaffPopupController or UpgradesController).FirstOrDefault(m => m.IsAlive() && m.gameObject.ActiveInHierarchy);
        bool wayInClear = s.Inside(PlayerPosition) || SafeToGo(s.JumpIn.transform.position);
        if (staffMat != null && wayInClear && Money >= NextHirePrice && now() - matVisitedAt > 120)
        {
            matVisitedAt = now();
            var mat = staffMat.transform;
            return new Goal { Name = "the STAFF mat", Where = () => mat.IsAlive() ? mat.position : null, Done = () => StaffPopup.Instance is { IsShown: true } || UpgradePopup.Instance is { IsShown: true },
                Within = 0.5f, DwellSeconds = 3f, MaxSeconds = 30f, Key = "shop:staff" };
        }
        // The money on the counter and in the coffee tray.
        var takings = s.Tills.FirstOrDefault(c => c.IsAlive() && c.stack != null && !c.stack.IsEmpty());
        if (takings != null)
            return ShopStand("take the till's money", Zone(takings.transform, "Money Zone"), () => takings.stack.IsEmpty(), "takings:" + takings.gameObject.name, 4f);
        var cups = s.Coffee.FirstOrDefault(c => c.IsAlive() && c.IsOpen && c.stack != null && c.stack.Count >= Math.Max(1, c.TraySize / 2));
        if (cups != null && Zone(cups.transform, "Coffee Zone") is { } cupZone && cupZone.gameObject.ActiveInHierarchy)
            return ShopStand("take the coffee money", cupZone, () => cups.stack.IsEmpty(), "coffee:" + cups.gameObject.name, 6f);
        // The kitchen: cakes waiting on its counter, else dough into the oven, else dough from the bin.
        if (shelfRoom > 0 && room > 0 && s.Counter != null && !s.Counter.IsEmpty && dough == 0)
            return ShopStand("cakes from the kitchen's counter", Zone(s.Counter.transform, "Cakes Zone"),
                () => s.Counter.IsEmpty || Back.Count >= Back.Size, "counter", 6f);
        if (dough > 0 && s.Oven != null)
            return ShopStand("dough into the oven", Zone(s.Oven.transform, "Oven Zone"), () => CountOf(Back, Dough) == 0, "oven", 6f);
        int coming = (s.Counter != null ? s.Counter.stack?.Count ?? 0 : 0) + (s.Oven != null ? s.Oven.queue : 0);
        if (shelfRoom > coming && room > 0 && s.Bin != null)
            return ShopStand("dough from the bin", Zone(s.Bin.transform, "Dough Zone"),
                () => Back.Count >= Back.Size || CountOf(Back, Dough) >= shelfRoom - coming, "bin", 6f);
        // The oven still at work: wait by its counter for the cakes.
        if (coming > 0 && room > 0 && s.Counter != null && s.Inside(PlayerPosition))
            return ShopStand("wait for the oven", Zone(s.Counter.transform, "Cakes Zone"), () => !s.Counter.IsEmpty, "oven-wait", 5f);
        return null;
    }

    /// <summary>Nothing to do in the shop for now: wait by the till for the next shopper, inside.</summary>
    private Goal WaitInTheShop()
    {
        var s = OpenShop;
        if (s == null || !s.Inside(PlayerPosition)) return null;
        var till = s.Tills.FirstOrDefault(c => c.IsAlive() && c.gameObject.ActiveInHierarchy);
        var zone = till != null ? Zone(till.transform, till.HasCashier ? "Money Zone" : "Cashier Zone") : s.JumpOut.transform;
        if (zone == null) return null;
        var at = zone.position;
        return new Goal { Name = "wait in the shop", Where = () => at, Done = () => false, Within = 0.6f, DwellSeconds = 3f, MaxSeconds = 8f };
    }

    /// <summary>A shopper called to the till or in line for it.</summary>
    private static bool Waiting(CheckoutController till)
        => till.called.IsAlive() && !till.called.DidCheckout || CustomerCheckoutState.queue.Any(c => c.IsAlive() && !c.DidCheckout);

    private Goal ShopStand(string name, Transform zone, Func<bool> done, string key, float dwell)
    {
        if (zone == null || IsLeftAlone("shop:" + key)) return null;
        // From the street the way in passes whatever stands between the player and the JUMP IN mat.
        if (OpenShop is { } s && !s.Inside(PlayerPosition) && !SafeToGo(s.JumpIn.transform.position)) return null;
        var g = StandAt(name, () => zone.IsAlive() ? zone.position : null, done, "shop:" + key, within: 0.5f, zone: zone);
        g.DwellSeconds = dwell;
        g.MaxSeconds = 40f;
        return g;
    }
}
