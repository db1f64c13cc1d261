using Holdout.Runtime;

namespace Holdout;

/// <summary>A zone that moves items from one stack to another as flights of a generator, one per timeout.</summary>
public class FlyingStackTransferInteractionController : StackTransferInteractionController, IFlightLanding
{
    public GeneratorController generator;

    protected override InteractionController GetInstance()
    {
        var instance = (FlyingStackTransferInteractionController)base.GetInstance();
        instance.generator = generator;
        return instance;
    }

    protected override void Send(ResourceController item)
    {
        var flights = generator != null ? generator : GameManager.Instance?.Player?.generator;
        var landing = (to as ResourceStackController)?.GetNextPositionTransform() ?? to?.transform;
        if (flights == null || landing == null)
        {
            Arrive(item);
            return;
        }
        // Off the old stack, the item belongs to nobody while it flies.
        item.transform.SetParent(null, true);
        // PERF: the zone hears the landing itself, so a flight allocates nothing once warm.
        flights.Fly(item.transform, item.transform, landing, this);
    }

    /// <summary>An item this zone sent reached the receiving stack (or was lost on the way: only the count goes down).</summary>
    public void OnFlightLanded(Transform instance, int tag)
    {
        Arrive(instance.IsAlive() ? instance.GetComponent<ResourceController>() : null);
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.Handover);
    }
}
