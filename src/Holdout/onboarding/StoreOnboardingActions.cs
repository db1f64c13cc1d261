using Holdout.Runtime;

namespace Holdout;

/// <summary>The shop's parts a lead's step watches.</summary>
internal static class ShopParts
{
    /// <summary>
    /// Every <typeparamref name="T"/> under <paramref name="shop"/> (or, without one, under <paramref name="from"/>),
    /// going up a parent at a time until some are found.
    /// </summary>
    public static void Gather<T>(SceneObject shop, Transform from, List<T> into) where T : Component
    {
        into.Clear();
        for (var root = shop != null ? shop.transform : from; root != null && into.Count == 0; root = root.parent)
            into.AddRange(root.gameObject.GetComponentsInChildren<T>(true));
    }
}

/// <summary>Finishes when the oven has something baking or cakes waiting on its counter; points at the oven.</summary>
public class OvenBakingOnboardingAction : CheckOnboardingAction
{
    public OvenController oven;

    public override string Name => "Bake at " + StepNames.Of(oven);

    public override void Init()
    {
        if (target == null && oven != null) target = oven.transform;
    }

    protected override bool Condition()
        => oven != null && (oven.IsCooking || (oven.pickup != null && oven.pickup.stack != null && !oven.pickup.stack.IsEmpty()));
}

/// <summary>Finishes when a cake is put on a shelf of the shop; points at the nearest open shelf with room.</summary>
public class StockShelfOnboardingAction : CheckOnboardingAction
{
    /// <summary>The shop whose shelves count: every shelf under it, or under its parent when it has none.</summary>
    public SceneObject shop;

    private readonly List<DisplayController> shelves = new();
    private DisplayController pointedAt;
    private int stocked;

    public override string Name => "Stock a shelf";

    public override void Init() => ShopParts.Gather(shop, transform, shelves);

    public override void ExecuteAlways()
    {
        if (!IsCurrent) return;
        // The nearest open shelf with room for a cake: where a newcomer's cakes go.
        var player = GameManager.Instance?.Player;
        var from = player != null ? player.transform.position : transform.position;
        DisplayController best = null;
        bool bestHasRoom = false;
        float bestDistance = float.MaxValue;
        foreach (var s in shelves)
        {
            if (!s.IsAlive() || !s.Unlocked || !s.gameObject.ActiveInHierarchy) continue;
            bool room = s.stack != null && !s.stack.HasMaxItems();
            float d = System.Numerics.Vector3.DistanceSquared(from, s.transform.position);
            if (best != null && (bestHasRoom && !room || bestHasRoom == room && d >= bestDistance)) continue;
            best = s;
            bestHasRoom = room;
            bestDistance = d;
        }
        if (best == null || best == pointedAt) return;
        // The shelf's stocking zone is looked up when the nearest shelf changes, not every frame.
        pointedAt = best;
        var zone = best.Restock != null ? best.Restock.GetComponentInChildren<InteractionTrigger>() : null;
        target = zone != null ? zone.transform : best.transform;
    }

    public override void Execute()
    {
        stocked = Stocked();
        base.Execute();
    }

    protected override bool Condition()
    {
        // A cake put on a shelf, by the player or a cook: shelves authored with cakes on them do not count.
        int now = Stocked();
        bool more = now > stocked;
        stocked = now;
        return more;
    }

    private int Stocked()
    {
        int n = 0;
        foreach (var s in shelves)
            if (s.IsAlive() && s.stack != null) n += s.stack.Count;
        return n;
    }
}

/// <summary>
/// Finishes when a shopper has paid at the till and its money has been taken from the counter. Until a shopper pays
/// it points at the player's place behind the till (unless a cashier serves there), then at the money.
/// </summary>
public class ServeAtTillOnboardingAction : CheckOnboardingAction
{
    public CheckoutController checkout;
    public string moneyHint = "Take the money at the till";

    private int salesAtStart;
    private bool served;
    private Transform moneyZone;

    public override string Name => "Serve at " + StepNames.Of(checkout);

    private bool Paid => checkout != null && checkout.salesMade > salesAtStart;
    private bool MoneyWaiting => checkout != null && checkout.stack != null && !checkout.stack.IsEmpty();

    /// <summary>A shopper has paid, or its notes have come to the counter, since the step began.</summary>
    private bool Served => served |= Paid || MoneyWaiting;

    public override string Hint => Served ? moneyHint : base.Hint;

    public override void Init()
    {
        if (checkout == null) return;
        moneyZone = checkout.transform.Find("Money Zone") ?? checkout.stack?.stackContainer;
    }

    public override void Execute()
    {
        salesAtStart = checkout != null ? checkout.salesMade : 0;
        served = false;
        base.Execute();
    }

    public override void ExecuteAlways()
    {
        if (!IsCurrent || checkout == null) return;
        bool toMoney = Served || checkout.HasCashier || checkout.playerTrigger == null;
        target = (toMoney ? moneyZone : checkout.playerTrigger) ?? checkout.transform;
    }

    protected override bool Condition() => Served && !MoneyWaiting;
}

/// <summary>Finishes when the shop has hired someone: a cashier or a cook; points at the staff mat.</summary>
public class HireStaffOnboardingAction : CheckOnboardingAction
{
    /// <summary>The shop whose staff counts: every hire under it, or under its parent when it has none.</summary>
    public SceneObject shop;

    private readonly List<StoreStaffController> staff = new();

    public override string Name => "Hire staff";

    public override void Init() => ShopParts.Gather(shop, transform, staff);

    protected override bool Condition()
    {
        foreach (var s in staff)
            if (s.IsAlive() && (s.Hired > 0 || (s.checkout != null && s.checkout.HasCashier))) return true;
        return false;
    }
}
