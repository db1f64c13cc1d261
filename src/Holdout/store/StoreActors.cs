using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>What the store's zones need to know about the actor standing in them.</summary>
public static class StoreActors
{
    /// <summary>How far from a station a standing point is looked for on the navigation mesh.</summary>
    public const float SnapDistance = 10f;

    /// <summary>The first item stack on the actor's object or below it; nothing for a missing actor.</summary>
    public static ResourceStackController StackOf(InteractionActorController actor)
        => actor != null ? actor.GetComponentInChildren<ResourceStackController>() : null;

    /// <summary>True when the actor is the player, whose handovers vibrate.</summary>
    public static bool IsPlayer(InteractionActorController actor)
        => actor != null && actor.GetComponent<PlayerController>() != null;

    /// <summary>True when the actor is a shopper; shoppers never serve the kitchen or stock the shelves.</summary>
    public static bool IsCustomer(InteractionActorController actor)
        => actor != null && actor.GetComponent<CustomerController>() != null;

    /// <summary>The nearest point of the navigation mesh within <see cref="SnapDistance"/>, else the point itself.</summary>
    public static Vector3 Snap(Vector3 position)
        => NavMesh.SamplePosition(position, out var hit, SnapDistance, NavMesh.AllAreas) ? hit.position : position;

    /// <summary>The standing point of a station: the first zone volume among its children, else the station itself.</summary>
    public static Vector3 InteractionPosition(Component station)
    {
        var trigger = station.GetComponentInChildren<InteractionTrigger>();
        return trigger != null ? trigger.transform.position : station.transform.position;
    }

    /// <summary>Flies a money item to the actor and cashes it in on landing, with the loose bodies inside it.</summary>
    public static void CashIn(GeneratorController generator, ResourceController money, InteractionActorController actor)
    {
        if (money == null) return;
        var target = actor != null ? actor.transform : null;
        FlyBodies(generator, money.transform, target);
        Fly(generator, money.transform, target, StoreLandings.CashIn);
        if (IsPlayer(actor)) HapticsManager.DefaultFeedback();
        if (IsPlayer(actor)) Sound.Play(SoundCues.Coin);
    }

    // PERF: the loose bodies are found by walking the children, not by a new array per note.
    private static void FlyBodies(GeneratorController generator, Transform parent, Transform target)
    {
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            FlyBodies(generator, child, target);
            if (child.gameObject.GetComponent<Rigidbody>() == null) continue;
            child.SetParent(null, true);
            Fly(generator, child, target, StoreLandings.Consume);
        }
    }

    private static void Fly(GeneratorController generator, Transform item, Transform target, int landing)
    {
        if (generator == null || target == null) StoreLandings.Shared.OnFlightLanded(item, landing);
        else generator.Fly(item, item, target, StoreLandings.Shared, landing);
    }
}
