using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Eats a dead body: the player's ragdoll, or a dead survivor's. The first zombie of the shared queue eats on the
/// spot; the ones behind it keep their distance. A meal lasts 4 seconds.
/// </summary>
public class ZombieEatState : ZombieBaseState
{
    public const float MealTime = 4f;
    public const float QueueSpacing = 4.5f;
    /// <summary>The eating pose, held (set every frame of a meal), by id.</summary>
    private static readonly int EatBool = Animator.StringToHash("Eat");

    [RuntimeState] public Vector3 destination;
    [RuntimeState] public bool isEating;

    /// <summary>The zombies in their eat state, in the order they entered it (one list per world).</summary>
    public static ZombieEatQueue queue => PerWorld<ZombieEatQueue>.Value;

    private WaitForSeconds mealWait;

    public override void EnterState()
    {
        isEating = false;
        character.UpdateSpeed(0);
        queue?.Add(character);
    }

    public override void UpdateState()
    {
        var q = queue;
        int index = q != null ? q.IndexOf(character) : -1;
        var player = character.player;
        var playerRagdoll = player != null ? player.ragdoll : null;
        if (playerRagdoll.IsAlive())
        {
            var hips = playerRagdoll.transform.Find(PlayerController.PlayerHipsPath);
            destination = (hips != null ? hips : playerRagdoll.transform).position;
            if (!character.HasReached(destination, 0.5f) && !isEating)
            {
                character.SetDestination(destination);
                character.SetAnimationState("Chase");
                return;
            }
            if (index == 0) SetAgentEnabled(false);
            else if (character.HasReached(destination, (index + 1) * QueueSpacing)) character.Stop();
            else SetAgentEnabled(false);
        }
        else
        {
            var body = character.deadSurvivorInRange;
            if (body == null)
            {
                character.SetAnimationBool(EatBool, false);
                character.ChangeToIdleState();
                return;
            }
            // A body taken away (its ragdoll is short-lived) is eaten where it was last seen.
            if (body.IsAlive()) destination = body.position;
            if (!character.HasReached(destination, 0.7f) && !isEating)
            {
                character.SetDestination(destination);
                character.SetAnimationState("Chase");
                return;
            }
            if (index != 0 && character.HasReached(destination, (index + 1) * QueueSpacing)) character.Stop();
        }

        character.SetAnimationBool(EatBool, true);
        if (!isEating)
        {
            StartCoroutine(ResetState());
            isEating = true;
        }
    }

    /// <summary>Ends the meal 4 seconds after it began.</summary>
    public IEnumerator ResetState()
    {
        yield return mealWait ??= new WaitForSeconds(MealTime);
        character.SetAnimationBool(EatBool, false);
        SetAgentEnabled(true);
        character.deadSurvivorInRange = null;
        // Only a zombie still at its meal is sent away; one that has gone on to something else keeps at it.
        if (character.alive && ReferenceEquals(character.stateMachine.CurrentState, this)) character.ChangeToIdleState();
    }

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        isEating = false;
    }

    public override void ExitState()
    {
        character.UpdateSpeed(1);
        queue?.Remove(character);
    }

    private void SetAgentEnabled(bool value)
    {
        var agent = character.agent;
        if (agent != null && character.alive && agent.enabled != value) agent.enabled = value;
    }

    protected override void OnDestroy() => queue?.Remove(character);
}
