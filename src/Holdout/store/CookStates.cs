using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Base of the cook's states: the cook on the same object, and where the state walks to.</summary>
public abstract class BaseCookState : State
{
    public const float ReachDistance = 1f;
    /// <summary>Seconds a cook waits at a counter with nothing more coming before it moves on with what it has.</summary>
    public const float GiveUpTime = 2f;

    [RuntimeState] public CookController character;

    /// <summary>The level manager's current level, when the store is part of one.</summary>
    public LevelController Level => LevelManager.Instance?.CurrentLevel;
    [RuntimeState] public Vector3 destination;

    protected override void Awake() => character = GetComponent<CookController>();

    protected bool Reached => character.HasReached(destination, ReachDistance);

    protected bool StackFull => character.stack != null && character.stack.HasMaxItems();

    protected bool StackEmpty => character.stack == null || character.stack.IsEmpty();

    /// <summary>Walks on toward the destination; true once there.</summary>
    protected bool WalkOn()
    {
        if (Reached) return true;
        character.SetDestination(destination);
        return false;
    }
}

/// <summary>The cooks in one state, shared by all cooks of a world (one list per state kind).</summary>
public sealed class CookList<T> : List<CookController>, ISceneState where T : BaseCookState
{
    public void ClearForSceneUnload() => Clear();
}

/// <summary>Walks to the dispenser and stands there until its stack is full of ingredients.</summary>
public class CookIngredientsState : BaseCookState
{
    public static List<CookController> cooks => PerWorld<CookList<CookIngredientsState>>.Value;

    public override void EnterState()
    {
        cooks.Add(character);
        character.Queue = 0;
        var d = character.ingredients;
        destination = d != null ? StoreActors.Snap(d.GetInteractionPosition()) : character.transform.position;
    }

    public override void UpdateState()
    {
        if (!WalkOn()) return;
        if (StackFull) character.ChangeState<CookOvenState>();
    }

    public override void ExitState() => cooks.Remove(character);
}

/// <summary>
/// A state at a station or a counter: the cook stands on the state's list and counts what leaves or reaches its
/// stack while there.
/// </summary>
public abstract class CookCountingState : BaseCookState
{
    private EventHandler<StackChangedEventArgs<ResourceController>> counted;

    protected abstract List<CookController> Cooks { get; }

    /// <summary>Where the cook stands at its station or counter; null with none, and the cook stays where it is.</summary>
    protected abstract Vector3? InteractionPosition { get; }

    protected abstract void Next();

    /// <summary>A change of the cook's stack while in this state.</summary>
    protected abstract void Count(StackChangedEventArgs<ResourceController> e);

    public override void EnterState()
    {
        if (character.stack != null) character.stack.OnStackChanged += counted ??= (_, e) => Count(e);
        Cooks.Add(character);
        destination = InteractionPosition is { } at ? StoreActors.Snap(at) : character.transform.position;
    }

    public override void ExitState()
    {
        if (character.stack != null && counted != null) character.stack.OnStackChanged -= counted;
        Cooks.Remove(character);
    }
}

/// <summary>
/// Hands ingredients to a cooking station; every ingredient taken is a product the cook will collect later.
/// With the stack empty it goes to wait at the station's counter.
/// </summary>
public abstract class CookStationState : CookCountingState
{
    protected abstract OvenController Station { get; }
    protected override Vector3? InteractionPosition => Station is { } s ? s.GetInteractionPosition() : null;

    protected override void Count(StackChangedEventArgs<ResourceController> e) => character.Queue += e.removed.Count;

    public override void UpdateState()
    {
        if (!WalkOn()) return;
        if (StackEmpty) Next();
    }
}

/// <summary>At the oven.</summary>
public class CookOvenState : CookStationState
{
    public static List<CookController> cooks => PerWorld<CookList<CookOvenState>>.Value;
    protected override OvenController Station => character.oven;
    protected override List<CookController> Cooks => cooks;

    protected override void Next()
    {
        if (character.cream != null) character.ChangeState<CookPickupAState>();
        else character.ChangeState<CookPickupBState>();
    }
}

/// <summary>At the cream station, finishing the oven's products.</summary>
public class CookCreamState : CookStationState
{
    public static List<CookController> cooks => PerWorld<CookList<CookCreamState>>.Value;
    protected override OvenController Station => character.cream;
    protected override List<CookController> Cooks => cooks;
    protected override void Next() => character.ChangeState<CookPickupBState>();
}

/// <summary>
/// Waits at a counter for the products it expects: every product taken lowers the count. It moves on with a
/// full stack, with all it expected, or when the counter has stayed empty with nothing cooking for a while
/// (someone else took its products), so a cook never waits for ever.
/// </summary>
public abstract class CookPickupState : CookCountingState
{
    [RuntimeState] public float waited;

    protected abstract PickupController Counter { get; }
    protected override Vector3? InteractionPosition => Counter is { } c ? c.GetInteractionPosition() : null;

    protected override void Count(StackChangedEventArgs<ResourceController> e) => character.Queue -= e.added.Count;

    public override void EnterState()
    {
        waited = 0f;
        base.EnterState();
    }

    public override void UpdateState()
    {
        if (!Reached)
        {
            character.SetDestination(destination);
            character.SetAnimationState("Idle");
            return;
        }
        if (StackFull || character.Queue <= 0)
        {
            Next();
            return;
        }
        var counter = Counter;
        var source = character.SourceOf(counter);
        bool nothingComing = (counter == null || counter.IsEmpty) && (source == null || source.queue == 0);
        waited = nothingComing ? waited + Time.deltaTime : 0f;
        if (waited < GiveUpTime) return;
        if (StackEmpty) character.ChangeState<CookIngredientsState>();
        else Next();
    }
}

/// <summary>At the oven's counter, when a cream station follows.</summary>
public class CookPickupAState : CookPickupState
{
    public static List<CookController> cooks => PerWorld<CookList<CookPickupAState>>.Value;
    protected override PickupController Counter => character.PickupA;
    protected override List<CookController> Cooks => cooks;
    protected override void Next() => character.ChangeState<CookCreamState>();
}

/// <summary>At the last counter; from here the products go to a display.</summary>
public class CookPickupBState : CookPickupState
{
    public static List<CookController> cooks => PerWorld<CookList<CookPickupBState>>.Value;
    protected override PickupController Counter => character.PickupB;
    protected override List<CookController> Cooks => cooks;
    protected override void Next() => character.ChangeState<CookDisplayState>();
}

/// <summary>
/// Takes its products to a display and stands in its restock zone until the stack is empty; a display that fills
/// up is given up for another. An empty display a shopper is waiting at comes first (the shopper stands there until
/// it is stocked), then the display with the most room.
/// </summary>
public class CookDisplayState : BaseCookState
{
    [RuntimeState] public DisplayController display;

    public override void UpdateState()
    {
        var c = character;
        if (StackEmpty)
        {
            Release();
            c.ChangeState<CookIngredientsState>();
            return;
        }
        if (display == null) Pick();
        if (display != null)
        {
            if (display.stack == null || display.Room == 0 && !Reached)
            {
                c.Stop();
                Release();
            }
            else if (!Reached) c.SetDestination(destination);
            else if (display.Room == 0 && display.Restock != null && display.Restock.Queue == 0)
            {
                // Full with nothing of ours in the air: another display may have room.
                Release();
            }
        }
        c.SetAnimationState("Idle");
    }

    private void Pick()
    {
        var manager = CustomersManager.Instance;
        if (manager == null) return;
        DisplayController best = null;
        int bestRoom = 0;
        bool bestAwaited = false;
        for (int i = 0; i < manager.DisplayCount; i++)
        {
            var d = manager.GetDisplay(i);
            if (!d.IsAlive() || !d.IsActiveAndEnabled) continue;
            int room = d.Room;
            if (room == 0) continue;
            // Nothing on it and nothing on the way, with its shopper standing there.
            bool awaited = room == d.stack.Size && manager.HasShopperWaiting(d);
            if (awaited && !bestAwaited || awaited == bestAwaited && room > bestRoom)
            {
                best = d;
                bestRoom = room;
                bestAwaited = awaited;
            }
        }
        if (best == null) return;
        display = best;
        destination = best.GetInteractionPosition();
    }

    private void Release() => display = null;

    public override void ExitState() => Release();
}
