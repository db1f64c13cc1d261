using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The defense ground: a safe yard with an ammo station and a standing capacity upgrade, a tower at the yard's edge
/// facing the zombie ground, a zombie spawner in the tower's range, a camp of survivors and a special survivor
/// further out. The road: rescue survivors, man the tower and the station, carry boxes to the tower, collect the
/// money the zombies drop. Towers, station and money are saved.
/// </summary>
public static class DefenseGround
{
    public const int BuildIndex = 9;
    public const string Name = "Defense";
    public const string SavedEntityId = "6a0f3c2e-7b1d-4e55-9a41-5c3d2b1a0009";

    public static readonly Vector3 Start = new(0f, 0f, -1f);
    /// <summary>High and far back, so the tower, the station and the zombies' ground read at once.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 20f, -12.5f);
    public static readonly Vector2 GroundHalf = new(14f, 20f);
    public static readonly Vector3 GroundCentre = new(0f, 0f, 12f);
    /// <summary>The yard spans the ground's width from its south wall up to this line.</summary>
    public const float YardEdgeZ = 8f;
    public static readonly Vector3 TowerPosition = new(5f, 0f, 10.5f);
    public static readonly Vector3 StationPosition = new(-6f, 0f, 1f);
    public static readonly Vector3 ZombieSpawnerPosition = new(5f, 0f, 17.5f);
    public static readonly Vector3 SurvivorSpawnerPosition = new(-7f, 0f, 19f);
    public static readonly Vector3 SpecialSurvivorPosition = new(-11f, 0f, 26f);
    public static readonly Vector3 CapacityUpgradePosition = new(5.5f, 0f, 2f);

    public const float StationUpgradePrice = 20f;
    public const float LootCoinValue = 5f;
    public const int ZombiePack = 3;
    public const int SurvivorPack = 4;
    public const int BoxBullets = 10;


    public sealed class Handles
    {
        public PlayerController player;
        public CurrencyController money;
        public CurrencyData moneyData;
        public SaveImplementation save;
        public StationsUpgradesManager tuning;
        public TowerController tower;
        public AmmoCreatorController station;
        public Spawner zombies;
        public Spawner survivors;
        public SurvivorController specialSurvivor;
        public UpgradeController capacityUpgrade;
        public UpgradeController speedUpgrade;
        public Canvas canvas;
        public GameManager gameManager;
    }

    /// <summary>The objects of the defense ground built last in this world.</summary>
    public static Handles HandlesOf(World world) => world.Locals.Peek<Handles>();

    public static void Build(World world)
    {
        world.Locals.Remove<Handles>();
        var h = world.Locals.Get<Handles>();
        var level = new SceneObject("Defense Ground");
        level.SetActive(false);
        var root = level.transform;

        BuildEconomy(root, h, out var capacityModifier, out var speedModifier);
        BuildGround(root);

        var respawn = SceneObject.Create("Respawn Point", root, Start);
        respawn.AddComponent<PlayerRespawnPoint>();
        var player = PlayerTemplate.Build(root, h.moneyData, capacityModifier, speedModifier,
            new List<UpgradeController> { h.capacityUpgrade, h.speedUpgrade }, Start);
        // The coins the player throws at a pay place only show the payment.
        var launcher = player.GetComponentInChildren<LauncherCollectibleGenerator>(true);
        if (launcher != null) launcher.collectibleTemplate = LootCoinTemplate.Create(h.moneyData, 1f, CollectableType.buy);
        PlayerStackCounts(player);
        h.gameManager.player = player;
        h.player = player;
        BuildCamera(root, player, h.gameManager);

        var safe = EngineObject.Instantiate(SafeAreaTemplate.Create(new Vector2(GroundHalf.X * 2f, YardEdgeZ - (GroundCentre.Z - GroundHalf.Y))),
            new Vector3(0f, 0f, (YardEdgeZ + GroundCentre.Z - GroundHalf.Y) * 0.5f), Quaternion.Identity, root);
        _ = safe;

        var box = AmmoBoxTemplate.Create(BoxBullets);
        var bullet = ProjectileTemplate.Bullet();
        var rocket = ProjectileTemplate.Rocket();
        var soldier = SoldierTemplate.Create(bullet, 1f);
        var special = SoldierTemplate.Create(rocket, 1f, special: true);
        h.tower = EngineObject.Instantiate(TowerTemplate.Create("tower_a", soldier, special, box, range: 13f), TowerPosition, Quaternion.Identity, root)
            .GetComponent<TowerController>();
        h.station = EngineObject.Instantiate(AmmoStationTemplate.Create("ammo_a", AmmoWorkerTemplate.Create(), box), StationPosition, Quaternion.Identity, root)
            .GetComponent<AmmoCreatorController>();

        var loot = LootCoinTemplate.Create(h.moneyData, LootCoinValue);
        var zombie = ZombieTemplate.Create(loot, lootCount: 2f, hp: 2f);
        h.zombies = EngineObject.Instantiate(ZombieSpawnerTemplate.Create(zombie, ZombiePack, 2f), ZombieSpawnerPosition, Quaternion.Identity, root)
            .GetComponent<Spawner>();
        h.survivors = EngineObject.Instantiate(SurvivorSpawnerTemplate.Create(SurvivorTemplate.Create(), SurvivorPack, 2.5f), SurvivorSpawnerPosition, Quaternion.Identity, root)
            .GetComponent<Spawner>();
        h.specialSurvivor = EngineObject.Instantiate(SurvivorTemplate.Create(SurvivorType.specialS), SpecialSurvivorPosition, Quaternion.Identity, root)
            .GetComponent<SurvivorController>();

        CapacityPlace(root, h);
        h.canvas = HudTemplate.Build(root, h.moneyData, h.capacityUpgrade, h.speedUpgrade);

        level.SetActive(true);
    }

    private static void BuildEconomy(Transform root, Handles h, out ModifierController capacityModifier, out ModifierController speedModifier)
    {
        var economy = SceneObject.Create("Economy", root);
        var idle = economy.AddComponent<IdleManager>();
        h.moneyData = new CurrencyData { id = "money", title = "Money", icon = "coin" };
        (h.save, h.money) = EconomyTemplate.Saved(economy, idle, SavedEntityId, h.moneyData, 10f, 1.5f);

        h.capacityUpgrade = UpgradeTemplate.Build(economy.transform, idle, "player_capacity", 40f);
        capacityModifier = UpgradeTemplate.Modifier(h.capacityUpgrade, "player_capacity_modifier", 3f, 1f);
        h.speedUpgrade = UpgradeTemplate.Build(economy.transform, idle, "player_speed", 60f);
        speedModifier = UpgradeTemplate.Modifier(h.speedUpgrade, "player_speed_modifier", 6f, 0.5f);

        var manager = SceneObject.Create("Game Manager", economy.transform);
        var gm = manager.AddComponent<GameManager>();
        gm.currencyController = h.money;
        h.gameManager = gm;
        gm.startingCurrencies.Add(new Amount(h.moneyData, 10f));
        manager.AddComponent<CameraImpulseSource>();

        // The stations' tuning belongs to this ground; it goes with it.
        h.tuning = SceneObject.Create("Stations Tuning", economy.transform).AddComponent<StationsUpgradesManager>();
        h.tuning.persistent = false;
        h.tuning.towerProductionTime = 0.8f;
        h.tuning.towerProductionTimeIncreasePerLevel = 0.15f;
        h.tuning.towerWorkersAmountToLevelUp = 2;
        h.tuning.towerWorkersIncreaseAmountPerLevel = 1;
        h.tuning.towerMaxLevel = 4;
        h.tuning.ammoProductionTime = 3.5f;
        h.tuning.ammoProductionTimeIncreasePerWorker = 0.5f;
        h.tuning.upgradeCost = new Amount(h.moneyData, StationUpgradePrice);
        h.tuning.increaseCost = 1.5f;
        h.tuning.ammoMaxLevel = 3;
    }

    private static void BuildGround(Transform root)
    {
        var ground = SceneObject.Create("Ground", root, GroundCentre);
        var size = new Vector3(GroundHalf.X * 2f, 0.2f, GroundHalf.Y * 2f);
        var slab = SceneObject.Create("Ground Slab", ground.transform, new Vector3(0f, -0.1f, 0f));
        MeshRenderer.Add(slab, PrimitiveShape.Box, Color.FromHex("#8A9A5B"), size).castShadow = false;
        slab.AddComponent<BoxCollider>().size = size;
        var field = SceneObject.Create("Field", ground.transform, new Vector3(0f, -0.02f, 0f));
        MeshRenderer.Add(field, PrimitiveShape.Plane, Color.FromHex("#6B7B45"), new Vector3(100f, 1f, 130f)).castShadow = false;
        var nav = SceneObject.Create("Ground Nav", ground.transform, new Vector3(0f, -0.5f, 0f)).AddComponent<NavMeshSource>();
        nav.size = new Vector3(size.X, 1f, size.Z);
        nav.area = ZombieTemplate.OpenGroundArea;

        float wx = GroundHalf.X + 0.5f, wz = GroundHalf.Y + 0.5f;
        Wall(ground.transform, "Wall North", new Vector3(0f, 0.6f, wz), new Vector3(size.X + 2f, 1.2f, 1f));
        Wall(ground.transform, "Wall South", new Vector3(0f, 0.6f, -wz), new Vector3(size.X + 2f, 1.2f, 1f));
        Wall(ground.transform, "Wall East", new Vector3(wx, 0.6f, 0f), new Vector3(1f, 1.2f, size.Z));
        Wall(ground.transform, "Wall West", new Vector3(-wx, 0.6f, 0f), new Vector3(1f, 1.2f, size.Z));
        // A few wrecks out on the zombie ground to run round.
        Wall(ground.transform, "Wreck A", new Vector3(-2f, 0.7f, 14f), new Vector3(2.6f, 1.4f, 1.4f), Color.FromHex("#7D5A50"));
        Wall(ground.transform, "Wreck B", new Vector3(10f, 0.7f, 22f), new Vector3(1.4f, 1.4f, 2.8f), Color.FromHex("#7D5A50"));

        var surface = ground.AddComponent<NavMeshSurface>();
        surface.collectObjects = CollectObjects.All;
        surface.agentRadius = 0.4f;
    }

    private static void Wall(Transform parent, string name, Vector3 at, Vector3 size, Color? color = null)
    {
        var wall = WallTemplate.Build(parent, name, size, fence: color == null).Place(at);
        if (color is Color c) wall.GetComponent<MeshRenderer>().color = c;
    }

    private static void BuildCamera(Transform root, PlayerController player, GameManager gm)
    {
        CameraTemplate.Main(root, Start, CameraOffset, Color.FromHex("#A7C4D9"));
        // The camera looks a little ahead of the player, so more of the zombies' ground is in view than of the yard behind.
        var focus = SceneObject.Create("Camera Focus", player.transform, new Vector3(0f, 0f, 3f)).transform;
        gm.playerCamera = CameraTemplate.Player(root, player, focus, CameraOffset);
    }

    /// <summary>A standing upgrade place for the carrying capacity, with its coins.</summary>
    private static void CapacityPlace(Transform root, Handles h)
    {
        var o = SceneObject.Create("Capacity Upgrade Place", root, CapacityUpgradePosition);
        var binding = o.AddComponent<UpgradeInteractionController>();
        binding.upgrade = h.capacityUpgrade;
        binding.priceLabel = DefenseParts.Label(o.transform, "Price", "", new Vector3(0f, 0.15f, 0f), 0.45f, DefenseParts.Gold);
        DefenseParts.Label(o.transform, "Title", "CAPACITY", new Vector3(0f, 0.6f, -1.4f), 0.4f);
        var zone = o.AddComponent<UpgradeInteraction>();
        var cashout = o.AddComponent<UnlockCashoutPlayerUpgrades>();
        cashout.fakeAmount = new Amount(h.moneyData, 0f);
        DefenseParts.ZoneVolume(o.transform, "Capacity Zone", Vector3.Zero, new Vector3(2.2f, 2f, 2.2f), zone, cashout);
        zone.progressImage = DefenseParts.FloorTimer(o.transform, Vector3.Zero, 1.5f, DefenseParts.Gold);
    }

    /// <summary>The counts over the player's two stacks, each in its stack's colour.</summary>
    private static void PlayerStackCounts(PlayerController player)
    {
        Count(player, player.stackSurvivors, "Survivor Count", DefenseParts.SurvivorShirt, new Vector3(-0.35f, 0.45f, 0f));
        Count(player, player.stackAmmo, "Ammo Count", Color.FromHex("#D4E157"), new Vector3(0.35f, 0.45f, 0f));
    }

    private static void Count(PlayerController player, ResourceStackController stack, string name, Color color, Vector3 offset)
    {
        if (stack == null) return;
        var label = DefenseParts.Label(player.transform, name, "", Vector3.Zero, 0.4f, color);
        var count = label.gameObject.AddComponent<StackCountLabel>();
        count.stack = stack;
        count.label = label;
        count.offset = offset;
    }
}
