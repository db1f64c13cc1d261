using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A survivor out among the zombies: flees the zombies it sees and turns away from walls, is rescued when the player
/// stands by it for a second, and dies when a zombie that is not eating touches it.
/// </summary>
public class SurvivorController : AICharacterController<SurvivorBaseState>
{
    public const float RescuedLifetime = 1f;
    public const float RagdollLifetime = 6f;

    /// <summary>Not read by any survivor rule.</summary>
    public float speed;
    [RuntimeState] public ZombieController currentRunningFromZombie;
    [RuntimeState] public bool rescued;
    [RuntimeState] public bool alive;
    [RuntimeState] public bool wallOnFront;
    [RuntimeState] public Transform wallOnFrontTransform;
    public SurvivorType survivorType;
    // Declared by the content; no rule reads them.
    [RuntimeState] public List<ZombieController> zombiesAround = new();
    [RuntimeState] public int currentArea;
    public ResourceController survivorResource;
    public Collider otherSurvivorCollision;

    protected override void Start()
    {
        base.Start();
        if (survivorType == SurvivorType.introS) ChangeState<SurvivorIntroState>();
        else if (survivorType == SurvivorType.defaultS) ChangeState<SurvivorSurviveState>();
        alive = true;
    }

    public void SetCurrentRunningFromZombie(ZombieController zombie) => currentRunningFromZombie = zombie;

    public void ResetCurrentRunningFromZombie() => currentRunningFromZombie = null;

    /// <summary>Taken onto the player's stack: the body goes at once, the object a second later.</summary>
    public void Rescued()
    {
        if (rescued) return;
        rescued = true;
        var spawner = GetComponentInParent<Spawner>();
        if (spawner != null) spawner.currentUnitsCount--;
        if (transform.childCount > 0) Destroy(transform.GetChild(0).gameObject);
        Destroy(gameObject, RescuedLifetime);
    }

    public void Die()
    {
        if (!alive) return;
        alive = false;
        var body = GetComponent<RagdollController>()?.InstatiateRagdoll();
        if (body != null)
        {
            // A body from the pool may have been found before: it is new to every zombie again.
            body.Layer = 0;
            PooledLifetime.Start(body, RagdollLifetime);
        }
        var spawner = GetComponentInParent<Spawner>();
        if (spawner != null) spawner.currentUnitsCount--;
        Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!alive || rescued || !other.CompareTag(ZombieController.CollisionChild)) return;
        var zombie = other.GetComponentInParent<ZombieController>();
        if (zombie == null || zombie.isEating()) return;
        Die();
    }
}
