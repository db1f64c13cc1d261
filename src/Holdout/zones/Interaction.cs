namespace Holdout;

/// <summary>One actor's use of one zone through one trigger, for zone code that wants to pass it around.</summary>
public sealed class Interaction
{
    public readonly InteractionController controller;
    public readonly InteractionTrigger trigger;
    public readonly InteractionActorController actor;

    public Interaction(InteractionController controller, InteractionTrigger trigger, InteractionActorController actor)
    {
        this.controller = controller;
        this.trigger = trigger;
        this.actor = actor;
    }
}
