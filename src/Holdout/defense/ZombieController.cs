using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A zombie: wanders round where it appeared (or stands at its building and scratches), chases the player or a
/// survivor inside its detection volume, eats the dead, and dies when towers' shots use up its health, leaving a
/// ragdoll that sinks away, money on the ground and one place free in its spawner's pack.
/// </summary>
public class ZombieController : AICharacterController<ZombieBaseState>, IPlayerHunter, IPoolReuse
{
    public enum ZombieType
    {
        defaultZ = 0,
        BuildingZ = 1,
    }

    public const string HipsPath = "Zombies/Zombie/mixamorig:Hips";
    public const string OutOfGroundState = "Zombie_out-of-ground";
    public const string CollisionChild = "ZombieCollision";
    /// <summary>The layer a found dead body is moved to.</summary>
    public const int FoundBodiesLayer = 12;
    public const float VanishDelay = 2.5f;
    public const float SinkTime = 2f;
    public const float SinkDepth = 2f;

    public float speed;
    public float hp;
    public float speedBoostOnChase = 1.1f;
    [RuntimeState] public bool alive;
    public SceneObject ragdollTemplate;
    [RuntimeState] public SceneObject ragdoll;
    /// <summary>The player and survivors inside the detection volume, in order of arrival.</summary>
    [RuntimeState] public List<Transform> survivorsInRange = new();
    [RuntimeState] public Transform currentChase;
    [RuntimeState] public bool chasing;
    [RuntimeState] public Transform deadSurvivorInRange;
    public CollectibleController lootTemplate;
    /// <summary>Its amount is the number of pick-ups dropped at death.</summary>
    public Amount lootAmount;
    public ParticleEffect hitParticles;
    [RuntimeState] public PlayerController player;
    public ZombieType zombieType;
    [RuntimeState] public Vector3 initPos;
    /// <summary>The player is inside the bite volume: the run plays "Attack".</summary>
    [RuntimeState] public bool attack;
    /// <summary>The game time the zombie came into the world (or out of the pool): a rocket that landed before it spares it.</summary>
    [RuntimeState] public float appearedAt;

    private ZombieEatState eatState;
    private readonly List<Renderer> rendererScratch = new();
    private readonly List<Rigidbody> bodyScratch = new();
    private readonly List<CapsuleCollider> capsuleScratch = new();
    private readonly List<ZombieBaseState> stateScratch = new();
    // What death turned off, turned on again when the zombie comes back from the pool.
    private readonly List<Renderer> hiddenAtDeath = new();
    private readonly List<Collider> offAtDeath = new();
    // Health and speed as the zombie first stood, for a reused zombie; recorded at its first start.
    private bool started;
    private float startHp, startSpeed;
    // PERF: the body's wait and sink run in Update, not a routine, so a death allocates nothing.
    private float vanishIn = -1f, sinkElapsed;

    public bool IsAlive => alive;

    protected override void Awake()
    {
        base.Awake();
        appearedAt = Time.time;
    }

    protected override void Start()
    {
        // The base's own start (which fires "Idle") is left out: a zombie starts in its first state's pose.
        if (agent == null)
        {
            agent = GetComponent<NavMeshAgent>();
            if (agent != null) agent.updateRotation = false;
        }
        if (!started)
        {
            started = true;
            startHp = hp;
            startSpeed = speed;
        }
        alive = true;
        if (zombieType == ZombieType.BuildingZ)
        {
            initPos = transform.position;
            ChangeState<ZombieBuildingState>();
        }
        else
        {
            ChangeState<ZombieWanderState>();
        }
        if (agent != null) agent.speed = speed;
        player = GameManager.Instance?.Player;
    }

    protected override void Update()
    {
        base.Update();
        // A dead zombie lies still until it is taken away; it no longer hunts.
        if (!alive)
        {
            VanishBody();
            return;
        }
        SelectTarget();
    }

    private void SelectTarget()
    {
        var p = player != null && player.IsAlive() ? player.transform : null;
        if (p != null && survivorsInRange.Contains(p))
        {
            if (!player.alive || player.currentArea == 1 || player.onBuilding)
            {
                survivorsInRange.Remove(p);
                // The player out of reach is given up for good: the next frame draws among the survivors, instead
                // of running after the player into the safe area while someone else stays in range.
                if (currentChase == p) chasing = false;
            }
            else
            {
                currentChase = p;
            }
        }
        else if (survivorsInRange.Count == 0)
        {
            chasing = false;
            currentChase = null;
        }
        else if (!chasing)
        {
            currentChase = survivorsInRange[Rng.Range(0, survivorsInRange.Count)];
            chasing = true;
        }

        for (int i = survivorsInRange.Count - 1; i >= 0; i--)
            if (!survivorsInRange[i].IsAlive()) survivorsInRange.RemoveAt(i);

        if (currentChase.IsAlive() && !isEating() && !Emerging())
            ChangeState<ZombieChaseState>();
    }

    /// <summary>True while the zombie plays its out-of-ground animation.</summary>
    public bool Emerging() => animator != null && animator.IsInState(0, OutOfGroundState);

    /// <summary>True when the zombie is in its eat state; an eating zombie does not kill survivors.</summary>
    public bool isEating()
    {
        eatState ??= GetComponent<ZombieEatState>();
        return eatState != null && stateMachine != null && ReferenceEquals(stateMachine.CurrentState, eatState);
    }

    /// <summary>Where the zombie goes when it has nothing to chase or eat: its building, or wandering.</summary>
    public void ChangeToIdleState()
    {
        if (zombieType == ZombieType.BuildingZ) ChangeState<ZombieBuildingState>();
        else ChangeState<ZombieWanderState>();
    }

    /// <summary>0 adds the chase boost to the speed, anything else takes it off again.</summary>
    public void UpdateSpeed(int opType)
    {
        speed += opType == 0 ? speedBoostOnChase : -speedBoostOnChase;
        if (agent != null) agent.speed = speed;
    }

    public void AttackAnim(bool value) => attack = value;

    // ---- the player's seam -----------------------------------------------------------------------------

    public void ForgetChase() => currentChase = null;

    public void SetAttack(bool value) => attack = value;

    // ---- detection -------------------------------------------------------------------------------------

    protected override void OnTriggerStay(Collider other)
    {
        if (!alive) return;
        if (other.CompareTag("Survivor") || other.CompareTag("Player"))
        {
            var t = other.transform;
            if (!survivorsInRange.Contains(t)) survivorsInRange.Add(t);
        }
        else if (other.CompareTag("DeathSurvivorRagdoll"))
        {
            deadSurvivorInRange = other.transform;
            other.gameObject.Layer = FoundBodiesLayer;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Survivor") || other.CompareTag("Player")) survivorsInRange.Remove(other.transform);
    }

    // ---- damage and death ------------------------------------------------------------------------------

    /// <summary>A projectile's hit: health goes down while above zero; the first hit after that kills.</summary>
    public void TakeDamage(float damage)
    {
        if (hp > 0f)
        {
            hp -= damage;
            hitParticles?.Play();
        }
        else if (alive)
        {
            Die();
        }
    }

    /// <summary>Killed at once by a rocket's blast; the ragdoll is thrown.</summary>
    public void RocketHit(Transform hitPos)
    {
        if (!alive) return;
        Die();
        if (ragdoll == null || hitPos == null) return;
        bodyScratch.Clear();
        ragdoll.GetComponentsInChildren(bodyScratch, true);
        var push = hitPos.position;
        for (int i = 0; i < bodyScratch.Count; i++) bodyScratch[i].AddForce(push, ForceMode.Impulse);
    }

    public void Die()
    {
        if (!alive) return;
        alive = false;
        var position = transform.position;
        Sound.PlayAt(SoundCues.ZombieDeath, position);

        if (ragdollTemplate != null)
        {
            // PERF: bodies come from the pool and go back to it once sunk.
            ragdoll = ObjectPool.Spawn(ragdollTemplate.transform, position, transform.rotation).gameObject;
            ConfigureRagdollPosition(transform.Find(HipsPath), ragdoll.transform.Find(HipsPath));
        }

        Stop();
        hiddenAtDeath.Clear();
        offAtDeath.Clear();
        var contact = transform.Find(CollisionChild);
        var contactCollider = contact != null ? contact.gameObject.GetComponent<CapsuleCollider>() : null;
        if (contactCollider != null && contactCollider.enabled)
        {
            // Off at once, so nothing meets it again in this frame.
            contactCollider.enabled = false;
            offAtDeath.Add(contactCollider);
        }

        var spawner = GetComponentInParent<Spawner>();
        if (spawner != null) spawner.currentUnitsCount--;

        rendererScratch.Clear();
        gameObject.GetComponentsInChildren(rendererScratch, true);
        for (int i = 0; i < rendererScratch.Count; i++)
        {
            var r = rendererScratch[i];
            if (r is not MeshRenderer || !r.enabled) continue;
            r.enabled = false;
            hiddenAtDeath.Add(r);
        }
        capsuleScratch.Clear();
        gameObject.GetComponents(capsuleScratch);
        for (int i = 0; i < capsuleScratch.Count; i++)
        {
            if (!capsuleScratch[i].enabled) continue;
            capsuleScratch[i].enabled = false;
            offAtDeath.Add(capsuleScratch[i]);
        }

        // The body lies where it fell: no more walking, no place in a meal's queue.
        if (stateMachine != null) stateMachine.enabled = false;
        if (agent != null) agent.enabled = false;
        ZombieEatState.queue?.Remove(this);
        currentChase = null;
        survivorsInRange.Clear();

        DropLoot(position);
        vanishIn = VanishDelay;
        sinkElapsed = 0f;
    }

    private void DropLoot(Vector3 position)
    {
        if (lootTemplate == null || lootAmount == null) return;
        for (int i = 0; i < lootAmount.amount; i++)
        {
            float a = Rng.insideUnitCircle.X;
            float b = Rng.insideUnitCircle.Y;
            var at = new Vector3(position.X + 0.5f * a, position.Y + 1.5f, position.Z + 0.5f * b);
            LootPool.Spawn(lootTemplate, at);
        }
    }

    /// <summary>The body lies a while, sinks into the ground, then the zombie goes back to the pool (its pack's spawner reuses it).</summary>
    private void VanishBody()
    {
        if (vanishIn < 0f) return;
        if (vanishIn > 0f)
        {
            vanishIn -= Time.deltaTime;
            if (vanishIn > 0f) return;
            vanishIn = 0f;
        }
        if (sinkElapsed < SinkTime)
        {
            sinkElapsed += Time.deltaTime;
            if (ragdoll.IsAlive())
            {
                var t = ragdoll.transform;
                var p = t.position;
                t.position = Vector3.Lerp(p, p - new Vector3(0f, SinkDepth, 0f), MathUtil.Clamp01(sinkElapsed / SinkTime));
            }
            return;
        }
        vanishIn = -1f;
        if (ragdoll.IsAlive()) ObjectPool.Despawn(ragdoll);
        ragdoll = null;
        ObjectPool.Despawn(gameObject);
    }

    /// <summary>Back from the pool at a pack's spawn: whole, alive and as fresh as a new copy of its template.</summary>
    public void OnReuse()
    {
        appearedAt = Time.time;
        vanishIn = -1f;
        sinkElapsed = 0f;
        if (started)
        {
            hp = startHp;
            speed = startSpeed;
        }
        alive = true;
        ragdoll = null;
        survivorsInRange.Clear();
        currentChase = null;
        chasing = false;
        deadSurvivorInRange = null;
        attack = false;
        animationState = null;
        for (int i = 0; i < hiddenAtDeath.Count; i++) if (hiddenAtDeath[i].IsAlive()) hiddenAtDeath[i].enabled = true;
        for (int i = 0; i < offAtDeath.Count; i++) if (offAtDeath[i].IsAlive()) offAtDeath[i].enabled = true;
        hiddenAtDeath.Clear();
        offAtDeath.Clear();
        if (agent != null)
        {
            agent.enabled = true;
            agent.speed = speed;
        }
        player = GameManager.Instance?.Player;
        stateScratch.Clear();
        gameObject.GetComponents(stateScratch);
        for (int i = 0; i < stateScratch.Count; i++) stateScratch[i].ResetForReuse();
        stateScratch.Clear();
        if (stateMachine != null)
        {
            stateMachine.enabled = true;
            // The last state (left when it died) is forgotten without its exit: the zombie starts over.
            stateMachine.Restart();
        }
        if (zombieType == ZombieType.BuildingZ)
        {
            initPos = transform.position;
            ChangeState<ZombieBuildingState>();
        }
        else
        {
            ChangeState<ZombieWanderState>();
        }
    }

    /// <summary>
    /// Poses a ragdoll like the body it replaces: the bone and, child by child (paired by index), every bone below
    /// it that both rigs have. Nothing happens when either bone is missing.
    /// </summary>
    public static void ConfigureRagdollPosition(Transform reference, Transform ragdollPart)
    {
        if (reference == null || ragdollPart == null) return;
        ragdollPart.SetPositionAndRotation(reference.position, reference.rotation);
        int n = Math.Min(reference.childCount, ragdollPart.childCount);
        for (int i = 0; i < n; i++) ConfigureRagdollPosition(reference.GetChild(i), ragdollPart.GetChild(i));
    }

    protected override void OnDestroy() => ZombieEatState.queue?.Remove(this);
}
