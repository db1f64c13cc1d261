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
    // A turn in a frame smaller than 0.01° is not written: for close unit quaternions |a - b| is half the angle.
    private const float MinTurn = 0.01f * MathUtil.Deg2Rad * 0.5f;
    public const float HiddenGlow = 5f;
    /// <summary>The animator's walking speed parameter, by id: every character sets it as its pace changes.</summary>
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

    // PERF: the character's transform, kept so its frame does not go through the scene object for it.
    private Transform body;
    private Transform Body => body ?? transform;

    protected override void Awake()
    {
        body = transform;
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

    // The walking speed last given to the animator, and in which frame.
    private float sentSpeed = float.NaN;
    private int sentFrame, updatedFrame;
    /// <summary>A change of walking speed smaller than this (m/s) is not passed on to the animator.</summary>
    public const float WalkingSpeedStep = 0.05f;
    /// <summary>The animator hears the walking speed at least this often (frames), whatever it is.</summary>
    public const int WalkingSpeedRefresh = 30;

    // PERF: the character steps its state machine at the start of its own frame (where the world's pass ran the
    // machine, just before the character), so a crowd's pass visits one behaviour a character, and the state reads
    // the character's transform while it is loaded. While the character is off, the world runs the machine again.
    protected override void OnEnable()
    {
        if (stateMachine.IsAlive()) stateMachine.updatedByWorld = false;
    }

    protected override void OnDisable()
    {
        if (stateMachine.IsAlive()) stateMachine.updatedByWorld = true;
    }

    protected override void Update()
    {
        var machine = stateMachine;
        if (machine != null && !machine.updatedByWorld) machine.Step();
        UpdateSeeThrough();
        var velocity = agent != null ? agent.velocity : Vector3.Zero;
        float speed = velocity.Length();
        // Upright turning: only the ground direction counts, so slopes do not tip the character over.
        var heading = new Vector3(velocity.X, 0f, velocity.Z);
        if (heading.LengthSquared() > 1e-8f)
        {
            var look = MathUtil.LookRotation(heading, Vector3.UnitY);
            var current = body.rotation;
            var turned = Quaternion.Lerp(current, look, TurnFactor);
            // PERF: a character walking straight has long since turned; a step too small to see is not written,
            // so the transform (and the physics, which hears of every change) is left alone. What is left of
            // the turn stays under ten such steps, a tenth of a degree.
            if ((current - turned).LengthSquared() > MinTurn * MinTurn)
            {
                // PERF: the agent writes the turn with its move, one write of the transform (which tells its
                // children and the physics) instead of two.
                if (agent == null || !agent.RotateWithMove(turned)) body.rotation = turned;
            }
        }
        SetWalkingSpeed(speed);
    }

    /// <summary>
    /// PERF: the animator is told the walking speed when it changed by a step that can matter, when it reaches
    /// or leaves zero, after the character missed a frame (it was off, and its animator may have started over),
    /// and now and then in any case; a crowd walking at a steady pace leaves its animators alone.
    /// </summary>
    private void SetWalkingSpeed(float speed)
    {
        if (animator == null) return;
        int frame = Time.frameCount;
        bool missed = frame - updatedFrame > 1;
        updatedFrame = frame;
        if (!missed && MathF.Abs(speed - sentSpeed) < WalkingSpeedStep && (speed == 0f) == (sentSpeed == 0f)
            && frame - sentFrame < WalkingSpeedRefresh) return;
        animator.SetFloat(WalkingSpeed, speed);
        sentSpeed = speed;
        sentFrame = frame;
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
    public void Stop() => SetDestination(Body.position);

    /// <summary>Whether the character is within <paramref name="maxDistance"/> of <paramref name="destination"/>, height included.</summary>
    public bool HasReached(Vector3 destination, float maxDistance)
        => Vector3.Distance(Body.position, destination) <= maxDistance;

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

    private void UpdateSeeThrough()
    {
        if (highlightMaterial == null) return;
        var view = CharacterView.OfThisFrame();
        if (view == null || !view.found) return;
        var origin = body.position + new Vector3(0f, SeeThroughRayHeight, 0f);
        var toView = view.position - origin;
        float distance = toView.Length();
        if (distance < 1e-4f) return;
        // PERF: a character out of the picture is not drawn, so its glow waits until it comes near the picture's
        // edge (most of a big level's crowd is out of view at any time).
        if (!view.Sees(origin)) return;
        // PERF: only a wall between the character and the camera hides it, so the ray need not go past the camera.
        bool hidden = Physics.Raycast(origin, toView / distance, out _, MathF.Min(distance, SeeThroughRayLength), WallMask);
        highlightMaterial.innerGlow = hidden ? HiddenGlow : 0f;
    }
}
