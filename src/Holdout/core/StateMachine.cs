using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Runs one <see cref="State"/> at a time for the scene object it sits on. A switch goes through the machine's
/// <see cref="StateTransition"/>; while a switch is under way, further requests are ignored and no state updates.
/// </summary>
public class StateMachine : Behaviour
{
    /// <summary>How switches are made; a default one without delay is made when none is set.</summary>
    public StateTransition m_StateTransition;

    /// <summary>The state that runs; may be set in a template so a character starts in it.</summary>
    public State _currentState;

    private bool _inTransition;

    public StateTransition StateTransition => m_StateTransition ??= new StateTransition { name = "DefaultStateTransition" };

    /// <summary>True between a switch's start and its end (the new state has been entered).</summary>
    public bool InTransition => _inTransition;

    public virtual State CurrentState
    {
        get => _currentState;
        set => Transition(value);
    }

    /// <summary>The state of type T on this object, added the first time it is asked for.</summary>
    public virtual T GetState<T>() where T : State
    {
        var state = gameObject.GetComponent<T>();
        return state ?? (T)gameObject.AddComponent(typeof(T));
    }

    public virtual void ChangeState<T>() where T : State => CurrentState = GetState<T>();

    public virtual void Transition(State value)
    {
        // A state asking for a switch from its own EnterState lands here while the first switch is still running,
        // and is dropped: the state has to ask again later, from UpdateState.
        if (value == _currentState || _inTransition) return;
        _inTransition = true;
        // PERF: one switch runs at a time, so the state to land in waits in a field and the end of the switch is one
        // delegate made once, not a closure per switch.
        _pendingState = value;
        StateTransition.Transition(_currentState, value, _transitionDone ??= FinishTransition);
    }

    private State _pendingState;
    private Action _transitionDone;

    private void FinishTransition()
    {
        _currentState = _pendingState;
        _pendingState = null;
        _inTransition = false;
    }

    /// <summary>Forgets the current state without leaving it (a character starting over, as a pooled one reused).</summary>
    public void Restart()
    {
        _currentState = null;
        _pendingState = null;
        _inTransition = false;
    }

    protected override void Update() => Step();

    /// <summary>
    /// Runs the current state's frame: called by the world each frame, or by the behaviour that steps the machine
    /// as part of its own frame (<see cref="Behaviour.updatedByWorld"/> off; a character does this). Nothing runs
    /// while the machine is disabled or destroyed, or a switch is under way.
    /// </summary>
    public void Step()
    {
        if (_inTransition || !enabled || !this.IsAlive()) return;
        var state = _currentState;
        if (state.IsAlive()) state.UpdateState();
    }
}
