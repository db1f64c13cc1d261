using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Base of the customer's states: the customer on the same object.</summary>
public abstract class BaseCustomerState : State
{
    /// <summary>How close counts as arrived.</summary>
    public const float ReachDistance = 1f;

    [RuntimeState] public CustomerController character;

    /// <summary>The level manager's current level, when the store is part of one.</summary>
    public LevelController Level => LevelManager.Instance?.CurrentLevel;

    protected override void Awake() => character = GetComponent<CustomerController>();
}

/// <summary>Just in, or between displays: heads for its display once it has products, else looks for another.</summary>
public class CustomerDefaultState : BaseCustomerState
{
    public override void UpdateState()
    {
        var c = character;
        if (c.stack != null && c.stack.HasMaxItems())
        {
            c.ChangeState<CustomerCheckoutState>();
            return;
        }
        var display = c.CurrentDisplay;
        if (display == null)
        {
            c.SetAnimationState("Idle");
            return;
        }
        if (!display.HasItems())
        {
            var manager = CustomersManager.Instance;
            if (manager == null || !manager.FindDisplay(c)) return;
        }
        c.ChangeState<CustomerDisplayState>();
    }
}

/// <summary>Walks to the display and stands there while its pick zone fills the basket; waits if the shelf runs dry.</summary>
public class CustomerDisplayState : BaseCustomerState
{
    [RuntimeState] public Vector3 destination;

    public override void EnterState()
    {
        var display = character.CurrentDisplay;
        destination = display != null ? display.GetInteractionPosition() : character.transform.position;
    }

    public override void UpdateState()
    {
        var c = character;
        if (!c.HasReached(destination, ReachDistance))
        {
            c.SetDestination(destination);
            return;
        }
        if (c.stack != null && c.stack.HasMaxItems()) c.ChangeState<CustomerCheckoutState>();
    }
}

/// <summary>
/// In the checkout line. The line is one list for the whole store, in order of arrival; a checkout calls the
/// first customer nobody has called yet to its counter. Until then the customer waits at its place in the
/// line; once called it walks to the counter's customer point, and once it has paid it leaves.
/// </summary>
public class CustomerCheckoutState : BaseCustomerState
{
    /// <summary>Every customer in a checkout line, in order of arrival, shared by all customers and checkouts.</summary>
    public static List<CustomerController> queue => PerWorld<CheckoutQueue>.Value;

    public override void EnterState()
    {
        var q = queue;
        if (!q.Contains(character)) q.Add(character);
    }

    public override void UpdateState()
    {
        var c = character;
        if (c.DidCheckout)
        {
            c.ChangeState<CustomerLeavingState>();
            return;
        }
        var checkout = c.calledBy;
        Vector3 target;
        if (checkout.IsAlive()) target = checkout.CustomerPoint;
        else if (!CheckoutController.TryGetWaitingPoint(c, out target)) return;
        if (!c.HasReached(target, ReachDistance * 0.5f)) c.SetDestination(target);
    }

    public override void ExitState()
    {
        queue.Remove(character);
        var checkout = character.calledBy;
        if (checkout.IsAlive()) checkout.Dismiss(character);
    }
}

/// <summary>Walks to the way out and is gone there, giving its display back.</summary>
public class CustomerLeavingState : BaseCustomerState
{
    public override void UpdateState()
    {
        var c = character;
        var manager = CustomersManager.Instance;
        var exit = manager != null ? manager.LeavePosition : c.transform.position;
        if (c.HasReached(exit, ReachDistance))
        {
            // Gone from the shop: the manager takes it back (to let it in again later) or it is destroyed.
            if (manager != null) manager.Retire(c);
            else Destroy(c.gameObject);
            return;
        }
        c.SetDestination(exit);
    }
}

/// <summary>The one checkout line of a world's store; emptied with its scene.</summary>
public sealed class CheckoutQueue : List<CustomerController>, ISceneState
{
    public void ClearForSceneUnload() => Clear();
}
