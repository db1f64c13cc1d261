using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The game scene: the economy and the save, the player and its camera, the interface, and the level manager
/// with every level of <c>content/levels</c>. The level in play (the playground yard first) comes from its file when
/// the save is read. A level file with a mistake stops the scene with the message on screen and in the log, before
/// anything could write the save.
/// </summary>
public static class Playground
{
    public const int BuildIndex = 2;
    public const string Name = "Playground";
    public const int WallLayer = WallTemplate.Layer;

    public static readonly Vector3 Start = new(0f, 0f, 0f);

    public const string SavedEntityId = "6a0f3c2e-7b1d-4e55-9a41-5c3d2b1a0001";
    public const string LevelManagerEntityId = "level.manager";

    /// <summary>The objects a test or the window may want to reach after the build.</summary>
    public sealed class Handles
    {
        public PlayerController player;
        public CurrencyController money;
        public CurrencyData moneyData;
        public SaveImplementation save;
        public VirtualCamera playerCamera;
        public Canvas canvas;
        public UpgradeController capacityUpgrade;
        public UpgradeController speedUpgrade;
        public LevelManager levels;
        public MapPopup map;
        public LevelUnlockedPopup banner;
        public List<LevelDefinition> definitions = new();
        /// <summary>The mistakes of the level files; the scene holds only the message when there are any.</summary>
        public List<string> errors = new();

        /// <summary>The level in play.</summary>
        public LevelController Level => levels != null ? levels.CurrentLevel : null;

        /// <summary>An object of the level in play by its name in the level file.</summary>
        public SceneObject Find(string name)
        {
            var level = Level;
            return level != null ? FindDeep(level.transform, name) : null;
        }

        private static SceneObject FindDeep(Transform t, string name)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                if (c.gameObject.name == name) return c.gameObject;
                var deeper = FindDeep(c, name);
                if (deeper != null) return deeper;
            }
            return null;
        }

        public OnboardingManager onboarding => Level?.gameObject.GetComponentInChildren<OnboardingManager>(includeInactive: true);
        public CollectibleCoinStackController pile => Find("Coin Pile")?.GetComponent<CollectibleCoinStackController>();
        public BuildingJumpInteractionController buildingA => Find("Building A")?.GetComponentInChildren<BuildingJumpInteractionController>(true);
        public JetPackInteractionController jetpack => Find("Red Jetpack")?.GetComponent<JetPackInteractionController>();
        public SceneObject hazard => Find("Toxic Spill");
        public SceneObject finishSign => Find("Finish Sign");
        public ResourceStackController crate => Find("Ammo Crate")?.GetComponentInChildren<ResourceStackController>(true);

        /// <summary>An object of the level in play as its file built it (the template: never collected or destroyed).</summary>
        public SceneObject Authored(string name)
        {
            int i = levels != null ? levels.CurrentLevelIndex : -1;
            return i >= 0 && i < levels.levels.Count ? FindDeep(levels.levels[i].transform, name) : null;
        }

        public Vector3 PilePosition => Authored("Coin Pile").transform.position;
        public float PileAmount => Authored("Coin Pile").GetComponent<CollectibleCoinStackController>().amount.amount;
        public float ChestAmount => Authored("Chest").GetComponent<CollectibleController>().amount.amount;
        public Vector3 BuildingAPosition => Authored("Building A").transform.position;
        public Vector3 BuildingBPosition => Authored("Building B").transform.position;
        public Vector3 JetpackPosition => Authored("Red Jetpack").transform.position;
        public Vector3 CrateZonePosition => Authored("Crate Zone").transform.position - new Vector3(0f, 1f, 0f);
        public Vector3 HazardPosition => Authored("Toxic Spill").transform.position;
        public Vector3 ExitPosition => Authored("Exit Gate").transform.position;
        public Vector3 Start => Level.GetCurrentInitPos();
        /// <summary>Half the size of the yard's open ground (the first tile).</summary>
        public Vector3 HalfSize
        {
            get
            {
                var tile = Level.gameObject.GetComponentInChildren<TileController>(true);
                var box = tile.GetComponent<BoxCollider>().size;
                return new Vector3(box.X * 0.5f, 0f, box.Z * 0.5f);
            }
        }
    }

    /// <summary>The objects of the game scene built last in this world.</summary>
    public static Handles HandlesOf(World world) => world.Locals.Peek<Handles>();

    public static void Build(World world) => Build(world, LevelLibrary.PlaygroundFolder);

    /// <summary>Builds the scene with the level files of a folder and a tuning file (the shipped ones when none is given).</summary>
    public static void Build(World world, string levelFolder, string tuningPath = null) => Build(world, levelFolder, tuningPath, BuildIndex, false);

    /// <param name="sceneIndex">The build index the menu reloads.</param>
    /// <param name="storePopups">Adds the shop's popups (coffee, customers, staff) for levels that hold a shop.</param>
    internal static void Build(World world, string levelFolder, string tuningPath, int sceneIndex, bool storePopups)
    {
        world.Locals.Remove<Handles>();
        var h = world.Locals.Get<Handles>();

        // Everything is built inside an inactive root, so every component sees its references set at creation.
        var scene = new SceneObject("Game");
        scene.SetActive(false);
        var root = scene.transform;

        h.moneyData = new CurrencyData { id = "money", title = "Money", icon = "coin" };
        var context = new LevelContext { money = h.moneyData };
        TuningFile tuning;
        try
        {
            tuning = TuningFile.Load(tuningPath);
            tuning.Require("player_capacity");
            tuning.Require("player_speed");
        }
        catch (LevelFileException e)
        {
            Log.Error("[Levels] " + e.Message);
            EngineObject.DestroyImmediate(scene);
            h.errors.Add(e.Message);
            LevelErrorScreen.Build(h.errors);
            return;
        }
        CameraTemplate.Main(root, Vector3.Zero, tuning.cameraOffset, Palette.Sky);

        // The player and the screen come first: the levels refer to them.
        var economy = SceneObject.Create("Economy", root);
        var idle = economy.AddComponent<IdleManager>();
        UpgradeController Upgrade(string id, out UpgradeModifierController modifier)
        {
            var t = tuning.Require(id);
            var u = UpgradeTemplate.Build(economy.transform, idle, t.id, t.price, t.priceIncrease, t.maxLevel);
            modifier = UpgradeTemplate.Modifier(u, t.modifierId, t.modifierBase, t.modifierStep);
            return u;
        }
        var capacity = Upgrade("player_capacity", out var capacityModifier);
        var speed = Upgrade("player_speed", out var speedModifier);
        h.capacityUpgrade = capacity;
        h.speedUpgrade = speed;
        var player = PlayerTemplate.Build(root, h.moneyData, capacityModifier, speedModifier, new List<UpgradeController> { capacity, speed }, Start);
        player.collectibleJetPacks = new List<SceneObject> { JetpackPickupTemplate.Template(0), JetpackPickupTemplate.Template(1) };
        h.player = player;
        context.player = player;
        (context.compass, context.compassArrow) = TutorialTemplate.Compass(player);
        h.canvas = HudTemplate.Build(root, h.moneyData, capacity, speed);
        context.arrowSafeArea = h.canvas.transform.Find(HudTemplate.ArrowSafeAreaName)?.GetComponent<RectTransform>();
        context.transitionImage = HudTemplate.TransitionImage(root);
        var mapCanvas = MapTemplate.Canvas(root);
        context.banner = MapTemplate.Banner(mapCanvas);

        // The framing leads the player a little northward at rest and along the way the player walks.
        var vcam = CameraTemplate.Player(root, player, player.transform, tuning.cameraOffset, lead: true);
        if (vcam.GetComponent<CameraLead>() is { } lead)
        {
            if (tuning.landscapeZoom is { } zoom) lead.wideZoom = zoom;
            if (tuning.landscapeLead is { } ahead) lead.wideLead = new Vector3(0f, 0f, ahead);
        }
        h.playerCamera = vcam;
        context.playerCamera = vcam.gameObject;
        h.definitions = LevelLibrary.LoadAll(context, h.errors, levelFolder);
        // The map's levels share the game's tuning; a scene block in one would be read by nothing.
        foreach (var d in h.definitions)
            if (d.scene != null)
                h.errors.Add(new LevelFileException(d.file, d.scene.node, $"a level of the map is tuned by {TuningFile.FileName}, not by a '{SceneSettings.Key}' block").Message);
        if (h.errors.Count > 0)
        {
            // Nothing that saves is made: a level that failed to load never touches the player's save.
            foreach (var e in h.errors) Log.Error("[Levels] " + e);
            EngineObject.DestroyImmediate(scene);
            foreach (var d in h.definitions) EngineObject.DestroyImmediate(d.template.gameObject);
            h.definitions.Clear();
            h.player = null;
            LevelErrorScreen.Build(h.errors);
            return;
        }

        (h.save, h.money) = EconomyTemplate.Saved(economy, idle, SavedEntityId, h.moneyData, tuning.experienceBase, tuning.experienceIncrease,
            tuning.levelReward);

        var manager = SceneObject.Create("Game Manager", economy.transform);
        var gm = manager.AddComponent<GameManager>();
        gm.currencyController = h.money;
        gm.startingCurrencies.Add(new Amount(h.moneyData, tuning.startingMoney));
        gm.player = player;
        gm.playerCamera = h.playerCamera;
        manager.AddComponent<CameraImpulseSource>();
        // Launch, session, playtime and level events; it outlives the scene.
        var analytics = new SceneObject("Analytics").AddComponent<VantorEventCall>();
        analytics.isArcadeIdle = true;

        // Whoever still ends up off the ground falls into this and comes back at the start like any death.
        FallGuardTemplate.Build(root, "Fall Guard", FallGuardTemplate.DefaultSize).Place(new Vector3(0f, -8f, 0f));
        var navigation = SceneObject.Create("Navigation", root).AddComponent<NavMeshSurface>();
        navigation.collectObjects = CollectObjects.All;

        var menus = MenuTemplate.Build(root, h.moneyData, sceneIndex,
            (capacity, "Capacity", true), (speed, "Speed", false));
        MenuTemplate.CheatsOf(root).toggleUiObjects = new[] { h.canvas.gameObject };

        var levels = SceneObject.Create("Levels", root);
        var levelEntity = levels.AddComponent<SavedEntityImplementation>();
        levelEntity.id = LevelManagerEntityId;
        levelEntity.saveManager = h.save;
        h.levels = levels.AddComponent<LevelManager>();
        h.levels.levelContainer = SceneObject.Create("Level Container", levels.transform).transform;
        foreach (var d in h.definitions) h.levels.levels.Add(d.template);
        h.map = MapTemplate.Build(mapCanvas, h.definitions.Select(d => d.name).ToList());
        h.banner = context.banner;
        if (storePopups)
        {
            // Bound to the shop they are opened at, since the levels (and their shops) are made when the save is read.
            // With the other popups, so their dimmer covers the pause and map buttons; under them, so a pause opened
            // over one shows on top.
            var store = new Component[]
            {
                StorePopupTemplates.Coffee(menus.transform),
                StorePopupTemplates.Customers(menus.transform, null, null, null, null, null),
                StorePopupTemplates.Staff(menus.transform, null, null, null, null),
            };
            foreach (var popup in store) popup.transform.SetSiblingIndex(0);
        }

        scene.SetActive(true);
    }
}
