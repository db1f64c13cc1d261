using Holdout.Runtime;

namespace Holdout;

/// <summary>The customer who claimed this display takes products from the shelf into its basket, one per timeout.</summary>
public class DisplayPickController : TimerInteractionController
{
    [RuntimeState] public DisplayController display;
    /// <summary>Products in flight to the actor.</summary>
    [RuntimeState] public int queue;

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
        void Land()
        {
            queue--;
            if (product.IsAlive() && to.IsAlive()) to.Push(product);
        }
        var target = to.GetNextPositionTransform();
        if (d.generator != null && target != null) d.generator.SetInstance(product).To(target).Generate().AppendCallback(Land);
        else Land();
    }
}
