using Holdout.Runtime;

namespace Holdout;

/// <summary>The player (or a cook) standing here puts products from its back onto the shelf, one per timeout.</summary>
public class DisplayRestockController : TimerInteractionController, IFlightLanding
{
    [RuntimeState] public DisplayController display;
    /// <summary>Products in flight to the shelf. A per-actor instance counts on the zone it was made from.</summary>
    [RuntimeState] public int queue;

    protected override void Awake() => display = GetComponent<DisplayController>();

    private DisplayRestockController Zone => main as DisplayRestockController ?? this;

    public int Queue => Zone.queue;

    // Shoppers walk out carrying products; they must not stock the shelves on the way.
    public override bool CanInteractWith(InteractionActorController actor)
        => !StoreActors.IsCustomer(actor) && base.CanInteractWith(actor);

    /// <summary>True when the actor carries at least one product.</summary>
    public bool HasEnoughResources() => FindProduct(StoreActors.StackOf(currentActor)) != null;

    public override bool TimerEnabled
        => base.TimerEnabled && display != null && display.stack != null
           && display.stack.CanFit(Zone.queue + 1) && HasEnoughResources();

    protected override void OnTimeout()
    {
        var from = StoreActors.StackOf(currentActor);
        var product = FindProduct(from);
        if (product == null || display == null || display.stack == null) return;
        var shelf = display.stack;
        var slot = shelf.GetNextPositionTransform(product);
        if (slot == null) return;
        var zone = Zone;
        zone.queue++;
        from.Remove(product);
        if (display.generator != null) display.generator.Fly(product.transform, product.transform, slot, zone);
        else zone.OnFlightLanded(product.transform, 0);
        if (StoreActors.IsPlayer(currentActor)) HapticsManager.DefaultFeedback();
        if (StoreActors.IsPlayer(currentActor)) Sound.Play(SoundCues.Handover);
    }

    /// <summary>A product reached its reserved slot: it is on the shelf now.</summary>
    public void OnFlightLanded(Transform instance, int tag)
    {
        queue--;
        var product = instance.IsAlive() ? instance.GetComponent<ResourceController>() : null;
        if (product != null && display != null && display.stack != null) display.stack.Push(product);
    }

    /// <summary>What a shelf takes: the shop's own products (a survivor on the same back is a product of the road).</summary>
    public const ResourceType ShelfGoods = ResourceType.Product | ResourceType.Basic;

    /// <summary>The topmost shop product of the stack; the search stops at the first match.</summary>
    public static ResourceController FindProduct(ResourceStackController stack) =>
        stack.TryFindFromTop(ShelfGoods, out var product) ? product : null;
}
