using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Roams: walks to a random point of the mesh near where the zombie appeared, idles 3 seconds, picks the next.</summary>
public class ZombieWanderState : ZombieBaseState
{
    [RuntimeState] public float timer;
    [RuntimeState] public float wanderTimer;
    [RuntimeState] public float wanderRadius;
    [RuntimeState] public Vector3 destination;
    [RuntimeState] public Vector3 initPos;

    protected override void Start() => Begin();

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        timer = 0f;
        Begin();
    }

    /// <summary>Wanders round where the zombie stands now.</summary>
    private void Begin()
    {
        wanderTimer = 3f;
        wanderRadius = 4f;
        initPos = character.transform.position;
        destination = NextDestination(character.transform.position);
        character.SetDestination(destination);
    }

    public override void EnterState()
    {
        character.ResetAnimationState("Idle");
        character.ResetAnimationState("Chase");
        character.SetAnimationState("Move");
        timer = 0f;
    }

    public override void UpdateState()
    {
        if (character.deadSurvivorInRange != null) character.ChangeState<ZombieEatState>();

        if (character.HasReached(destination, 0.1f))
        {
            character.SetAnimationState("Idle");
            timer += Time.deltaTime;
            if (timer >= wanderTimer)
            {
                destination = NextDestination(initPos);
                timer = 0f;
            }
            Stalled(false);
        }
        else
        {
            bool sent = character.SetDestination(destination);
            character.SetAnimationState("Move");
            // A point it cannot reach (the way is cut, or the mesh moved) is given up for another one.
            if (!sent || Stalled(true))
            {
                destination = NextDestination(initPos);
                timer = 0f;
            }
        }
    }

    private Vector3 NextDestination(Vector3 origin)
        // With no mesh point near, the zombie stays where it stands.
        => TryRandomNavSphere(origin, wanderRadius > 0f ? wanderRadius : 4f, -1, out var point) ? point : character.transform.position;

    /// <summary>The mesh point nearest a random point within <paramref name="dist"/> of <paramref name="origin"/>; the origin itself when the mesh has none near.</summary>
    public static Vector3 RandomNavSphere(Vector3 origin, float dist, int layermask)
        => TryRandomNavSphere(origin, dist, layermask, out var point) ? point : origin;

    public static bool TryRandomNavSphere(Vector3 origin, float dist, int layermask, out Vector3 point)
    {
        var random = Rng.insideUnitSphere * dist + origin;
        if (NavMesh.SamplePosition(random, out var hit, dist, layermask))
        {
            point = hit.position;
            return true;
        }
        point = origin;
        return false;
    }
}
