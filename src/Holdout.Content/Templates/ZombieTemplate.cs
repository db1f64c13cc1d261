using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A zombie: navigation agent, detection volume, the contact collider it kills through ("ZombieCollision"), the bite
/// volume the player feels ("ZombieBiteDetection"), the rig its ragdoll copies, and its animations.
/// </summary>
public static class ZombieTemplate
{
    public const float DetectionRadius = 5.5f;
    public const float BiteRadius = 1.4f;
    /// <summary>Navigation area of the open ground; zombies keep to it (the safe yard is another area).</summary>
    public const int OpenGroundArea = 3;
    /// <summary>The zombie's own object (its detection volume); zombies' senses do not pair with each other.</summary>
    public const int SenseLayer = 13;
    /// <summary>The contact and bite volumes.</summary>
    public const int BodyLayer = 14;
    /// <summary>What a zombie's detection listens for: everything but zombies' senses and bodies and money on the ground.</summary>
    public const int SenseMask = ~((1 << SenseLayer) | (1 << BodyLayer) | (1 << LootCoinTemplate.Layer));

    public static SceneObject Create(CollectibleController loot, float lootCount = 2f, float hp = 3f, float speed = 2.4f,
        ZombieController.ZombieType type = ZombieController.ZombieType.defaultZ, string name = "Zombie")
    {
        var t = SceneObject.CreateTemplate(name);
        var agent = t.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.radius = 0.4f;
        agent.areaMask = 1 << OpenGroundArea;
        var animator = t.AddComponent<Animator>();
        animator.controller = Animations();
        t.Layer = SenseLayer;
        var detection = t.AddComponent<SphereCollider>();
        detection.isTrigger = true;
        detection.triggerMask = SenseMask;
        detection.radius = DetectionRadius;
        detection.center = new Vector3(0f, 1f, 0f);

        var contact = SceneObject.Create(ZombieController.CollisionChild, t.transform);
        contact.tag = "ZombieCollision";
        contact.Layer = BodyLayer;
        var capsule = contact.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.triggerMask = SenseMask;
        capsule.radius = 0.45f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);

        var bite = SceneObject.Create("Bite Detection", t.transform);
        bite.tag = "ZombieBiteDetection";
        bite.Layer = BodyLayer;
        var biteVolume = bite.AddComponent<SphereCollider>();
        biteVolume.isTrigger = true;
        // Only the player feels a bite coming.
        biteVolume.triggerMask = 1 << 0;
        biteVolume.radius = BiteRadius;
        biteVolume.center = new Vector3(0f, 0.9f, 0f);

        var body = DefenseParts.Rig(t.transform, ZombieController.HipsPath, "zombie", DefenseParts.ZombieSkin);
        var hit = SceneObject.Create("Hit Particles", body, new Vector3(0f, 0.4f, 0f)).AddComponent<ParticleEffect>();
        hit.color = Color.FromHex("#A4161A");
        hit.burstCount = 8;
        hit.lifetime = 0.4f;
        hit.speed = 2.5f;

        var zombie = t.AddComponent<ZombieController>();
        zombie.speed = speed;
        zombie.hp = hp;
        zombie.animator = animator;
        zombie.character = body;
        zombie.zombieType = type;
        zombie.lootTemplate = loot;
        zombie.lootAmount = new Amount(null, lootCount);
        zombie.hitParticles = hit;
        zombie.ragdollTemplate = Ragdoll();
        var glow = t.AddComponent<HighlightEffect>();
        glow.seeThrough = true;
        glow.glowColor = Color.FromHex("#B8F28A");
        zombie.highlightMaterial = glow;
        return t;
    }

    /// <summary>The body left at death: falls on its back, fades and sinks (the zombie takes it away).</summary>
    public static SceneObject Ragdoll()
    {
        var t = SceneObject.CreateTemplate("Zombie Ragdoll");
        var hips = DefenseParts.Rig(t.transform, ZombieController.HipsPath, "zombie", DefenseParts.ZombieSkin);
        var body = hips.gameObject.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 1.5f;
        var shape = hips.gameObject.AddComponent<CapsuleCollider>();
        shape.radius = 0.35f;
        shape.height = 1.8f;
        var animator = t.AddComponent<Animator>();
        var graph = new AnimatorGraph { name = "Zombie Ragdoll" };
        graph.AddLayer("Base").AddState("Dead", 1f, true);
        animator.controller = graph;
        t.AddComponent<ZombieRagdollTextureController>();
        return t;
    }

    private static AnimatorGraph Animations()
    {
        var g = new AnimatorGraph { name = "Zombie" };
        foreach (var trigger in new[] { "Idle", "Move", "Chase", "Attack", "Scratch" }) g.AddTrigger(trigger);
        g.AddBool("Eat");
        g.AddFloat("WalkingSpeed");
        var layer = g.AddLayer("Base");
        // The first state: climbing out of the ground. Nothing interrupts it; the triggers fired meanwhile wait.
        var rise = layer.AddState(ZombieController.OutOfGroundState, 1.4f, false);
        var idle = layer.AddState("Idle", 1.2f, true);
        var walk = layer.AddState("Walk", 0.9f, true);
        var run = layer.AddState("Run", 0.6f, true);
        var attack = layer.AddState("Attack", 0.6f, true);
        var scratch = layer.AddState("Scratch", 1.2f, false);
        var eat = layer.AddState("Eat", 1f, true);
        rise.AddTransition("Idle").WithExitTime(1f);
        foreach (var s in new[] { idle, walk, run, attack, scratch })
        {
            s.AddTransition("Eat").WhenTrue("Eat");
            if (s != idle) s.AddTransition("Idle").WhenTrigger("Idle");
            if (s != walk) s.AddTransition("Walk").WhenTrigger("Move");
            if (s != run) s.AddTransition("Run").WhenTrigger("Chase");
            if (s != attack) s.AddTransition("Attack").WhenTrigger("Attack");
            if (s == idle || s == walk) s.AddTransition("Scratch").WhenTrigger("Scratch");
        }
        scratch.AddTransition("Idle").WithExitTime(1f);
        eat.AddTransition("Idle").WhenFalse("Eat");
        return g;
    }
}
