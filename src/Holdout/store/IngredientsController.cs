using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The kitchen's dispenser: hands a fresh ingredient to whoever stands in its zone.</summary>
public class IngredientsController : Behaviour
{
    public ResourceController resourceTemplate;
    public GeneratorController generator;
    public Animator animator;

    [RuntimeState] private bool isOccupied;

    /// <summary>True while an actor is in the dispenser's zone.</summary>
    public bool IsOccupied { get => isOccupied; set => isOccupied = value; }

    /// <summary>The position of the dispenser's zone volume.</summary>
    public Vector3 GetInteractionPosition() => StoreActors.InteractionPosition(this);

    public void Activate()
    {
        if (animator != null) animator.SetTrigger("Activate");
    }
}

/// <summary>One ingredient per timeout into the actor's stack, while it has room for those already flying.</summary>
public class IngredientsPickController : TimerInteractionController, IFlightLanding
{
    [RuntimeState] public IngredientsController ingredients;
    /// <summary>Ingredients in flight to the actor.</summary>
    [RuntimeState] public int queue;
    private readonly PendingLandings flying = new();

    protected override void Awake() => ingredients = GetComponentInParent<IngredientsController>(true);

    private IngredientsController Ingredients => ingredients ??= (main as IngredientsPickController)?.ingredients;

    public override bool CanInteractWith(InteractionActorController actor)
        => !StoreActors.IsCustomer(actor) && base.CanInteractWith(actor);

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        if (Ingredients != null) Ingredients.IsOccupied = true;
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        if (Ingredients != null) Ingredients.IsOccupied = false;
    }

    public override bool TimerEnabled
    {
        get
        {
            var s = StoreActors.StackOf(currentActor);
            return base.TimerEnabled && s != null && s.CanFit(queue + 1);
        }
    }

    protected override void OnTimeout()
    {
        var to = StoreActors.StackOf(currentActor);
        var d = Ingredients;
        if (to != null && d != null && d.resourceTemplate != null)
        {
            queue++;
            var from = d.generator != null ? d.generator.transform : d.transform;
            var item = StoreItems.Make(d.resourceTemplate, from.position, Quaternion.Identity);
            flying.Add(item.transform, to);
            var target = to.GetNextPositionTransform();
            if (d.generator != null && target != null) d.generator.Fly(item.transform, from, target, this);
            else OnFlightLanded(item.transform, 0);
            if (StoreActors.IsPlayer(currentActor)) HapticsManager.DefaultFeedback();
            if (StoreActors.IsPlayer(currentActor)) Sound.Play(SoundCues.Handover);
        }
        d?.Activate();
    }

    /// <summary>An ingredient reached the actor: onto its stack, or gone if the stack can no longer take it.</summary>
    public void OnFlightLanded(Transform instance, int tag)
    {
        if (!flying.TryTake(instance, out var to)) return;
        queue--;
        var item = instance.IsAlive() ? instance.GetComponent<ResourceController>() : null;
        if (item != null && (!to.IsAlive() || !to.Push(item))) StoreItems.Release(item.gameObject);
    }
}
