using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A shopper: walks to the display it claimed, is filled by the display's pick zone, queues at the checkout,
/// pays there (the checkout's customer zone marks <see cref="DidCheckout"/>) and walks out with its products.
/// </summary>
public class CustomerController : AICharacterController<BaseCustomerState>
{
    public const float CarryBlendTime = 0.3f;
    public const int CarryLayer = 1;

    /// <summary>The products the customer carries; its capacity decides when it is done shopping.</summary>
    public ResourceStackController stack;

    /// <summary>Set for the VIP, whose basket drops a coin stack.</summary>
    public bool isVip;

    [RuntimeState] private DisplayController currentDisplay;
    [RuntimeState] private bool didCheckout;
    private EventHandler<StackChangedEventArgs<ResourceController>> stackChanged;
    private CarryBlend carry;

    /// <summary>The display this customer claimed; set by the manager.</summary>
    public DisplayController CurrentDisplay { get => currentDisplay; set => currentDisplay = value; }

    /// <summary>Set by the checkout once the customer has paid for its last product.</summary>
    public bool DidCheckout { get => didCheckout; set => didCheckout = value; }

    public ResourceStackController Stack => stack;

    /// <summary>Raised after a change of the stack that leaves it holding its maximum number of items.</summary>
    public event EventHandler OnStackFull;

    /// <summary>The checkout that has called this customer to its counter; set and cleared by the checkout.</summary>
    [RuntimeState] public CheckoutController calledBy;

    /// <summary>The template this shopper was made from, when the manager let it in.</summary>
    [RuntimeState] public CustomerController template;

    private bool started;

    protected override void Start()
    {
        base.Start();
        if (stack != null) stack.OnStackChanged += stackChanged ??= OnStackChangedHandler;
        started = true;
        ChangeState<CustomerDefaultState>();
    }

    // A shopper let in again starts its visit afresh (its first visit starts in Start).
    protected override void OnEnable()
    {
        base.OnEnable();
        if (started) ChangeState<CustomerDefaultState>();
    }

    /// <summary>Clears a shopper that has left, so it can come in again as a new one: empty-handed, unpaid, unclaimed.</summary>
    public void ResetForReuse()
    {
        if (stack != null)
        {
            // What it bought leaves the store with it.
            while (!stack.IsEmpty())
            {
                var item = stack.Pop();
                if (item.IsAlive()) StoreItems.Release(item.gameObject);
            }
        }
        carry.Reset(animator);
        didCheckout = false;
        calledBy = null;
        currentDisplay = null;
        OnStackFull = null;
        isVip = template != null && template.isVip;
    }

    private void OnStackChangedHandler(object sender, StackChangedEventArgs<ResourceController> e)
    {
        float to = stack.IsEmpty() ? 0f : 1f;
        // The pose eases over in the customer's frames (picked up the first item, or put down the last).
        carry.target = to;
        if (stack.HasMaxItems()) OnStackFull?.Invoke(this, EventArgs.Empty);
    }

    protected override void OnDestroy()
    {
        if (stack != null && stackChanged != null) stack.OnStackChanged -= stackChanged;
        // However it goes, a customer that no longer exists gives its place and its display back.
        CustomersManager.Instance?.CustomerLeft(this);
        CustomerCheckoutState.queue?.Remove(this);
    }

    protected override void Update()
    {
        base.Update();
        carry.Step(animator, Time.deltaTime);
    }
}
