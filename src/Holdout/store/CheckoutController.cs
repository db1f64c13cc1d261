using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A checkout counter: customers pay at its customer zone while it is open (the player in the cashier zone, or
/// a hired cashier), the money piles up on the counter, and the player collects it at the pick zone. The
/// counter also runs its end of the checkout line: it calls the first waiting customer to its customer point
/// when nobody is there, and lets the others wait in a line behind that point.
/// </summary>
public class CheckoutController : Behaviour, IFlightLanding
{
    /// <summary>Space between two customers waiting in line.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The money lying on the counter.</summary>
    public MoneyStackController stack;
    public GeneratorController generator;
    /// <summary>One copy is made per product paid; its value is what the player earns for it.</summary>
    public ResourceController moneyTemplate;
    /// <summary>The customer zone's place.</summary>
    public Transform customerTrigger;
    /// <summary>The player's cashier zone, hidden once a cashier is hired.</summary>
    public Transform playerTrigger;
    /// <summary>The hired cashier's figure.</summary>
    public Transform cashier;
    public bool hasCashier;
    /// <summary>Optional: multiplies what each product earns (the customer-money upgrade).</summary>
    public ModifierController moneyModifier;
    /// <summary>Which way the waiting line runs from the customer point, in the counter's space.</summary>
    public Vector3 lineDirection = new(0f, 0f, -1f);
    /// <summary>
    /// Optional: the product the till sells through the idle economy each time a customer has paid, for the
    /// experience it gives (and its price on top of the notes, usually nothing).
    /// </summary>
    public ProductController sale;

    [RuntimeState] private bool isOpen;
    [RuntimeState] private bool isOccupied;
    /// <summary>The customer called to the counter, walking there or being served.</summary>
    [RuntimeState] public CustomerController called;
    /// <summary>How many shoppers have paid here since the store opened.</summary>
    [RuntimeState] public int salesMade;

    public bool HasCashier => hasCashier;
    public bool IsOpen { get => isOpen; set => isOpen = value; }
    public bool IsOccupied { get => isOccupied; set => isOccupied = value; }

    /// <summary>The counters of the store, in order of creation; the first one holds the waiting line.</summary>
    public static List<CheckoutController> All => PerWorld<CheckoutRegistry>.Value;

    protected override void Awake()
    {
        // A checkout authored with its cashier already hired opens with the store instead of waiting forever.
        if (hasCashier) isOpen = true;
        ToggleCashier(hasCashier);
    }

    protected override void OnEnable() => All.Add(this);

    protected override void OnDisable()
    {
        All.Remove(this);
        if (called != null) Dismiss(called);
    }

    protected override void Update()
    {
        // Developer shortcut: holding U hires the cashier.
        if (!hasCashier && Input.GetKey(Key.U)) UnlockCashier();
        CallNext();
    }

    /// <summary>Calls the first customer in line that no counter has called, once the last one is done.</summary>
    private void CallNext()
    {
        if (called != null && (!called.IsAlive() || called.calledBy != this)) called = null;
        if (called != null) return;
        var q = CustomerCheckoutState.queue;
        for (int i = 0; i < q.Count; i++)
        {
            var c = q[i];
            if (!c.IsAlive() || c.calledBy.IsAlive() || c.DidCheckout) continue;
            called = c;
            c.calledBy = this;
            return;
        }
    }

    /// <summary>Lets go of a customer that has paid or left the line.</summary>
    public void Dismiss(CustomerController customer)
    {
        if (customer == null) return;
        if (customer.calledBy == this) customer.calledBy = null;
        if (called == customer) called = null;
    }

    /// <summary>Where a called customer stands to pay.</summary>
    public Vector3 CustomerPoint => GetCustomerInteractionPosition();

    /// <summary>The customer zone's place on the navigation mesh.</summary>
    public Vector3 GetCustomerInteractionPosition()
        => StoreActors.Snap(customerTrigger != null ? customerTrigger.position : transform.position);

    /// <summary>
    /// The place in line of a customer not yet called: behind the first counter's customer point, one step per
    /// customer ahead of it that is still waiting.
    /// </summary>
    public static bool TryGetWaitingPoint(CustomerController customer, out Vector3 point)
    {
        point = default;
        var all = All;
        if (all.Count == 0) return false;
        var first = all[0];
        var q = CustomerCheckoutState.queue;
        int place = 1;
        for (int i = 0; i < q.Count; i++)
        {
            var c = q[i];
            if (c == customer) break;
            if (c.IsAlive() && !c.calledBy.IsAlive()) place++;
        }
        var direction = first.transform.TransformDirection(first.lineDirection);
        if (direction.LengthSquared() < 1e-6f) direction = -Vector3.UnitZ;
        var start = first.customerTrigger != null ? first.customerTrigger.position : first.transform.position;
        point = StoreActors.Snap(start + Vector3.Normalize(direction) * (LineSpacing * place + 0.6f));
        return true;
    }

    /// <summary>Hires the cashier: the counter stays open for good and the cashier takes the player's place.</summary>
    public void UnlockCashier()
    {
        hasCashier = true;
        IsOpen = true;
        ToggleCashier(true);
    }

    /// <summary>Shows the cashier when <paramref name="active"/>, and the player's cashier zone exactly when not.</summary>
    public void ToggleCashier(bool active, bool instant = false)
    {
        if (cashier != null && cashier.gameObject.ActiveSelf != active) cashier.gameObject.SetActive(active);
        if (playerTrigger != null && playerTrigger.gameObject.ActiveSelf == active) playerTrigger.gameObject.SetActive(!active);
    }

    /// <summary>A customer has paid for everything it carries: the till rings and sells its product, if it has one.</summary>
    public void CompleteSale()
    {
        salesMade++;
        Sound.PlayAt(SoundCues.Till, transform.position);
        if (sale != null) IdleManager.Instance?.MakeSale(sale);
    }

    /// <summary>A note paid by a shopper reached the counter: it lies on the pile now.</summary>
    public void OnFlightLanded(Transform instance, int tag)
    {
        var money = instance.IsAlive() ? instance.GetComponent<ResourceController>() : null;
        if (money != null && stack != null && !stack.Push(money)) StoreItems.Release(money.gameObject);
    }

    /// <summary>What one product earns, as a new money item on its way to the counter; nothing without a template.</summary>
    public ResourceController MakeMoney(Vector3 at)
    {
        if (moneyTemplate == null) return null;
        var money = StoreItems.Make(moneyTemplate, at, Quaternion.Identity);
        var modifier = moneyModifier != null ? moneyModifier : CustomersManager.Instance?.customerMoneyModifier;
        if (modifier != null && money.value != null) money.value.amount *= modifier.CurrentModifier;
        return money;
    }
}

/// <summary>The checkouts of a world's store, emptied with its scene.</summary>
public sealed class CheckoutRegistry : List<CheckoutController>, ISceneState
{
    public void ClearForSceneUnload() => Clear();
}
