using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The volume of a zone: admits actors that enter it, ends their interactions when they leave, and keeps the
/// actors that arrived while the zone was busy. The waiting list is served last in, first out, one actor a frame.
/// </summary>
public class InteractionTrigger : Behaviour
{
    /// <summary>The flags an actor must hold to be noticed by this volume.</summary>
    public InteractionType interactionType = InteractionType.Default;

    /// <summary>The zone this volume serves.</summary>
    public InteractionController controller;

    /// <summary>Actors inside the volume waiting for the zone, oldest first.</summary>
    public readonly List<InteractionActorController> queue = new();

    public InteractionType InteractionType => interactionType;

    /// <summary>True when the actor holds the flags of this volume and of its zone.</summary>
    public bool CanInteractWith(InteractionActorController actor)
        => actor != null && actor.CanInteractWith(this) && actor.CanInteractWith(controller);

    /// <summary>Starts the actor's interaction, or refuses it when the zone is not interactable.</summary>
    public virtual void EnableInteraction(InteractionActorController actor)
    {
        if (!controller.IsAlive() || actor == null) return;
        var instance = controller.GetInstance(actor);
        instance.currentTrigger = this;
        if (instance.interactionState != InteractionState.None) return;
        if (!instance.IsInteractable)
        {
            instance.Refuse();
            return;
        }
        instance.interactionState = InteractionState.Begin;
    }

    /// <summary>Ends the actor's interaction at the next frame, whatever state it was in.</summary>
    public virtual void DisableInteraction(InteractionActorController actor)
    {
        if (!controller.IsAlive()) return;
        // Looked up, not made: leaving must never start a fresh per-actor interaction.
        var instance = controller.FindInstance(actor);
        if (instance != null && instance.interactionState != InteractionState.None)
            instance.interactionState = InteractionState.End;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!controller.IsAlive() || other == null) return;
        var actor = other.GetComponent<InteractionActorController>();
        if (actor == null || !CanInteractWith(actor)) return;
        if (controller.CanInteractWith(actor)) EnableInteraction(actor);
        else if (queue.Contains(actor)) return;
        else if (controller.currentActor != actor) queue.Add(actor);
        // Back inside while its last interaction is still closing (out and in again within a frame): it waits for
        // the close and starts afresh, instead of standing in the zone with nothing running.
        else if (controller.interactionState == InteractionState.End) queue.Add(actor);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!controller.IsAlive() || other == null) return;
        var actor = other.GetComponent<InteractionActorController>();
        if (actor == null) return;
        if (controller.IsInteractingWith(actor)) DisableInteraction(actor);
        // Also when interacting: an actor back inside during its own close waits in the list too.
        queue.Remove(actor);
    }

    /// <summary>
    /// Hidden or switched off: a hidden volume hears no one leave, so everyone inside is treated as gone. The
    /// interactions it started end and the waiting list empties; showing it again admits whoever is inside then.
    /// A zone hidden along with its volume (a stage left behind) closes at once, since it runs no frame to close
    /// in: its popup, camera and gauges let go of the player there and then.
    /// </summary>
    protected override void OnDisable()
    {
        queue.Clear();
        if (!controller.IsAlive()) return;
        if (controller.allowMultiple)
        {
            ended.Clear();
            foreach (var instance in controller.instances.Values)
                if (instance.IsAlive() && instance.currentTrigger == this) ended.Add(instance);
            // Closing takes an instance out of the zone's map, so they are closed from a copy.
            foreach (var instance in ended) End(instance);
            ended.Clear();
        }
        else if (controller.currentTrigger == this)
        {
            End(controller);
        }
    }

    private readonly List<InteractionController> ended = new();

    private static void End(InteractionController zone)
    {
        if (zone.IsActiveAndEnabled) zone.EndInteraction();
        else zone.EndNow();
    }

    protected override void Update()
    {
        if (queue.Count == 0 || !controller.IsAlive()) return;
        // Actors destroyed while waiting never send a leave; drop them so they are not served.
        for (int i = queue.Count - 1; i >= 0; i--)
            if (!queue[i].IsAlive()) queue.RemoveAt(i);
        if (queue.Count == 0) return;
        var last = queue[^1];
        if (!controller.CanInteractWith(last)) return;
        queue.RemoveAt(queue.Count - 1);
        EnableInteraction(last);
    }
}
