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
    public const int WallLayer = WallTemplate.Layer;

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

    /// <summary>The objects of the playground built last in this world.</summary>
    public static Handles HandlesOf(World world) => world.Locals.Peek<Handles>();

    public static void Build(World world)
    {
        world.Locals.Remove<Handles>();
        var h = world.Locals.Get<Handles>();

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

        var capacity = UpgradeTemplate.Build(economy.transform, idle, "player_capacity", 40f);
        var capacityModifier = UpgradeTemplate.Modifier(capacity, "player_capacity_modifier", 3f, 1f);
        var speed = UpgradeTemplate.Build(economy.transform, idle, "player_speed", 60f);
        var speedModifier = UpgradeTemplate.Modifier(speed, "player_speed_modifier", 6f, 0.5f);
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

        var player = PlayerTemplate.Build(root, h.moneyData, capacityModifier, speedModifier, new List<UpgradeController> { capacity, speed }, Start);
        gm.player = player;
        h.player = player;

        var cameraObject = SceneObject.Create("Main Camera", root);
        cameraObject.tag = "MainCamera";
        cameraObject.transform.position = new Vector3(0f, 16f, -10.5f);
        cameraObject.transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = Palette.Sky;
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

        h.pile = CoinPileTemplate.Build(root, h.moneyData, PileAmount).Place(PilePosition).GetComponent<CollectibleCoinStackController>();
        ChestTemplate.Build(root, h.moneyData, ChestAmount).Place(ChestPosition);
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.PI * 2f;
            var coin = CoinTemplate.Build(root, h.moneyData, CoinAmount);
            coin.name = $"Coin {i}";
            coin.Place(new Vector3(1.5f + MathF.Cos(a) * 1.6f, 0.05f, 13.5f + MathF.Sin(a) * 1.6f));
        }

        h.buildingA = BuildingTemplate.Build(root, "Building A", new Vector3(5f, 3f, 5f)).Place(BuildingAPosition)
            .GetComponentInChildren<BuildingJumpInteractionController>(true);
        BuildingTemplate.Build(root, "Building B", new Vector3(4f, 4.5f, 4f)).Place(BuildingBPosition);

        player.collectibleJetPacks = new List<SceneObject> { JetpackPickupTemplate.Template(0), JetpackPickupTemplate.Template(1) };
        h.jetpack = JetpackPickupTemplate.Build(root, 1).Place(JetpackPosition).GetComponent<JetPackInteractionController>();

        h.crate = AmmoCrateTemplate.Build(root, player, CrateBoxes).Place(CratePosition).GetComponentInChildren<ResourceStackController>(true);
        h.hazard = HazardTemplate.Build(root).Place(HazardPosition);

        var exit = GateTemplate.Build(root).Place(ExitPosition);

        // Beside the gate and inside the walls: behind the gate the north wall would hide the board.
        h.finishSign = SignTemplate.Build(root, "WELL DONE!", "Finish Sign").Place(ExitPosition + new Vector3(3.3f, 0f, -0.5f));

        h.canvas = HudTemplate.Build(root, h.moneyData, h.capacityUpgrade, h.speedUpgrade);
        var menus = MenuTemplate.Build(root, h.moneyData, BuildIndex);
        menus.GetComponentInChildren<CheatsManager>(true).toggleUiObjects = new[] { h.canvas.gameObject };
        h.onboarding = BuildTutorial(root, h, player, exit.transform);

        level.SetActive(true);
    }

    // ---- ground and walls ---------------------------------------------------------------------------------

    private static void BuildGround(Transform root)
    {
        var ground = SceneObject.Create("Ground", root, GroundCentre);
        var size = new Vector3(HalfSize.X * 2f + 2f, 0.2f, HalfSize.Z * 2f + 2f);
        var slab = SceneObject.Create("Ground Slab", ground.transform, new Vector3(0f, -0.1f, 0f));
        MeshRenderer.Add(slab, PrimitiveShape.Box, Palette.Ground, size).castShadow = false;
        slab.AddComponent<BoxCollider>().size = size;
        // The land beyond the walls, so the camera never looks past the edge of the world.
        var field = SceneObject.Create("Field", ground.transform, new Vector3(0f, -0.02f, 0f));
        MeshRenderer.Add(field, PrimitiveShape.Plane, Palette.Field, new Vector3(90f, 1f, 120f)).castShadow = false;
        var path = SceneObject.Create("Path", ground.transform, new Vector3(0f, 0.01f, 0f));
        MeshRenderer.Add(path, PrimitiveShape.Plane, Palette.Path, new Vector3(2.4f, 1f, HalfSize.Z * 2f)).castShadow = false;

        float wx = HalfSize.X + 0.5f, wz = HalfSize.Z + 0.5f;
        WallTemplate.Build(ground.transform, "Wall North", new Vector3(size.X, 2f, 1f), fence: true).Place(new Vector3(0f, 1f, wz));
        WallTemplate.Build(ground.transform, "Wall South", new Vector3(size.X, 2f, 1f), fence: true).Place(new Vector3(0f, 1f, -wz));
        WallTemplate.Build(ground.transform, "Wall East", new Vector3(1f, 2f, size.Z), fence: true).Place(new Vector3(wx, 1f, 0f));
        WallTemplate.Build(ground.transform, "Wall West", new Vector3(1f, 2f, size.Z), fence: true).Place(new Vector3(-wx, 1f, 0f));

        // Whoever still ends up off the ground falls into this and comes back at the start like any death.
        var guard = SceneObject.Create("Fall Guard", ground.transform, new Vector3(0f, -8f, 0f));
        guard.tag = "ZombieCollision";
        var net = guard.AddComponent<BoxCollider>();
        net.isTrigger = true;
        net.size = new Vector3(400f, 4f, 400f);
        // A wall across the middle that can hide the player from the camera.
        WallTemplate.Build(ground.transform, "Wall Middle", new Vector3(3.5f, 2.5f, 0.5f)).Place(new Vector3(2.5f, 1.25f, -1.5f));
    }

    // ---- tutorial ---------------------------------------------------------------------------------------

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
        // Clear of the money counter, the buttons and the hint line; the whole arrow (150 long, 110 wide) fits inside.
        manager.arrowSafeArea = h.canvas.transform.Find(HudTemplate.ArrowSafeAreaName)?.GetComponent<RectTransform>();
        manager.arrowMargin = 60f;
        manager.arrowLength = 150f;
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
        back.color = new Color(0.06f, 0.07f, 0.1f, 0.88f);
        back.raycastTarget = false;
        var pr = back.GetComponent<RectTransform>();
        pr.anchorMin = pr.anchorMax = new Vector2(0.5f, 0f);
        pr.pivot = new Vector2(0.5f, 0f);
        // Above the upgrade buttons (190 tall, 40 up), which a narrow window brings under the line's ends.
        pr.anchoredPosition = new Vector2(0f, 295f);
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
