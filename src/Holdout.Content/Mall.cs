using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The mall's scene: the street, the player, the money and the screen, and the shop itself loaded from its level
/// file (<c>content/store/mall.json</c>): three shelves, a checkout whose cashier can be hired, a kitchen with two
/// cooks to hire, a coffee machine, and the jump in at the glass doors. Shoppers come in from the street, fill their
/// baskets at the shelves, pay at the till and walk out. Money and upgrades are saved.
/// </summary>
public static class Mall
{
    public const int BuildIndex = 12;
    public const string Name = "Mall";
    public const string SavedEntityId = "6a0f3c2e-7b1d-4e55-9a41-5c3d2b1a0003";
    public const float StartMoney = 50f;

    public static string File => Path.Combine(AppContext.BaseDirectory, "content", "store", "mall.json");

    // Where the file puts things, for the tests that walk the shop.
    public static readonly Vector3 JumpPosition = new(0f, 0f, -8.6f);
    public const float FrontWallZ = -5.5f;

    private static readonly Color Street = Color.FromHex("#8C8F94");

    public static void Register(World world) => world.Scenes.Register(BuildIndex, Name, Build);

    /// <summary>The objects a test or the window may want to reach after the build.</summary>
    public sealed class Handles
    {
        public PlayerController player;
        public CurrencyController money;
        public CurrencyData moneyData;
        public SaveImplementation save;
        public LevelController level;
        public readonly List<string> errors = new();
        public CustomersManager customers;
        public EntranceController entrance;
        public readonly List<DisplayController> displays = new();
        public CheckoutController checkout;
        public IngredientsController bin;
        public OvenController oven;
        public PickupController counter;
        public CoffeeController coffee;
        public readonly List<CookController> cooks = new();
        public UpgradeController cashierUpgrade, cookSpeed;
        public readonly List<UpgradeController> cookUpgrades = new();
        public VirtualCamera playerCamera;
        public Canvas canvas;
        public CoffeeUpgradePopup coffeePopup;
        public CustomerUpgradePopup customerPopup;
        public UpgradePopup staffPopup;

        /// <summary>Seconds one cake bakes, and what a cake and a cup earn, as the file set them.</summary>
        public float CookingTime => oven.cookingTimeout;
        public float CakePrice => checkout.moneyTemplate.value.amount;
        public float CoffeePrice => coffee.produceAmount;
    }

    /// <summary>The objects of the mall built last in this world.</summary>
    public static Handles Last => World.Current?.Locals.Peek<Handles>();

    public static void Build(World world) => Build(world, File);

    public static void Build(World world, string file)
    {
        world.Locals.Remove<Handles>();
        var h = world.Locals.Get<Handles>();

        var scene = new SceneObject("Mall");
        scene.SetActive(false);
        var root = scene.transform;

        h.moneyData = new CurrencyData { id = "money", title = "Money", icon = "coin" };
        var economy = SceneObject.Create("Economy", root);
        var idle = economy.AddComponent<IdleManager>();
        var capacity = UpgradeTemplate.Build(economy.transform, idle, "mall_player_capacity", 40f);
        var capacityModifier = UpgradeTemplate.Modifier(capacity, "mall_player_capacity_modifier", 4f, 1f);
        var speed = UpgradeTemplate.Build(economy.transform, idle, "mall_player_speed", 60f);
        var speedModifier = UpgradeTemplate.Modifier(speed, "mall_player_speed_modifier", 6f, 0.5f);
        var player = PlayerTemplate.Build(root, h.moneyData, capacityModifier, speedModifier, new List<UpgradeController> { capacity, speed }, new Vector3(0f, 0f, -11f));
        h.player = player;
        h.canvas = HudTemplate.Build(root, h.moneyData, capacity, speed);
        var context = new LevelContext
        {
            money = h.moneyData,
            player = player,
            transitionImage = HudTemplate.TransitionImage(root),
        };

        LevelDefinition definition = null;
        try
        {
            definition = LevelFileLoader.LoadFile(file, context);
        }
        catch (LevelFileException e)
        {
            h.errors.Add(e.Message);
        }
        if (definition == null)
        {
            // Nothing that saves is made: a shop that failed to load never touches the player's save.
            foreach (var e in h.errors) Log.Error("[Levels] " + e);
            EngineObject.DestroyImmediate(scene);
            h.player = null;
            LevelErrorScreen.Build(h.errors);
            return;
        }

        (h.save, h.money) = EconomyTemplate.Saved(economy, idle, SavedEntityId, h.moneyData, 10f, 1.5f);

        var manager = SceneObject.Create("Game Manager", economy.transform);
        var gm = manager.AddComponent<GameManager>();
        gm.currencyController = h.money;
        gm.startingCurrencies.Add(new Amount(h.moneyData, StartMoney));
        gm.player = player;
        manager.AddComponent<CameraImpulseSource>();
        BuildCamera(root, h, gm, player);
        BuildStreet(root);

        // The shop's level: its saved pieces are saved with the scene's save manager.
        var level = EngineObject.Instantiate(definition.template, root);
        EngineObject.DestroyImmediate(definition.template.gameObject);
        level.GetComponent<SavedEntityImplementation>().saveManager = h.save;
        h.level = level;
        Collect(h, level.transform);

        h.coffeePopup = StorePopupTemplates.Coffee(h.canvas.transform);
        h.customerPopup = StorePopupTemplates.Customers(h.canvas.transform, UpgradeOf(h.customers.customerCapacityModifier),
            UpgradeOf(h.customers.customerMoneyModifier), UpgradeOf(h.customers.customerSpeedModifier),
            UpgradeOf(h.customers.vipRateModifier), UpgradeOf(h.customers.vipMoneyModifier));
        h.staffPopup = StorePopupTemplates.Staff(h.canvas.transform, h.cashierUpgrade,
            h.cookUpgrades.Count > 0 ? h.cookUpgrades[0] : null, h.cookUpgrades.Count > 1 ? h.cookUpgrades[1] : null, h.cookSpeed);

        scene.SetActive(true);
        scene.AddComponent<NavMeshSurface>().BuildNavMesh();
        // The screen opens covered, as every level does; the shop fades in.
        level.StartCoroutine(level.FadeImage(0));
    }

    private static UpgradeController UpgradeOf(ModifierController m) => (m as UpgradeModifierController)?.upgrade;

    /// <summary>Finds the shop's pieces in the loaded level.</summary>
    private static void Collect(Handles h, Transform level)
    {
        h.customers = level.GetComponentInChildren<CustomersManager>(true);
        h.entrance = level.GetComponentInChildren<EntranceController>(true);
        h.displays.AddRange(level.GetComponentsInChildren<DisplayController>(true));
        h.checkout = level.GetComponentInChildren<CheckoutController>(true);
        h.bin = level.GetComponentInChildren<IngredientsController>(true);
        h.oven = level.GetComponentInChildren<OvenController>(true);
        h.counter = level.GetComponentInChildren<PickupController>(true);
        h.coffee = level.GetComponentInChildren<CoffeeController>(true);
        h.cooks.AddRange(level.GetComponentsInChildren<CookController>(true));
        foreach (var staff in level.GetComponentsInChildren<StoreStaffController>(true))
        {
            if (staff.checkout != null) h.cashierUpgrade = staff.upgrade;
            if (staff.cooks.Count > 0) h.cookUpgrades.Add(staff.upgrade);
            if (staff.cookSpeedModifier != null) h.cookSpeed = UpgradeOf(staff.cookSpeedModifier);
        }
    }

    /// <summary>Buys the cashier and every cook with money given for it: the shop runs by itself from then on.</summary>
    public static void Staff(Handles h)
    {
        var hires = new List<UpgradeController> { h.cashierUpgrade };
        hires.AddRange(h.cookUpgrades);
        foreach (var u in hires)
        {
            h.money.Amount += u.CurrentPrice;
            u.Upgrade();
        }
    }

    private static void BuildStreet(Transform root)
    {
        var ground = SceneObject.Create("Ground", root);
        var size = new Vector3(22f, 0.2f, 40f);
        var slab = SceneObject.Create("Ground Slab", ground.transform, new Vector3(0f, -0.1f, 3f));
        MeshRenderer.Add(slab, PrimitiveShape.Box, Street, size).castShadow = false;
        slab.AddComponent<BoxCollider>().size = size;
        slab.AddComponent<NavMeshSource>().size = size;
        var field = SceneObject.Create("Field", ground.transform, new Vector3(0f, -0.02f, 3f));
        MeshRenderer.Add(field, PrimitiveShape.Plane, Palette.Field, new Vector3(90f, 1f, 120f)).castShadow = false;

        // The ground's edges, all round (the strips beside the shop included): unseen fences, so nobody walks off
        // the world.
        const float far = -17f, back = 23f;
        Fence(ground.transform, "Edge South", new Vector3(0f, 2f, far), new Vector3(24f, 4f, 1f));
        Fence(ground.transform, "Edge North", new Vector3(0f, 2f, back), new Vector3(24f, 4f, 1f));
        Fence(ground.transform, "Edge East", new Vector3(11.5f, 2f, (far + back) * 0.5f), new Vector3(1f, 4f, back - far));
        Fence(ground.transform, "Edge West", new Vector3(-11.5f, 2f, (far + back) * 0.5f), new Vector3(1f, 4f, back - far));
        var guard = SceneObject.Create("Fall Guard", ground.transform, new Vector3(0f, -8f, 0f));
        guard.tag = "ZombieCollision";
        var net = guard.AddComponent<BoxCollider>();
        net.isTrigger = true;
        net.size = new Vector3(400f, 4f, 400f);
    }

    private static void Fence(Transform parent, string name, Vector3 at, Vector3 size)
    {
        var o = SceneObject.Create(name, parent, at);
        o.AddComponent<BoxCollider>().size = size;
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.size = size;
        obstacle.carving = true;
    }

    private static void BuildCamera(Transform root, Handles h, GameManager gm, PlayerController player)
    {
        var start = player.transform.position;
        var offset = new Vector3(0f, 16f, -10.5f);
        CameraTemplate.Main(root, start, offset, Palette.Sky);
        var vcam = CameraTemplate.Player(root, player, player.transform, offset);
        gm.playerCamera = vcam;
        h.playerCamera = vcam;
    }
}
