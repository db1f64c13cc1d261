using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The kitchen's dispenser: hands a fresh ingredient to whoever stands in its zone.</summary>
public class IngredientsController : Behaviour, IStaffedStation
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
public class IngredientsPickController : StationHandZone<IngredientsController>
{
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
        var d = Station;
        if (to != null && d != null && d.resourceTemplate != null)
        {
            var from = d.generator != null ? d.generator.transform : d.transform;
            var item = StoreItems.Make(d.resourceTemplate, from.position, Quaternion.Identity);
            Hand(item, d.generator, from, to);
        }
        d?.Activate();
    }
}
