using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The defense ground, laid out by its level file (<c>content/scenes/defense.json</c>): a safe yard with an ammo
/// station and a standing capacity upgrade, a tower at the yard's edge facing the zombie ground, a zombie spawner in
/// the tower's range, a camp of survivors and a special survivor further out. The road: rescue survivors, man the
/// tower and the station, carry boxes to the tower, collect the money the zombies drop. Towers, station and money
/// are saved. The file's "scene" block gives the starting money, the player's upgrades and the camera's framing
/// (high and far back, looking a little ahead of the player, so the tower, the station and the zombies' ground read
/// at once).
/// </summary>
public static class DefenseGround
{
    public const int BuildIndex = 9;
    public const string Name = "Defense";
    public const string SavedEntityId = "6a0f3c2e-7b1d-4e55-9a41-5c3d2b1a0009";

    public static string File => Path.Combine(AppContext.BaseDirectory, "content", "scenes", "defense.json");

    /// <summary>The objects a test or the window may want to reach after the build.</summary>
    public sealed class Handles : SceneHandles
    {
        public StationsUpgradesManager tuning;
        public TowerController tower;
        public AmmoCreatorController station;
        public Spawner zombies;
        public Spawner survivors;
        public SurvivorController specialSurvivor;
        public UpgradeController capacityUpgrade;
        public UpgradeController speedUpgrade;
        public GameManager gameManager;

        /// <summary>How many zombies a pack has and survivors the camp, and what a zombie's coin is worth, as the file set them.</summary>
        public int ZombiePack => zombies.totalUnitsCount;
        public int SurvivorPack => survivors.totalUnitsCount;
        public float LootCoinValue => zombies.unitTemplate.GetComponent<ZombieController>().lootTemplate.amount.amount;
    }

    /// <summary>The objects of the defense ground built last in this world.</summary>
    public static Handles HandlesOf(World world) => world.Locals.Peek<Handles>();

    public static void Build(World world) => Build(world, File);

    public static void Build(World world, string file)
    {
        world.Locals.Remove<Handles>();
        var h = world.Locals.Get<Handles>();
        var frame = SceneFrame.Load("Defense Ground", file);
        h.errors.AddRange(frame.errors);
        if (frame.Failed) return;

        var player = frame.player;
        // The coins the player throws at a pay place only show the payment.
        var launcher = player.GetComponentInChildren<LauncherCollectibleGenerator>(true);
        if (launcher != null) launcher.collectibleTemplate = LootCoinTemplate.Create(frame.moneyData, 1f, CollectableType.buy);
        PlayerTemplate.StackCounts(player);
        frame.Finish(SavedEntityId);

        h.Take(frame);
        h.gameManager = frame.gameManager;
        h.capacityUpgrade = frame.capacity;
        h.speedUpgrade = frame.speed;
        h.tuning = frame.level.GetComponentInChildren<StationsUpgradesManager>(true);
        h.tower = frame.level.GetComponentInChildren<TowerController>(true);
        h.station = frame.level.GetComponentInChildren<AmmoCreatorController>(true);
        h.zombies = frame.Find<Spawner>("Zombie Spawner");
        h.survivors = frame.Find<Spawner>("Survivor Spawner");
        h.specialSurvivor = frame.Find<SurvivorController>("Special Survivor");
        // The pause button and menus as in the game: Esc pauses here too.
        MenuTemplate.Build(frame.Root, frame.moneyData, BuildIndex);
        MenuTemplate.CheatsOf(frame.Root).toggleUiObjects = new[] { frame.canvas.gameObject };
        frame.Show();
    }
}
