using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Fleeing: the survivor turns away from its threat (a wall ahead, else the zombie it saw) and runs where it
/// faces, for 4 seconds a flight; a zombie that stays near starts a new flight.
/// </summary>
public class SurvivorSurviveState : SurvivorBaseState
{
    /// <summary>Navigation area 3 only: the ground survivors flee on.</summary>
    public const int FleeAreaMask = 8;
    public const float StuckTime = 1f;
    /// <summary>Cleared every frame of the run, by id.</summary>
    private static readonly int IdleTrigger = Animator.StringToHash("Idle");

    public float multiplyBy = 1f;
    [RuntimeState] public float runCurrentTimer;
    public float runTotalTimer = 4f;
    [RuntimeState] public ZombieController currentRunningFromZombie;
    [RuntimeState] public NavMeshHit hit;
    [RuntimeState] public Quaternion runToRotation;
    [RuntimeState] public Transform runningFrom;
    [RuntimeState] public Vector3 hitPos;

    /// <summary>Seconds the survivor has been running without getting anywhere.</summary>
    [RuntimeState] public float stuckTimer;
    private float sideStep;

    public override void UpdateState()
    {
        var c = character;
        if (c.wallOnFront && c.wallOnFrontTransform.IsAlive()) runningFrom = c.wallOnFrontTransform;
        else if (c.currentRunningFromZombie.IsAlive()) runningFrom = c.currentRunningFromZombie.transform;

        if (!c.currentRunningFromZombie.IsAlive())
        {
            c.currentRunningFromZombie = null;
            c.SetAnimationState("Idle");
            stuckTimer = 0f;
            return;
        }

        c.ResetAnimationState(IdleTrigger);
        c.SetAnimationState("Run");
        var me = c.transform.position;
        if (runningFrom.IsAlive())
        {
            var away = me - runningFrom.position;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-8f)
            {
                // A survivor that got nowhere turns a quarter aside from straight away, to find a way round.
                if (sideStep != 0f) away = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, sideStep));
                runToRotation = MathUtil.LookRotation(away, Vector3.UnitY);
                c.transform.rotation = Quaternion.Lerp(c.transform.rotation, runToRotation, MathUtil.Clamp01(2f * Time.deltaTime));
            }
        }

        var forward = Vector3.Transform(Vector3.UnitZ, c.transform.rotation);
        var probe = me + forward * multiplyBy;
        bool found = NavMesh.SamplePosition(probe, out hit, 1f, FleeAreaMask);
        if (!found || Vector3.Distance(hit.position, me) < 0.2f) found = NavMesh.SamplePosition(probe, out hit, 5f, FleeAreaMask);
        if (found)
        {
            hitPos = hit.position;
            c.SetDestination(hitPos);
        }
        WatchHeadway(c, found);

        if (c.currentRunningFromZombie != currentRunningFromZombie)
        {
            currentRunningFromZombie = c.currentRunningFromZombie;
            runCurrentTimer = 0f;
        }
        runCurrentTimer += Time.deltaTime;
        if (runCurrentTimer >= runTotalTimer)
        {
            c.currentRunningFromZombie = null;
            currentRunningFromZombie = null;
            runCurrentTimer = 0f;
            sideStep = 0f;
        }
    }

    private void WatchHeadway(SurvivorController c, bool found)
    {
        var agent = c.agent;
        bool moving = found && agent != null && agent.velocity.LengthSquared() > 0.05f * 0.05f;
        if (moving) { stuckTimer = 0f; return; }
        stuckTimer += Time.deltaTime;
        if (stuckTimer < StuckTime) return;
        stuckTimer = 0f;
        // Cornered: try the other side next, then straight away again.
        sideStep = sideStep == 0f ? MathF.PI / 2f * (Rng.value < 0.5f ? 1f : -1f) : (sideStep > 0f ? -MathF.PI / 2f : 0f);
    }
}
