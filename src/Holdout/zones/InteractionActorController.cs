using Holdout.Runtime;

namespace Holdout;

/// <summary>Marks a character that may use zones, with the flags it holds (player, customer, worker).</summary>
public class InteractionActorController : Behaviour
{
    /// <summary>Authored switch kept for content; zones admit by flags alone.</summary>
    public bool canInteract = true;

    public InteractionType interactionType = InteractionType.None;

    public virtual bool CanInteract => true;

    public virtual bool CanInteractWith(InteractionTrigger trigger) => trigger != null && CanInteractWith(trigger.InteractionType);

    public virtual bool CanInteractWith(InteractionController controller) => controller != null && CanInteractWith(controller.InteractionType);

    /// <summary>True when the actor holds every flag of <paramref name="interactionType"/>; a type of None asks for nothing.</summary>
    public virtual bool CanInteractWith(InteractionType interactionType)
        => interactionType == InteractionType.None || (interactionType & this.interactionType) == interactionType;
}
