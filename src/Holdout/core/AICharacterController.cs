using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Base of every non-player character: walks on the navigation mesh with its agent, turns itself toward where it
/// is going, drives its animator and glows when a wall hides it from the camera. Its behaviour lives in states of
/// type <typeparamref name="T"/> on the same object, run by a <see cref="StateMachine"/> added at creation.
/// </summary>
public abstract class AICharacterController<T> : Behaviour where T : State
{
    /// <summary>The mask of the level's walls (layer 8) for the see-through check.</summary>
    public const int WallMask = 256;
    public const float SeeThroughRayHeight = 1.5f;
    public const float SeeThroughRayLength = 500f;
    public const float TurnFactor = 0.1f;
    public const float HiddenGlow = 5f;
    /// <summary>The animator's walking speed parameter, by id: every character sets it every frame.</summary>
    public static readonly int WalkingSpeed = Animator.StringToHash("WalkingSpeed");

    /// <summary>The character's visual body, for the kinds that pose it.</summary>
    public Transform character;
    public Animator animator;
    [RuntimeState] public NavMeshAgent agent;
    [RuntimeState] public StateMachine stateMachine;
    /// <summary>The last animation trigger set.</summary>
    [RuntimeState] public string animationState;
    /// <summary>Makes the character visible through walls.</summary>
    public HighlightEffect highlightMaterial;

    protected override void Awake()
    {
        TakeAgent();
        stateMachine = GetComponent<StateMachine>() ?? gameObject.AddComponent<StateMachine>();
    }

    protected override void Start()
    {
        // Content may add the agent after this component; it is still found before the first frame.
        if (agent == null) TakeAgent();
        SetAnimationState("Idle");
    }

    private void TakeAgent()
    {
        agent = GetComponent<NavMeshAgent>();
        // The character turns itself, smoothly, toward its velocity.
        if (agent != null) agent.updateRotation = false;
    }

    protected override void Update()
    {
        UpdateSeeThrough();
        var velocity = agent != null ? agent.velocity : Vector3.Zero;
        float speed = velocity.Length();
        // Upright turning: only the ground direction counts, so slopes do not tip the character over.
        var heading = new Vector3(velocity.X, 0f, velocity.Z);
        if (heading.LengthSquared() > 1e-8f)
        {
            var look = MathUtil.LookRotation(heading, Vector3.UnitY);
            transform.rotation = Quaternion.Lerp(transform.rotation, look, TurnFactor);
        }
        if (animator != null) animator.SetFloat(WalkingSpeed, speed);
    }

    /// <summary>Switches to the state of type <typeparamref name="TState"/>, made on first use.</summary>
    public void ChangeState<TState>() where TState : T
    {
        if (stateMachine.IsAlive()) stateMachine.ChangeState<TState>();
    }

    /// <summary>Sends the agent toward <paramref name="position"/>; false when it is not on the mesh or finds no way.</summary>
    public bool SetDestination(Vector3 position)
    {
        if (agent == null || !agent.isOnNavMesh) return false;
        return agent.SetDestination(position);
    }

    /// <summary>Stops where the character stands.</summary>
    public void Stop() => SetDestination(transform.position);

    /// <summary>Whether the character is within <paramref name="maxDistance"/> of <paramref name="destination"/>, height included.</summary>
    public bool HasReached(Vector3 destination, float maxDistance)
        => Vector3.Distance(transform.position, destination) <= maxDistance;

    /// <summary>Puts the character at <paramref name="position"/>: a warp on the mesh, or a plain move off it.</summary>
    public void Move(Vector3 position)
    {
        if (agent != null && agent.isOnNavMesh && agent.Warp(position)) return;
        transform.position = position;
    }

    /// <summary>Fires the animator trigger <paramref name="state"/> unless it was the last one fired.</summary>
    public void SetAnimationState(string state)
    {
        if (state == animationState) return;
        animationState = state;
        if (animator != null) animator.SetTrigger(state);
    }

    public void SetAnimationBool(string name, bool value)
    {
        if (animator != null) animator.SetBool(name, value);
    }

    /// <summary>Sets a bool by its id (<see cref="Animator.StringToHash"/>): for a state that sets it every frame.</summary>
    public void SetAnimationBool(int id, bool value)
    {
        if (animator != null) animator.SetBool(id, value);
    }

    public void ResetAnimationState(string name)
    {
        if (animator != null) animator.ResetTrigger(name);
    }

    /// <summary>Clears a trigger by its id: for a state that clears it every frame.</summary>
    public void ResetAnimationState(int id)
    {
        if (animator != null) animator.ResetTrigger(id);
    }

    /// <summary>Where the player looks from and which way; the see-through check casts toward it.</summary>
    protected virtual bool TryGetView(out CameraState view) => GameManager.TryGetView(out view);

    /// <summary>How far round the character its picture may reach (its height and a margin for the next frames' moves).</summary>
    private const float ViewMargin = 3f;

    private void UpdateSeeThrough()
    {
        if (highlightMaterial == null) return;
        if (!TryGetView(out var view)) return;
        var origin = transform.position + new Vector3(0f, SeeThroughRayHeight, 0f);
        var toView = view.position - origin;
        float distance = toView.Length();
        if (distance < 1e-4f) return;
        // PERF: a character out of the picture is not drawn, so its glow waits until it comes near the picture's
        // edge (most of a big level's crowd is out of view at any time).
        if (!InView(view, origin)) return;
        // PERF: only a wall between the character and the camera hides it, so the ray need not go past the camera.
        bool hidden = Physics.Raycast(origin, toView / distance, out _, MathF.Min(distance, SeeThroughRayLength), WallMask);
        highlightMaterial.innerGlow = hidden ? HiddenGlow : 0f;
    }

    /// <summary>Whether a sphere of <see cref="ViewMargin"/> round <paramref name="point"/> meets the view's picture (its near and far ends aside).</summary>
    private static bool InView(in CameraState view, Vector3 point)
    {
        var v = point - view.position;
        float z = Vector3.Dot(v, view.forward);
        if (z < -ViewMargin) return false;
        float tanY = MathF.Tan(Math.Clamp(view.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        int w = Screen.width, h = Screen.height;
        float tanX = tanY * (w > 0 && h > 0 ? w / (float)h : 1f);
        float x = Vector3.Dot(v, Vector3.Transform(Vector3.UnitX, view.rotation));
        float y = Vector3.Dot(v, Vector3.Transform(Vector3.UnitY, view.rotation));
        // The sphere meets a side plane when its centre is within margin / cos of the side's angle outside it.
        return MathF.Abs(x) <= z * tanX + ViewMargin * MathF.Sqrt(1f + tanX * tanX)
            && MathF.Abs(y) <= z * tanY + ViewMargin * MathF.Sqrt(1f + tanY * tanY);
    }
}
