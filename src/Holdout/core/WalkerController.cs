using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A simple walker: wanders between random points of the navigation mesh, or walks to a post and stays there.</summary>
public sealed class WalkerController : AICharacterController<WalkerState>
{
    /// <summary>The walker roams the box of this half size around <see cref="roamCentre"/>.</summary>
    public Vector3 roamHalfSize = new(8f, 0f, 8f);
    public Vector3 roamCentre;
    public bool hasPost;
    public Vector3 post;

    protected override void Start()
    {
        base.Start();
        if (hasPost) ChangeState<WalkerPostState>();
        else ChangeState<WalkerWanderState>();
    }
}

public abstract class WalkerState : State
{
    private WalkerController walker;
    protected WalkerController Walker => walker ??= GetComponent<WalkerController>();
}

/// <summary>Walks to a random point of the mesh, rests a moment, picks the next one.</summary>
public sealed class WalkerWanderState : WalkerState
{
    public float rest = 1f;
    private Vector3 target;
    private bool hasTarget;
    private float rested;

    public override void EnterState() => hasTarget = false;

    public override void UpdateState()
    {
        var w = Walker;
        if (hasTarget && !w.HasReached(target, 0.6f)) return;
        if (hasTarget && (rested += Time.deltaTime) < rest) return;
        var half = w.roamHalfSize;
        var guess = w.roamCentre + new Vector3(Rng.Range(-half.X, half.X), 0f, Rng.Range(-half.Z, half.Z));
        if (!NavMesh.SamplePosition(guess, out var hit, 2f, NavMesh.AllAreas)) return;
        if (!w.SetDestination(hit.position)) return;
        target = hit.position;
        hasTarget = true;
        rested = 0f;
    }
}

/// <summary>Walks to the character's post and stays on it.</summary>
public sealed class WalkerPostState : WalkerState
{
    private bool sent;

    public override void EnterState() => sent = false;

    public override void UpdateState()
    {
        if (!sent) sent = Walker.SetDestination(Walker.post);
    }
}
