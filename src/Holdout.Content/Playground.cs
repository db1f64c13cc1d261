using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The first playable level: open ground between walls, two buildings to jump onto, a jetpack to swap, coin
/// piles, a chest and coins to collect, a crate of ammunition, a toxic spill to die in, and a short tutorial
/// whose arrow and compass lead from one to the next. Money and upgrades are saved.
/// </summary>
public static class Playground
{
    public const int BuildIndex = 2;
    public const string Name = "Playground";
    public const int WallLayer = 8;

    public const float PileAmount = 25f;
    public const float ChestAmount = 50f;
    public const float CoinAmount = 5f;
    public const int CrateBoxes = 6;

    public static readonly Vector3 Start = new(0f, 0f, 0f);
    public static readonly Vector3 PilePosition = new(3f, 0f, 6f);
    public static readonly Vector3 BuildingAPosition = new(-5f, 0f, 11f);
    public static readonly Vector3 BuildingBPosition = new(5.5f, 0f, 19f);
    public static readonly Vector3 JetpackPosition = new(-3.5f, 0f, 17f);
    public static readonly Vector3 CratePosition = new(4f, 0f, 1.5f);
    public static readonly Vector3 CrateZonePosition = CratePosition + new Vector3(0f, 0f, -1.8f);
    public static readonly Vector3 HazardPosition = new(-4.5f, 0f, 2.5f);
    public static readonly Vector3 ChestPosition = new(-5.5f, 0f, 24f);
    public static readonly Vector3 ExitPosition = new(0f, 0f, 28f);
    public static readonly Vector3 HalfSize = new(9f, 0f, 17f);
    public static readonly Vector3 GroundCentre = new(0f, 0f, 12f);

    public const string SavedEntityId = "6a0f3c2e-7b1d-4e55-9a41-5c3d2b1a0001";

    private static readonly Color GroundColor = Color.FromHex("#86AE6B");
    private static readonly Color WallColor = Color.FromHex("#B9A58A");
    private static readonly Color RoofColor = Color.FromHex("#9A6B4F");
    private static readonly Color CoinColor = Color.FromHex("#F4C430");

    public static void Register(World world) => world.Scenes.Register(BuildIndex, Name, Build);

    /// <summary>The objects a test or the window may want to reach after the build.</summary>
    public sealed class Handles
    {
        public PlayerController player;
        public CurrencyController money;
        public CurrencyData moneyData;
        public SaveImplementation save;
        public OnboardingManager onboarding;
        public CollectibleCoinStackController pile;
        public BuildingJumpInteractionController buildingA;
        public JetPackInteractionController jetpack;
        public SceneObject hazard;
        public SceneObject finishSign;
        public ResourceStackController crate;
        public VirtualCamera playerCamera;
        public Canvas canvas;
        public UpgradeController capacityUpgrade;
        public UpgradeController speedUpgrade;
    }

    /// <summary>The handles of the last build (the scene builder of a level has no other way out).</summary>
    public static Handles Last { get; private set; }

    public static void Build(World world)
    {
        var h = new Handles();
        Last = h;

        // Everything is built inside an inactive root, so every component sees its references set at creation.
        var level = new SceneObject("Playground");
        level.SetActive(false);
        var root = level.transform;

        var economy = SceneObject.Create("Economy", root);
        h.save = economy.AddComponent<SaveImplementation>();
        h.save.saveLocation = SaveLocation.PersistentDataPath;
        h.save.autoSave = true;
        var entity = economy.AddComponent<SavedEntityImplementation>();
        entity.id = SavedEntityId;
        entity.saveManager = h.save;
        var idle = economy.AddComponent<IdleManager>();
        idle.saveImplementation = h.save;
        h.moneyData = new CurrencyData { id = "money", title = "Money", icon = "coin" };
        h.money = economy.AddComponent<CurrencyController>();
        h.money.id = "money";
        h.money.prefix = "money";
        h.money.currencyData = h.moneyData;
        h.money.amount = 0f;
        idle.currencies.Add(h.money);
        var levelXp = economy.AddComponent<LevelModifierController>();
        levelXp.baseModifier = 10f;
        levelXp.increaseMethod = IncreaseMethod.Percent;
        levelXp.modifierIncrease = 1.5f;
        idle.levelModifier = levelXp;

        var capacity = Upgrade(economy, idle, "player_capacity", 40f);
        var capacityModifier = Modifier(economy, capacity, "player_capacity_modifier", 3f, 1f);
        var speed = Upgrade(economy, idle, "player_speed", 60f);
        var speedModifier = Modifier(economy, speed, "player_speed_modifier", 6f, 0.5f);
        h.capacityUpgrade = capacity;
        h.speedUpgrade = speed;

        var manager = SceneObject.Create("Game Manager", economy.transform);
        var gm = manager.AddComponent<GameManager>();
        gm.currencyController = h.money;
        gm.startingCurrencies.Add(new Amount(h.moneyData, 10f));
        manager.AddComponent<CameraImpulseSource>();
        // Launch, session, playtime and level events; it outlives the scene.
        var analytics = new SceneObject("Analytics").AddComponent<VantorEventCall>();
        analytics.isArcadeIdle = true;

        BuildGround(root);

        var respawn = SceneObject.Create("Respawn Point", root, Start);
        respawn.AddComponent<PlayerRespawnPoint>();

        var player = BuildPlayer(root, capacityModifier, speedModifier, new List<UpgradeController> { capacity, speed }, h);
        gm.player = player;
        h.player = player;

        var cameraObject = SceneObject.Create("Main Camera", root);
        cameraObject.tag = "MainCamera";
        cameraObject.transform.position = new Vector3(0f, 16f, -10.5f);
        cameraObject.transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = Color.FromHex("#9CC3E0");
        var vcamObject = SceneObject.Create("Player Camera", root);
        var vcam = vcamObject.AddComponent<VirtualCamera>();
        vcam.Follow = player.transform;
        vcam.LookAt = player.transform;
        // Far enough back that a portrait window shows the ground on both sides of the path.
        vcam.followOffset = new Vector3(0f, 16f, -10.5f);
        vcam.fieldOfView = 60f;
        vcam.damping = 0.15f;
        vcam.Priority = 10;
        gm.playerCamera = vcam;
        h.playerCamera = vcam;
        player.GetComponent<CharacterMovement>().accelarationCam = vcamObject;

        h.pile = CoinPile(root, "Coin Pile", PilePosition, PileAmount, h.moneyData);
        Chest(root, ChestPosition, h.moneyData);
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.PI * 2f;
            Coin(root, $"Coin {i}", new Vector3(1.5f + MathF.Cos(a) * 1.6f, 0.05f, 13.5f + MathF.Sin(a) * 1.6f), h.moneyData);
        }

        h.buildingA = Building(root, "Building A", BuildingAPosition, new Vector3(5f, 3f, 5f));
        Building(root, "Building B", BuildingBPosition, new Vector3(4f, 4.5f, 4f));

        var jetpackTemplates = new List<SceneObject>
        {
            JetpackPickupTemplate(root, 0, Color.FromHex("#D0D4DA")),
            JetpackPickupTemplate(root, 1, Color.FromHex("#E05A47")),
        };
        player.collectibleJetPacks = jetpackTemplates;
        var jetpack = EngineObject.Instantiate(jetpackTemplates[1], JetpackPosition, Quaternion.Identity, root);
        h.jetpack = jetpack.GetComponent<JetPackInteractionController>();

        h.crate = Crate(root, player, CratePosition);
        h.hazard = Hazard(root, HazardPosition);

        var exit = SceneObject.Create("Exit Gate", root, ExitPosition);
        Post(exit.transform, new Vector3(-1.6f, 0f, 0f));
        Post(exit.transform, new Vector3(1.6f, 0f, 0f));
        var bar = SceneObject.Create("Gate Bar", exit.transform, new Vector3(0f, 3f, 0f));
        MeshRenderer.Add(bar, PrimitiveShape.Box, Color.FromHex("#3E7CB1"), new Vector3(3.6f, 0.35f, 0.35f));
        Label(exit.transform, "EXIT", new Vector3(0f, 3f, 0f), 0.7f);

        // Beside the gate and inside the walls: behind the gate the north wall would hide the board.
        h.finishSign = FinishSign(root, ExitPosition + new Vector3(3.3f, 0f, -0.5f));

        h.canvas = BuildInterface(root, h);
        h.onboarding = BuildTutorial(root, h, player, exit.transform);

        level.SetActive(true);
    }

    // ---- economy ----------------------------------------------------------------------------------------

    private static UpgradeController Upgrade(SceneObject economy, IdleManager idle, string id, float price)
    {
        var u = SceneObject.Create(id, economy.transform).AddComponent<UpgradeController>();
        u.id = id;
        u.prefix = id;
        u.title = id;
        u.basePrice = price;
        u.increaseMethod = IncreaseMethod.Percent;
        u.priceIncrease = 1.6f;
        u.maxLevel = 10;
        idle.upgrades.Add(u);
        return u;
    }

    private static UpgradeModifierController Modifier(SceneObject economy, UpgradeController upgrade, string id, float baseValue, float step)
    {
        var m = upgrade.gameObject.AddComponent<UpgradeModifierController>();
        m.id = id;
        m.prefix = id;
        m.upgrade = upgrade;
        m.baseModifier = baseValue;
        m.increaseMethod = IncreaseMethod.Value;
        m.modifierIncrease = step;
        upgrade.modifiers.Add(m);
        return m;
    }

    // ---- ground and walls ---------------------------------------------------------------------------------

    private static void BuildGround(Transform root)
    {
        var ground = SceneObject.Create("Ground", root, GroundCentre);
        var size = new Vector3(HalfSize.X * 2f + 2f, 0.2f, HalfSize.Z * 2f + 2f);
        var slab = SceneObject.Create("Ground Slab", ground.transform, new Vector3(0f, -0.1f, 0f));
        MeshRenderer.Add(slab, PrimitiveShape.Box, GroundColor, size).castShadow = false;
        slab.AddComponent<BoxCollider>().size = size;
        // The land beyond the walls, so the camera never looks past the edge of the world.
        var field = SceneObject.Create("Field", ground.transform, new Vector3(0f, -0.02f, 0f));
        MeshRenderer.Add(field, PrimitiveShape.Plane, Color.FromHex("#6E9A58"), new Vector3(90f, 1f, 120f)).castShadow = false;
        var path = SceneObject.Create("Path", ground.transform, new Vector3(0f, 0.01f, 0f));
        MeshRenderer.Add(path, PrimitiveShape.Plane, Color.FromHex("#CDB88E"), new Vector3(2.4f, 1f, HalfSize.Z * 2f)).castShadow = false;

        float wx = HalfSize.X + 0.5f, wz = HalfSize.Z + 0.5f;
        Wall(ground.transform, "Wall North", new Vector3(0f, 1f, wz), new Vector3(size.X, 2f, 1f), fence: true);
        Wall(ground.transform, "Wall South", new Vector3(0f, 1f, -wz), new Vector3(size.X, 2f, 1f), fence: true);
        Wall(ground.transform, "Wall East", new Vector3(wx, 1f, 0f), new Vector3(1f, 2f, size.Z), fence: true);
        Wall(ground.transform, "Wall West", new Vector3(-wx, 1f, 0f), new Vector3(1f, 2f, size.Z), fence: true);

        // Whoever still ends up off the ground falls into this and comes back at the start like any death.
        var guard = SceneObject.Create("Fall Guard", ground.transform, new Vector3(0f, -8f, 0f));
        guard.tag = "ZombieCollision";
        var net = guard.AddComponent<BoxCollider>();
        net.isTrigger = true;
        net.size = new Vector3(400f, 4f, 400f);
        // A wall across the middle that can hide the player from the camera.
        Wall(ground.transform, "Wall Middle", new Vector3(2.5f, 1.25f, -1.5f), new Vector3(3.5f, 2.5f, 0.5f));
    }

    private static void Wall(Transform parent, string name, Vector3 position, Vector3 size, bool fence = false)
    {
        var wall = SceneObject.Create(name, parent, position);
        wall.Layer = WallLayer;
        wall.tag = "Wall";
        MeshRenderer.Add(wall, PrimitiveShape.Box, WallColor, size).kind = "wall";
        wall.AddComponent<BoxCollider>().size = size;
        if (!fence) return;
        // An unseen fence on top of the outer walls: a player running off a roof cannot land on a wall and walk
        // out of the yard. It is on the default layer, so it does not count as a wall that hides the player.
        var top = SceneObject.Create(name + " Fence", parent, position + new Vector3(0f, size.Y * 0.5f + 5f, 0f));
        top.AddComponent<BoxCollider>().size = new Vector3(size.X, 10f, size.Z);
    }

    private static void Post(Transform parent, Vector3 at)
    {
        var post = SceneObject.Create("Post", parent, at + new Vector3(0f, 1.6f, 0f));
        MeshRenderer.Add(post, PrimitiveShape.Cylinder, Color.FromHex("#3E7CB1"), new Vector3(0.4f, 3.2f, 0.4f));
        post.AddComponent<BoxCollider>().size = new Vector3(0.4f, 3.2f, 0.4f);
    }

    private static void Label(Transform parent, string text, Vector3 at, float size)
    {
        var label = SceneObject.Create(text + " Label", parent, at).AddComponent<WorldLabel>();
        label.text = text;
        label.size = size;
        label.color = Color.FromHex("#FFF6D8");
    }

    // ---- the player -------------------------------------------------------------------------------------

    internal static PlayerController BuildPlayer(Transform root, ModifierController capacity, ModifierController speed,
        List<UpgradeController> upgrades, Handles h)
    {
        var o = SceneObject.Create("Player", root, Start);
        o.tag = "Player";
        var controller = o.AddComponent<CharacterController>();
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

        var survivors = Stack(model.transform, "Survivor Stack", new Vector3(0f, 1.2f, -0.45f));
        var ammo = Stack(model.transform, "Ammo Stack", new Vector3(0f, 0.6f, -0.55f));

        var jetpacks = new List<SceneObject>
        {
            Jetpack(rig, "Jetpack 0", Color.FromHex("#D0D4DA")),
            Jetpack(rig, "Jetpack 1", Color.FromHex("#E05A47")),
        };
        jetpacks[1].SetActive(false);

        SceneObject.Create("MoneyGoPos", o.transform, new Vector3(0f, 1.3f, 0f));

        var generator = SceneObject.Create("Flights", o.transform, new Vector3(0f, 1f, 0f)).AddComponent<GeneratorController>();
        var launcher = SceneObject.Create("Launcher", o.transform, new Vector3(0f, 1.2f, 0.4f)).AddComponent<LauncherCollectibleGenerator>();
        launcher.collectibleTemplate = CoinTemplate(root, h.moneyData);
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
        player.controllable = true;
        player.animator = animator;
        player.character = model.transform;
        player.stackSurvivors = survivors;
        player.stackAmmo = ammo;
        player.capacityModifier = capacity;
        player.speedModifier = speed;
        player.upgrades = upgrades;
        player.generator = generator;
        player.jumpCurve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(0.5f, 0.55f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f));
        player.jetPacks = jetpacks;
        player.jetpackSwitchParticles = switchFx;
        player.upgradeFx = upgradeFx;
        player.highlightMaterial = glow;
        player.ragdollTemplate = RagdollTemplate(root);
        return player;
    }

    /// <summary>The rig the ragdoll copies its pose from: model, jetpack frame, armature, hips.</summary>
    private static Transform Rig(Transform model, string kind)
    {
        var character = SceneObject.Create("Main-Character-3D", model);
        var frame = SceneObject.Create("Player-Jet-Pack", character.transform);
        var armature = SceneObject.Create("Armature", frame.transform);
        var hips = SceneObject.Create("mixamorig:Hips", armature.transform, new Vector3(0f, 0.9f, 0f));
        MeshRenderer.Add(hips, PrimitiveShape.Capsule, Color.White, new Vector3(0.7f, 1.8f, 0.7f)).kind = kind;
        return hips.transform;
    }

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
        idle.AddTransition("Walk").WhenGreater("WalkingSpeed", 0.2f);
        walk.AddTransition("Idle").WhenLess("WalkingSpeed", 0.2f);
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

    private static ResourceStackController Stack(Transform parent, string name, Vector3 at)
    {
        var o = SceneObject.Create(name, parent, at);
        o.tag = "Stack";
        var stack = o.AddComponent<ResourceStackController>();
        // The stack's own object holds the pole first and the items after it, as the death scatter expects.
        stack.stackContainer = o.transform;
        var pole = SceneObject.Create(name + " Pole", o.transform).transform;
        pole.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        stack.poleEnd = SceneObject.Create(name + " Pole End", pole).transform;
        return stack;
    }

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
            flame.transform.localRotation = MathUtil.Euler(180f, 0f, 0f);
            MeshRenderer.Add(flame, PrimitiveShape.Cone, Color.FromHex("#FF9F1C"), new Vector3(0.18f, 0.45f, 0.18f)).castShadow = false;
        }
        turbo.SetActive(false);
        return pack;
    }

    private static SceneObject RagdollTemplate(Transform root)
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

    // ---- money ------------------------------------------------------------------------------------------

    private static CollectibleController CoinTemplate(Transform root, CurrencyData money)
    {
        var t = SceneObject.CreateTemplate("Coin");
        var c = CoinLook(t, money, CoinAmount);
        var body = t.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.5f;
        return c;
    }

    private static CollectibleController CoinLook(SceneObject o, CurrencyData money, float amount)
    {
        var look = SceneObject.Create("Coin Look", o.transform, new Vector3(0f, 0.1f, 0f));
        look.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        MeshRenderer.Add(look, PrimitiveShape.Cylinder, CoinColor, new Vector3(0.45f, 0.08f, 0.45f)).kind = "money";
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.6f;
        trigger.center = new Vector3(0f, 0.3f, 0f);
        var c = o.AddComponent<CollectibleController>();
        c.amount = new Amount(money, amount);
        c.collectCollider = trigger;
        var spin = o.AddComponent<CollectibleSpinAnimationController>();
        spin.content = look.transform;
        return c;
    }

    private static void Coin(Transform root, string name, Vector3 at, CurrencyData money)
    {
        var o = SceneObject.Create(name, root, at);
        CoinLook(o, money, CoinAmount);
    }

    private static CollectibleCoinStackController CoinPile(Transform root, string name, Vector3 at, float amount, CurrencyData money)
    {
        var o = SceneObject.Create(name, root, at);
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.1f;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        var pile = o.AddComponent<CollectibleCoinStackController>();
        pile.amount = new Amount(money, amount);
        pile.collectCollider = trigger;
        pile.collectableType = CollectableType.chest; // a pile sits still; it does not settle like loose coins
        int n = 0;
        for (int layer = 0; layer < 4; layer++)
        {
            int count = 4 - layer;
            for (int i = 0; i < count; i++)
            {
                float a = (i + layer * 0.5f) / count * MathF.PI * 2f;
                float r = layer == 3 ? 0f : 0.35f - layer * 0.08f;
                var coin = SceneObject.Create($"Pile Coin {n++}", o.transform, new Vector3(MathF.Cos(a) * r, 0.06f + layer * 0.1f, MathF.Sin(a) * r));
                MeshRenderer.Add(coin, PrimitiveShape.Cylinder, CoinColor, new Vector3(0.42f, 0.08f, 0.42f)).kind = "money";
                var body = coin.AddComponent<Rigidbody>();
                body.isKinematic = true;
                body.useGravity = false;
                pile.rigidbodies.Add(body);
            }
        }
        Label(o.transform, "+" + Extensions.FormatCoins(amount), new Vector3(0f, 1.3f, 0f), 0.55f);
        return pile;
    }

    private static void Chest(Transform root, Vector3 at, CurrencyData money)
    {
        var o = SceneObject.Create("Chest", root, at);
        var box = SceneObject.Create("Chest Box", o.transform, new Vector3(0f, 0.35f, 0f));
        MeshRenderer.Add(box, PrimitiveShape.Box, Color.FromHex("#8B5A2B"), new Vector3(1f, 0.7f, 0.7f));
        var lid = SceneObject.Create("Chest Lid", o.transform, new Vector3(0f, 0.78f, 0f));
        MeshRenderer.Add(lid, PrimitiveShape.Box, Color.FromHex("#C8A24A"), new Vector3(1.05f, 0.18f, 0.75f));
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1f;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        var c = o.AddComponent<CollectibleController>();
        c.amount = new Amount(money, ChestAmount);
        c.collectCollider = trigger;
        c.collectableType = CollectableType.chest;
        Label(o.transform, "+" + Extensions.FormatCoins(ChestAmount), new Vector3(0f, 1.5f, 0f), 0.55f);
    }

    // ---- buildings, jetpack, crate, hazard -----------------------------------------------------------------

    private static BuildingJumpInteractionController Building(Transform root, string name, Vector3 at, Vector3 size)
    {
        var b = SceneObject.Create(name, root, at);
        // A building hides a player standing behind it as a wall does, so the glow shows through it too.
        b.Layer = WallLayer;
        var box = b.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        var walls = SceneObject.Create(name + " Walls", b.transform, new Vector3(0f, size.Y * 0.5f, 0f));
        MeshRenderer.Add(walls, PrimitiveShape.Box, Color.FromHex("#D8CBB3"), size).kind = "building";
        var roof = SceneObject.Create(name + " Roof", b.transform, new Vector3(0f, size.Y + 0.05f, 0f));
        MeshRenderer.Add(roof, PrimitiveShape.Box, RoofColor, new Vector3(size.X + 0.2f, 0.1f, size.Z + 0.2f)).castShadow = false;

        var zoneObject = SceneObject.Create(name + " Jump Zone", b.transform);
        var trigger = zoneObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = size;
        var zone = zoneObject.AddComponent<BuildingJumpInteractionController>();
        zone.timeout = 0.8f;
        zone.colType = ColType.Default;
        zoneObject.AddComponent<InteractionTrigger>().controller = zone;
        zone.landingPos = SceneObject.Create(name + " Landing", b.transform, new Vector3(0f, size.Y, 0f)).transform;
        // A sign on the wall that faces the camera: clear of a player standing on the roof and of the tutorial
        // arrow that hovers over the landing point.
        Label(b.transform, "JUMP", new Vector3(0f, size.Y * 0.55f, -size.Z * 0.5f - 0.05f), 0.65f);
        return zone;
    }

    private static SceneObject JetpackPickupTemplate(Transform root, int id, Color color)
    {
        var t = SceneObject.CreateTemplate($"Jetpack Pick-up {id}");
        var look = SceneObject.Create("Look", t.transform, new Vector3(0f, 0.6f, 0f));
        MeshRenderer.Add(look, PrimitiveShape.Box, color, new Vector3(0.55f, 0.7f, 0.28f));
        var trigger = t.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.8f, 2f, 1.8f);
        trigger.center = new Vector3(0f, 1f, 0f);
        var zone = t.AddComponent<JetPackInteractionController>();
        zone.jetPackId = id;
        zone.timeout = 0.6f;
        t.AddComponent<InteractionTrigger>().controller = zone;
        var spin = t.AddComponent<CollectibleSpinAnimationController>();
        spin.content = look.transform;
        return t;
    }

    private static ResourceStackController Crate(Transform root, PlayerController player, Vector3 at)
    {
        var o = SceneObject.Create("Ammo Crate", root, at);
        MeshRenderer.Add(SceneObject.Create("Crate Base", o.transform, new Vector3(0f, 0.05f, 0f)), PrimitiveShape.Box,
            Color.FromHex("#6B5B4B"), new Vector3(1.3f, 0.1f, 1.3f)).kind = "station";
        var stack = Stack(o.transform, "Crate Stack", new Vector3(0f, 0.1f, 0f));
        stack.tag = "Untagged";
        for (int i = 0; i < CrateBoxes; i++)
        {
            var box = SceneObject.Create($"Ammo Box {i}");
            var item = box.AddComponent<ResourceController>();
            item.resourceType = ResourceType.Product;
            item.size = new Vector3(0.5f, 0.3f, 0.4f);
            // Two shades in turn, so a carried pile reads as boxes rather than one block.
            var shade = Color.FromHex(i % 2 == 0 ? "#5E7D3A" : "#7E9F4E");
            MeshRenderer.Add(box, PrimitiveShape.Box, shade, item.size * 0.94f, new Vector3(0f, 0.15f, 0f)).kind = "box";
            stack.Push(item);
        }
        var zoneObject = SceneObject.Create("Crate Zone", root, CrateZonePosition + new Vector3(0f, 1f, 0f));
        var trigger = zoneObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2.6f, 2f, 2.4f);
        var zone = zoneObject.AddComponent<FlyingStackTransferInteractionController>();
        zone.from = stack;
        zone.to = player.stackAmmo;
        zone.generator = player.generator;
        zone.timeout = 0.25f;
        zoneObject.AddComponent<InteractionTrigger>().controller = zone;
        Label(o.transform, "AMMO", new Vector3(0f, 1.8f, 0f), 0.55f);
        return stack;
    }

    private static SceneObject Hazard(Transform root, Vector3 at)
    {
        var o = SceneObject.Create("Toxic Spill", root, at);
        o.tag = "ZombieCollision";
        MeshRenderer.Add(SceneObject.Create("Spill Look", o.transform, new Vector3(0f, 0.02f, 0f)), PrimitiveShape.Cylinder,
            Color.FromHex("#8BD346"), new Vector3(2.9f, 0.04f, 2.9f)).castShadow = false;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 1.5f, 2f);
        trigger.center = new Vector3(0f, 0.75f, 0f);
        Label(o.transform, "DANGER", new Vector3(0f, 1.1f, 0f), 0.55f);
        return o;
    }

    private static SceneObject FinishSign(Transform root, Vector3 at)
    {
        var o = SceneObject.Create("Finish Sign", root, at);
        var board = SceneObject.Create("Board", o.transform, new Vector3(0f, 1.6f, 0f));
        MeshRenderer.Add(board, PrimitiveShape.Box, Color.FromHex("#F2C14E"), new Vector3(2.6f, 1.2f, 0.2f));
        var pole = SceneObject.Create("Pole", o.transform, new Vector3(0f, 0.5f, 0f));
        MeshRenderer.Add(pole, PrimitiveShape.Cylinder, Color.FromHex("#7A5C3A"), new Vector3(0.2f, 1f, 0.2f));
        Label(o.transform, "WELL DONE!", new Vector3(0f, 2.7f, 0f), 0.6f);
        return o;
    }

    // ---- interface and tutorial ---------------------------------------------------------------------------

    internal static Canvas BuildInterface(Transform root, Handles h)
    {
        var canvasObject = SceneObject.Create("Interface", root);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;

        // Money counter at the top.
        var counter = SceneObject.Create("Money Counter", canvasObject.transform);
        var panel = counter.AddComponent<Image>();
        panel.color = new Color(0f, 0f, 0f, 0.35f);
        panel.raycastTarget = false;
        var rect = counter.GetComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -40f);
        rect.sizeDelta = new Vector2(380f, 110f);
        var icon = SceneObject.Create("Icon", counter.transform).AddComponent<Image>();
        icon.sprite = "coin";
        icon.color = CoinColor;
        icon.raycastTarget = false;
        var iconRect = icon.GetComponent<RectTransform>();
        iconRect.anchorMin = iconRect.anchorMax = new Vector2(0f, 0.5f);
        iconRect.anchoredPosition = new Vector2(65f, 0f);
        iconRect.sizeDelta = new Vector2(76f, 76f);
        var label = SceneObject.Create("Amount", counter.transform).AddComponent<Text>();
        label.fontSize = 64f;
        label.bold = true;
        label.outline = true;
        label.color = Color.White;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        var labelRect = label.GetComponent<RectTransform>();
        labelRect.anchorMin = new Vector2(0f, 0f);
        labelRect.anchorMax = new Vector2(1f, 1f);
        labelRect.offsetMin = new Vector2(110f, 0f);
        labelRect.offsetMax = new Vector2(-20f, 0f);
        var money = counter.AddComponent<UICurrencyController>();
        money.currency = h.moneyData;
        money.icon = icon;
        money.label = label;

        // The floating joystick: hidden until a press.
        var joystick = SceneObject.Create("Joystick", canvasObject.transform);
        var jr = RectTransform.Of(joystick);
        jr.anchorMin = jr.anchorMax = new Vector2(0f, 0f);
        jr.sizeDelta = new Vector2(10f, 10f);
        var ring = SceneObject.Create("Ring", joystick.transform).AddComponent<Image>();
        ring.sprite = "ring";
        ring.color = new Color(1f, 1f, 1f, 0.55f);
        ring.raycastTarget = false;
        var knob = SceneObject.Create("Knob", joystick.transform).AddComponent<Image>();
        knob.sprite = "circle";
        knob.color = new Color(1f, 1f, 1f, 0.85f);
        knob.raycastTarget = false;
        knob.GetComponent<RectTransform>().sizeDelta = new Vector2(150f, 150f);
        var stick = canvasObject.AddComponent<TouchJoystick>();
        stick.radius = 160f;
        stick.curve = AnimationCurve.Constant(0f, 1f, 1f);
        stick.joystick = jr;
        stick.ring = ring.GetComponent<RectTransform>();
        stick.thumbstick = knob.GetComponent<RectTransform>();
        joystick.SetActive(false);

        // The two upgrades of the player, bought from buttons in the bottom corners.
        UpgradeButtonAt(canvasObject.transform, h.capacityUpgrade, "CAPACITY", new Vector2(0f, 0f), new Vector2(30f, 40f));
        UpgradeButtonAt(canvasObject.transform, h.speedUpgrade, "SPEED", new Vector2(1f, 0f), new Vector2(-30f, 40f));
        return canvas;
    }

    private static void UpgradeButtonAt(Transform canvas, UpgradeController upgrade, string title, Vector2 corner, Vector2 offset)
    {
        var holder = SceneObject.Create(title + " Upgrade", canvas);
        var hr = RectTransform.Of(holder);
        hr.anchorMin = hr.anchorMax = corner;
        hr.pivot = corner;
        hr.anchoredPosition = offset;
        hr.sizeDelta = new Vector2(300f, 150f);

        var buttonObject = SceneObject.Create("Button", holder.transform);
        var face = buttonObject.AddComponent<Image>();
        face.sprite = "panel";
        // The face is white and the states give its colour: green while the upgrade can be bought, grey while not,
        // so a glance at the corners tells whether the money is enough.
        face.color = Color.White;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = face;
        var green = Color.FromHex("#2F9E5B");
        button.colors = new ColorBlock
        {
            normalColor = green,
            highlightedColor = Color.FromHex("#3BB26A"),
            pressedColor = Color.FromHex("#23804A"),
            selectedColor = green,
            disabledColor = new Color(0.47f, 0.5f, 0.52f, 0.85f),
            colorMultiplier = 1f,
        };
        RectTransform.Of(buttonObject).Stretch();

        var name = SceneObject.Create("Title", buttonObject.transform).AddComponent<Text>();
        name.text = title;
        name.fontSize = 40f;
        name.bold = true;
        name.color = Color.White;
        name.alignment = TextAnchor.UpperCenter;
        name.raycastTarget = false;
        var nr = name.GetComponent<RectTransform>();
        nr.Stretch();
        nr.offsetMax = new Vector2(0f, -14f);

        var coin = SceneObject.Create("Coin", buttonObject.transform).AddComponent<Image>();
        coin.sprite = "coin";
        coin.color = CoinColor;
        coin.raycastTarget = false;
        var cr = coin.GetComponent<RectTransform>();
        cr.anchorMin = cr.anchorMax = new Vector2(0.5f, 0f);
        cr.anchoredPosition = new Vector2(-70f, 42f);
        cr.sizeDelta = new Vector2(48f, 48f);

        var price = SceneObject.Create("Price", buttonObject.transform).AddComponent<Text>();
        price.fontSize = 46f;
        price.bold = true;
        price.color = Color.White;
        price.alignment = TextAnchor.MiddleLeft;
        price.raycastTarget = false;
        var pr = price.GetComponent<RectTransform>();
        pr.anchorMin = pr.anchorMax = new Vector2(0.5f, 0f);
        pr.pivot = new Vector2(0f, 0.5f);
        pr.anchoredPosition = new Vector2(-35f, 42f);
        pr.sizeDelta = new Vector2(170f, 60f);

        var tick = SceneObject.Create("Maxed", holder.transform).AddComponent<Image>();
        tick.sprite = "check";
        tick.color = Color.FromHex("#7CF29A");
        tick.raycastTarget = false;
        tick.GetComponent<RectTransform>().sizeDelta = new Vector2(90f, 90f);
        tick.gameObject.SetActive(false);

        // The level just above the button, on the outer side, clear of the tutorial line in the middle.
        var levelText = SceneObject.Create("Level", holder.transform).AddComponent<Text>();
        levelText.fontSize = 34f;
        levelText.bold = true;
        levelText.outline = true;
        levelText.color = Color.White;
        levelText.alignment = corner.X < 0.5f ? TextAnchor.LowerLeft : TextAnchor.LowerRight;
        levelText.raycastTarget = false;
        var lr = levelText.GetComponent<RectTransform>();
        lr.anchorMin = lr.anchorMax = new Vector2(corner.X, 1f);
        lr.pivot = new Vector2(corner.X, 0f);
        lr.anchoredPosition = new Vector2(corner.X < 0.5f ? 10f : -10f, 6f);
        lr.sizeDelta = new Vector2(160f, 44f);
        var levelLabel = holder.AddComponent<UpgradeLevelLabel>();
        levelLabel.upgrade = upgrade;
        levelLabel.label = levelText;

        var action = holder.AddComponent<UpgradeButton>();
        action.button = button;
        action.upgrade = upgrade;
        action.priceLabel = price;
        action.check = tick.transform;
    }

    private static OnboardingManager BuildTutorial(Transform root, Handles h, PlayerController player, Transform exit)
    {
        var o = SceneObject.Create("Tutorial", root);

        // The screen arrow: a root that is placed and turned, and a child that bobs.
        var arrow = SceneObject.Create("Tutorial Arrow", h.canvas.transform);
        var ar = RectTransform.Of(arrow);
        ar.anchorMin = ar.anchorMax = new Vector2(0f, 0f);
        ar.sizeDelta = new Vector2(10f, 10f);
        var arrowLook = SceneObject.Create("Arrow Look", arrow.transform).AddComponent<Image>();
        arrowLook.sprite = "arrow";
        arrowLook.color = Color.FromHex("#FFD23F");
        arrowLook.raycastTarget = false;
        var look = arrowLook.GetComponent<RectTransform>();
        // The arrow sprite points up; turned a quarter clockwise it points along the root's +x, tip on the root.
        look.sizeDelta = new Vector2(110f, 150f);
        look.pivot = new Vector2(0.5f, 1f);
        arrowLook.transform.localRotation = MathUtil.Euler(0f, 0f, -90f);

        // The compass rides with the player at its feet, under the model, so it hides with the figure when the
        // player dies (it turns in world space, whatever way the model faces).
        var compass = SceneObject.Create("Compass", player.character, new Vector3(0f, 0.05f, 0f));
        var pointer = SceneObject.Create("Compass Arrow", compass.transform, new Vector3(0f, 0f, 1.1f));
        var tip = SceneObject.Create("Compass Tip", pointer.transform);
        tip.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        MeshRenderer.Add(tip, PrimitiveShape.Cone, Color.FromHex("#FFD23F"), new Vector3(0.45f, 0.6f, 0.2f)).castShadow = false;
        compass.transform.localScale = Vector3.Zero;

        var manager = o.AddComponent<OnboardingManager>();
        manager.arrow = arrow.transform;
        manager.compass = compass.transform;
        manager.compassArrow = pointer.transform;
        manager.minCompassDistance = 8f;
        manager.blockedObjects.Add(h.finishSign);

        var reachPile = Step<ReachTargetOnboardingAction>(o, "Walk to the coins");
        reachPile.target = h.pile.transform;
        reachPile.distance = 1.6f;
        var collect = Step<CheckCurrencyOnboardingAction>(o, "Collect the coins");
        collect.amount = new Amount(h.moneyData, PileAmount);
        collect.target = h.pile.transform;
        collect.showCompass = false;
        var jump = Step<PlayerOnBuildingOnboardingAction>(o, "Jump onto the roof");
        jump.target = h.buildingA.landingPos;
        var jetpack = Step<JetpackWornOnboardingAction>(o, "Take the red jetpack");
        jetpack.jetPackId = 1;
        jetpack.target = h.jetpack.transform;
        var leave = Step<ReachTargetOnboardingAction>(o, "Go to the exit");
        leave.target = exit;
        leave.distance = 2f;
        // Over the EXIT sign on the gate bar rather than across it.
        leave.targetOffset = new Vector3(0f, 2.1f, 0f);
        manager.actions.AddRange(new OnboardingAction[] { reachPile, collect, jump, jetpack, leave });

        // The current step in words, at the bottom above the buttons, where the arrow seldom goes; it is drawn
        // before the arrow, so the arrow stays on top when they meet.
        var hintObject = SceneObject.Create("Tutorial Hint", h.canvas.transform);
        RectTransform.Of(hintObject).Stretch();
        hintObject.transform.SetSiblingIndex(arrow.transform.GetSiblingIndex());
        var panel = SceneObject.Create("Hint Panel", hintObject.transform);
        var back = panel.AddComponent<Image>();
        back.sprite = "panel";
        back.color = new Color(0f, 0f, 0f, 0.6f);
        back.raycastTarget = false;
        var pr = back.GetComponent<RectTransform>();
        pr.anchorMin = pr.anchorMax = new Vector2(0.5f, 0f);
        pr.pivot = new Vector2(0.5f, 0f);
        pr.anchoredPosition = new Vector2(0f, 215f);
        pr.sizeDelta = new Vector2(640f, 90f);
        var line = SceneObject.Create("Hint Text", panel.transform).AddComponent<Text>();
        line.fontSize = 48f;
        line.bold = true;
        line.color = Color.White;
        line.alignment = TextAnchor.MiddleCenter;
        line.raycastTarget = false;
        line.GetComponent<RectTransform>().Stretch();
        var hint = hintObject.AddComponent<TutorialHint>();
        hint.manager = manager;
        hint.panel = panel;
        hint.label = line;
        return manager;
    }

    private static T Step<T>(SceneObject manager, string name) where T : OnboardingAction, new()
    {
        var step = SceneObject.Create(name, manager.transform).AddComponent<T>();
        return step;
    }
}
