using Holdout.Runtime;

namespace Holdout;

/// <summary>The customer who claimed this display takes products from the shelf into its basket, one per timeout.</summary>
public class DisplayPickController : TimerInteractionController, IFlightLanding
{
    [RuntimeState] public DisplayController display;
    /// <summary>Products in flight to the actor.</summary>
    [RuntimeState] public int queue;
    private readonly PendingLandings flying = new();

    protected override void Awake() => display = GetComponent<DisplayController>();

    private DisplayController Display => display ??= (main as DisplayPickController)?.display ?? GetComponent<DisplayController>();

    // One customer per display: a shopper walking past a shelf it has not claimed leaves it alone.
    public override bool CanInteractWith(InteractionActorController actor)
    {
        var customer = actor != null ? actor.GetComponent<CustomerController>() : null;
        if (customer != null && customer.CurrentDisplay != Display) return false;
        return base.CanInteractWith(actor);
    }

    private bool ActorHasRoom()
    {
        var s = StoreActors.StackOf(currentActor);
        return s != null && s.CanFit(queue + 1);
    }

    public override bool Repeats => base.Repeats && ActorHasRoom();

    public override bool TimerEnabled
        => base.TimerEnabled && Display != null && Display.HasItems() && ActorHasRoom();

    protected override void OnTimeout()
    {
        var to = StoreActors.StackOf(currentActor);
        var d = Display;
        if (to == null || d == null || !d.HasItems()) return;
        queue++;
        var product = d.stack.Pop();
        flying.Add(product.transform, to);
        var target = to.GetNextPositionTransform();
        if (d.generator != null && target != null) d.generator.Fly(product.transform, d.generator.transform, target, this);
        else OnFlightLanded(product.transform, 0);
    }

    /// <summary>A product reached the shopper: it goes into the basket.</summary>
    public void OnFlightLanded(Transform instance, int tag)
    {
        if (!flying.TryTake(instance, out var to)) return;
        queue--;
        var product = instance.IsAlive() ? instance.GetComponent<ResourceController>() : null;
        if (product != null && to.IsAlive()) to.Push(product);
    }
}
