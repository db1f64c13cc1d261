using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A survivor out among the zombies, with its rescue zone, its detectors, the ragdoll left when a zombie gets it,
/// and the item that flies onto the player's back when it is rescued.
/// </summary>
public static class SurvivorTemplate
{
    public const float RescueRadius = 1.7f;
    /// <summary>Survivors' own layer: their volumes do not pair with each other.</summary>
    public const int Layer = 15;
    private const int ZombieLayers = (1 << ZombieTemplate.SenseLayer) | (1 << ZombieTemplate.BodyLayer);

    public static SceneObject Create(SurvivorType type = SurvivorType.defaultS, string name = null)
    {
        bool special = type == SurvivorType.specialS;
        var shirt = special ? DefenseParts.SpecialShirt : DefenseParts.SurvivorShirt;
        var t = SceneObject.CreateTemplate(name ?? (special ? "Special Survivor" : "Survivor"));
        t.tag = "Survivor";
        t.Layer = Layer;
        var agent = t.AddComponent<NavMeshAgent>();
        agent.speed = 3.2f;
        agent.radius = 0.35f;
        var animator = t.AddComponent<Animator>();
        animator.controller = Animations();
        // The body zombies see and touch.
        var body = t.AddComponent<CapsuleCollider>();
        body.isTrigger = true;
        body.triggerMask = ZombieLayers;
        body.radius = 0.4f;
        body.height = 1.7f;
        body.center = new Vector3(0f, 0.85f, 0f);

        // Child 0 is the visible body (it goes at once when the survivor is rescued).
        var look = SceneObject.Create("People-Rescue", t.transform);
        var hips = DefenseParts.Rig(look.transform, "People/mixamorig:Hips", "survivor", shirt, 1.7f);
        if (special)
            DefenseParts.Shape(hips, "Star", PrimitiveShape.Sphere, DefenseParts.Gold, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0f, 1.25f, 0f));

        var ragdoll = t.AddComponent<RagdollController>();
        ragdoll.ragdollTemplate = Ragdoll(shirt);

        var survivor = t.AddComponent<SurvivorController>();
        survivor.animator = animator;
        survivor.character = look.transform;
        survivor.survivorType = type;
        survivor.speed = agent.speed;
        var glow = t.AddComponent<HighlightEffect>();
        glow.seeThrough = true;
        glow.glowColor = Color.FromHex("#FFE08A");
        survivor.highlightMaterial = glow;

        var pick = t.AddComponent<SurvivorPickController>();
        pick.survivorResource = Item(special);
        survivor.survivorResource = pick.survivorResource;
        var zone = SceneObject.Create("Rescue Zone", t.transform);
        zone.Layer = Layer;
        var volume = zone.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        // Only the player rescues.
        volume.triggerMask = 1 << 0;
        volume.radius = RescueRadius;
        volume.center = new Vector3(0f, 0.8f, 0f);
        zone.AddComponent<InteractionTrigger>().controller = pick;

        if (!special)
        {
            Detector(t.transform, "Front Detector", DetectorType.frontD, new Vector3(0f, 0.8f, 1.2f), 1.2f);
            Detector(t.transform, "Around Detector", DetectorType.aroundD, new Vector3(0f, 0.8f, 0f), 3.5f);
        }
        return t;
    }

    private static void Detector(Transform parent, string name, DetectorType kind, Vector3 at, float radius)
    {
        var o = SceneObject.Create(name, parent, at);
        o.Layer = Layer;
        var volume = o.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        // Zombies (their senses carry the zombie) and walls on the ground or walls that hide characters.
        volume.triggerMask = (1 << ZombieTemplate.SenseLayer) | (1 << 0) | (1 << 8);
        volume.radius = radius;
        o.AddComponent<SurvivorZombieDetector>().detectorType = kind;
    }

    /// <summary>The rescue item carried on the player's back: ordinary survivors are products, special ones complex.</summary>
    public static ResourceController Item(bool special)
    {
        var t = SceneObject.CreateTemplate(special ? "Special Survivor Item" : "Survivor Item");
        var item = t.AddComponent<ResourceController>();
        item.resourceType = special ? ResourceType.Complex : ResourceType.Product;
        item.size = new Vector3(0.5f, 0.42f, 0.5f);
        // A small figure curled up on the pile, its head out.
        var shirt = special ? DefenseParts.SpecialShirt : DefenseParts.SurvivorShirt;
        DefenseParts.Shape(t.transform, "Carried Body", PrimitiveShape.Capsule, shirt, new Vector3(0.34f, 0.4f, 0.34f), new Vector3(0f, 0.2f, 0f), "carried");
        DefenseParts.Shape(t.transform, "Carried Head", PrimitiveShape.Sphere, Color.FromHex("#F1C27D"), new Vector3(0.22f, 0.22f, 0.22f), new Vector3(0f, 0.44f, 0.05f));
        var ragdoll = t.AddComponent<RagdollController>();
        ragdoll.ragdollTemplate = Ragdoll(shirt);
        return item;
    }

    /// <summary>A dead survivor: zombies that find it come to eat it.</summary>
    public static SceneObject Ragdoll(Color shirt)
    {
        var t = SceneObject.CreateTemplate("Survivor Ragdoll");
        t.tag = "DeathSurvivorRagdoll";
        var look = SceneObject.Create("People-Rescue", t.transform);
        var hips = DefenseParts.Rig(look.transform, "People/mixamorig:Hips", "survivor", shirt, 1.7f);
        var body = t.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 1.5f;
        var shape = t.AddComponent<CapsuleCollider>();
        shape.radius = 0.35f;
        shape.height = 1.7f;
        shape.center = new Vector3(0f, 0.85f, 0f);
        var animator = t.AddComponent<Animator>();
        var graph = new AnimatorGraph { name = "Survivor Ragdoll" };
        graph.AddLayer("Base").AddState("Dead", 1f, true);
        animator.controller = graph;
        _ = hips;
        return t;
    }

    private static AnimatorGraph Animations()
    {
        var g = new AnimatorGraph { name = "Survivor" };
        g.AddTrigger("Idle").AddTrigger("Run").AddFloat("WalkingSpeed");
        var layer = g.AddLayer("Base");
        var idle = layer.AddState("Idle", 1f, true);
        var run = layer.AddState("Run", 0.55f, true);
        idle.AddTransition("Run").WhenTrigger("Run");
        run.AddTransition("Idle").WhenTrigger("Idle");
        return g;
    }
}
