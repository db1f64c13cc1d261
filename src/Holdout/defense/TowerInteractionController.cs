using Holdout.Runtime;

namespace Holdout;

/// <summary>The zone where the player hands rescued survivors to a tower, one a second; each becomes a soldier.</summary>
public class TowerInteractionController : TimerInteractionController, IFlightLanding
{
    /// <summary>The tutorial keeps this zone shut until it has passed this step.</summary>
    public const int OpensAfterTutorialStep = 2;

    [RuntimeState] public TowerController controller;
    [RuntimeState] public int queue;
    /// <summary>A special survivor is on its way to the tower.</summary>
    [RuntimeState] public bool specialSoldier;

    public TowerInteractionController()
    {
        timeout = 1f;
        repeats = true;
    }

    protected override void Start() => controller = GetComponent<TowerController>();

    /// <summary>The current actor's survivor stack.</summary>
    public ResourceStackController Stack => currentActor != null ? currentActor.GetComponent<PlayerController>()?.stackSurvivors : null;

    protected override void OnInteractionBegin()
    {
        var tutorial = OnboardingManager.Instance;
        // Held here, tried again every frame, until the tutorial has gone past its first steps.
        if (tutorial != null && !tutorial.onBoardingComplete && tutorial.actionIndex <= OpensAfterTutorialStep) return;
        base.OnInteractionBegin();
    }

    protected override void OnTimeout()
    {
        var stack = Stack;
        if (stack == null || controller == null) return;
        if (!TryFindResource(out var item)) return;
        bool special = item.Is(ResourceType.Complex) && !item.Is(ResourceType.Product);
        queue++;
        stack.Remove(item);
        var slot = controller.GetNextWorkerPosition(controller.currentLevel);
        var landing = slot != null ? slot : controller.transform;
        var flights = controller.generator;
        if (flights == null)
        {
            Arrive(item, special);
            return;
        }
        item.transform.SetParent(null, true);
        flights.Fly(item.transform, item.transform, landing, this, special ? 1 : 0);
    }

    public void OnFlightLanded(Transform instance, int tag)
        => Arrive(instance.IsAlive() ? instance.gameObject.GetComponent<ResourceController>() : null, tag == 1);

    private void Arrive(ResourceController item, bool special)
    {
        if (item.IsAlive()) Destroy(item.gameObject);
        if (controller.IsAlive())
        {
            if (!special || !specialSoldier) controller.InstantiateShooter();
            else
            {
                if (!controller.hasSpecialSoldier) controller.InstantiateSpecialShooter();
                else controller.InstantiateShooter();
                specialSoldier = false;
            }
        }
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.Handover);
        queue--;
    }

    /// <summary>
    /// The first survivor from the top of the actor's stack: an ordinary one, or a special one while none is on its
    /// way (taking it marks one on its way when the tower has no special soldier yet).
    /// </summary>
    public bool TryFindResource(out ResourceController resource)
    {
        resource = null;
        var stack = Stack;
        if (stack == null) return false;
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            var item = stack.items[i];
            if (item == null) continue;
            if (SurvivorItems.IsOrdinary(item))
            {
                resource = item;
                return true;
            }
            if (SurvivorItems.IsSpecial(item) && !specialSoldier)
            {
                if (!controller.hasSpecialSoldier) specialSoldier = true;
                resource = item;
                return true;
            }
        }
        return false;
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        timer = 0f;
    }
}
