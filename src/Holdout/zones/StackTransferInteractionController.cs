using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A timer zone that moves one item per timeout from one stack to another while an actor stands in it: a supply
/// pile emptied onto a shelf. The timer waits while there is nothing to move or no room for it.
/// </summary>
public class StackTransferInteractionController : TimerInteractionController
{
    public BaseStackController<ResourceController> from;
    public BaseStackController<ResourceController> to;

    /// <summary>Items sent and not yet arrived; room is tested for these plus one.</summary>
    [RuntimeState] public int queue;

    /// <summary>Raised for every item that reached <see cref="to"/>.</summary>
    public event Action<ResourceController> onItemMoved;

    public bool HasWork => from.IsAlive() && to.IsAlive() && !from.IsEmpty() && to.CanFit(queue + 1);

    public override bool TimerEnabled => base.TimerEnabled && HasWork;

    protected override InteractionController GetInstance()
    {
        var instance = (StackTransferInteractionController)base.GetInstance();
        instance.from = from;
        instance.to = to;
        return instance;
    }

    protected override void OnTimeout()
    {
        base.OnTimeout();
        if (!HasWork) return;
        var item = from.Pop();
        if (item == null) return;
        queue++;
        Send(item);
    }

    /// <summary>Carries the item over; here at once. Call <see cref="Arrive"/> when it gets there.</summary>
    protected virtual void Send(ResourceController item) => Arrive(item);

    /// <summary>An item sent by this zone reached the receiving stack.</summary>
    protected void Arrive(ResourceController item)
    {
        if (queue > 0) queue--;
        if (!item.IsAlive()) return;
        // Someone filled the stack while the item was on its way: it goes back rather than vanishing.
        if (to.IsAlive() && to.Push(item)) onItemMoved?.Invoke(item);
        else if (from.IsAlive()) from.Push(item);
    }
}
