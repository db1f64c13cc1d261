using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The counter where an oven's finished products wait to be taken.</summary>
public class PickupController : Behaviour
{
    public ResourceStackController stack;
    public GeneratorController generator;

    [RuntimeState] private bool isOccupied;

    public bool IsOccupied { get => isOccupied; set => isOccupied = value; }

    public Vector3 GetInteractionPosition() => StoreActors.InteractionPosition(this);

    /// <summary>Puts a finished product on the counter; false when the counter refuses it.</summary>
    public bool AddItem(ResourceController resource) => stack != null && stack.Push(resource);

    /// <summary>Where a product flying to the counter aims: the top of its stack.</summary>
    public Transform GetNextPosition() => stack != null ? stack.GetNextPositionTransform() : transform;

    public bool IsEmpty => stack == null || stack.IsEmpty();
}

/// <summary>The actor standing here takes products from the counter, one per timeout, while it has room.</summary>
public class PickupPickController : TimerInteractionController, IFlightLanding
{
    [RuntimeState] public PickupController pickup;
    /// <summary>Products in flight to the actor.</summary>
    [RuntimeState] public int queue;
    private readonly PendingLandings flying = new();

    public int Queue => queue;

    protected override void Awake() => pickup = GetComponentInParent<PickupController>(true);

    private PickupController Pickup => pickup ??= (main as PickupPickController)?.pickup;

    public override bool CanInteractWith(InteractionActorController actor)
        => !StoreActors.IsCustomer(actor) && base.CanInteractWith(actor);

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        if (Pickup != null) Pickup.IsOccupied = true;
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        if (Pickup != null) Pickup.IsOccupied = false;
    }

    private bool ActorHasRoom()
    {
        var s = StoreActors.StackOf(currentActor);
        return s != null && s.CanFit(queue + 1);
    }

    public override bool Repeats => base.Repeats && ActorHasRoom();

    public override bool TimerEnabled => base.TimerEnabled && Pickup != null && !Pickup.IsEmpty && ActorHasRoom();

    protected override void OnTimeout()
    {
        var to = StoreActors.StackOf(currentActor);
        var p = Pickup;
        if (to == null || p == null || p.IsEmpty) return;
        queue++;
        var product = p.stack.Pop();
        flying.Add(product.transform, to);
        var target = to.GetNextPositionTransform();
        if (p.generator != null && target != null) p.generator.Fly(product.transform, p.generator.transform, target, this);
        else OnFlightLanded(product.transform, 0);
        if (StoreActors.IsPlayer(currentActor)) HapticsManager.DefaultFeedback();
        if (StoreActors.IsPlayer(currentActor)) Sound.Play(SoundCues.Handover);
    }

    /// <summary>A product reached the actor: onto its stack, or gone if the stack can no longer take it.</summary>
    public void OnFlightLanded(Transform instance, int tag)
    {
        if (!flying.TryTake(instance, out var to)) return;
        queue--;
        var product = instance.IsAlive() ? instance.GetComponent<ResourceController>() : null;
        if (product != null && (!to.IsAlive() || !to.Push(product))) StoreItems.Release(product.gameObject);
    }
}
