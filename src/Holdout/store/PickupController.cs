using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The counter where an oven's finished products wait to be taken.</summary>
public class PickupController : Behaviour, IStaffedStation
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
public class PickupPickController : StationHandZone<PickupController>
{
    private bool ActorHasRoom()
    {
        var s = StoreActors.StackOf(currentActor);
        return s != null && s.CanFit(queue + 1);
    }

    public override bool Repeats => base.Repeats && ActorHasRoom();

    public override bool TimerEnabled => base.TimerEnabled && Station != null && !Station.IsEmpty && ActorHasRoom();

    protected override void OnTimeout()
    {
        var to = StoreActors.StackOf(currentActor);
        var p = Station;
        if (to == null || p == null || p.IsEmpty) return;
        Hand(p.stack.Pop(), p.generator, p.generator != null ? p.generator.transform : null, to);
    }
}
