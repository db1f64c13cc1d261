using Holdout.Runtime;

namespace Holdout;

/// <summary>The station's pick zone: flies one box a second from the station's stacks onto the player's ammunition stack, while it has room.</summary>
public class AmmoPickInteractionController : TimerInteractionController, IFlightLanding
{
    [RuntimeState] public AmmoCreatorController controller;
    [RuntimeState] public int pickIndex;
    /// <summary>Boxes flying to the player.</summary>
    [RuntimeState] public int queue;

    protected override void Start() => controller = GetComponent<AmmoCreatorController>();

    public ResourceStackController PlayerStack => currentActor != null ? currentActor.GetComponent<PlayerController>()?.stackAmmo : null;

    private bool HasRoom
    {
        get
        {
            var stack = PlayerStack;
            return stack != null && stack.CanFit(queue + 1);
        }
    }

    // A full ammunition stack (boxes in flight counted) stops the timer and ends the stay.
    public override bool Repeats => HasRoom;

    public override bool TimerEnabled => HasRoom;

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        pickIndex = 0;
    }

    protected override void OnTimeout()
    {
        var player = PlayerStack;
        if (controller == null || player == null || controller.ammoStacks.Count == 0) return;
        if (!TryFindResource(out var box)) return;
        queue++;
        var from = controller.ammoStacks[pickIndex];
        from.Remove(box);
        controller.currentAmmoCount--;
        var landing = player.GetNextPositionTransform() ?? player.transform;
        var flights = controller.generator;
        AdvancePickIndex();
        if (flights == null)
        {
            Arrive(player, box);
            return;
        }
        box.transform.SetParent(null, true);
        landingStack = player;
        flights.Fly(box.transform, box.transform, landing, this);
    }

    // The stack the boxes fly to: the actor's, kept for the landings still on their way after the stay ends.
    private ResourceStackController landingStack;

    public void OnFlightLanded(Transform instance, int tag)
        => Arrive(landingStack, instance.IsAlive() ? instance.gameObject.GetComponent<ResourceController>() : null);

    private void Arrive(ResourceStackController player, ResourceController box)
    {
        if (player.IsAlive() && box.IsAlive()) player.Push(box);
        queue--;
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.Handover);
    }

    private void AdvancePickIndex()
    {
        var stacks = controller.ammoStacks;
        int last = stacks.Count - 1;
        if (pickIndex >= last) { pickIndex = 0; return; }
        if (!stacks[pickIndex].IsEmpty()) { pickIndex++; return; }
        pickIndex++;
        while (pickIndex < last && stacks[pickIndex].IsEmpty()) pickIndex++;
    }

    /// <summary>
    /// The first box from the top of the stack the zone picks from next. When that stack is empty while another
    /// still holds boxes, the next stack round that has one is picked from instead.
    /// </summary>
    public bool TryFindResource(out ResourceController resource)
    {
        resource = null;
        var stacks = controller.ammoStacks;
        if (stacks.Count == 0) return false;
        if (pickIndex < 0 || pickIndex >= stacks.Count) pickIndex = 0;
        for (int k = 0; k < stacks.Count; k++)
        {
            int index = (pickIndex + k) % stacks.Count;
            if (stacks[index].TryFindFromTop(ResourceType.Product, out resource))
            {
                pickIndex = index;
                return true;
            }
        }
        return false;
    }
}
