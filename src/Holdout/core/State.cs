using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// One behaviour of a character, kept as a component next to its <see cref="StateMachine"/>. States are made on
/// first use and reused; leaving a state never destroys it.
/// </summary>
public abstract class State : Behaviour
{
    /// <summary>Runs when the machine switches to this state, before the machine reports it as current.</summary>
    public virtual void EnterState() { }

    /// <summary>Runs every frame while this state is current and no switch is under way.</summary>
    public virtual void UpdateState() { }

    /// <summary>Runs when the machine leaves this state.</summary>
    public virtual void ExitState() { }
}
