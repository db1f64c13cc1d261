using Holdout.Runtime;

namespace Holdout;

/// <summary>The station's worker zone: one survivor a second from the player's stack becomes a worker, while the level has room.</summary>
public class AmmoWorkersRestockInteractionController : TimerInteractionController, IFlightLanding
{
    [RuntimeState] public AmmoCreatorController controller;
    /// <summary>Survivors flying to their places.</summary>
    [RuntimeState] public int queue;

    protected override void Start() => controller = GetComponent<AmmoCreatorController>();

    public ResourceStackController Stack => currentActor != null ? currentActor.GetComponent<PlayerController>()?.stackSurvivors : null;

    public int workerPos => controller != null ? controller.currentWorkerPos : 0;

    protected override void OnInteractionBegin()
    {
        var tutorial = OnboardingManager.Instance;
        // During the tutorial only the station's first worker is taken.
        if (tutorial != null && !tutorial.onBoardingComplete && controller != null && controller.workers.Count > 0) return;
        base.OnInteractionBegin();
    }

    protected override void OnTimeout()
    {
        var stack = Stack;
        if (stack == null || controller == null) return;
        // Level L has room for 2 × L + 2 workers, those on their way counted.
        if (controller.currentLevel < (controller.currentWorkerPos + queue) / 2) return;
        if (!TryFindResource(out var survivor)) return;
        queue++;
        stack.Remove(survivor);
        var slot = controller.GetNextWorkerPosition(controller.currentWorkerPos + queue - 1) ?? controller.transform;
        var flights = controller.generator;
        if (flights == null)
        {
            Arrive(survivor);
            return;
        }
        survivor.transform.SetParent(null, true);
        flights.Fly(survivor.transform, survivor.transform, slot, this);
    }

    public void OnFlightLanded(Transform instance, int tag)
        => Arrive(instance.IsAlive() ? instance.gameObject.GetComponent<ResourceController>() : null);

    private void Arrive(ResourceController survivor)
    {
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.Handover);
        if (survivor.IsAlive()) Destroy(survivor.gameObject);
        if (controller.IsAlive()) controller.InstantiateWorker();
        queue--;
    }

    /// <summary>The first ordinary survivor from the top of the actor's stack; special survivors stay for the towers, the shop's goods for the shop.</summary>
    public bool TryFindResource(out ResourceController resource) => SurvivorItems.TryFindOrdinary(Stack, out resource);
}
