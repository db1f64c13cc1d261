/*
 * Fixes the target once on entry, then renews the run toward it each update until the survivor
 * arrives.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The intro's survivors: run to the intro's end point.</summary>
public class SurvivorIntroState : SurvivorBaseState
{
    [RuntimeState] public Vector3 destination;

    public override void EnterState()
    {
        character.SetAnimationState("Run");
        var end = World.FindFirst<IIntroEndPoint>()?.FinalPos;
        // With no end point, the target is where the survivor already stands.
        destination = end != null ? end.position : character.transform.position;
    }

    public override void UpdateState()
    {
        // Arriving does not leave the state; "Idle" is set only in ExitState.
        if (character.HasReached(destination, 0.1f)) return;
        character.SetDestination(destination);
        character.SetAnimationState("Run");
    }

    public override void ExitState() => character.SetAnimationState("Idle");
}
