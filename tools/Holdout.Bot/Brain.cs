using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bot;

/// <summary>
/// Chooses what to do next from what the game shows: the tutorial's arrow while there is one, then the price signs
/// it can pay, then the ammunition road (survivors to the station and the tower, boxes to the tower), the money on
/// the ground and the survivors to rescue. It reads the world and never changes it.
/// </summary>
public sealed partial class Brain
{
    private readonly Playground.Handles game;
    private readonly Func<double> now;
    private readonly Dictionary<string, double> leftAlone = new();
    private readonly Random random;

    /// <summary>Money to keep on top of a stage exit's price before paying it (0: pay as soon as it can be paid).</summary>
    public float ExitCushion;

    public Brain(Playground.Handles game, Func<double> now, int seed)
    {
        this.game = game;
        this.now = now;
        random = new Random(seed);
    }

    public PlayerController Player => game.player;
    public Vector3 PlayerPosition => game.player.transform.position;
    public float Money => game.money != null ? game.money.Amount : 0f;
    private LevelController Level => game.Level;
    private OnboardingManager Tutorial => game.onboarding;
    public bool TutorialRunning => Tutorial != null && Tutorial.gameObject.ActiveInHierarchy && !Tutorial.onBoardingComplete && Tutorial.CurrentAction != null;

    /// <summary>Leaves a goal's key alone for a while after it came to nothing.</summary>
    public void LeaveAlone(string key, double seconds)
    {
        if (key != null) leftAlone[key] = now() + seconds;
    }

    private bool IsLeftAlone(string key) => key != null && leftAlone.TryGetValue(key, out var until) && until > now();

    public Goal Decide()
    {
        var g = Choose();
        // A minute of nothing but waiting: a player walks about the stage (a camp and a nest fill again only with
        // the player away from them).
        if (g == null || g.Waiting || g.Name == IdleName)
        {
            if (idleSince < 0) idleSince = now();
            else if (now() - idleSince > WanderAfter && LookAround() is { } walk)
            {
                idleSince = now();
                Tell?.Invoke($"nothing to do for {WanderAfter:0} s: {walk.Name}");
                return walk;
            }
        }
        else idleSince = -1;
        if (g != null && g.Waiting)
        {
            // Waited long enough for towers that do not come to it: what a player then does anyway.
            if (waitingSince < 0) waitingSince = now();
            else if (now() - waitingSince > Patience)
            {
                bold = true;
                Goal anyway;
                try { anyway = Choose(); }
                finally { bold = false; }
                if (anyway != null && !anyway.Waiting)
                {
                    waitingSince = -1;
                    anyway.MindZombies = false;
                    Tell?.Invoke($"going for '{anyway.Name}' past the zombies: waited {Patience:0} s for the towers");
                    return anyway;
                }
            }
        }
        else if (g != null) waitingSince = -1;
        // A goal gone for past a pack that stays is not dropped again when the pack comes near.
        if (g?.Key != null && (braving.Contains(g.Key) || braving.Contains(g.Key + ":pay"))) g.MindZombies = false;
        return g;
    }

    private Goal Choose()
    {
        // Boxes in hand and a tower that shows NO AMMO (or nearly): they go there before anything else.
        var feed = FeedALowTower();
        if (feed != null) return feed;
        if (TutorialRunning)
        {
            var arrow = FollowTheArrow();
            if (arrow != null) return arrow;
            // No arrow (the money the fight dropped), or the arrow points into a pack: work the road, but buy
            // nothing the step is waiting for.
            return Road() ?? WaitByATower() ?? Idle();
        }
        // The stage's exit in hand and the rest of it bought: on to the next stage, the shop left behind.
        if (ExitInHand()) return Leave() ?? WaitByATower() ?? Idle();
        // The shop and the road take turns once the shop is open.
        // Cakes or dough on the back are put where they go before the road's turn takes the player out.
        bool goods = CountOf(Player.stackSurvivors, Cake) + CountOf(Player.stackSurvivors, Dough) > 0 && InShop;
        var work = ShopsTurn() ? ShopWork() ?? WaitInTheShop() ?? Road() : (goods ? ShopWork() : null) ?? Road() ?? ShopWork();
        return Purchase() ?? StationUpgrade() ?? ThroughTheEndGate() ?? work ?? WaitByATower() ?? Idle();
    }

    // ---- the tutorial -------------------------------------------------------------------------------------------

    private Goal FollowTheArrow()
    {
        var tutorial = Tutorial;
        var action = tutorial.CurrentAction;
        var target = action?.Target;
        if (target == null || !action.ShowArrow && !action.ShowCompass) return null;
        int step = tutorial.GetActionIndex();
        bool StepOver() => !TutorialRunning || Tutorial.GetActionIndex() != step || Tutorial.CurrentAction?.Target != target;
        string key = "arrow:" + step + ":" + Progress.PathOf(target, null);
        if (IsLeftAlone(key)) return null;
        // The arrow shows where, the zombies show whether now: a place inside a pack waits for the towers.
        if (!MayGo(key, action.gameObject.name, target.position)) return null;

        // A station or a tower is worked at its zones; the arrow names the building.
        var station = target.GetComponent<AmmoCreatorController>();
        if (station != null)
        {
            var zone = Player.stackSurvivors.Count > 0 ? Zone(station.transform, "Worker Zone") : Zone(station.transform, "Pick Zone");
            return Stand($"tutorial: {action.gameObject.name} at the {zone?.gameObject.name ?? "station"}", zone ?? station.transform, StepOver, key);
        }
        var tower = target.GetComponent<TowerController>();
        if (tower != null)
        {
            var zone = Player.stackAmmo.Count > 0 ? Zone(tower.transform, "Ammo Zone") : Zone(tower.transform, "Survivor Zone");
            return Stand($"tutorial: {action.gameObject.name} at the {zone?.gameObject.name ?? "tower"}", zone ?? tower.transform, StepOver, key);
        }
        var tile = target.GetComponent<TileController>();
        if (tile != null)
        {
            var pay = tile.GetComponentInChildren<TileUnlockInteractionTrigger>();
            if (pay != null && !tile.Unlocked && Money < pay.unlockAmount.amount) return null; // not yet: work the road
            var approach = TileApproach(tile);
            if (approach == null || !MayGo(key + ":pay", action.gameObject.name, approach.Value)) return null;
            var g = StandAt($"tutorial: {action.gameObject.name}", () => approach, StepOver, key);
            g.Paying = true;
            g.DwellSeconds = 12f;
            return g;
        }
        if (target.GetComponent<SurvivorController>() != null)
            return new Goal { Name = $"tutorial: {action.gameObject.name}", Where = () => target.IsAlive() ? target.position : null, Done = StepOver, Within = 0.7f, DwellSeconds = 4f, Key = key, MaxSeconds = 40f };
        return Stand($"tutorial: {action.gameObject.name}", target, StepOver, key);
    }

    // ---- the price signs ----------------------------------------------------------------------------------------

    /// <param name="Zone">The zone where it is paid, when standing anywhere well inside it pays.</param>
    private sealed record Offer(string Name, float Price, Func<Vector3?> Where, Func<bool> Bought, string Key, Transform Zone = null);

    /// <summary>Every price sign on show that can be paid now, cheapest first (the nearer of two alike).</summary>
    /// <summary>The cheapest price sign on show that can be walked to, affordable or not: what a stalled player looks at.</summary>
    public string CheapestSign()
    {
        var o = Offers(float.MaxValue).FirstOrDefault();
        return o == null ? "no price sign on show" : $"the cheapest price sign on show is {o.Name} at {o.Price:0} (money {Money:0})";
    }

    private List<Offer> Offers() => Offers(Money);

    /// <summary>Whether some price sign on show that can be walked to asks no more than the money in hand.</summary>
    public bool CanPaySomeSign() => Offers(Money).Count > 0;

    /// <summary>What the cheapest price sign on show asks (0 with none): money an upgrade must leave.</summary>
    public float NextSignPrice() => Offers(float.MaxValue).FirstOrDefault()?.Price ?? 0f;

    /// <param name="leftAloneToo">Also the signs put off for a while (a stage is bought out only when none is left at all).</param>
    private List<Offer> Offers(float money, bool leftAloneToo = false)
    {
        var offers = new List<Offer>();
        var level = Level;
        if (level == null) return offers;
        foreach (var pay in level.gameObject.GetComponentsInChildren<TileUnlockInteractionTrigger>())
        {
            var tile = pay.tile ?? pay.GetComponentInParent<TileController>();
            if (tile == null || tile.Unlocked || pay.unlocked || pay.unlockAmount == null) continue;
            float price = pay.unlockAmount.amount;
            if (price <= 0f || price > money) continue;
            var approach = TileApproach(tile);
            if (approach == null) continue;
            offers.Add(new Offer(tile.gameObject.name, price, () => approach, () => tile.Unlocked, "tile:" + Progress.PathOf(tile.transform, level.transform)));
        }
        foreach (var u in level.gameObject.GetComponentsInChildren<UnlockController>())
        {
            var thing = u.unlockable ?? u.GetComponent<UnlockableController>();
            if (thing == null || thing.Unlocked || u.cost == null) continue;
            float price = u.cost.amount;
            if (price <= 0f || price > money) continue;
            // Paid in the zone its trigger stands for (on the thing, or a pad beside it).
            var at = TriggerOf(u) ?? u.transform;
            offers.Add(new Offer(thing.gameObject.name, price, () => at.position, () => thing.Unlocked, "buy:" + Progress.PathOf(thing.transform, level.transform), at));
        }
        // A stage is seen through before its exit: the exit is on offer once no other price sign of the stage is on show.
        bool stageDone = !ExitLast || !StageSignsOnShow();
        if (level.Level1TowersUnlocked() && stageDone)
            foreach (var exit in level.gameObject.GetComponentsInChildren<NextLevelInteractionController>())
            {
                if (exit.completed || exit.cost == null) continue;
                float price = exit.cost.amount;
                if (price + ExitCushion > money) continue;
                var at = exit.transform;
                int stage = level.GetCurrentLevel();
                offers.Add(new Offer("the exit of stage " + (stage + 1), price, () => at.position, () => exit.completed || Level?.GetCurrentLevel() != stage, "exit:" + stage, at));
            }
        var p = PlayerPosition;
        // A sign behind walls (a shop's counter seen from outside) is not on offer until there is a way to it.
        return offers.Where(o => (leftAloneToo || !IsLeftAlone(o.Key)) && o.Where() is { } at && Reachable(at, 2.5f))
            .OrderBy(o => o.Price).ThenBy(o => Flat((o.Where() ?? p) - p)).ToList();
    }

    /// <summary>The offers that can be walked to now without passing a pack of zombies, or that have waited long enough.</summary>
    private IEnumerable<Offer> SafeOffers() => Offers().Where(o => o.Where() is { } at && MayGo(o.Key, o.Name, at));

    /// <summary>Pay a stage's exit only once the rest of the stage is bought (false: as soon as it can be paid, among the rest).</summary>
    public bool ExitLast = true;
    private bool inStageCheck;

    /// <summary>Whether a price sign of the stage in play other than its exit is on show and can be walked to, at any price.</summary>
    private bool StageSignsOnShow()
    {
        if (inStageCheck) return false;
        var level = Level;
        int stage = level != null ? level.GetCurrentLevel() : -1;
        if (stage < 0 || stage >= level.levels.Count || level.levels[stage] == null) return false;
        string prefix = level.levels[stage].name + "/";
        inStageCheck = true;
        try
        {
            var all = Offers(float.MaxValue, leftAloneToo: true);
            return all.Any(o => !o.Key.StartsWith("exit:", StringComparison.Ordinal)
                && (o.Key.StartsWith("tile:" + prefix, StringComparison.Ordinal) || o.Key.StartsWith("buy:" + prefix, StringComparison.Ordinal)));
        }
        finally { inStageCheck = false; }
    }

    private Goal Purchase()
    {
        var best = SafeOffers().FirstOrDefault();
        if (best == null) return null;
        var g = StandAt($"buy {best.Name} for {best.Price:0}", best.Where, best.Bought, best.Key, zone: best.Zone);
        g.Paying = true;
        g.DwellSeconds = 12f;
        g.MaxSeconds = 60f;
        return g;
    }

    /// <summary>
    /// Where to stand to pay for a locked tile: inside an open neighbour, just short of the wall on the shared side
    /// (the pay zone reaches past the tile's edges into its neighbours).
    /// </summary>
    private Vector3? TileApproach(TileController tile)
    {
        // From the first open neighbour a walk reaches (a shop's floor behind its front wall is no way to the sign),
        // and of those the first with no zombie on its feet by it: a player walks round to the side away from a pack.
        Vector3? first = null, reached = null;
        var shop = OpenShop;
        var zombies = LiveZombies();
        foreach (var (point, from) in TileApproaches(tile))
        {
            first ??= point;
            // The shop's front wall stands between its floor and a tile in front of it: the street side pays.
            if (shop != null && shop.Inside(from)) continue;
            if (!Reachable(point, 2.5f)) continue;
            if (!zombies.Any(z => Flat(z.transform.position - point) < PackReach)) return point;
            reached ??= point;
        }
        return reached ?? first;
    }

    private static IEnumerable<(Vector3 point, Vector3 from)> TileApproaches(TileController tile)
    {
        foreach (var n in tile.Neighbors)
        {
            if (n == null || !n.Unlocked || !n.gameObject.ActiveInHierarchy) continue;
            var c = tile.transform.position;
            var to = n.transform.position - c;
            float half = Flat(to) * 0.5f;
            if (half < 0.5f) continue;
            var dir = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
            // The middle of the shared edge: the wall stops the player a step short of it, inside the pay zone.
            yield return (c + dir * half, n.transform.position);
        }
    }

    // ---- the zombies ------------------------------------------------------------------------------------------------

    /// <summary>How near a zombie may be to a place before going there means walking into it (it sees 5.5 m).</summary>
    public const float PackReach = 7f;
    private float Reach => bold ? 2.5f : PackReach;

    /// <summary>How near a zombie may be to the way there.</summary>
    private const float WayReach = 6f;

    private readonly NavMeshPath safetyPath = new();
    private readonly Vector3[] safetyCorners = new Vector3[64];

    /// <summary>
    /// Whether the place and the way to it keep clear of every zombie on its feet, as a player who sees them
    /// would judge it. The zombies the player is already running from are the danger check's business.
    /// </summary>
    public bool SafeToGo(Vector3 at)
    {
        var zombies = LiveZombies();
        if (zombies.Count == 0) return true;
        if (bold) return !zombies.Any(z => Flat(z.transform.position - at) < 2.5f);
        if (zombies.Any(z => Flat(z.transform.position - at) < PackReach)) return false;
        var from = PlayerPosition;
        int n = 0;
        if (NavMesh.SamplePosition(from, out var a, 2f, NavMesh.AllAreas) && NavMesh.SamplePosition(at, out var b, 3f, NavMesh.AllAreas)
            && NavMesh.CalculatePath(a.position, b.position, NavMesh.AllAreas, safetyPath) && safetyPath.status != NavMeshPathStatus.PathInvalid)
            n = safetyPath.GetCornersNonAlloc(safetyCorners);
        if (n < 2) { safetyCorners[0] = from; safetyCorners[1] = at; n = 2; }
        for (int i = 0; i + 1 < n; i++)
        {
            var s = safetyCorners[i];
            var e = safetyCorners[i + 1];
            float length = Flat(e - s);
            int samples = Math.Max(1, (int)MathF.Ceiling(length));
            for (int k = 0; k <= samples; k++)
            {
                var q = Vector3.Lerp(s, e, k / (float)samples);
                // The first steps are where the player stands: a zombie there is one to run from, not to plan round.
                if (Flat(q - from) < 2f) continue;
                if (zombies.Any(z => Flat(z.transform.position - q) < WayReach)) return false;
            }
        }
        return true;
    }

    /// <summary>How long a goal waits for a pack that stays in its way before the player goes anyway.</summary>
    public const double Patience = 45;
    private readonly Dictionary<string, double> blockedSince = new();
    private readonly HashSet<string> braving = new();
    private double waitingSince = -1;
    /// <summary>While set, only a zombie right at a place keeps the bot from it (the way there is not judged).</summary>
    private bool bold;

    /// <summary>Tells what the bot puts off and why (the run's trace).</summary>
    public Action<string> Tell;

    /// <summary>
    /// A goal a pack stands in the way of waits; one still in the way after <see cref="Patience"/> seconds (a pack
    /// no tower reaches) is gone for anyway, once a tower with soldiers and bullets stands between it and the
    /// stage's start: running back from the pack draws it into the tower's fire, as a player learns to. After twice
    /// that it is gone for even with no tower to cover it.
    /// </summary>
    private bool MayGo(string key, string name, Vector3 at)
    {
        if (SafeToGo(at))
        {
            if (key != null) { blockedSince.Remove(key); braving.Remove(key); }
            return true;
        }
        if (key == null) return false;
        double t = now();
        if (!blockedSince.TryGetValue(key, out var since))
        {
            blockedSince[key] = t;
            Tell?.Invoke($"put off '{name}': zombies by it or on the way");
            return false;
        }
        if (t - since < Patience) return false;
        bool covered = Towers().Any(tw => tw.totalWorkers > 0 && tw.bulletsAmount >= 3 * TowerController.BulletsPerBox);
        // A pack that has stood there twice that long with no tower to cover the way is run past anyway: a player
        // does not wait for ever, and a death costs only what is carried.
        bool go = covered || t - since >= 2 * Patience;
        if (go && braving.Add(key)) Tell?.Invoke($"going for '{name}' past the zombies: they have stayed {t - since:0} s");
        return go;
    }

    /// <summary>Whether a place has come inside a pack's reach since it was chosen (a new pack, a wander).</summary>
    public bool Threatened(Vector3 at) => LiveZombies().Any(z => Flat(z.transform.position - at) < PackReach - 1f);

    /// <summary>A tower is short of bullets: it shows NO AMMO, or has less than two boxes' worth left.</summary>
    public static bool Low(TowerController t)
        => (t.noAmmoHint != null && t.noAmmoHint.ActiveInHierarchy) || t.bulletsAmount < Math.Min(2 * TowerController.BulletsPerBox, t.bulletsMax);

    private Goal FeedALowTower()
    {
        if (Player.stackAmmo.Count == 0) return null;
        var p = PlayerPosition;
        var tower = Towers().Where(t => Low(t) && !IsLeftAlone("ammo:" + t.gameObject.name) && Zone(t.transform, "Ammo Zone") is { } z && SafeToGo(z.position))
            .OrderBy(t => t.totalWorkers > 0 ? 0 : 1).ThenBy(t => t.bulletsAmount).ThenBy(t => Flat(t.transform.position - p)).FirstOrDefault();
        if (tower == null) return null;
        return StandIn($"boxes to {tower.gameObject.name} (it is low)", tower.transform, "Ammo Zone",
            () => Player.stackAmmo.Count == 0, "ammo:" + tower.gameObject.name);
    }

    /// <summary>
    /// With a pack between the player and what it wants, and nothing else to do: stand by the tower nearest the
    /// zombies (on its yard side, where its zones are) until the soldiers have shot them down.
    /// </summary>
    private Goal WaitByATower(TowerController near = null)
    {
        var zombies = LiveZombies();
        if (zombies.Count == 0) return null;
        var p = PlayerPosition;
        var towers = Towers();
        if (towers.Count == 0) return null;
        var tower = near ?? towers.OrderBy(t => t.HasAmmo() && t.totalWorkers > 0 ? 0 : 1)
            .ThenBy(t => zombies.Min(z => Flat(z.transform.position - t.transform.position))).First();
        var zone = Zone(tower.transform, "Ammo Zone");
        var at = zone.position + new Vector3((float)(random.NextDouble() - 0.5) * 1.5f, 0f, -1.5f);
        if (!SafeToGo(at)) return null;
        var nearest = zombies.OrderBy(z => Flat(z.transform.position - tower.transform.position)).First().transform.position;
        string what = $"{zombies.Count} zombies, the nearest at ({nearest.X:0.0}, {nearest.Z:0.0}), {Flat(nearest - tower.transform.position):0.0} m off; {tower.bulletsAmount} bullets, {tower.totalWorkers} soldiers; boxes at the stations {string.Join(", ", Stations().Select(st => st.ammoStacks.Sum(k => k.Count)))}";
        return new Goal { Name = $"wait by {tower.gameObject.name} for the zombies to go down ({what})", Where = () => at, Done = () => false, Within = 1f, DwellSeconds = 3f, MaxSeconds = 8f, MindZombies = false, Waiting = true };
    }

    // ---- the ammunition road ------------------------------------------------------------------------------------

    private List<TowerController> Towers()
    {
        var level = Level;
        if (level == null) return new List<TowerController>();
        return level.gameObject.GetComponentsInChildren<TowerController>()
            .Where(t => Zone(t.transform, "Ammo Zone") is { } z && z.gameObject.ActiveInHierarchy).ToList();
    }

    private List<AmmoCreatorController> Stations()
    {
        var level = Level;
        if (level == null) return new List<AmmoCreatorController>();
        return level.gameObject.GetComponentsInChildren<AmmoCreatorController>()
            .Where(s => Zone(s.transform, "Pick Zone") is { } z && z.gameObject.ActiveInHierarchy).ToList();
    }

    private Goal Road()
    {
        var p = PlayerPosition;
        int ammo = Player.stackAmmo.Count, survivors = SurvivorsCarried();
        var towers = Towers();
        var stations = Stations();

        if (ammo > 0)
        {
            var tower = towers.Where(t => !IsLeftAlone("ammo:" + t.gameObject.name) && SafeToGo(Zone(t.transform, "Ammo Zone").position))
                .OrderBy(t => t.bulletsAmount).ThenBy(t => Flat(t.transform.position - p)).FirstOrDefault();
            if (tower != null)
            {
                return StandIn($"boxes to {tower.gameObject.name}", tower.transform, "Ammo Zone",
                    () => Player.stackAmmo.Count == 0, "ammo:" + tower.gameObject.name);
            }
        }
        if (survivors > 0)
        {
            // A station takes ordinary survivors only (a special one is the towers').
            if (OrdinarySurvivorsCarried() > 0)
                foreach (var s in stations.OrderBy(s => Flat(s.transform.position - p)))
                {
                    string key = "workers:" + s.gameObject.name;
                    if (IsLeftAlone(key) || !SafeToGo(Zone(s.transform, "Worker Zone").position)) continue;
                    return StandIn($"survivors to {s.gameObject.name}", s.transform, "Worker Zone",
                        () => OrdinarySurvivorsCarried() == 0, key);
                }
            foreach (var t in towers.OrderBy(t => t.totalWorkers))
            {
                string key = "soldiers:" + t.gameObject.name;
                if (IsLeftAlone(key) || !SafeToGo(Zone(t.transform, "Survivor Zone").position)) continue;
                return StandIn($"survivors to {t.gameObject.name}", t.transform, "Survivor Zone",
                    () => SurvivorsCarried() == 0, key);
            }
        }
        var coin = NearestMoney();
        if (coin != null) return coin;
        // Coins under a pack a tower is shooting, enough for the next sign: wait by that tower for them. Working the
        // road instead takes the player 15 m or more from the nest, which fills it again as soon as its pack is down,
        // so a fresh pack stands over the coins every time the bot looks and the heap grows by the nest.
        if (MoneyUnderAPack() is ({ } cover, var held) && NextSignPrice() is var next && next > Money && Money + held >= next
            && WaitByATower(cover) is { } wait)
            return wait;
        int room = Room(Player.stackAmmo);
        if (room > 0 && towers.Count > 0)
        {
            var full = stations.Where(s => s.ammoStacks.Sum(k => k.Count) > 0 && !IsLeftAlone("pick:" + s.gameObject.name)
                    && SafeToGo(Zone(s.transform, "Pick Zone").position))
                .OrderByDescending(s => s.ammoStacks.Sum(k => k.Count)).FirstOrDefault();
            if (full != null && towers.Any(t => t.bulletsAmount < Math.Max(10, t.bulletsMax - 10)))
                return StandIn($"boxes from {full.gameObject.name}", full.transform, "Pick Zone",
                    () => Room(Player.stackAmmo) == 0 || full.ammoStacks.Sum(k => k.Count) == 0, "pick:" + full.gameObject.name);
        }
        // Cakes or dough on the back keep survivors off it while there is a shop to take them back to.
        bool shopGoods = CountOf(Player.stackSurvivors, Cake) + CountOf(Player.stackSurvivors, Dough) > 0 && OpenShop != null;
        if (!shopGoods && Room(Player.stackSurvivors) > 0 && (stations.Any(s => !IsLeftAlone("workers:" + s.gameObject.name)) || towers.Any(t => !IsLeftAlone("soldiers:" + t.gameObject.name))))
        {
            var survivor = NearestSurvivor();
            if (survivor != null)
            {
                var t = survivor.transform;
                return new Goal
                {
                    Name = "rescue a survivor", Where = () => t.IsAlive() && survivor.alive && !survivor.rescued ? t.position : null,
                    Done = () => survivor.rescued || !t.IsAlive(), Within = 0.7f, DwellSeconds = 4f, MaxSeconds = 40f,
                    Key = "survivor:" + Progress.PathOf(t, null),
                };
            }
        }
        return null;
    }

    private static int Room(ResourceStackController stack) => stack.Size > 0 ? Math.Max(0, stack.Size - stack.Count) : 99;

    private Goal NearestMoney()
    {
        var p = PlayerPosition;
        var zombies = LiveZombies();
        var candidates = new List<(CollectibleController coin, float distance)>();
        foreach (var c in CollectibleController.collectibles.ToList())
        {
            if (c == null || !c.IsAlive() || c.collected || c.collectableType == CollectableType.buy || !c.gameObject.ActiveInHierarchy) continue;
            var at = c.transform.position;
            // On a roof or in the air; or below the ground: a stage left behind takes its floor with it, and what
            // lay on it falls (a player never sees those again).
            if (at.Y > 1.5f || at.Y < -1f) continue;
            string key = "money:" + c.GetHashCode();
            if (IsLeftAlone(key)) continue;
            if (zombies.Any(z => Flat(z.transform.position - at) < Reach)) continue;
            float d = Flat(at - p);
            if (d <= 60f) candidates.Add((c, d));
        }
        // The nearest that can be walked to: money that fell beyond a wall onto a locked tile waits for the tile.
        CollectibleController best = null;
        int asked = 0;
        foreach (var (c, _) in candidates.OrderBy(x => x.distance))
        {
            if (asked++ >= 8) break;
            if (!SafeToGo(c.transform.position)) continue;
            if (Reachable(c.transform.position, 1f)) { best = c; break; }
            LeaveAlone("money:" + c.GetHashCode(), 20);
        }
        if (best == null) return null;
        var coin = best;
        return new Goal
        {
            Name = "pick up money", Where = () => coin.IsAlive() && !coin.collected ? coin.transform.position : null,
            Done = () => !coin.IsAlive() || coin.collected, Within = 0.4f, DwellSeconds = 2f, MaxSeconds = 25f, Key = "money:" + coin.GetHashCode(),
        };
    }

    /// <summary>
    /// The money lying within reach of a zombie on its feet and inside the range of a tower with soldiers and bullets,
    /// and the tower that covers the most of it: coins the soldiers are clearing a pack from.
    /// </summary>
    private (TowerController tower, float money)? MoneyUnderAPack()
    {
        var zombies = LiveZombies();
        if (zombies.Count == 0) return null;
        var towers = Towers().Where(t => t.totalWorkers > 0 && t.bulletsAmount > 0).ToList();
        if (towers.Count == 0) return null;
        var held = new Dictionary<TowerController, float>();
        foreach (var c in CollectibleController.collectibles.ToList())
        {
            if (c == null || !c.IsAlive() || c.collected || c.collectableType == CollectableType.buy || !c.gameObject.ActiveInHierarchy || c.amount == null) continue;
            var at = c.transform.position;
            if (at.Y > 1.5f || at.Y < -1f || IsLeftAlone("money:" + c.GetHashCode())) continue;
            if (!zombies.Any(z => Flat(z.transform.position - at) < Reach)) continue;
            var tower = towers.Where(t => Flat(t.transform.position - at) < t.range).OrderBy(t => Flat(t.transform.position - at)).FirstOrDefault();
            if (tower != null) held[tower] = held.GetValueOrDefault(tower) + c.amount.amount;
        }
        if (held.Count == 0) return null;
        var most = held.OrderByDescending(kv => kv.Value).First();
        return (most.Key, most.Value);
    }

    private SurvivorController NearestSurvivor()
    {
        var level = Level;
        if (level == null) return null;
        var p = PlayerPosition;
        var zombies = LiveZombies();
        return level.gameObject.GetComponentsInChildren<SurvivorController>()
            .Where(s => s.alive && !s.rescued && !IsLeftAlone("survivor:" + Progress.PathOf(s.transform, null)))
            .Where(s => !zombies.Any(z => Flat(z.transform.position - s.transform.position) < Reach))
            .OrderBy(s => Flat(s.transform.position - p)).FirstOrDefault(s => SafeToGo(s.transform.position));
    }

    public List<ZombieController> LiveZombies()
    {
        var level = Level;
        if (level == null) return new List<ZombieController>();
        return level.gameObject.GetComponentsInChildren<ZombieController>().Where(z => z.alive).ToList();
    }

    /// <summary>A zombie close behind the player and after it: run back toward the stage's start (its safe yard).</summary>
    public Goal Danger()
    {
        var p = PlayerPosition;
        var close = LiveZombies().Where(z => z.chasing && Flat(z.transform.position - p) < 4f).ToList();
        if (close.Count == 0 || Level == null) return null;
        var home = Level.GetCurrentInitPos();
        if (Flat(home - p) < 3f) return null;
        return new Goal { Name = "run from the zombies", Where = () => home, Done = () => Flat(home - PlayerPosition) < 2.5f, Within = 2.5f, MaxSeconds = 15f, DwellSeconds = 0.5f, MindZombies = false };
    }

    private const string IdleName = "wait";
    /// <summary>Seconds of nothing but waiting before the bot walks about the stage.</summary>
    public const double WanderAfter = 60;
    private double idleSince = -1;

    /// <summary>To the far side of the stage's open ground: the open tile farthest away that can be walked to safely.</summary>
    private Goal LookAround()
    {
        var level = Level;
        if (level == null) return null;
        int stage = level.GetCurrentLevel();
        if (stage < 0 || stage >= level.levels.Count || level.levels[stage] == null) return null;
        var p = PlayerPosition;
        // The survivors' camps standing empty: they fill again with the player 15 to 35 m away.
        var camps = level.levels[stage].GetComponentsInChildren<Spawner>()
            .Where(sp => sp.currentUnitsCount == 0 && sp.unitTemplate != null && sp.unitTemplate.GetComponent<SurvivorController>() != null)
            .Select(sp => sp.transform.position).ToList();
        int Refilled(Vector3 at) => camps.Count(c => Flat(c - at) > Spawner.RefillMinDistance + 1f && Flat(c - at) < Spawner.RefillMaxDistance - 1f);
        var far = level.levels[stage].GetComponentsInChildren<TileController>()
            .Where(t => t.Unlocked && t.gameObject.ActiveInHierarchy && Flat(t.transform.position - p) > 8f)
            .Select(t => t.transform.position)
            .OrderByDescending(Refilled).ThenByDescending(at => Flat(at - p) + (float)random.NextDouble() * 6f)
            .Where(at => Reachable(at, 2f) && SafeToGo(at)).Take(1).ToList();
        if (far.Count == 0) return null;
        var to = far[0];
        return new Goal { Name = $"look about the stage at ({to.X:0}, {to.Z:0})", Where = () => to, Done = () => false, Within = 1.5f, DwellSeconds = 1f, MaxSeconds = 25f, Key = "look-about" };
    }

    private Goal Idle()
    {
        // Somewhere useful to wait: by a station's pick zone, else the stage's start.
        var station = Stations().FirstOrDefault();
        var at = station != null ? Zone(station.transform, "Pick Zone").position + new Vector3(0f, 0f, -1.5f)
            : Level != null ? Level.GetCurrentInitPos() : PlayerPosition;
        // A little to one side each time, so a wait never pins the player on one spot forever.
        at += new Vector3((float)(random.NextDouble() - 0.5) * 2f, 0f, 0f);
        // Never a wait by a pack: the stage's start instead.
        if (!SafeToGo(at) && Level != null) at = Level.GetCurrentInitPos();
        return new Goal { Name = IdleName, Where = () => at, Done = () => false, Within = 1f, DwellSeconds = 2f, MaxSeconds = 8f };
    }

    // ---- helpers --------------------------------------------------------------------------------------------------

    private Goal Stand(string name, Transform at, Func<bool> done, string key)
        => StandAt(name, () => at.IsAlive() ? at.position : null, done, key, zone: at);

    /// <param name="zone">A zone's volume: standing anywhere well inside it is being there, as a player walks onto a mat.</param>
    private static Goal StandAt(string name, Func<Vector3?> where, Func<bool> done, string key, float within = 0.6f, Transform zone = null)
        => new() { Name = name, Where = where, Done = done, Key = key, Within = within, DwellSeconds = 5f, MaxSeconds = 45f,
            Zone = zone != null && zone.GetComponent<BoxCollider>() is { isTrigger: true } ? zone : null };

    /// <summary>Standing in a zone of a building (by the zone's name under it).</summary>
    private static Goal StandIn(string name, Transform building, string zoneName, Func<bool> done, string key)
    {
        var zone = Zone(building, zoneName);
        return StandAt(name, () => zone.IsAlive() && zone.gameObject.ActiveInHierarchy ? zone.position : null, done, key, within: 0.5f, zone: zone);
    }

    public static Transform Zone(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (c.gameObject.name == name) return c;
        }
        for (int i = 0; i < root.childCount; i++)
        {
            var found = Zone(root.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The trigger volume that works a zone: on its object or below it.</summary>
    public static Transform TriggerOf(InteractionController zone)
        => zone.GetComponentsInChildren<InteractionTrigger>().FirstOrDefault(t => t.controller == zone)?.transform;

    private readonly NavMeshPath reachPath = new();

    /// <summary>Whether a walk over the navigation mesh ends within <paramref name="within"/> of the point (a read-only query).</summary>
    public bool Reachable(Vector3 point, float within)
    {
        if (!NavMesh.SamplePosition(PlayerPosition, out var from, 2f, NavMesh.AllAreas)) return true; // no mesh to ask: try
        if (!NavMesh.SamplePosition(point, out var to, within + 0.5f, NavMesh.AllAreas) || Flat(to.position - point) > within) return false;
        return NavMesh.CalculatePath(from.position, to.position, NavMesh.AllAreas, reachPath) && reachPath.status == NavMeshPathStatus.PathComplete;
    }

    public static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}

