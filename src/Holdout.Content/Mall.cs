using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The mall: a shop behind glass doors on a street. The player jumps in at the entrance; inside, three shelves,
/// a checkout whose cashier can be hired, a kitchen (dough bin, oven, cake counter) with two cooks to hire, and a
/// coffee machine. Shoppers come in from the street, fill their baskets at the shelves, pay at the till and walk
/// out. Money and upgrades are saved.
/// </summary>
public static class Mall
{
    public const int BuildIndex = 12;
    public const string Name = "Mall";
    public const string SavedEntityId = "6a0f3c2e-7b1d-4e55-9a41-5c3d2b1a0003";

    public const float CookingTime = 2.5f;
    public const float CakePrice = 5f;
    public const float CoffeePrice = 10f;
    public const float StartMoney = 50f;

    public static readonly Vector3 Start = new(0f, 0f, -11f);
    /// <summary>The shop's inside: x and z ranges of the floor within the walls.</summary>
    public static readonly Vector2 InsideX = new(-9f, 9f);
    public static readonly Vector2 InsideZ = new(-5f, 20f);
    public const float FrontWallZ = -5.5f;
    public const float DoorWidth = 3f;
    public static readonly Vector3 SpawnPoint = new(-4f, 0f, -14f);
    public static readonly Vector3 LeavePoint = new(4.5f, 0f, -14f);
    public static readonly Vector3 JumpPosition = new(0f, 0f, -8.6f);
    public static readonly Vector3 ExitJumpPosition = new(-4.5f, 0f, -3.6f);
    public static readonly Vector3[] DisplayPositions = { new(-6f, 0f, 6.5f), new(-1.5f, 0f, 6.5f), new(3f, 0f, 6.5f) };
    public static readonly Vector3 CheckoutPosition = new(5.5f, 0f, 0.5f);
    public static readonly Vector3 BinPosition = new(-7f, 0f, 15f);
    public static readonly Vector3 OvenPosition = new(-4f, 0f, 15f);
    public static readonly Vector3 CounterPosition = new(-1f, 0f, 15f);
    public static readonly Vector3 CoffeePosition = new(6f, 0f, 15f);
    public static readonly Vector3 CustomerZonePosition = new(7f, 0f, 5.5f);
    public static readonly Vector3 StaffZonePosition = new(2f, 0f, 11.5f);

    private static readonly Color Floor = Color.FromHex("#E9DFCB");
    private static readonly Color Street = Color.FromHex("#8C8F94");

    public static void Register(World world) => world.Scenes.Register(BuildIndex, Name, Build);

    /// <summary>The objects a test or the window may want to reach after the build.</summary>
    public sealed class Handles
    {
        public PlayerController player;
        public CurrencyController money;
        public CurrencyData moneyData;
        public SaveImplementation save;
        public CustomersManager customers;
        public EntranceController entrance;
        public BuildingMallJumpInteractionController jump;
        public BuildingMallJumpInteractionController exitJump;
        public readonly List<DisplayController> displays = new();
        public CheckoutController checkout;
        public IngredientsController bin;
        public OvenController oven;
        public PickupController counter;
        public CoffeeController coffee;
        public readonly List<CookController> cooks = new();
        public UpgradeController coffeeStock, coffeeSpeed;
        public UpgradeController customerCapacity, customerMoney, customerSpeed, vipRate, vipMoney;
        public VirtualCamera playerCamera;
        public Canvas canvas;
        public CoffeeUpgradePopup coffeePopup;
        public CustomerUpgradePopup customerPopup;
        public CoffeePopupController coffeeZone;
        public UpgradePopup staffPopup;
        public UpgradesController staffZone;
        public UpgradeController cashierUpgrade, cookSpeed;
        public readonly List<UpgradeController> cookUpgrades = new();
        public CustomerUpgradesController customerZone;
    }

    /// <summary>The objects of the mall built last in this world.</summary>
    public static Handles Last => World.Current?.Locals.Peek<Handles>();

    public static void Build(World world)
    {
        world.Locals.Remove<Handles>();
        var h = world.Locals.Get<Handles>();

        var level = new SceneObject("Mall");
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
        idle.currencies.Add(h.money);
        var levelXp = economy.AddComponent<LevelModifierController>();
        levelXp.baseModifier = 10f;
        levelXp.increaseMethod = IncreaseMethod.Percent;
        levelXp.modifierIncrease = 1.5f;
        idle.levelModifier = levelXp;

        var capacity = UpgradeTemplate.Build(economy.transform, idle, "mall_player_capacity", 40f);
        var capacityModifier = UpgradeTemplate.Modifier(capacity, "mall_player_capacity_modifier", 4f, 1f);
        var speed = UpgradeTemplate.Build(economy.transform, idle, "mall_player_speed", 60f);
        var speedModifier = UpgradeTemplate.Modifier(speed, "mall_player_speed_modifier", 6f, 0.5f);

        h.coffeeStock = UpgradeTemplate.Build(economy.transform, idle, "coffee_stock", 60f);
        UpgradeTemplate.Modifier(h.coffeeStock, "coffee_stock_modifier", 4f, 2f);
        h.coffeeSpeed = UpgradeTemplate.Build(economy.transform, idle, "coffee_speed", 80f);
        var coffeeInterval = UpgradeTemplate.Modifier(h.coffeeSpeed, "coffee_speed_modifier", 4f, -0.4f);
        coffeeInterval.minModifier = 1f;
        h.customerCapacity = UpgradeTemplate.Build(economy.transform, idle, "customer_capacity", 80f);
        var basket = UpgradeTemplate.Modifier(h.customerCapacity, "customer_capacity_modifier", 3f, 1f);
        h.customerMoney = UpgradeTemplate.Build(economy.transform, idle, "customer_money", 100f);
        var pay = UpgradeTemplate.Modifier(h.customerMoney, "customer_money_modifier", 1f, 0.25f);
        h.customerSpeed = UpgradeTemplate.Build(economy.transform, idle, "customer_speed", 60f);
        var walk = UpgradeTemplate.Modifier(h.customerSpeed, "customer_speed_modifier", 2.6f, 0.3f);
        h.vipRate = UpgradeTemplate.Build(economy.transform, idle, "vip_rate", 120f);
        var vipRate = UpgradeTemplate.Modifier(h.vipRate, "vip_rate_modifier", 1f, 0.5f);
        h.vipMoney = UpgradeTemplate.Build(economy.transform, idle, "vip_money", 120f);
        var vipMoney = UpgradeTemplate.Modifier(h.vipMoney, "vip_money_modifier", 1f, 0.5f);

        h.cashierUpgrade = UpgradeTemplate.Build(economy.transform, idle, "store_cashier", 150f, maxLevel: 1);
        h.cookUpgrades.Add(UpgradeTemplate.Build(economy.transform, idle, "store_cook_1", 100f, maxLevel: 1));
        h.cookUpgrades.Add(UpgradeTemplate.Build(economy.transform, idle, "store_cook_2", 250f, maxLevel: 1));
        h.cookSpeed = UpgradeTemplate.Build(economy.transform, idle, "cook_speed", 80f);
        var cookWalk = UpgradeTemplate.Modifier(h.cookSpeed, "cook_speed_modifier", 3f, 0.4f);

        var manager = SceneObject.Create("Game Manager", economy.transform);
        var gm = manager.AddComponent<GameManager>();
        gm.currencyController = h.money;
        gm.startingCurrencies.Add(new Amount(h.moneyData, StartMoney));
        manager.AddComponent<CameraImpulseSource>();

        BuildStreetAndWalls(root);

        var player = PlayerTemplate.Build(root, h.moneyData, capacityModifier, speedModifier, new List<UpgradeController> { capacity, speed }, Start);
        gm.player = player;
        h.player = player;
        BuildCamera(root, h, gm, player);

        // Shoppers and their templates.
        var shoppers = new[]
        {
            CustomerTemplate.Build("Shopper A", Color.FromHex("#B45FA8")),
            CustomerTemplate.Build("Shopper B", Color.FromHex("#3FA7A0")),
            CustomerTemplate.Build("Shopper C", Color.FromHex("#E07A3F")),
        };
        var vip = CustomerTemplate.Build("VIP", Color.FromHex("#F4C430"), vip: true);
        h.customers = StoreTemplate.Build(root, SpawnPoint, LeavePoint, shoppers, vip, VipCoinTemplate(h.moneyData));
        h.customers.gameObject.Place(Vector3.Zero);
        h.customers.customerCapacityModifier = basket;
        h.customers.customerSpeedModifier = walk;
        h.customers.vipRateModifier = vipRate;
        h.customers.vipMoneyModifier = vipMoney;
        h.customers.spawnVipTimeout = 45f;

        h.entrance = EntranceTemplate.Build(root).gameObject.Place(new Vector3(0f, 0f, FrontWallZ)).GetComponent<EntranceController>();
        // The glass doors stop the player (the jump goes over them); shoppers walk through on the mesh.
        var doorBlock = SceneObject.Create("Door Block", root, new Vector3(0f, 1.5f, FrontWallZ));
        doorBlock.AddComponent<BoxCollider>().size = new Vector3(DoorWidth, 3f, 0.4f);

        h.jump = MallJumpTemplate.Build(root, 6.5f).gameObject.Place(JumpPosition).GetComponent<BuildingMallJumpInteractionController>();
        h.exitJump = ExitJump(root);

        var cake = StoreItemTemplates.Product();
        var dough = StoreItemTemplates.Ingredient();
        for (int i = 0; i < DisplayPositions.Length; i++)
        {
            var display = DisplayTemplate.Build(root, $"Display {i}");
            display.gameObject.Place(DisplayPositions[i]);
            h.displays.Add(display);
        }
        // The first shelf starts stocked, so the first shoppers arrive while the player learns the kitchen.
        for (int i = 0; i < 2; i++) h.displays[0].stack.Push(EngineObject.Instantiate(cake));

        h.checkout = CheckoutTemplate.Build(root, StoreItemTemplates.Money(h.moneyData, CakePrice));
        h.checkout.moneyModifier = pay;
        h.checkout.gameObject.Place(CheckoutPosition);

        h.bin = IngredientsTemplate.Build(root, dough);
        h.bin.gameObject.Place(BinPosition);
        h.oven = OvenTemplate.Build(root, cake, CookingTime);
        h.oven.gameObject.Place(OvenPosition);
        h.counter = PickupTemplate.Build(root);
        h.counter.gameObject.Place(CounterPosition);
        h.oven.pickup = h.counter;
        for (int i = 0; i < 2; i++)
        {
            var cook = CookTemplate.Build(root, h.bin, h.oven, $"Cook {i}");
            // Hired with its upgrade: until then the cook is not in the shop.
            cook.transform.localPosition = new Vector3(-2f + i * 1.2f, 0f, 11.5f);
            h.cooks.Add(cook);
            var hire = SceneObject.Create($"Cook {i} Hire", economy.transform).AddComponent<StoreStaffController>();
            hire.upgrade = h.cookUpgrades[i];
            hire.cooks.Add(cook);
            hire.cookSpeedModifier = cookWalk;
        }
        var till = SceneObject.Create("Cashier Hire", economy.transform).AddComponent<StoreStaffController>();
        till.upgrade = h.cashierUpgrade;
        till.checkout = h.checkout;

        h.coffee = CoffeeMachineTemplate.Build(root, StoreItemTemplates.Cup(h.moneyData), CoffeePrice);
        h.coffee.stockUpgrade = h.coffeeStock;
        h.coffee.speedUpgrade = h.coffeeSpeed;
        h.coffee.gameObject.Place(CoffeePosition);

        SignTemplate.Build(root, "CAKE SHOP", "Shop Sign").Place(new Vector3(6f, 0f, FrontWallZ - 1.4f));

        h.canvas = HudTemplate.Build(root, h.moneyData, capacity, speed);
        h.coffeePopup = StorePopupTemplates.Coffee(h.canvas.transform);
        h.customerPopup = StorePopupTemplates.Customers(h.canvas.transform, h.customerCapacity, h.customerMoney, h.customerSpeed, h.vipRate, h.vipMoney);
        // The coffee machine's own zone, beside it, so one popup serves whichever machine it was opened at.
        var coffeeZone = StorePopupZoneTemplate.Build<CoffeePopupController>(h.coffee.transform, "COFFEE", Color.FromHex("#6B4A3A"));
        coffeeZone.transform.parent.gameObject.Place(new Vector3(-2.2f, 0f, 0f));
        h.coffeeZone = coffeeZone;
        h.customerZone = StorePopupZoneTemplate.Build<CustomerUpgradesController>(root, "CUSTOMERS", Color.FromHex("#B45FA8"));
        h.customerZone.transform.parent.gameObject.Place(CustomerZonePosition);
        h.staffPopup = StorePopupTemplates.Staff(h.canvas.transform, h.cashierUpgrade, h.cookUpgrades[0], h.cookUpgrades[1], h.cookSpeed);
        h.staffZone = StorePopupZoneTemplate.Build<UpgradesController>(root, "STAFF", Color.FromHex("#3E7CB1"));
        h.staffZone.transform.parent.gameObject.Place(StaffZonePosition);
        level.SetActive(true);
        var surface = level.AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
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

    private static CollectibleController VipCoinTemplate(CurrencyData money)
    {
        var t = SceneObject.CreateTemplate("VIP Coins");
        var trigger = t.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1f;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        var pile = t.AddComponent<CollectibleCoinStackController>();
        pile.amount = new Amount(money, 40f);
        pile.collectCollider = trigger;
        pile.collectableType = CollectableType.chest;
        for (int layer = 0; layer < 3; layer++)
        {
            var coin = SceneObject.Create($"VIP Coin {layer}", t.transform, new Vector3(0f, 0.06f + layer * 0.1f, 0f));
            MeshRenderer.Add(coin, PrimitiveShape.Cylinder, Palette.Coin, new Vector3(0.42f, 0.08f, 0.42f)).kind = "money";
            var body = coin.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            pile.rigidbodies.Add(body);
        }
        return pile;
    }

    private static BuildingMallJumpInteractionController ExitJump(Transform root)
    {
        var o = TemplateObjects.Begin("Mall Exit Jump", root);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 1.6f);
        box.center = new Vector3(0f, 1f, 0f);
        var zone = o.AddComponent<BuildingMallJumpInteractionController>();
        zone.timeout = 0.6f;
        var trigger = o.AddComponent<InteractionTrigger>();
        trigger.controller = zone;
        var pad = MeshRenderer.Add(SceneObject.Create("Exit Pad", o.transform, new Vector3(0f, 0.015f, 0f)), PrimitiveShape.Plane,
            Color.FromHex("#8FD3FF"), new Vector3(2f, 1f, 1.6f));
        pad.kind = "zone";
        pad.castShadow = false;
        LabelTemplate.Add(o.transform, "OUT", new Vector3(0f, 0.05f, -1.1f), 0.45f);
        zone.landingPos = SceneObject.Create("Street Landing", root, new Vector3(ExitJumpPosition.X, 0f, -9.5f)).transform;
        o.Place(ExitJumpPosition);
        return zone;
    }

    private static void BuildStreetAndWalls(Transform root)
    {
        var ground = SceneObject.Create("Ground", root);
        var size = new Vector3(22f, 0.2f, 40f);
        var slab = SceneObject.Create("Ground Slab", ground.transform, new Vector3(0f, -0.1f, 3f));
        MeshRenderer.Add(slab, PrimitiveShape.Box, Street, size).castShadow = false;
        slab.AddComponent<BoxCollider>().size = size;
        slab.AddComponent<NavMeshSource>().size = size;
        var inside = SceneObject.Create("Shop Floor", ground.transform, new Vector3(0f, 0.01f, (InsideZ.X + InsideZ.Y) * 0.5f));
        MeshRenderer.Add(inside, PrimitiveShape.Plane, Floor, new Vector3(InsideX.Y - InsideX.X, 1f, InsideZ.Y - InsideZ.X)).castShadow = false;
        var field = SceneObject.Create("Field", ground.transform, new Vector3(0f, -0.02f, 3f));
        MeshRenderer.Add(field, PrimitiveShape.Plane, Palette.Field, new Vector3(90f, 1f, 120f)).castShadow = false;

        float wallX = InsideX.Y + 0.5f, northZ = InsideZ.Y + 0.5f, depth = InsideZ.Y - FrontWallZ + 1f;
        float midZ = (northZ + FrontWallZ) * 0.5f;
        WallTemplate.Build(ground.transform, "Wall North", new Vector3(2f * wallX + 1f, 2f, 1f), fence: true).Place(new Vector3(0f, 1f, northZ));
        WallTemplate.Build(ground.transform, "Wall East", new Vector3(1f, 2f, depth), fence: true).Place(new Vector3(wallX, 1f, midZ));
        WallTemplate.Build(ground.transform, "Wall West", new Vector3(1f, 2f, depth), fence: true).Place(new Vector3(-wallX, 1f, midZ));
        float side = wallX - DoorWidth * 0.5f;
        float sideX = DoorWidth * 0.5f + side * 0.5f;
        WallTemplate.Build(ground.transform, "Front Wall Left", new Vector3(side, 2f, 0.6f)).Place(new Vector3(-sideX, 1f, FrontWallZ));
        WallTemplate.Build(ground.transform, "Front Wall Right", new Vector3(side, 2f, 0.6f)).Place(new Vector3(sideX, 1f, FrontWallZ));

        // The street's edges: unseen fences, so nobody walks off the world.
        float streetFar = -17f;
        Fence(ground.transform, "Street South", new Vector3(0f, 2f, streetFar), new Vector3(24f, 4f, 1f));
        Fence(ground.transform, "Street East", new Vector3(11.5f, 2f, (streetFar + FrontWallZ) * 0.5f), new Vector3(1f, 4f, FrontWallZ - streetFar));
        Fence(ground.transform, "Street West", new Vector3(-11.5f, 2f, (streetFar + FrontWallZ) * 0.5f), new Vector3(1f, 4f, FrontWallZ - streetFar));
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
        var cameraObject = SceneObject.Create("Main Camera", root);
        cameraObject.tag = "MainCamera";
        cameraObject.transform.position = Start + new Vector3(0f, 16f, -10.5f);
        cameraObject.transform.LookAt(Start);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = Palette.Sky;
        var vcamObject = SceneObject.Create("Player Camera", root);
        var vcam = vcamObject.AddComponent<VirtualCamera>();
        vcam.Follow = player.transform;
        vcam.LookAt = player.transform;
        vcam.followOffset = new Vector3(0f, 16f, -10.5f);
        vcam.fieldOfView = 60f;
        vcam.damping = 0.15f;
        vcam.Priority = 10;
        gm.playerCamera = vcam;
        h.playerCamera = vcam;
        player.GetComponent<CharacterMovement>().accelarationCam = vcamObject;
    }
}
