/*
 * Assembles the player object in code and returns its PlayerController. Build creates the root
 * with its movement components, hangs the model, stacks, jetpacks, launcher and effects beneath
 * it, then adds PlayerController and hands it the references. Rig serves both the living player
 * and the ragdoll template, so the two share one hierarchy of names. StackCounts is a separate
 * step that reads the stacks Build stored on the controller, so it needs a player that Build has
 * already returned.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The player: a character controller with movement, the two stacks on its back, the flight generator, the coin
/// launcher, the jetpacks, the see-through glow, the effects and the ragdoll it leaves when it dies.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>
    /// The currency goes only into the flying coin, while the two modifiers and the upgrade list
    /// are stored on the controller as passed. Each call also makes its own ragdoll template and
    /// animator graph.
    /// </summary>
    public static PlayerController Build(Transform root, CurrencyData money, ModifierController capacity, ModifierController speed,
        List<UpgradeController> upgrades, Vector3 start)
    {
        var o = SceneObject.Create("Player", root, start);
        o.tag = "Player";
        var controller = o.AddComponent<CharacterController>();
        // A height of 1.8 around a centre at 0.9 puts the capsule's bottom at y = 0, so the
        // object's origin is at the feet. Change height and centre together, or the player will
        // float or sink.
        controller.height = 1.8f;
        controller.radius = 0.4f;
        controller.center = new Vector3(0f, 0.9f, 0f);
        controller.slopeLimit = 45f;
        var movement = o.AddComponent<CharacterMovement>();
        movement.maxAccelaration = 1.5f;
        o.AddComponent<InteractionActorController>().interactionType = InteractionType.Default;
        var animator = o.AddComponent<Animator>();
        animator.controller = PlayerAnimations();

        var model = SceneObject.Create("Model", o.transform);
        var rig = Rig(model.transform, "player");

        // Both stacks hang on the model rather than on the root, so they stay on its back when the
        // model turns or moves within the player.
        var survivors = StackTemplate.Build(model.transform, "Survivor Stack", new Vector3(0f, 1.2f, -0.45f));
        var ammo = StackTemplate.Build(model.transform, "Ammo Stack", new Vector3(0f, 0.6f, -0.55f));

        var jetpacks = new List<SceneObject>
        {
            Jetpack(rig, "Jetpack 0", Color.FromHex("#D0D4DA")),
            Jetpack(rig, "Jetpack 1", Color.FromHex("#E05A47")),
        };
        // Both packs sit at the same place on the hips, so just one may show at a time; the player
        // starts with pack 0.
        jetpacks[1].SetActive(false);

        // No reference to this point is kept here, so whatever uses it has to find it through the
        // hierarchy, and renaming it can break that lookup.
        SceneObject.Create("MoneyGoPos", o.transform, new Vector3(0f, 1.3f, 0f));

        var generator = SceneObject.Create("Flights", o.transform, new Vector3(0f, 1f, 0f)).AddComponent<GeneratorController>();
        var launcher = SceneObject.Create("Launcher", o.transform, new Vector3(0f, 1.2f, 0.4f)).AddComponent<LauncherCollectibleGenerator>();
        launcher.collectibleTemplate = CoinTemplate.Flying(money);
        launcher.force = new Vector3(0f, 250f, 150f);
        launcher.randomizeForce = new Vector3(80f, 40f, 40f);

        var glow = o.AddComponent<HighlightEffect>();
        glow.seeThrough = true;
        glow.glowColor = Color.FromHex("#FFD54A");

        var upgradeFx = SceneObject.Create("Upgrade Fx", o.transform, new Vector3(0f, 1f, 0f)).AddComponent<ParticleEffect>();
        upgradeFx.color = Color.FromHex("#7CF29A");
        var switchFx = SceneObject.Create("Jetpack Fx", o.transform, new Vector3(0f, 1.2f, 0f)).AddComponent<ParticleEffect>();
        switchFx.color = Color.FromHex("#FF9F43");
        switchFx.burstCount = 28;

        var player = o.AddComponent<PlayerController>();
        o.AddComponent<SoundListener>(); // the world is heard from where the player stands
        player.controllable = true;
        player.animator = animator;
        player.character = model.transform;
        player.stackSurvivors = survivors;
        player.stackAmmo = ammo;
        player.capacityModifier = capacity;
        player.speedModifier = speed;
        player.upgrades = upgrades;
        player.generator = generator;
        // A symmetric hop over normalised time: the curve leaves 0 with slope 2, levels out at
        // 0.55 halfway, and returns to 0 at time 1 with slope -2. The end values must stay 0 for
        // the hop to add no height where it starts and lands.
        player.jumpCurve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(0.5f, 0.55f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f));
        player.jetPacks = jetpacks;
        player.jetpackSwitchParticles = switchFx;
        player.upgradeFx = upgradeFx;
        player.highlightMaterial = glow;
        player.ragdollTemplate = RagdollTemplate();
        return player;
    }

    /// <summary>The counts over the player's two stacks, each in its stack's colour.</summary>
    public static void StackCounts(PlayerController player)
    {
        // The offsets mirror each other at -0.35 and 0.35 on X, which keeps the two numbers side
        // by side instead of overlapping.
        Count(player, player.stackSurvivors, "Survivor Count", DefenseParts.SurvivorShirt, new Vector3(-0.35f, 0.45f, 0f));
        Count(player, player.stackAmmo, "Ammo Count", Color.FromHex("#D4E157"), new Vector3(0.35f, 0.45f, 0f));
    }

    private static void Count(PlayerController player, ResourceStackController stack, string name, Color color, Vector3 offset)
    {
        // A player without this stack simply gets no label for it.
        if (stack == null) return;
        // The label starts empty at the origin; its text and place are left to StackCountLabel,
        // which receives the stack, the label and the offset.
        var label = DefenseParts.Label(player.transform, name, "", Vector3.Zero, 0.4f, color);
        var count = label.gameObject.AddComponent<StackCountLabel>();
        count.stack = stack;
        count.label = label;
        count.offset = offset;
    }

    /// <summary>The rig the ragdoll copies its pose from: model, jetpack frame, armature, hips.</summary>
    private static Transform Rig(Transform model, string kind)
    {
        // The four nested names form the path by which a pose can be matched between player and
        // ragdoll, so they must change for both or not at all. The hips are returned, not the top
        // object, because the jetpacks and the ragdoll's physics attach there.
        var character = SceneObject.Create("Main-Character-3D", model);
        var frame = SceneObject.Create("Player-Jet-Pack", character.transform);
        var armature = SceneObject.Create("Armature", frame.transform);
        var hips = SceneObject.Create("mixamorig:Hips", armature.transform, new Vector3(0f, 0.9f, 0f));
        MeshRenderer.Add(hips, PrimitiveShape.Capsule, Color.White, new Vector3(0.7f, 1.8f, 0.7f)).kind = kind;
        return hips.transform;
    }

    /// <summary>
    /// Builds two layers that run side by side: Base for moving, jumping and cheering, Carry for
    /// whether the arms are loaded. Parameters are addressed by string, so code that sets them must
    /// use these exact names.
    /// </summary>
    private static AnimatorGraph PlayerAnimations()
    {
        var graph = new AnimatorGraph { name = "Player" };
        graph.AddTrigger("Idle");
        graph.AddTrigger("UpJump");
        graph.AddTrigger("DownJump");
        graph.AddTrigger("Upgrade");
        graph.AddBool("Carry");
        graph.AddFloat("WalkingSpeed");
        var layer = graph.AddLayer("Base", 1f);
        var idle = layer.AddState("Idle", 1f, true);
        var walk = layer.AddState("Walk", 0.8f, true);
        var up = layer.AddState("UpJump", 0.55f, false);
        var down = layer.AddState("DownJump", 0.55f, false);
        var cheer = layer.AddState("Upgrade", 0.8f, false);
        // Both comparisons are strict and share the threshold 0.2, so a speed of 0.3 starts the
        // walk, 0.1 ends it, and exactly 0.2 leaves the current state as it is.
        idle.AddTransition("Walk").WhenGreater("WalkingSpeed", 0.2f);
        walk.AddTransition("Idle").WhenLess("WalkingSpeed", 0.2f);
        // Jumps and the cheer can interrupt whatever the base layer is doing, and each hands back
        // to Idle once it has played through.
        layer.AddAnyStateTransition("UpJump").WhenTrigger("UpJump");
        layer.AddAnyStateTransition("DownJump").WhenTrigger("DownJump");
        layer.AddAnyStateTransition("Upgrade").WhenTrigger("Upgrade");
        up.AddTransition("Idle").WithExitTime(1f);
        down.AddTransition("Idle").WithExitTime(1f);
        cheer.AddTransition("Idle").WithExitTime(1f);
        var carry = graph.AddLayer("Carry", 1f);
        var free = carry.AddState("Free", 1f, true);
        var holding = carry.AddState("Carry", 1f, true);
        free.AddTransition("Carry").WhenTrue("Carry");
        holding.AddTransition("Free").WhenFalse("Carry");
        return graph;
    }

    /// <summary>
    /// Hung on the hips at 0.9, the pack's centre ends up 1.05 above the feet. The loops run for
    /// side -1 and 1, giving a nozzle and a flame at x = -0.17 and 0.17, each flame beneath its
    /// nozzle.
    /// </summary>
    private static SceneObject Jetpack(Transform rig, string name, Color color)
    {
        var pack = SceneObject.Create(name, rig, new Vector3(0f, 0.15f, -0.42f));
        MeshRenderer.Add(pack, PrimitiveShape.Box, color, new Vector3(0.55f, 0.7f, 0.28f));
        for (int side = -1; side <= 1; side += 2)
        {
            var nozzle = SceneObject.Create("Nozzle", pack.transform, new Vector3(side * 0.17f, -0.42f, 0f));
            MeshRenderer.Add(nozzle, PrimitiveShape.Cylinder, Color.FromHex("#55585E"), new Vector3(0.16f, 0.18f, 0.16f));
        }
        var turbo = SceneObject.Create("Turbo", pack.transform, new Vector3(0f, -0.75f, 0f));
        for (int side = -1; side <= 1; side += 2)
        {
            var flame = SceneObject.Create("Flame", turbo.transform, new Vector3(side * 0.17f, 0f, 0f));
            // Turned over about X so the cone's tip points down, away from the nozzle.
            flame.transform.localRotation = MathUtil.Euler(180f, 0f, 0f);
            MeshRenderer.Add(flame, PrimitiveShape.Cone, Color.FromHex("#FF9F1C"), new Vector3(0.18f, 0.45f, 0.18f)).castShadow = false;
        }
        // The flames are children of Turbo, so switching this one object shows or hides both; they
        // start hidden.
        turbo.SetActive(false);
        return pack;
    }

    /// <summary>
    /// The rigid body and its collider sit on the hips rather than on the template's root, so in a
    /// fall the hips and their mesh move while the root stays put. The 1.8 height matches the mesh
    /// from Rig.
    /// </summary>
    private static SceneObject RagdollTemplate()
    {
        var t = SceneObject.CreateTemplate("Player Ragdoll");
        var hips = Rig(t.transform, "player");
        // The body falls as one piece and tumbles.
        var body = hips.gameObject.AddComponent<Rigidbody>();
        body.mass = 1f;
        var shape = hips.gameObject.AddComponent<CapsuleCollider>();
        shape.radius = 0.35f;
        shape.height = 1.8f;
        return t;
    }
}
