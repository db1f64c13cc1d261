/*
 * Moves ammunition boxes one at a time from the player's stack to a tower. Each timeout takes the
 * topmost matching box and flies it to the current tower stack, or lands it at once when the tower
 * has no flight generator. Both routes end in the same arrival step, which credits the tower,
 * stacks the box and moves on to the next stack.
 */
using Holdout.Runtime;

namespace Holdout;

/// <summary>The zone where the player hands ammunition boxes to a tower: each box lands on the tower's stacks and adds its bullets.</summary>
public class AmmoRestockInteractionController : TimerInteractionController, IFlightLanding
{
    [RuntimeState] public TowerController controller;
    /// <summary>
    /// Boxes taken from the player that have not landed yet: raised in OnTimeout, lowered in
    /// Arrive.
    /// </summary>
    [RuntimeState] public int queue;
    public Transform stacksParent;
    [RuntimeState] public List<ResourceStackController> ammoStacks = new();
    /// <summary>
    /// Advances on landing, not on launch, and wraps: with three stacks it runs 0, 1, 2, 0.
    /// </summary>
    [RuntimeState] public int stackIndex;
    /// <summary>The box shown for bullets restored from the save.</summary>
    public ResourceController ammoPack;

    public AmmoRestockInteractionController()
    {
        timeout = 1f;
        repeats = true;
    }

    protected override void Awake()
    {
        controller = GetComponent<TowerController>();
        ammoStacks.Clear();
        if (stacksParent == null) return;
        // Only direct children count, and their order sets the filling order.
        for (int i = 0; i < stacksParent.childCount; i++)
        {
            var s = stacksParent.GetChild(i).gameObject.GetComponent<ResourceStackController>();
            if (s != null) ammoStacks.Add(s);
        }
    }

    /// <summary>The current actor's ammunition stack.</summary>
    public ResourceStackController PlayerStack => currentActor != null ? currentActor.GetComponent<PlayerController>()?.stackAmmo : null;

    protected override void OnTimeout()
    {
        var stack = PlayerStack;
        if (stack == null || controller == null || ammoStacks.Count == 0) return;
        // Both checks come before any change, so a refusal leaves the box with the player and the
        // queue untouched.
        if (!TryFindResource(out var box) || !controller.CanAddAmmo()) return;
        queue++;
        stack.Remove(box);
        if (stackIndex >= ammoStacks.Count) stackIndex = 0;
        var target = ammoStacks[stackIndex];
        var landing = target.GetNextPositionTransform() ?? target.transform;
        var flights = controller.generator;
        if (flights == null)
        {
            Arrive(box);
            return;
        }
        box.transform.SetParent(null, true);
        flights.Fly(box.transform, box.transform, landing, this);
    }

    /// <summary>
    /// A box destroyed in flight still goes through Arrive, as null, so the queue count comes back
    /// down.
    /// </summary>
    public void OnFlightLanded(Transform instance, int tag)
        => Arrive(instance.IsAlive() ? instance.gameObject.GetComponent<ResourceController>() : null);

    private void Arrive(ResourceController box)
    {
        if (stackIndex >= ammoStacks.Count) stackIndex = 0;
        if (controller.IsAlive()) controller.AddAmmo(box);
        if (box.IsAlive()) ammoStacks[stackIndex].Push(box);
        stackIndex++;
        if (stackIndex >= ammoStacks.Count) stackIndex = 0;
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.Handover);
        queue--;
    }

    /// <summary>The first box from the top of the actor's ammunition stack.</summary>
    public bool TryFindResource(out ResourceController resource) => PlayerStack.TryFindFromTop(ResourceType.Product, out resource);
}
