using Holdout.Runtime;

namespace Holdout;

/// <summary>The player standing here keeps the checkout open; there is no such zone once a cashier is hired.</summary>
public class CheckoutCashierController : InteractionController
{
    [RuntimeState] public CheckoutController checkout;

    protected override void Awake() => checkout = GetComponentInParent<CheckoutController>(true);

    public override bool IsInteractable => base.IsInteractable && checkout != null && !checkout.HasCashier;

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        if (checkout != null) checkout.IsOpen = true;
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        // A cashier hired while the player stood here keeps the counter open.
        if (checkout != null && !checkout.HasCashier) checkout.IsOpen = false;
    }
}

/// <summary>
/// The called customer pays here while the checkout is open: one money item per product it carries, flown to
/// the counter; after the last one it is marked as checked out and the interaction ends. The products stay
/// with the customer.
/// </summary>
public class CheckoutCustomerController : TimerInteractionController
{
    [RuntimeState] public CheckoutController checkout;
    /// <summary>Payments made for the current customer.</summary>
    [RuntimeState] public int currentIndex;

    protected override void Awake() => checkout = GetComponentInParent<CheckoutController>(true);

    // Only the customer the counter called: one passing by with a full basket waits its turn in line.
    public override bool CanInteractWith(InteractionActorController actor)
    {
        var customer = actor != null ? actor.GetComponent<CustomerController>() : null;
        if (customer == null || checkout == null || customer.calledBy != checkout || customer.DidCheckout) return false;
        return base.CanInteractWith(actor);
    }

    private ResourceStackController ActorStack => StoreActors.StackOf(currentActor);

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        // One zone serves customer after customer: each one starts its count afresh.
        currentIndex = 0;
        if (checkout != null) checkout.IsOccupied = true;
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        if (checkout != null) checkout.IsOccupied = false;
    }

    public override bool Repeats
    {
        get
        {
            var s = ActorStack;
            return base.Repeats && s != null && currentIndex < s.Count;
        }
    }

    public override bool TimerEnabled => base.TimerEnabled && checkout != null && checkout.IsOpen;

    protected override void OnTimeout()
    {
        var s = ActorStack;
        if (s != null && checkout != null)
        {
            var from = s.Count > 0 ? s.GetItemAt(s.Count - 1 - Math.Min(currentIndex, s.Count - 1)).transform : s.transform;
            var money = checkout.MakeMoney(from.position);
            var pile = checkout.stack;
            if (money != null && pile != null)
            {
                var target = pile.GetNextPositionTransform();
                if (checkout.generator != null && target != null) checkout.generator.Fly(money.transform, from, target, checkout);
                else checkout.OnFlightLanded(money.transform, 0);
            }
            currentIndex++;
        }
        if (!Repeats)
        {
            var customer = currentActor != null ? currentActor.GetComponent<CustomerController>() : null;
            if (customer != null && !customer.DidCheckout)
            {
                customer.DidCheckout = true;
                // The sale is made: the till rings where it stands and counts it.
                if (checkout != null) checkout.CompleteSale();
            }
        }
    }
}

/// <summary>The player standing here collects every money item on the counter at once, into the money.</summary>
public class CheckoutPickController : TimerInteractionController
{
    [RuntimeState] public CheckoutController checkout;

    protected override void Awake() => checkout = GetComponentInParent<CheckoutController>(true);

    public override bool TimerEnabled => base.TimerEnabled && checkout != null && checkout.stack != null && !checkout.stack.IsEmpty();

    protected override void OnTimeout()
    {
        if (checkout == null || checkout.stack == null) return;
        var pile = checkout.stack;
        while (!pile.IsEmpty()) StoreActors.CashIn(checkout.generator, pile.Pop(), currentActor);
    }
}
