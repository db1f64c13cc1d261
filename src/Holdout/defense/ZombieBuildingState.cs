using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A building zombie's post: walks back to its spot, then scratches at its building now and then.</summary>
public class ZombieBuildingState : ZombieBaseState
{
    [RuntimeState] public Vector3 destination;
    [RuntimeState] public bool scratchInvoker;

    private Action scratch;

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        scratchInvoker = false;
    }

    public override void EnterState()
    {
        destination = character.initPos;
        character.ResetAnimationState("Idle");
        character.SetAnimationState("Move");
        scratchInvoker = false;
    }

    public override void UpdateState()
    {
        if (character.HasReached(destination, 0.4f))
        {
            if (!scratchInvoker)
            {
                Invoke(scratch ??= ScratchAnim, Rng.Range(0, 4));
                scratchInvoker = true;
            }
            character.Stop();
            var parent = character.transform.parent;
            if (parent != null)
            {
                var at = parent.position;
                at.Y = character.transform.position.Y;
                if (Vector3.DistanceSquared(at, character.transform.position) > 1e-6f) character.transform.LookAt(at);
            }
            Stalled(false);
        }
        else
        {
            character.SetDestination(destination);
            character.SetAnimationState("Move");
            scratchInvoker = false;
            // A spot it cannot get back to: it scratches where it stands instead of walking on the spot for ever.
            if (Stalled(true)) destination = character.transform.position;
        }
    }

    public void ScratchAnim() => character.SetAnimationState("Scratch");
}
