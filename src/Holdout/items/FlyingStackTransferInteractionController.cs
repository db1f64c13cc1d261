using Holdout.Runtime;

namespace Holdout;

/// <summary>A zone that moves items from one stack to another as flights of a generator, one per timeout.</summary>
public class FlyingStackTransferInteractionController : StackTransferInteractionController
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
        flights.SetInstance(item).From(item.transform).To(landing).Generate().OnComplete(() =>
        {
            Arrive(item);
            HapticsManager.DefaultFeedback();
            Sound.Play(SoundCues.Handover);
        });
    }
}
