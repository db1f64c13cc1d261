/*
 * Steers the zombie to the controller's currentChase, re-read on each update, and hands over to
 * eating or the idle state once that target is gone.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Runs at the chase target, a little faster; bites ("Attack") once the player is in reach.</summary>
public class ZombieChaseState : ZombieBaseState
{
    [RuntimeState] public Vector3 destination;

    public override void EnterState()
    {
        character.SetAnimationState("Chase");
        // Adds speedBoostOnChase (default 1.1, so 2 becomes 3.1); ExitState must subtract it
        // again, or the boost would accumulate over chases.
        character.UpdateSpeed(0);
        Sound.PlayAt(SoundCues.ZombieGroan, character.transform.position);
    }

    public override void UpdateState()
    {
        var target = character.currentChase;
        if (target.IsAlive())
        {
            destination = target.position;
        }
        else
        {
            var player = character.player;
            bool playerDead = player != null && !player.alive;
            // A missing player counts as not dead, so only a found survivor's body then leads to
            // eating.
            if (playerDead || character.deadSurvivorInRange != null) character.ChangeState<ZombieEatState>();
            else character.ChangeToIdleState();
        }

        if (!character.HasReached(destination, 0.1f))
        {
            character.SetDestination(destination);
            character.SetAnimationState(character.attack ? "Attack" : "Chase");
        }
    }

    public override void ExitState()
    {
        character.SetAnimationState("Idle");
        character.UpdateSpeed(1);
    }
}
