/*
 * Builds a small world in code for tests that check one rule at a time. The constructor sets up
 * the host and its services, then the economy and tuning, an optional navigation mesh, the player
 * and the game manager, and ends with one step. Tests then hand out items with the Give methods,
 * place zombies, and use Enter and Leave to work a zone's trigger directly with the player's
 * actor. The host must be stepped for any of this to take effect over time, and disposing the
 * fixture disposes the host.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Defense;

/// <summary>
/// A small defense world for the rules: flat ground with a navigation mesh, the money, the game manager, the
/// stations' tuning and a bare player (stacks, flights, zone actor) that tests place by hand.
/// </summary>
public sealed class DefenseFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingHaptics Haptics;
    public readonly CurrencyData MoneyData = new() { id = "money", title = "Money" };
    public readonly CurrencyController Money;
    public readonly GameManager Manager;
    public readonly StationsUpgradesManager Tuning;
    public readonly PlayerController Player;
    public readonly InteractionActorController Actor;
    /// <summary>
    /// Stays null when the fixture is made with withMesh set to false.
    /// </summary>
    public readonly NavMeshSurface Surface;

    /// <summary>
    /// groundHalf is half the side of the square floor, so 30 gives 60 x 60 units. The stack sizes
    /// limit what the player carries; a test passes a small one to reach a full stack quickly.
    /// </summary>
    public DefenseFixture(float groundHalf = 30f, bool withMesh = true, int survivorStack = 5, int ammoStack = 10)
    {
        Log.ToStandardError = false;
        // A fixed seed keeps the host's random choices the same from run to run.
        Host = new HeadlessHost(seed: 3);
        (Haptics, _) = PlatformServices.InstallRecording(Host.World.Services);

        var economy = new SceneObject("Economy");
        var idle = economy.AddComponent<IdleManager>();
        Money = economy.AddComponent<CurrencyController>();
        Money.id = Money.prefix = "money";
        Money.currencyData = MoneyData;
        Money.amount = 0f;
        idle.currencies.Add(Money);
        Tuning = SceneObject.Create("Tuning", economy.transform).AddComponent<StationsUpgradesManager>();
        Tuning.persistent = false;
        Tuning.towerProductionTime = 0.5f;
        Tuning.towerProductionTimeIncreasePerLevel = 0.1f;
        Tuning.towerWorkersAmountToLevelUp = 3;
        Tuning.towerWorkersIncreaseAmountPerLevel = 2;
        Tuning.towerMaxLevel = 4;
        // With n workers the station's interval is 3 - 0.5n seconds: 2.5 with one, 2 with two. The
        // station and cash-out tests count on these values and on the price of 20, so a change
        // here shifts their expected numbers.
        Tuning.ammoProductionTime = 3f;
        Tuning.ammoProductionTimeIncreasePerWorker = 0.5f;
        Tuning.upgradeCost = new Amount(MoneyData, 20f);
        Tuning.ammoMaxLevel = 3;

        if (withMesh)
        {
            var ground = new SceneObject("Ground");
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, where tests place
            // their objects. It has to be there before BuildNavMesh runs.
            var source = SceneObject.Create("Floor", ground.transform, new Vector3(0f, -0.5f, 0f)).AddComponent<NavMeshSource>();
            source.size = new Vector3(groundHalf * 2f, 1f, groundHalf * 2f);
            source.area = 3;
            Surface = ground.AddComponent<NavMeshSurface>();
            Surface.BuildNavMesh();
        }

        var p = new SceneObject("Player");
        p.tag = "Player";
        // Twenty units from the origin, clear of the stations and zombies that tests put near it.
        p.transform.position = new Vector3(0f, 0f, -20f);
        Actor = p.AddComponent<InteractionActorController>();
        Actor.interactionType = InteractionType.Default;
        var survivors = Stack(p.transform, "Survivor Stack", survivorStack);
        var ammo = Stack(p.transform, "Ammo Stack", ammoStack);
        var flights = SceneObject.Create("Flights", p.transform).AddComponent<GeneratorController>();
        var launcher = SceneObject.Create("Launcher", p.transform).AddComponent<LauncherCollectibleGenerator>();
        // Type buy tells these coins from dropped loot, and CashoutTests counts them by it.
        launcher.collectibleTemplate = LootCoinTemplate.Create(MoneyData, 1f, CollectableType.buy);
        Player = p.AddComponent<PlayerController>();
        // The references are wired by hand, and before the first step, so the player never runs a
        // frame without its stacks.
        Player.stackSurvivors = survivors;
        Player.stackAmmo = ammo;
        Player.generator = flights;

        var gm = new SceneObject("Game Manager");
        Manager = gm.AddComponent<GameManager>();
        Manager.player = Player;
        Manager.currencyController = Money;
        Host.Step();
    }

    public World World => Host.World;

    /// <summary>
    /// The stack's own transform serves as its container, and a new child marks the end of the
    /// pole.
    /// </summary>
    public static ResourceStackController Stack(Transform parent, string name, int size)
    {
        var o = SceneObject.Create(name, parent);
        var s = o.AddComponent<ResourceStackController>();
        s.size = size;
        s.stackContainer = o.transform;
        s.poleEnd = SceneObject.Create(name + " End", o.transform).transform;
        return s;
    }

    /// <summary>Items on the player's survivor stack: ordinary survivors (products) or special ones.</summary>
    public void GiveSurvivors(int count, bool special = false)
    {
        var template = SurvivorTemplate.Item(special);
        for (int i = 0; i < count; i++) Player.stackSurvivors.Push(EngineObject.Instantiate(template));
    }

    public void GiveBoxes(int count, int bullets = 10)
    {
        var template = AmmoBoxTemplate.Create(bullets);
        for (int i = 0; i < count; i++) Player.stackAmmo.Push(EngineObject.Instantiate(template));
    }

    /// <summary>Puts the player into a zone's volume without walking there.</summary>
    public void Enter(InteractionController zone)
    {
        // Finds the trigger whose controller is this zone. First throws when there is none, so a
        // zone built by hand needs an InteractionTrigger pointing at it. The player's position
        // does not change.
        var trigger = World.FindAll<InteractionTrigger>().First(t => t.controller == zone);
        trigger.EnableInteraction(Actor);
    }

    public void Leave(InteractionController zone)
    {
        // Ends the stay begun by Enter. Tests step the host before they enter again, so that the
        // zone sees the player gone.
        var trigger = World.FindAll<InteractionTrigger>().First(t => t.controller == zone);
        trigger.DisableInteraction(Actor);
    }

    /// <summary>
    /// The zombie is returned before a step has run, so tests step once before they switch off its
    /// agent. The default 3 hp outlast a single bullet of damage 1.
    /// </summary>
    public ZombieController Zombie(Vector3 at, float hp = 3f, CollectibleController loot = null, float lootCount = 0f)
    {
        var template = ZombieTemplate.Create(loot, lootCount, hp);
        var z = EngineObject.Instantiate(template, at, Quaternion.Identity).GetComponent<ZombieController>();
        return z;
    }

    public void Dispose() => Host.Dispose();
}
