using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// How a state machine moves from one state to the next: at once, or with a pause between leaving the old state
/// and entering the new one. A shared settings asset, so several machines can use one look of switching.
/// </summary>
public class StateTransition : DataAsset
{
    /// <summary>Seconds of real time between leaving the old state and entering the new one.</summary>
    public float enterDelay;

    /// <summary>
    /// Leaves <paramref name="from"/>, enters <paramref name="to"/>, then calls <paramref name="transitionDone"/>.
    /// The new state's EnterState runs while the machine still reports the old state as current.
    /// </summary>
    public virtual void Transition(State from, State to, Action transitionDone)
    {
        if (from.IsAlive() && to.IsAlive() && enterDelay > 0f)
        {
            from.ExitState();
            // The switch ends exactly once: after the entry, or when the wait is cut short (the new state destroyed
            // during the pause, its tweens killed), so the machine is never left waiting for an entry that won't come.
            bool finished = false;
            void Finish()
            {
                if (finished) return;
                finished = true;
                transitionDone?.Invoke();
            }
            // Real time: a pause in a character's behaviour should not stretch or shrink with the game speed.
            Tweens.DelayedCall(enterDelay, () => Enter(to, Finish), realTime: true).SetTarget(to).OnKill(Finish);
            return;
        }
        try
        {
            if (from.IsAlive()) from.ExitState();
            if (to.IsAlive()) to.EnterState();
        }
        finally
        {
            // A state that throws must not leave its machine stuck in a switch for ever.
            transitionDone?.Invoke();
        }
    }

    private static void Enter(State to, Action transitionDone)
    {
        try
        {
            if (to.IsAlive()) to.EnterState();
        }
        finally
        {
            transitionDone?.Invoke();
        }
    }
}
