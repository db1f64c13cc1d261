using Holdout.Runtime;

namespace Holdout;

/// <summary>The zone on a survivor where the player rescues it: after a second the survivor vanishes and its item flies onto the player's survivor stack.</summary>
public class SurvivorPickController : TimerInteractionController, IFlightLanding
{
    public const float FlightTime = 0.7f;

    [RuntimeState] public PlayerController playerController;
    public ResourceController survivorResource;
    [RuntimeState] public SurvivorController controller;

    public SurvivorPickController()
    {
        timeout = 1f;
        repeats = true;
    }

    /// <summary>Rescue items in flight to the player, shared by every survivor of the world.</summary>
    public static int queue
    {
        get => PerWorld<SurvivorRescueQueue>.Value?.count ?? 0;
        set
        {
            var q = PerWorld<SurvivorRescueQueue>.Value;
            if (q != null) q.count = value;
        }
    }

    protected override void Awake() => controller = GetComponent<SurvivorController>();

    public ResourceStackController Stack => playerController != null ? playerController.stackSurvivors : null;

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        playerController = currentActor != null ? currentActor.GetComponent<PlayerController>() : null;
    }

    protected override void OnTimeout()
    {
        var stack = Stack;
        if (stack == null || !stack.CanFit(queue + 1)) return;
        if (controller == null || controller.rescued || !controller.alive) return;
        if (!playerController.alive) return;
        queue++;
        var item = Instantiate(survivorResource, controller.transform.position, controller.transform.rotation);
        var flights = playerController.generator;
        var landing = stack.GetNextPositionTransform() ?? stack.transform;
        if (item == null) queue--;
        else if (flights == null) Land(stack, item);
        else
        {
            landingStack = stack;
            flights.Fly(item.transform, item.transform, landing, this, 0, Ease.OutBack, 1f, FlightTime);
        }
        controller.Rescued();
    }

    // The stack the rescue item flies to (this survivor is rescued once, so one item is ever on its way).
    private ResourceStackController landingStack;

    public void OnFlightLanded(Transform instance, int tag)
        => Land(landingStack, instance.IsAlive() ? instance.gameObject.GetComponent<ResourceController>() : null);

    private static void Land(ResourceStackController stack, ResourceController item)
    {
        queue--;
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.Handover);
        if (stack.IsAlive() && item.IsAlive() && !stack.Push(item)) Destroy(item.gameObject);
    }
}
