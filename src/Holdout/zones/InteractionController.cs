using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A zone on the ground that a character stands in to make something happen. One interaction runs through
/// Begin, TransitionIn, Interacting (and optionally TransitionOut) to End, one handler per frame; derived zones
/// fill the handlers in. A zone with <see cref="allowMultiple"/> gives every actor an interaction of its own.
/// </summary>
public class InteractionController : Behaviour
{
    /// <summary>The flags an actor must hold to use this zone.</summary>
    public InteractionType interactionType = InteractionType.Default;

    public bool interactable = true;

    /// <summary>Each actor gets its own interaction (a copy of this zone's kind on the same object).</summary>
    public bool allowMultiple;

    [RuntimeState] public InteractionState interactionState = InteractionState.None;

    /// <summary>Per-actor interactions of an <see cref="allowMultiple"/> zone.</summary>
    // PERF: made on first use, so the per-actor interactions (new components, every one) do not each carry an empty one.
    public Dictionary<InteractionActorController, InteractionController> instances => _instances ??= new();

    private Dictionary<InteractionActorController, InteractionController> _instances;

    /// <summary>On a per-actor interaction: the zone that made it; null on a zone placed in the level.</summary>
    [RuntimeState] public InteractionController main;

    private InteractionTrigger _currentTrigger;
    private InteractionActorController _currentActor;

    /// <summary>The trigger the current actor came through; valid from Begin until the base end handler runs.</summary>
    public InteractionTrigger currentTrigger { get => _currentTrigger; set => _currentTrigger = value; }

    /// <summary>The actor of the current interaction; valid from Begin until the base end handler runs.</summary>
    public InteractionActorController currentActor { get => _currentActor; set => _currentActor = value; }

    public InteractionType InteractionType => interactionType;

    /// <summary>Read once when an actor is admitted; false refuses the actor.</summary>
    public virtual bool IsInteractable
    {
        get
        {
            // A per-actor interaction is made with code defaults; switching the zone off must still close it.
            if (main != null && !main.IsInteractable) return false;
            return interactable;
        }
    }

    public bool IsInteracting => interactionState != InteractionState.None;

    /// <summary>Makes the per-actor interaction of an <see cref="allowMultiple"/> zone: a new component of this kind.</summary>
    protected virtual InteractionController GetInstance()
    {
        var instance = (InteractionController)gameObject.AddComponent(GetType());
        instance.main = this;
        return instance;
    }

    /// <summary>The zone object that runs this actor's interaction; records the actor as its current actor.</summary>
    public InteractionController GetInstance(InteractionActorController actor)
    {
        if (!allowMultiple)
        {
            currentActor = actor;
            return this;
        }
        // An instance that is closing belongs to the actor's last stay; coming back starts a new one (the old one
        // only takes itself out of the map while it is still the one recorded).
        if (!instances.TryGetValue(actor, out var instance) || !instance.IsAlive()
            || instance.interactionState == InteractionState.End)
        {
            instance = GetInstance();
            instances[actor] = instance;
        }
        instance.currentActor = actor;
        return instance;
    }

    /// <summary>The running interaction of this actor, without making one; null when it has none.</summary>
    public InteractionController FindInstance(InteractionActorController actor)
    {
        if (actor == null) return null;
        if (allowMultiple) return instances.TryGetValue(actor, out var instance) && instance.IsAlive() ? instance : null;
        return currentActor == actor ? this : null;
    }

    /// <summary>Whether a newly arrived actor can start now; the actor's flags are the trigger's business.</summary>
    public virtual bool CanInteractWith(InteractionActorController actor) => allowMultiple || currentActor == null;

    public virtual bool IsInteractingWith(InteractionActorController actor)
    {
        if (allowMultiple) return actor != null && instances.ContainsKey(actor);
        return currentActor == actor;
    }

    /// <summary>Starts an interaction without an actor (a button, a popup); nothing while one is running.</summary>
    public void Interact()
    {
        if (interactionState != InteractionState.None) return;
        if (IsInteractable) interactionState = InteractionState.Begin;
        else OnInteractionFailed();
    }

    /// <summary>Finishes the running interaction; the end handler runs in the next frame.</summary>
    public void EndInteraction()
    {
        if (interactionState != InteractionState.None) interactionState = InteractionState.End;
    }

    /// <summary>
    /// Finishes the running interaction at once, its end handler included: for a zone that will not tick again
    /// soon (hidden with its stage), so it lets go of its actor now instead of holding it while out of sight.
    /// </summary>
    internal void EndNow()
    {
        if (interactionState == InteractionState.None) return;
        interactionState = InteractionState.End;
        OnInteractionEnd();
    }

    /// <summary>
    /// Refuses the actor just recorded by <see cref="GetInstance(InteractionActorController)"/> and lets go of it
    /// at once, so that the zone is not held for an actor that never started. Nothing while an interaction runs.
    /// </summary>
    internal void Refuse()
    {
        if (interactionState != InteractionState.None) return;
        OnInteractionFailed();
        if (interactionState != InteractionState.None) return;
        if (main != null)
        {
            if (currentActor != null && main.instances.TryGetValue(currentActor, out var mine) && mine == this)
                main.instances.Remove(currentActor);
            Destroy(this);
            return;
        }
        currentTrigger = null;
        currentActor = null;
    }

    protected override void Update() => Tick();

    /// <summary>One handler for the current state. A zone that replaces it runs this first, then its own work.</summary>
    protected virtual void Tick()
    {
        // An actor destroyed inside the volume never leaves it; its interaction ends instead of running for ever.
        var actor = currentActor;
        if (actor is not null && actor.IsDestroyed && interactionState is not (InteractionState.None or InteractionState.End))
            interactionState = InteractionState.End;

        switch (interactionState)
        {
            case InteractionState.Begin: OnInteractionBegin(); break;
            case InteractionState.TransitionIn: OnInteractionTransitionIn(); break;
            case InteractionState.Interacting: OnInteraction(); break;
            case InteractionState.TransitionOut: OnInteractionTransitionOut(); break;
            case InteractionState.End: OnInteractionEnd(); break;
        }
    }

    /// <summary>Called when an actor or a caller of <see cref="Interact"/> is refused.</summary>
    protected virtual void OnInteractionFailed() { }

    /// <summary>Opens the interaction. Not calling the base holds the zone here, retried every frame.</summary>
    protected virtual void OnInteractionBegin() => interactionState = InteractionState.TransitionIn;

    protected virtual void OnInteractionTransitionIn() => interactionState = InteractionState.Interacting;

    /// <summary>Every frame while interacting.</summary>
    protected virtual void OnInteraction() { }

    protected virtual void OnInteractionTransitionOut() => interactionState = InteractionState.End;

    /// <summary>Closes the interaction and lets go of the actor; read the actor and trigger before calling it.</summary>
    protected virtual void OnInteractionEnd()
    {
        interactionState = InteractionState.None;
        if (main != null)
        {
            var actor = currentActor;
            if (actor != null && main.instances.TryGetValue(actor, out var mine) && mine == this) main.instances.Remove(actor);
            Destroy(this);
            return;
        }
        currentTrigger = null;
        currentActor = null;
    }
}
