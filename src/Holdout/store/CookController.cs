using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A kitchen worker: fills up at the dispenser, feeds the oven, takes the finished products from the counter
/// (through the cream station and its counter where the kitchen has one) and stocks the display with the
/// most room, then starts over.
/// </summary>
public class CookController : AICharacterController<BaseCookState>
{
    public ResourceStackController stack;
    /// <summary>Where the cook fetches ingredients.</summary>
    public IngredientsController ingredients;
    /// <summary>The oven the cook feeds.</summary>
    public OvenController oven;
    /// <summary>Optional second station that finishes the oven's products (cream on a cake).</summary>
    public OvenController cream;

    [RuntimeState] private int queue;
    private EventHandler<StackChangedEventArgs<ResourceController>> stackChanged;
    private CarryBlend carry;

    /// <summary>A running count of the products the cook expects to collect.</summary>
    public int Queue { get => queue; set => queue = value; }

    /// <summary>The counter the cook collects the oven's products from, when a cream station follows.</summary>
    public PickupController PickupA => cream != null && oven != null ? oven.pickup : null;

    /// <summary>The counter of the last station, whose products go to the displays.</summary>
    public PickupController PickupB => cream != null ? cream.pickup : oven != null ? oven.pickup : null;

    /// <summary>The station that makes what the cook waits for at <paramref name="counter"/>.</summary>
    public OvenController SourceOf(PickupController counter)
        => counter == null ? null : cream != null && cream.pickup == counter ? cream : oven;

    protected override void Start()
    {
        base.Start();
        if (stack != null) stack.OnStackChanged += stackChanged ??= OnStackChangedHandler;
        ChangeState<CookIngredientsState>();
    }

    private void OnStackChangedHandler(object sender, StackChangedEventArgs<ResourceController> e)
    {
        float to = stack.IsEmpty() ? 0f : 1f;
        // The pose eases over in the cook's frames.
        carry.target = to;
    }

    protected override void Update()
    {
        base.Update();
        carry.Step(animator, Time.deltaTime);
    }

    protected override void OnDestroy()
    {
        if (stack != null && stackChanged != null) stack.OnStackChanged -= stackChanged;
    }
}
