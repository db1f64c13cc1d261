using System.Globalization;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Points at a station and finishes once it has a worker (a survivor taken in).</summary>
public class AddToStationSurvivorOnboardingAction : CheckOnboardingAction
{
    public OnboardingAction action;
    public Station station;
    /// <summary>Optional: the station's zone where survivors are handed over; the guides point there instead.</summary>
    public Transform zone;

    /// <summary>Seconds with no survivor on the player's back before the guides lead back to the survivors.</summary>
    public const float EmptyHandedDelay = 1f;

    /// <summary>
    /// True while the guides lead as the rescue step (<see cref="action"/>) does, to the nearest survivor and with its
    /// line: the player carries none (one lost with a restart, or handed over elsewhere). A handover on its way to the
    /// station is given <see cref="EmptyHandedDelay"/> to land first.
    /// </summary>
    [RuntimeState] public bool leadingToSurvivor;
    [RuntimeState] private float emptyHanded;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Add Survivor to station ({0})", StepNames.Of(action));

    public override string Hint => leadingToSurvivor ? action.Hint : base.Hint;

    private Transform Place => zone != null ? zone : station != null ? station.transform : null;

    protected override void Start() => target = Place;

    protected override void Update()
    {
        if (IsCurrent && action is GetSurvivorOnboardingAction rescue && rescue.stack != null) FollowTheSurvivors(rescue);
        base.Update();
    }

    private void FollowTheSurvivors(GetSurvivorOnboardingAction rescue)
    {
        bool carrying = rescue.TryFindResource(rescue.stack, out _);
        emptyHanded = carrying ? 0f : emptyHanded + Time.deltaTime;
        bool lead = emptyHanded >= EmptyHandedDelay;
        if (lead)
        {
            GetSurvivorOnboardingAction.FindClosest(rescue.survivorsSpawners, rescue.survivors, ref rescue.closestSurvivor, this, skipLast: false);
            if (rescue.closestSurvivor == null) lead = false;
        }
        if (!lead && leadingToSurvivor) target = Place;
        leadingToSurvivor = lead;
    }

    protected override bool Condition() => station != null && station.GetTotalWorkersAmount() > 0;

    /// <summary>A station still at level 0 sends the player for another survivor: the survivor steps are added again.</summary>
    public void CheckStationLevel()
    {
        if (station != null && station.currentLevel <= 0) GetComponentInParent<OnboardingManager>(true)?.AddAction();
    }
}

/// <summary>Finishes once a tower holds bullets.</summary>
public class CheckStationAmmoOnboardingAction : CheckOnboardingAction
{
    public OnboardingAction action;
    public TowerController station;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Check ammo of ({0})", StepNames.Of(station));

    protected override bool Condition() => station != null && station.bulletsAmount > 0;
}

/// <summary>Finishes once the next-level zone has been paid for.</summary>
public class CheckUnlockedNextLevel : CheckOnboardingAction
{
    public NextLevelInteractionController unlockable;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Check ({0}) unlocked", StepNames.Of(unlockable));

    protected override bool Condition() => unlockable != null && unlockable.completed;
}

/// <summary>Finishes once a tile or other thing bought once is unlocked.</summary>
public class CheckUnlockedOnboardingAction : CheckOnboardingAction
{
    public UnlockableController unlockable;
    /// <summary>
    /// Optional, an earlier money step: while the money in hand is short of what the tile still asks (spent on the
    /// way there, or paid in and run out), the guides lead as that step does, to the coins or to what brings them,
    /// with its line, rather than to a price sign that cannot be paid.
    /// </summary>
    public GetMoneyOnboardingAction whileShort;

    /// <summary>True while the guides follow <see cref="whileShort"/>.</summary>
    [RuntimeState] public bool leadingToMoney;
    private Transform sign;
    private bool signShowsArrow;
    private Amount asks;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Check ({0}) unlocked", StepNames.Of(unlockable));

    public override string Hint => leadingToMoney ? whileShort.Hint : base.Hint;

    public override void Execute()
    {
        sign = target;
        signShowsArrow = showArrow;
        base.Execute();
    }

    protected override void Update()
    {
        if (IsCurrent && whileShort != null) FollowTheMoney();
        base.Update();
    }

    private void FollowTheMoney()
    {
        var money = GameManager.Instance?.currencyController;
        asks ??= unlockable != null ? GetMoneyOnboardingAction.Asks(unlockable) : null;
        bool shortOfIt = unlockable != null && !unlockable.Unlocked && money != null && asks != null && money.Amount < asks.amount;
        if (shortOfIt)
        {
            whileShort.GetMoneyOnScene();
            target = whileShort.target;
            showArrow = whileShort.showArrow;
        }
        else if (leadingToMoney)
        {
            target = sign;
            showArrow = signShowsArrow;
        }
        leadingToMoney = shortOfIt;
    }

    protected override bool Condition() => unlockable != null && unlockable.unlocked;
}

/// <summary>Finishes when the player is in a level (or beyond) that is open; the guides show only once it is open.</summary>
public class WaitForLevelOnboardingAction : CheckOnboardingAction
{
    public int levelIndex;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Wait for level {0}", levelIndex);

    private bool LevelUnlocked
    {
        get
        {
            var levels = LevelManager.Instance;
            return levels != null && levelIndex >= 0 && levels.GetLevelData(levelIndex).unlocked;
        }
    }

    public override bool ShowArrow => showArrow && LevelUnlocked;
    public override bool ShowCompass => showCompass && LevelUnlocked;

    protected override bool Condition()
    {
        var levels = LevelManager.Instance;
        return LevelUnlocked && levels.currentLevelIndex >= levelIndex;
    }
}

/// <summary>
/// Points at the coin nearest the player and finishes once the money pays for the next-level zone. While no coin
/// lies anywhere, the player is not left without a lead: with zombies about and bullets in the nearest tower with
/// soldiers, the arrow points at that tower ("Let the tower shoot the zombies": they drop the coins); a tower out
/// of bullets gets the boxes the player carries; otherwise the arrow points at the nearest ammo station's pick zone,
/// for more boxes and because a nest sends its next pack only once the player is away from it.
/// </summary>
public class GetMoneyOnboardingAction : CheckOnboardingAction
{
    public OnboardingAction action;
    public NextLevelInteractionController nextLevelInteraction;
    /// <summary>Without a next-level zone: the money to hold (a tile's price, say).</summary>
    public Amount amount;
    /// <summary>Optional, before the next-level zone and the amount: hold what this tile (or other unlockable) still
    /// asks, so the step ends as soon as its price sign can be paid (or at once once it is open).</summary>
    public UnlockableController unlockable;
    /// <summary>Optional: the tower to lead to while no coin lies around; the nearest one with soldiers otherwise.</summary>
    public TowerController tower;
    public string waitHint = "Let the tower shoot the zombies";
    public string ammoHint = "Bring the ammunition to the tower";
    public string pickHint = "Pick up the ammunition";

    private List<SceneObject> moneys = new();
    private readonly List<TowerController> towers = new();
    private readonly List<ZombieController> zombies = new();
    private readonly List<AmmoPickInteractionController> picks = new();
    private readonly List<InteractionTrigger> volumes = new();
    /// <summary>What the hint line says now; null while coins lie around (the step's own name).</summary>
    [RuntimeState] public string lead;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Get Money ({0})", StepNames.Of(action));

    public override string Hint => lead ?? base.Hint;

    protected override void Update()
    {
        // PERF: the coins are searched for by tag across the scene, so only while this step is the one the guides
        // follow; no other step reads its target.
        if (IsCurrent) GetMoneyOnScene();
        base.Update();
    }

    /// <summary>Targets the coin nearest the player, or while there is none, what brings the next ones.</summary>
    public void GetMoneyOnScene()
    {
        moneys = World.FindAllWithTag("coin");
        lead = null;
        showArrow = moneys.Count > 0;
        if (!StepNames.TryPlayerPosition(out var player)) return;
        float best = float.PositiveInfinity;
        for (int i = 0; i < moneys.Count; i++)
        {
            var coin = moneys[i];
            if (!coin.IsAlive()) { moneys[i] = null; continue; }
            float d = System.Numerics.Vector3.Distance(coin.transform.position, player);
            if (d < best)
            {
                best = d;
                target = coin.transform;
            }
        }
        if (!showArrow) LeadToTheCoins(player);
    }

    private void LeadToTheCoins(System.Numerics.Vector3 player)
    {
        var fighting = tower != null && tower.IsActiveAndEnabled ? tower : NearestTower(player);
        if (fighting == null) return;
        var carried = GameManager.Instance?.Player?.stackAmmo;
        bool carrying = carried != null && StepNames.TryFindResource(carried, ResourceType.Product, out _);
        if (fighting.bulletsAmount <= 0 && carrying)
        {
            Lead(VolumeOf(fighting.Restock), ammoHint);
            return;
        }
        if (fighting.bulletsAmount > 0 && ZombiesAbout())
        {
            Lead(fighting.transform, waitHint);
            return;
        }
        // Out of bullets, or every zombie shot down: a nest sends its next pack once the player is away from it, and
        // the station is away from it and has the next boxes.
        var pick = NearestPick(player);
        if (pick != null) Lead(VolumeOf(pick), pickHint);
        else Lead(fighting.transform, waitHint);
    }

    private bool ZombiesAbout()
    {
        World.FindAll(zombies);
        bool any = false;
        foreach (var z in zombies)
            if (z.alive) { any = true; break; }
        zombies.Clear();
        return any;
    }

    private void Lead(Transform to, string hint)
    {
        if (to == null) return;
        target = to;
        showArrow = true;
        lead = hint;
    }

    private TowerController NearestTower(System.Numerics.Vector3 player)
    {
        World.FindAll(towers);
        TowerController nearest = null;
        float best = float.PositiveInfinity;
        foreach (var t in towers)
        {
            if (t.totalWorkers <= 0) continue;
            float d = System.Numerics.Vector3.DistanceSquared(t.transform.position, player);
            if (d < best) { best = d; nearest = t; }
        }
        towers.Clear();
        return nearest;
    }

    private AmmoPickInteractionController NearestPick(System.Numerics.Vector3 player)
    {
        World.FindAll(picks);
        AmmoPickInteractionController nearest = null;
        float best = float.PositiveInfinity;
        foreach (var p in picks)
        {
            float d = System.Numerics.Vector3.DistanceSquared(p.transform.position, player);
            if (d < best) { best = d; nearest = p; }
        }
        picks.Clear();
        return nearest;
    }

    /// <summary>The volume to stand in for a zone: its trigger below it, or the zone's own object.</summary>
    private Transform VolumeOf(InteractionController zone)
    {
        if (zone == null) return null;
        zone.gameObject.GetComponentsInChildren(volumes);
        Transform found = zone.transform;
        foreach (var v in volumes)
            if (v.controller == zone) { found = v.transform; break; }
        volumes.Clear();
        return found;
    }

    protected override bool Condition()
    {
        var money = GameManager.Instance?.currencyController;
        if (unlockable != null)
        {
            if (unlockable.Unlocked) return true;
            asks ??= Asks(unlockable);
            return money != null && asks != null && money.Amount >= asks.amount;
        }
        var cost = nextLevelInteraction != null ? nextLevelInteraction.cost : amount;
        return money != null && cost != null && money.Amount >= cost.amount;
    }

    /// <summary>The price sign's amount of <see cref="unlockable"/>, found once: the pay zone keeps it at what is still to pay.</summary>
    private Amount asks;

    /// <summary>What an unlockable's price sign asks now: a tile's pay zone keeps the rest still to pay.</summary>
    internal static Amount Asks(UnlockableController thing)
        => thing.GetComponentInChildren<TileUnlockInteractionTrigger>(true)?.unlockAmount
           ?? thing.GetComponentInChildren<UnlockController>(true)?.cost;
}

/// <summary>
/// Points at the nearest survivor until one is on the player's back, then at the tower, and finishes when the tower
/// has reached a level (the first by default: its first soldier).
/// </summary>
public class GetNextLevelTowerOnboardingAction : CheckOnboardingAction
{
    public OnboardingAction action;
    public int level = 1;
    public TowerController station;
    public ResourceStackController stack;
    /// <summary>Optional: the tower's zone that takes survivors; the guides point there instead of at the tower.</summary>
    public Transform zone;
    [RuntimeState] public List<Transform> survivors = new();
    [RuntimeState] public Transform closestSurvivor;
    public SceneObject survivorsSpawners;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Next Level tower ({0})", StepNames.Of(action));

    protected override void Start() => Track();

    protected override void Update()
    {
        Track();
        base.Update();
    }

    // Every survivor of every spawner is offered: what is no survivor (a spawner's prop) is told apart by its kind,
    // not by standing last, so a level with one spawner still has survivors to point at.
    private void Track() => GetSurvivorOnboardingAction.FindClosest(survivorsSpawners, survivors, ref closestSurvivor, this, skipLast: false);

    protected override bool Condition()
    {
        if (station != null && StepNames.TryFindResource(stack, ResourceType.Product, out _)) target = zone != null ? zone : station.transform;
        return station != null && station.currentLevel >= level;
    }
}

/// <summary>
/// A developer's test step: waits while its stack is empty or its worker slot has no worker, stepping the tutorial
/// back meanwhile (never below the first step); finishes when the stack is missing or holds something and there is
/// no worker slot to wait for.
/// </summary>
public class TesteOnboardingAction : CheckOnboardingAction
{
    public OnboardingAction action;
    public ResourceStackController stack;
    public Transform workerPos;
    public Station station;

    private bool rewound;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "teste action ({0})", StepNames.Of(action));

    protected override void Start()
    {
        if (station != null) target = station.transform;
    }

    protected override bool Condition()
    {
        if (stack == null || !stack.IsEmpty())
        {
            if (workerPos == null) return true;
            if (workerPos.childCount > 0) return false;
        }
        // PERF and sanity: one step back per wait, not one per frame, so the index never runs down to the start.
        if (!rewound)
        {
            rewound = true;
            GetComponentInParent<OnboardingManager>(true)?.PreviousAction();
        }
        return false;
    }
}
