/*
 * Coordinates the player's life: Start wires the joystick and upgrade events, Update applies
 * speed, facing and movement locks each frame, and coroutines run the longer sequences of jumping
 * and respawning. Two flags tie these together. The jumping flag is set both by a building jump
 * and by death, and keeps the character from walking or being launched again; alive tells the two
 * cases apart and gates the trigger contacts. Stick input arrives through OnInput and is passed on
 * to CharacterMovement, while jump zones and jetpacks call JumpBuilding and SwitchJetpack. Death
 * ends a running jump, and only the respawn then clears both states.
 */
using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The player character: carries the survivor and ammunition stacks sized by the capacity upgrade, walks at the
/// speed upgrade's pace, faces the stick, jumps onto buildings, swaps jetpacks, shows through walls, and dies,
/// scatters its stacks and respawns when a zombie catches it.
/// </summary>
public class PlayerController : Behaviour
{
    public const string PlayerHipsPath = "Main-Character-3D/Player-Jet-Pack/Armature/mixamorig:Hips";
    /// <summary>Layer 8 holds the walls that can hide the player from the camera.</summary>
    public const int HidingWallsMask = 256;

    public float speed;
    /// <summary>
    /// Caps the upgraded speed when above zero; zero or less, as by default, means no cap.
    /// </summary>
    public float maxSpeed = -1f;
    public bool controllable;
    public bool alive;
    [RuntimeState] public Vector3 initPos;
    [RuntimeState] public Transform deathPos;
    [RuntimeState] public int currentArea;
    public List<UpgradeController> upgrades = new();
    public Animator animator;
    public Transform character;
    public ResourceStackController stackSurvivors;
    public ResourceStackController stackAmmo;
    public ParticleEffect upgradeFx;
    public ModifierController capacityModifier;
    public ModifierController speedModifier;
    public int survivorsCurrentlyCatched;
    [RuntimeState] public StateMachine stateMachine;
    [RuntimeState] public CharacterController controller;
    [RuntimeState] public CharacterMovement movement;
    /// <summary>
    /// Last trigger sent through SetAnimationState, kept so that a call repeated every frame fires
    /// the animator just once.
    /// </summary>
    [RuntimeState] public string animationState;
    /// <summary>The animator's parameters set every frame, by id.</summary>
    private static readonly int WalkingSpeedFloat = Animator.StringToHash("WalkingSpeed");
    private static readonly int DownJumpTrigger = Animator.StringToHash("DownJump");
    /// <summary>
    /// Working state of the speed smoothing, carried from frame to frame by reference; resetting it
    /// would make the pace change start afresh.
    /// </summary>
    [RuntimeState] public float speedVelocity;
    public float speedSmoothing = 0.2f;
    [RuntimeState] public Vector2 input;
    [RuntimeState] public Vector3 direction;
    [RuntimeState] public Vector3 lastPos;
    public float threshold = 0.1f;
    public GeneratorController generator;
    [RuntimeState] public bool onBuilding;
    /// <summary>
    /// Also true from death until the end of the respawn, so it means that something other than
    /// walking controls the character.
    /// </summary>
    [RuntimeState] public bool jumping;
    [RuntimeState] public float jumpSpeed;
    [RuntimeState] public BuildingJumpInteractionController currentBuilding;
    public AnimationCurve jumpCurve;
    public List<SceneObject> jetPacks = new();
    public List<SceneObject> collectibleJetPacks = new();
    public int currentJetPackId;
    [RuntimeState] public bool canSwitchJetPakcs;
    public ParticleEffect jetpackSwitchParticles;
    public SceneObject ragdollTemplate;
    [RuntimeState] public SceneObject ragdoll;
    public HighlightEffect highlightMaterial;

    private readonly List<SceneObject> fallenRagdolls = new();
    private readonly List<SceneObject> fallenAmmo = new();
    /// <summary>
    /// Reused by ActivatePlayerMeshes to avoid allocating; the contents are valid only inside one
    /// call and must be cleared first.
    /// </summary>
    private readonly List<Renderer> rendererScratch = new();
    private readonly List<ParticleEffect> particleScratch = new();

    public bool Controllable
    {
        get => controllable;
        set => controllable = value;
    }

    public ResourceStackController Stack => stackSurvivors;

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        movement = GetComponent<CharacterMovement>();
        // Added here because Start already asks it for the idle state.
        stateMachine = gameObject.AddComponent<StateMachine>();
        foreach (var u in upgrades)
            if (u != null) u.onUpgrade.AddListener(OnUpgrade);
        if (stackSurvivors != null) stackSurvivors.OnStackChanged += OnSurvivorStackChanged;
    }

    private void OnSurvivorStackChanged(object sender, StackChangedEventArgs<ResourceController> e)
    {
        animator?.SetBool("Carry", stackSurvivors.Count > 0);
    }

    protected override void Start()
    {
        if (TouchJoystick.Instance != null) TouchJoystick.Instance.onInput += OnInput;
        capacityModifier?.onInvalidate.AddListener(OnInvalidateUpgrades);
        speedModifier?.onInvalidate.AddListener(OnInvalidateUpgrades);
        // The events report later changes only, so the stack sizes and speed are worked out once
        // by hand at the start.
        OnInvalidateUpgrades();
        ChangeState<PlayerIdleState>();
        alive = true;
        initPos = transform.position;
        currentJetPackId = 0;
        canSwitchJetPakcs = true;
    }

    /// <summary>
    /// Forgetting the last state lets the next SetAnimationState fire its trigger even if the name
    /// is the same as before.
    /// </summary>
    protected override void OnDisable() => animationState = null;

    /// <summary>
    /// Undoes the subscriptions of Awake and Start, since the joystick, modifiers and upgrades may
    /// outlive the player and would go on calling it. A listener added there needs its removal
    /// here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (TouchJoystick.Instance != null) TouchJoystick.Instance.onInput -= OnInput;
        capacityModifier?.onInvalidate.RemoveListener(OnInvalidateUpgrades);
        speedModifier?.onInvalidate.RemoveListener(OnInvalidateUpgrades);
        foreach (var u in upgrades)
            if (u != null) u.onUpgrade.RemoveListener(OnUpgrade);
        if (stackSurvivors != null) stackSurvivors.OnStackChanged -= OnSurvivorStackChanged;
    }

    /// <summary>Places the character at once, physics included.</summary>
    public void Move(Vector3 position)
    {
        // The physics world reads the transform at its next step, so setting it is enough.
        transform.position = position;
    }

    public void OnInput(Vector2 value)
    {
        input = value;
        movement?.SetInput(value);
    }

    public void OnUpgrade(UpgradeController upgrade)
    {
        upgradeFx?.Play();
        animator?.SetTrigger("Upgrade");
    }

    public void OnInvalidateUpgrades()
    {
        if (capacityModifier != null)
        {
            // Rounding comes after the doubling, so a modifier of 2.5 gives room for 2 survivors
            // but 5 ammunition items, not 4.
            float m = capacityModifier.CurrentModifier;
            if (stackSurvivors != null) stackSurvivors.SetSize((int)MathF.Floor(m));
            if (stackAmmo != null) stackAmmo.SetSize((int)MathF.Floor(2f * m));
        }
        if (speedModifier != null) speed = speedModifier.CurrentModifier;
    }

    public void SetAnimationState(string state)
    {
        if (state == animationState) return;
        animationState = state;
        animator?.SetTrigger(state);
    }

    public void ChangeState<T>() where T : State
    {
        stateMachine?.ChangeState<T>();
    }

    protected override void Update()
    {
        UpdateOcclusionGlow();

        // While jumping or dead the character does not walk. The collider stays on through a building jump:
        // switching it off would make the building's zone see the player leave and jump it again on landing.
        // A dead player's collider is off, so no zone keeps working for it.
        if (jumping) SetMovementEnabled(false, alive);
        else SetMovementEnabled(controllable, controllable);

        // A speed of 9 with a cap of 7 gives 7; with the cap at -1 it stays 9. The walk speed then
        // glides there, so an upgrade does not jerk the pace.
        float target = maxSpeed > 0f ? MathF.Min(speed, maxSpeed) : speed;
        if (movement != null)
            movement.WalkSpeed = Smoothing.SmoothDamp(movement.WalkSpeed, target, ref speedVelocity, speedSmoothing, Time.deltaTime);

        // A stick at rest gives no direction to look along, so the character keeps its last
        // facing.
        if (input.LengthSquared() >= 1e-10f)
        {
            direction = new Vector3(input.X, 0f, input.Y);
            if (character != null)
            {
                // A new turn each frame toward the latest stick direction replaces the last one.
                // PERF: recyclable, so turning every frame allocates nothing; no handle is kept.
                character.KillTweens();
                character.TweenRotateQuaternion(MathUtil.LookRotation(direction, Vector3.UnitY), 0.3f).SetRecyclable();
            }
        }

        if (animator != null && controller != null) animator.SetFloat(WalkingSpeedFloat, controller.velocity.Length());

        var pos = transform.position;
        // Height 1 or lower outside a jump counts as back on the street. The unused trigger is
        // cleared so that it cannot start the landing animation later.
        if (pos.Y <= 1f && !jumping)
        {
            onBuilding = false;
            animator?.ResetTrigger(DownJumpTrigger);
        }

        if (onBuilding) DownJumpCheck(pos);

        if (Input.GetKeyDown(Key.L)) Time.timeScale = 1f;
    }

    private void SetMovementEnabled(bool walk, bool collide)
    {
        // Writes only on a change, because Update calls this every frame.
        if (movement != null && movement.enabled != walk) movement.enabled = walk;
        if (controller != null && controller.enabled != collide) controller.enabled = collide;
    }

    private void UpdateOcclusionGlow()
    {
        if (highlightMaterial == null) return;
        // With no camera to measure from, the glow stays as it was.
        if (!GameManager.TryGetViewPoint(out var view)) return;
        // The ray starts 1.5 units above the character's origin, at body height rather than at the
        // feet.
        var origin = transform.position + new Vector3(0f, 1.5f, 0f);
        var dir = MathUtil.Normalized(view - origin);
        bool hidden = Physics.Raycast(origin, dir, out _, 500f, HidingWallsMask);
        highlightMaterial.innerGlow = hidden ? 5f : 0f;
    }

    private void DownJumpCheck(Vector3 pos)
    {
        // Plays the landing animation when the player walks off a roof, which no jump coroutine
        // covers. It needs the building remembered by the jump zone at the start of the
        // interaction.
        if (currentBuilding == null) return;
        var buildingParent = currentBuilding.transform.parent;
        var box = buildingParent != null ? buildingParent.gameObject.GetComponentInChildren<BoxCollider>(true) : null;
        if (box == null) return;
        if (pos.Y < box.size.Y - box.center.Y && !jumping)
        {
            // Height is compared with the last remembered one, not the last frame, so slow
            // movement adds up. With a threshold of 0.1 and 5 remembered, 4.95 changes nothing,
            // but 4.88 is a drop of 0.12 and triggers the animation.
            float d = pos.Y - lastPos.Y;
            if (d > threshold) lastPos = pos;
            else if (d < -threshold)
            {
                lastPos = pos;
                SetAnimationState("DownJump");
            }
        }
    }

    // ---- building jump ------------------------------------------------------------------------------

    public void JumpBuilding(Transform landPos)
    {
        // A dead player is turned away here too, because Die sets the same flag.
        if (jumping || landPos == null) return;
        onBuilding = true;
        jumping = true;
        StartCoroutine(JumpRoutine(landPos));
    }

    private IEnumerator JumpRoutine(Transform landPos)
    {
        float elapsed = 0f;
        const float total = 1.1f;
        SetAnimationState("UpJump");
        // Stops walking at once, without waiting for the next Update to see the flag.
        if (movement != null) movement.enabled = false;
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.Jump);
        var start = transform.position;
        while (elapsed <= total)
        {
            // Caught in mid-air: the death sequence owns the character now and ends the jump with the respawn.
            if (!alive) yield break;
            elapsed += Time.deltaTime;
            // The last pass runs slightly beyond 1.1 seconds; the clamp makes it end on the
            // landing point instead of past it.
            float t = MathUtil.Clamp01(elapsed / total);
            // Read again each frame, so the path follows a landing point that moves during the
            // jump.
            var land = landPos.position;
            var p = start + (land - start) * t;
            float lift = jumpCurve != null ? jumpCurve.Evaluate(elapsed / total) : 0f;
            // The curve lifts the straight path, more for higher roofs. From height 0 to a roof at
            // 4, half-way with a curve value of 0.5, the height is 2 + 0.5 * 7.5 = 5.75.
            p.Y += lift * (land.Y + 3.5f);
            Move(p);
            if (elapsed / total >= 0.5f) SetAnimationState("DownJump");
            yield return null;
        }
        animator?.ResetTrigger("DownJump");
        if (movement != null) movement.enabled = true;
        jumping = false;
    }

    // ---- jetpacks -----------------------------------------------------------------------------------

    public void SwitchJetpack(int id, Vector3 position)
    {
        for (int i = 0; i < jetPacks.Count; i++)
        {
            if (i == id)
            {
                // Must come before the current id is overwritten, as it leaves the old pack where
                // the new one was picked up.
                DropJetPack(currentJetPackId, position);
                jetPacks[id]?.SetActive(true);
                currentJetPackId = id;
                VantorEventCall.Instance?.LevelReached((id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                jetpackSwitchParticles?.Play();
            }
            else
            {
                jetPacks[i]?.SetActive(false);
            }
        }
        // The old pack now lies where the player is standing. Without these three seconds its own
        // zone could swap it straight back.
        canSwitchJetPakcs = false;
        Invoke(() => canSwitchJetPakcs = true, 3f);
    }

    public void DropJetPack(int id, Vector3 position)
    {
        if (id < 0 || id >= collectibleJetPacks.Count || collectibleJetPacks[id] == null) return;
        Instantiate(collectibleJetPacks[id], position, Quaternion.Identity);
    }

    public void ActivateJetPackTurbo(bool value)
    {
        if (currentJetPackId < 0 || currentJetPackId >= jetPacks.Count) return;
        var pack = jetPacks[currentJetPackId];
        var turbo = pack != null ? pack.transform.Find("Turbo") : null;
        // The turbo calls this on every grounded walking step while active, so the object is
        // touched only when its state differs.
        if (turbo != null && turbo.gameObject.ActiveSelf != value) turbo.gameObject.SetActive(value);
    }

    // ---- contacts and death -------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        // Contacts count only for a living player, so a second zombie cannot start another death
        // during the respawn.
        if (!alive) return;
        if (other.CompareTag("ZombieCollision"))
        {
            Die(other);
            other.GetComponentInParent<IPlayerHunter>()?.ForgetChase();
        }
        else if (other.CompareTag("ZombieBiteDetection"))
        {
            other.GetComponentInParent<IPlayerHunter>()?.SetAttack(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!alive) return;
        if (other.CompareTag("ZombieBiteDetection")) other.GetComponentInParent<IPlayerHunter>()?.SetAttack(false);
    }

    public void Die(Collider collider)
    {
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.PlayerDeath);
        // Set together with alive being cleared: the next Update then turns off both walking and
        // the collider, and a jump in progress stops itself.
        jumping = true;
        // Points from the zombie to the player and pushes the ragdoll and ammunition; without a
        // collider it is zero and they simply drop.
        var away = collider != null ? MathUtil.Normalized(transform.position - collider.transform.position) : Vector3.Zero;
        alive = false;
        deathPos = transform;

        if (ragdollTemplate != null)
        {
            ragdoll = Instantiate(ragdollTemplate, transform.position, transform.rotation);
            var reference = character != null ? character.Find(PlayerHipsPath) ?? transform.Find(PlayerHipsPath) : transform.Find(PlayerHipsPath);
            var part = ragdoll.transform.Find(PlayerHipsPath);
            // Gives the ragdoll the pose of the moment of death, so it does not snap to the
            // template's own.
            if (reference != null && part != null) ConfigureRagdollPosition(reference, part);
            foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>(true)) body.AddForce(2f * away, ForceMode.Impulse);
        }

        ActivatePlayerMeshes(false);
        StacksFall(collider, away);
        StartCoroutine(Respawn(ragdoll));
    }

    private IEnumerator Respawn(SceneObject deadBody)
    {
        yield return new WaitForSeconds(3f);
        var level = FindLevel();
        if (level != null) StartCoroutine(level.FadeImage(1));
        yield return new WaitForSeconds(1f);
        // The move comes a second after the fade starts and before the meshes return, so the body
        // is not shown jumping across the map. Contacts stay off for another 0.7 seconds, which
        // makes 4.7 in all.
        Move(level != null ? level.GetCurrentInitPos() : initPos);
        ActivatePlayerMeshes(true);
        if (deadBody != null) Destroy(deadBody);
        ragdoll = null;
        yield return new WaitForSeconds(0.7f);
        alive = true;
        jumping = false;
    }

    private IPlayerLevel FindLevel() => World.FindFirst<IPlayerLevel>();

    /// <summary>Copies the pose of one rig onto another of the same shape, skipping carried stacks.</summary>
    public static void ConfigureRagdollPosition(Transform reference, Transform part)
    {
        part.SetPositionAndRotation(reference.position, reference.rotation);
        // Bones are matched by child index, not by name, so both rigs need the same child order. A
        // skipped stack still uses up its index, and surplus children on either side are left
        // alone.
        int n = Math.Min(reference.childCount, part.childCount);
        for (int i = 0; i < n; i++)
        {
            var child = reference.GetChild(i);
            if (child.CompareTag("Stack")) continue;
            ConfigureRagdollPosition(child, part.GetChild(i));
        }
    }

    public void ActivatePlayerMeshes(bool value)
    {
        var root = character != null ? character.gameObject : gameObject;
        rendererScratch.Clear();
        root.GetComponentsInChildren(rendererScratch, true);
        foreach (var r in rendererScratch)
        {
            // Effects are renderers too, but they are played or stopped in the second loop instead
            // of being hidden. Layer 10 keeps its visibility.
            if (r is ParticleEffect) continue;
            if (r.gameObject.Layer == 10) continue;
            r.visible = value;
        }
        particleScratch.Clear();
        root.GetComponentsInChildren(particleScratch, true);
        foreach (var p in particleScratch)
        {
            if (value) p.Play(); else p.Stop();
        }
    }

    /// <summary>Finds, from the top down, the first product or complex item of a stack.</summary>
    public bool TryFindResource(out ResourceController resource, ResourceStackController stack)
    {
        resource = null;
        if (stack == null) return false;
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            var item = stack.items[i];
            if (item == null) continue;
            // The type is a set of flags, and either one is enough. Empty slots are passed over,
            // and if nothing matches the result is null and false.
            if ((item.resourceType & (ResourceType.Product | ResourceType.Complex)) != 0)
            {
                resource = item;
                return true;
            }
        }
        return false;
    }

    private void StacksFall(Collider collider, Vector3 dir)
    {
        // The objects are listed before the stack is emptied, so the list does not depend on what
        // removal does to the children. Survivors leave a ragdoll copy behind, while the
        // ammunition boxes themselves fall.
        var survivorObjects = ChildrenFromSecond(stackSurvivors);
        RemoveAttempts(stackSurvivors);
        foreach (var o in survivorObjects)
        {
            var rc = o.GetComponent<RagdollController>();
            var copy = rc?.InstatiateRagdoll();
            if (copy != null) fallenRagdolls.Add(copy);
        }

        var ammoObjects = ChildrenFromSecond(stackAmmo);
        RemoveAttempts(stackAmmo);
        foreach (var o in ammoObjects)
        {
            // Off the player's back, the box falls on its own.
            o.transform.SetParent(null, true);
            var body = o.GetComponent<Rigidbody>() ?? o.AddComponent<Rigidbody>();
            body.AddForce(new Vector3(2f * dir.X, 2f * dir.Y, 2f * dir.Z), ForceMode.Impulse);
            fallenAmmo.Add(o);
        }

        if (fallenRagdolls.Count > 0 || fallenAmmo.Count > 0) StartCoroutine(ClearFallen());
    }

    private static List<SceneObject> ChildrenFromSecond(ResourceStackController stack)
    {
        var list = new List<SceneObject>();
        if (stack == null) return list;
        var t = stack.transform;
        // Starts at 1, so the stack's first child is never dropped.
        for (int i = 1; i < t.childCount; i++) list.Add(t.GetChild(i).gameObject);
        return list;
    }

    private void RemoveAttempts(ResourceStackController stack)
    {
        if (stack == null) return;
        // Fixed before the loop, since removal may change the child count. Five children give four
        // tries, each taking the topmost matching item; a try that finds none does nothing.
        int attempts = stack.transform.childCount - 1;
        for (int i = 0; i < attempts; i++)
        {
            if (TryFindResource(out var item, stack)) stack.Remove(item);
        }
    }

    private IEnumerator ClearFallen()
    {
        // Three seconds is shorter than the 4.7 of the respawn, so the shared lists are empty
        // again before a zombie contact can cause the next death.
        yield return new WaitForSeconds(3f);
        foreach (var o in fallenRagdolls) if (o.IsAlive()) Destroy(o);
        foreach (var o in fallenAmmo) if (o.IsAlive()) Destroy(o);
        fallenRagdolls.Clear();
        fallenAmmo.Clear();
    }
}
