using Holdout.Runtime;

namespace Holdout;

/// <summary>Base of a survivor's states: each knows the survivor it drives.</summary>
public abstract class SurvivorBaseState : State
{
    [RuntimeState] public SurvivorController character;

    protected override void Awake() => GetCharacter();

    public virtual void GetCharacter() => character = GetComponent<SurvivorController>();
}
