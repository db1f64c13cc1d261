using System.Globalization;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// An oven: takes accepted ingredients from whoever stands in its zone, queues one product per ingredient, cooks
/// them one at a time and sends each finished product to its pickup counter.
/// </summary>
public class OvenController : Behaviour, IFlightLanding, IStaffedStation
{
    /// <summary>What the oven accepts: an item whose type holds all these flags.</summary>
    public ResourceType requiredResourceType = ResourceType.Ingredient;
    /// <summary>Seconds of cooking per product.</summary>
    public float cookingTimeout = 3f;
    public ResourceController productTemplate;
    public PickupController pickup;
    /// <summary>The ring that fills while a product cooks, shown while products are queued.</summary>
    public ProgressCircleController cookingProgress;
    public GeneratorController generator;
    /// <summary>Shows the number of queued products.</summary>
    public WorldLabel queueLabel;
    public Animator animator;
    /// <summary>Where the product being cooked sits.</summary>
    public Transform resourceSpawnPosition;

    [RuntimeState] private bool isOccupied;
    /// <summary>Products still to cook, the one cooking included.</summary>
    [RuntimeState] public int queue;
    [RuntimeState] public float cookingTime;
    /// <summary>The product being cooked, if any.</summary>
    [RuntimeState] public ResourceController resource;

    private int shownQueue = -1;

    public bool IsOccupied { get => isOccupied; set => isOccupied = value; }

    /// <summary>True while products are queued: the cooking gauge shows then.</summary>
    public bool IsCooking => queue > 0;

    /// <summary>How far the current product is, 0 to 1.</summary>
    public float Progress => cookingTimeout > 0f ? MathF.Min(1f, cookingTime / cookingTimeout) : 1f;

    public Vector3 GetInteractionPosition() => StoreActors.InteractionPosition(this);

    public void AddToQueue() => queue++;

    public bool HasEnoughResources(ResourceStackController stack) => TryFindResource(stack, out _);

    /// <summary>The topmost item of the stack whose type holds every flag the oven asks for.</summary>
    public bool TryFindResource(ResourceStackController stack, out ResourceController found) => stack.TryFindFromTop(requiredResourceType, out found);

    protected override void Update()
    {
        if (queue > 0) Cook(Time.deltaTime);
        if (cookingProgress != null) cookingProgress.SetProgress(Progress, queue > 0);
        if (queueLabel != null && shownQueue != queue)
        {
            shownQueue = queue;
            queueLabel.text = queue.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Cook(float dt)
    {
        if (resource == null)
        {
            if (productTemplate == null) return;
            var at = resourceSpawnPosition != null ? resourceSpawnPosition : transform;
            resource = StoreItems.Make(productTemplate, at.position, at.rotation, at);
            if (animator != null) animator.SetBool("Active", true);
        }
        cookingTime += dt;
        if (cookingTime < cookingTimeout) return;
        if (animator != null) animator.SetBool("Active", false);
        queue--;
        cookingTime = 0f;
        var product = resource;
        resource = null;
        product.transform.SetParent(null, true);
        var target = pickup != null ? pickup.GetNextPosition() : null;
        if (generator != null && target != null) generator.Fly(product.transform, generator.transform, target, this);
        else OnFlightLanded(product.transform, 0);
    }

    /// <summary>A finished product reached the counter (or is gone when no counter takes it).</summary>
    public void OnFlightLanded(Transform instance, int tag)
    {
        var product = instance.IsAlive() ? instance.GetComponent<ResourceController>() : null;
        if (product == null) return;
        if (pickup == null || !pickup.AddItem(product)) StoreItems.Release(product.gameObject);
    }
}

/// <summary>Takes accepted ingredients from the actor, one per timeout, and queues a product for each at once.</summary>
public class OvenRestockController : StationZone<OvenController>
{
    /// <summary>The actor's stack, taken when its interaction begins.</summary>
    [RuntimeState] public ResourceStackController Stack;

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        Stack = StoreActors.StackOf(currentActor);
    }

    public override bool TimerEnabled => base.TimerEnabled && Station != null && Station.HasEnoughResources(Stack);

    protected override void OnTimeout()
    {
        var o = Station;
        if (o == null || Stack == null || !o.TryFindResource(Stack, out var item)) return;
        Stack.Remove(item);
        // The ingredient is used up in the oven.
        if (o.generator != null) o.generator.Fly(item.transform, item.transform, o.generator.transform, StoreLandings.Shared, StoreLandings.Consume);
        else StoreLandings.Shared.OnFlightLanded(item.transform, StoreLandings.Consume);
        o.AddToQueue();
        if (StoreActors.IsPlayer(currentActor)) HapticsManager.DefaultFeedback();
        if (StoreActors.IsPlayer(currentActor)) Sound.Play(SoundCues.Handover);
    }
}
