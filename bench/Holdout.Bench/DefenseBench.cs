using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// The defense at full size: 10 towers with three soldiers each, firing without pause at 200 zombies that crowd
/// round them (too tough to die while measured), and 100 survivors fleeing among them, on a 120 × 120 m ground.
/// One frame per iteration.
/// </summary>
public class DefenseBench : IBenchmark
{
    /// <summary>Zombies that die (health 2) and packs that come back, instead of zombies too tough to die.</summary>
    protected virtual bool Deaths => false;

    public const int Towers = 10;
    public const int Zombies = 200;
    public const int Survivors = 100;

    private HeadlessHost host;
    private readonly List<TowerController> towers = new();
    private int shotsBefore, survivorsBefore;
    private Transform player;
    private CurrencyController cash;
    private double moneyBefore;

    public string Name => Deaths
        ? $"defense: {Towers} towers killing packs of {Zombies / Towers} that come back"
        : $"defense: {Zombies} zombies, {Survivors} survivors, {Towers} towers firing";
    private readonly List<Spawner> spawners = new();

    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost(seed: 5);
        PlatformServices.InstallRecording(host.World.Services);
        // The recording fake keeps every cue it hears; the silent one is what a game without audio runs.
        host.World.Services.Set<ISoundService>(new SilentSound());
        // The game's own pulses: the recording fake would keep every one.
        host.World.Services.Set<IHapticsPlugin>(new PulseHaptics());
        var money = new CurrencyData { id = "money", title = "Money" };

        var economy = new SceneObject("Economy");
        var idle = economy.AddComponent<IdleManager>();
        cash = economy.AddComponent<CurrencyController>();
        cash.id = cash.prefix = "money";
        cash.currencyData = money;
        idle.currencies.Add(cash);
        var tuning = SceneObject.Create("Tuning", economy.transform).AddComponent<StationsUpgradesManager>();
        tuning.persistent = false;
        tuning.towerProductionTime = 0.5f;
        tuning.towerProductionTimeIncreasePerLevel = 0.1f;
        tuning.towerWorkersAmountToLevelUp = 100;
        tuning.towerMaxLevel = 4;

        var ground = new SceneObject("Ground");
        var slab = SceneObject.Create("Slab", ground.transform, new Vector3(0f, -0.1f, 0f));
        slab.AddComponent<BoxCollider>().size = new Vector3(120f, 0.2f, 120f);
        var nav = SceneObject.Create("Nav", ground.transform, new Vector3(0f, -0.5f, 0f)).AddComponent<NavMeshSource>();
        nav.size = new Vector3(120f, 1f, 120f);
        nav.area = ZombieTemplate.OpenGroundArea;
        ground.AddComponent<NavMeshSurface>().BuildNavMesh();

        var player = new SceneObject("Player");
        player.tag = "Player";
        player.transform.position = Deaths ? Vector3.Zero : new Vector3(0f, 0f, -58f);
        var pc = player.AddComponent<PlayerController>();
        this.player = player.transform;
        var gm = new SceneObject("Game Manager").AddComponent<GameManager>();
        gm.player = pc;
        gm.currencyController = cash;
        var cam = SceneObject.Create("Main Camera", null, new Vector3(0f, 40f, -60f));
        cam.tag = "MainCamera";
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();

        var box = AmmoBoxTemplate.Create(10);
        var soldier = SoldierTemplate.Create(ProjectileTemplate.Bullet(0.35f), 1f);
        var special = SoldierTemplate.Create(ProjectileTemplate.Rocket(0.6f), 1f, special: true);
        var towerTemplate = TowerTemplate.Create("bench", soldier, special, box, range: 12f);
        var loot = LootCoinTemplate.Create(money, 5f);
        var zombie = ZombieTemplate.Create(loot, 2f, hp: Deaths ? 2f : 1e9f);
        var survivor = SurvivorTemplate.Create();
        var rng = new Random(3);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);

        for (int i = 0; i < Towers; i++)
        {
            float a = i / (float)Towers * MathF.Tau;
            var at = new Vector3(MathF.Cos(a) * (Deaths ? 22f : 38f), 0f, MathF.Sin(a) * (Deaths ? 22f : 38f));
            var tower = EngineObject.Instantiate(towerTemplate, at, Quaternion.Identity).GetComponent<TowerController>();
            towers.Add(tower);
            if (Deaths)
            {
                // A pack beside each tower, 28 from the player in the middle: it comes back whenever it is cleared.
                var spawner = SceneObject.Create("Spawner " + i, null, at + Vector3.Normalize(at) * 6f).AddComponent<Spawner>();
                spawner.unitTemplate = zombie;
                spawner.totalUnitsCount = Zombies / Towers;
                spawner.radius = 5f;
                spawners.Add(spawner);
                continue;
            }
            for (int z = 0; z < Zombies / Towers; z++)
                EngineObject.Instantiate(zombie, at + new Vector3(R(-8f, 8f), 0f, R(-8f, 8f)) + Vector3.Normalize(at) * 6f, Quaternion.Identity);
        }
        for (int i = 0; i < Survivors; i++)
            EngineObject.Instantiate(survivor, new Vector3(R(-55f, 55f), 0f, R(-55f, 55f)), Quaternion.Identity);

        host.Step();
        foreach (var t in towers)
        {
            for (int s = 0; s < 3; s++) t.InstantiateShooter();
            t.AddAmmo(Box(box, 1_000_000));
        }
        // Everyone under way: zombies out of the ground and wandering, the first shots fired and pooled, the
        // survivors that wandered into a zombie already caught (their ragdolls come and go once, not every frame).
        // With deaths, two minutes of the player picking up the money: the pools grow to what the busiest moment of
        // the packs' cycle needs.
        if (Deaths)
            for (int i = (int)MathF.Ceiling(120f / host.FrameTime); i > 0; i--) Run();
        else
            host.StepSeconds(40f);
        shotsBefore = ShotsLeft();
        survivorsBefore = host.World.FindAll<SurvivorController>().Count;
        moneyBefore = cash.Amount;
    }

    private static ResourceController Box(ResourceController template, int bullets)
    {
        var b = EngineObject.Instantiate(template);
        b.value.amount = bullets;
        return b;
    }

    private int ShotsLeft() => towers.Sum(t => t.bulletsAmount);


    public void Run()
    {
        if (Deaths) PickUpMoney();
        host.Step();
    }

    /// <summary>The player sweeping the field: every coin is collected as soon as it can be touched.</summary>
    private void PickUpMoney()
    {
        var coins = CollectibleController.collectibles;
        for (int i = 0; i < coins.Count; i++)
        {
            var c = coins[i];
            if (!c.collected && c.collectCollider != null && c.collectCollider.enabled) c.Collect(player);
        }
    }

    public void Cleanup()
    {
        int fired = shotsBefore - ShotsLeft();
        int inRange = towers.Sum(t => t.zombiesInRange.Count);
        int caught = survivorsBefore - host.World.FindAll<SurvivorController>().Count;
        if (Deaths)
        {
            int coins = host.World.FindAll<CollectibleController>().Count;
            Console.WriteLine($"    ({fired} shots and {cash.Amount - moneyBefore:0} money picked up since the warm-up, {coins} coins about, {spawners.Sum(s => s.currentUnitsCount)} zombies standing)");
            host.Dispose();
            towers.Clear();
            spawners.Clear();
            return;
        }
        Console.WriteLine($"    ({fired} shots while measured, {inRange} zombies in the towers' range, {caught} survivors caught, {host.World.Physics.TriggerPairCount} trigger pairs)");
        host.Dispose();
        towers.Clear();
    }
}

/// <summary>
/// The same towers killing zombies of health 2 whose packs come back as soon as they are cleared (the player stands
/// 28 away from every pack), with the money picked up as soon as it can be touched (a player sweeping the field):
/// the cost of deaths, ragdolls, loot and new packs. Left lying, the coins would only pile up, and a frame would
/// cost more the longer it ran.
/// </summary>
public sealed class DefenseDeathsBench : DefenseBench
{
    protected override bool Deaths => true;
}
