using Holdout.Runtime;

namespace Holdout;

/// <summary>A kitchen station that knows when someone is working it.</summary>
public interface IStaffedStation
{
    /// <summary>True while an actor works the station from its zone.</summary>
    bool IsOccupied { get; set; }
}

/// <summary>
/// The staff's zone at a kitchen station (found above the zone; a per-actor interaction asks the zone that made
/// it): customers are refused, and the station counts as occupied while someone works it.
/// </summary>
public abstract class StationZone<TStation> : TimerInteractionController where TStation : Behaviour, IStaffedStation
{
    [RuntimeState] public TStation station;

    protected override void Awake() => station = GetComponentInParent<TStation>(true);

    protected TStation Station => station ??= (main as StationZone<TStation>)?.station;

    public override bool CanInteractWith(InteractionActorController actor)
        => !StoreActors.IsCustomer(actor) && base.CanInteractWith(actor);

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        if (Station != null) Station.IsOccupied = true;
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        if (Station != null) Station.IsOccupied = false;
    }
}

/// <summary>
/// A station zone that hands items to the actor standing in it: each flies from the station to the top of the
/// actor's stack, or lands at once without a flight, and one the stack can no longer take is let go.
/// </summary>
public abstract class StationHandZone<TStation> : StationZone<TStation>, IFlightLanding where TStation : Behaviour, IStaffedStation
{
    /// <summary>Items in flight to the actor.</summary>
    [RuntimeState] public int queue;
    private readonly PendingLandings flying = new();

    public int Queue => queue;

    /// <summary>Sends <paramref name="item"/> from <paramref name="from"/> to the actor's stack <paramref name="to"/>.</summary>
    protected void Hand(ResourceController item, GeneratorController flights, Transform from, ResourceStackController to)
    {
        queue++;
        flying.Add(item.transform, to);
        var target = to.GetNextPositionTransform();
        if (flights != null && target != null) flights.Fly(item.transform, from, target, this);
        else OnFlightLanded(item.transform, 0);
        if (StoreActors.IsPlayer(currentActor))
        {
            HapticsManager.DefaultFeedback();
            Sound.Play(SoundCues.Handover);
        }
    }

    /// <summary>An item reached the actor: onto its stack, or gone if the stack can no longer take it.</summary>
    public void OnFlightLanded(Transform instance, int tag)
    {
        if (!flying.TryTake(instance, out var to)) return;
        queue--;
        var item = instance.IsAlive() ? instance.GetComponent<ResourceController>() : null;
        if (item != null && (!to.IsAlive() || !to.Push(item))) StoreItems.Release(item.gameObject);
    }
}
