using System.Globalization;
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Onboarding;
using Holdout.Tests.Player;

namespace Holdout.Tests.Game;

/// <summary>
/// Plays level 1 headless the way a newcomer does, through the pointer only: while the tutorial's arrow shows it
/// follows the arrow; otherwise it does the obvious next thing on the ground in front of it: hand over the survivors
/// it carries, pay for something it can afford, pick up coins, carry boxes from the ammo station to the tower, fetch
/// a survivor. It writes down when things happen, the money over time, its deaths and the longest stretch in which
/// nothing could be bought, so the level's balance is measured rather than guessed.
/// </summary>
public sealed class LevelOnePlayer
{
    private readonly PlaygroundDriver d;
    public readonly List<string> timeline = new();
    public readonly List<(float t, float money)> money = new();
    public int deaths;
    public float tutorialDoneAt = -1f;
    public readonly List<float> stageAt = new() { 0f };
    public readonly List<(float t, string what)> purchases = new();
    /// <summary>The longest stretch, in seconds, in which the money bought nothing on offer, and when it ended.</summary>
    public float longestWait, longestWaitEnd;
    private float waitStart;
    private bool wasAlive = true;
    private bool held;
    private Vector3 arrowFrom;
    private readonly HashSet<CollectibleController> spent = new();
    private string doing;
    /// <summary>What the bot stood at to buy and did not get, for the report.</summary>
    public readonly List<string> refused = new();
    private float arrowSince;

    public LevelOnePlayer(PlaygroundDriver driver) => d = driver;

    /// <summary>Notes where the player is and what it carries every ten seconds.</summary>
    public bool Trace;

    public float Now => d.World.Time.time;
    private LevelController Level => d.Level.Level;
    private SceneObject Stage => Level.levels[Level.currentLevel];
    private OnboardingManager Tutorial => d.Level.onboarding;

    private void Note(string what) => timeline.Add(string.Format(CultureInfo.InvariantCulture, "{0,7:0.0} s  {1}", Now, what));

    /// <summary>Plays until the stage after <paramref name="untilStage"/> - 1 is reached or the game time runs out.</summary>
    public void Play(int untilStage, float maxSeconds)
    {
        int stage = Level.currentLevel;
        int frames = (int)(maxSeconds * 60f);
        while (Now < maxSeconds && frame < frames && Level.currentLevel < untilStage)
        {
            Leg();
            if (Level.currentLevel != stage)
            {
                stage = Level.currentLevel;
                stageAt.Add(Now);
                Note($"stage {stage + 1} ({Stage.name}) reached");
            }
        }
        Let();
    }

    // ---- one decision, then walking it through ----------------------------------------------------------------

    private void Leg()
    {
        if (!d.Player.alive || d.Player.jumping || Level.transitionImage.color.a > 0.5f)
        {
            Let();
            Step();
            return;
        }
        // A popup that opened on the way (the upgrade zone's) is closed with its button, as a player would.
        if (UpgradePopup.Instance is { IsShown: true } popup && popup.closeButton != null)
        {
            Let();
            Holdout.Tests.UI.UiScene.Click(d.Host, popup.closeButton.GetComponent<RectTransform>().WorldRect.center);
            d.Host.StepSeconds(0.8f);
            // Step off the mat before it opens again.
            Go(Level.GetCurrentInitPos(), () => false, 0.5f, maxSeconds: 1f);
            return;
        }
        var tutorial = Tutorial;
        var towers = Stage.GetComponentsInChildren<TowerController>();
        var stations = Stage.GetComponentsInChildren<AmmoCreatorController>();
        var me = d.PlayerPosition;
        if (tutorial != null && !tutorial.onBoardingComplete && tutorial.arrow.gameObject.ActiveInHierarchy && !ShortForTheStep(tutorial))
        {
            // Far off, the arrow leads; close to what it points at, the marks on the floor say where to stand.
            var target = tutorial.CurrentAction?.target;
            if (target == null || Flat(target.position - me) > 6f)
            {
                // Held against a wall on the way: walk round it toward what the arrow points at.
                if (Flat(me - arrowFrom) > 0.5f) { arrowFrom = me; arrowSince = Now; }
                if (target != null && Now - arrowSince > 1.5f)
                {
                    Go(target.position, () => Flat(target.position - d.PlayerPosition) < 6f, 1f, maxSeconds: 4f);
                    arrowFrom = d.PlayerPosition;
                    arrowSince = Now;
                    return;
                }
                Steer(FollowTheArrowTests.Heading(d, tutorial));
                return;
            }
            // The line at the bottom of the screen says whether survivors or boxes are wanted there.
            bool wantsSurvivors = tutorial.CurrentAction is AddToStationSurvivorOnboardingAction or GetNextLevelTowerOnboardingAction;
            if (target.GetComponentInChildren<TowerController>() is { } tower)
            {
                if (wantsSurvivors && !d.Player.stackSurvivors.IsEmpty()) Go(tower.transform.position + TowerTemplate.SurvivorZoneOffset, () => d.Player.stackSurvivors.IsEmpty(), 0.5f);
                else Go(tower.transform.position + TowerTemplate.AmmoZoneOffset, () => d.Player.stackAmmo.IsEmpty(), 0.5f);
                return;
            }
            if (target.GetComponentInChildren<AmmoCreatorController>() is { } station)
            {
                if (wantsSurvivors && !d.Player.stackSurvivors.IsEmpty()) Go(station.transform.position + AmmoStationTemplate.WorkerZoneOffset, () => d.Player.stackSurvivors.IsEmpty(), 0.5f);
                else Go(station.transform.position + AmmoStationTemplate.PickZoneOffset, () => d.Player.stackAmmo.HasMaxItems() || tutorial.CurrentAction?.target != target, 0.5f);
                return;
            }
            if (target.GetComponent<TileController>() is { } tile)
            {
                foreach (var (t, at, _) in OfferedTiles())
                    if (t == tile) { Go(at, () => tile.unlocked, 0.6f); return; }
            }
            Go(target.position, () => tutorial.CurrentAction?.target != target || tutorial.onBoardingComplete, 0.3f, maxSeconds: 3f);
            return;
        }

        // Survivors on the back go to work: a tower that can still grow first, else a station with room.
        if (!d.Player.stackSurvivors.IsEmpty())
        {
            var tower = Nearest(towers.Where(t => t.currentLevel < t.maxLevel || t.maxLevel <= 0), t => t.transform.position);
            if (tower != null) { Go(tower.transform.position + TowerTemplate.SurvivorZoneOffset, () => d.Player.stackSurvivors.IsEmpty(), 3f); return; }
            var station = Nearest(stations.Where(s => s.currentLevel >= (s.currentWorkerPos + 1) / 2), s => s.transform.position);
            if (station != null) { Go(station.transform.position + AmmoStationTemplate.WorkerZoneOffset, () => d.Player.stackSurvivors.IsEmpty(), 3f); return; }
        }
        // Something to buy.
        if (Affordable(out var spot, out var what, out var bought))
        {
            float before = d.Money;
            Go(spot, bought, 0.5f, maxSeconds: 8f);
            if (!bought()) refused.Add(what);
            if (bought())
            {
                purchases.Add((Now, what));
                Note($"bought {what} (money {Extensions.FormatCoins(before)} → {Extensions.FormatCoins(d.Money)})");
            }
            return;
        }
        // Coins on the ground nearby.
        // The dead walk: keep off their ground, and back to the yard when one comes close.
        var zombies = d.World.FindAll<ZombieController>().Where(z => z.alive && z.gameObject.ActiveInHierarchy).Select(z => z.transform.position).ToList();
        if (zombies.Any(z => Flat(z - me) < 3.5f))
        {
            var yard = Level.GetCurrentInitPos();
            Go(yard, () => !zombies.Any(z => Flat(z - d.PlayerPosition) < 6f) || Flat(yard - d.PlayerPosition) < 1f, 1f, maxSeconds: 4f);
            return;
        }
        var coin = Nearest(d.World.FindAll<CollectibleController>().Where(c => c.gameObject.ActiveInHierarchy && c.enabled && c.collectableType != CollectableType.buy
            && !spent.Contains(c) && OnOpenGround(c.transform.position) && !zombies.Any(z => Flat(z - c.transform.position) < 5f)), c => c.transform.position);
        if (coin != null && Flat(coin.transform.position - me) < 22f)
        {
            var o = coin.gameObject;
            Go(coin.transform.position, () => !o.IsAlive() || !o.ActiveInHierarchy || !coin.enabled, 0.3f, maxSeconds: 6f);
            // Stood on and still there (an emptied pile): not worth another look.
            if (o.IsAlive() && Flat(coin.transform.position - d.PlayerPosition) < 0.6f) spent.Add(coin);
            return;
        }
        // Boxes on the back go to a manned tower.
        if (!d.Player.stackAmmo.IsEmpty())
        {
            var tower = Nearest(towers.Where(t => t.GetTotalWorkersAmount() > 0), t => t.transform.position);
            if (tower != null) { Go(tower.transform.position + TowerTemplate.AmmoZoneOffset, () => d.Player.stackAmmo.IsEmpty(), 0.6f, maxSeconds: 12f); return; }
        }
        // A survivor to fetch while a tower or a station has room.
        bool room = towers.Any(t => t.currentLevel < 1) || stations.Any(s => s.GetTotalWorkersAmount() == 0);
        var survivor = Nearest(Stage.GetComponentsInChildren<SurvivorController>().Where(s => OnOpenGround(s.transform.position)), s => s.transform.position);
        if (room && survivor != null)
        {
            Go(survivor.transform.position, () => !d.Player.stackSurvivors.IsEmpty(), 0.4f, maxSeconds: 8f);
            return;
        }
        // Boxes from the station with workers.
        var worked = Nearest(stations.Where(s => s.GetTotalWorkersAmount() > 0), s => s.transform.position);
        if (worked != null && towers.Any(t => t.GetTotalWorkersAmount() > 0))
        {
            int had = -1;
            float still = 0f;
            Go(worked.transform.position + AmmoStationTemplate.PickZoneOffset, () =>
            {
                // Done once the back is full, or nothing more came for three seconds.
                if (d.Player.stackAmmo.Count != had) { had = d.Player.stackAmmo.Count; still = Now; }
                return d.Player.stackAmmo.HasMaxItems() || (had > 0 && Now - still > 3f);
            }, 0.6f, maxSeconds: 14f);
            return;
        }
        if (survivor != null) { Go(survivor.transform.position, () => !d.Player.stackSurvivors.IsEmpty(), 0.4f, maxSeconds: 8f); return; }
        Let();
        Step();
    }

    /// <summary>The arrow points at a tile whose price the money does not reach yet: the money comes first.</summary>
    private bool ShortForTheStep(OnboardingManager tutorial)
    {
        if (tutorial.CurrentAction?.target?.GetComponent<TileController>() is not { } tile) return false;
        foreach (var (t, _, price) in OfferedTiles())
            if (t == tile) return price > d.Money;
        return false;
    }

    /// <summary>The cheapest thing on offer that the money pays for now: a tile next to open ground, or the exit.</summary>
    private bool Affordable(out Vector3 spot, out string what, out Func<bool> bought)
    {
        spot = default;
        what = null;
        bought = null;
        float best = float.PositiveInfinity;
        foreach (var (tile, at, price) in OfferedTiles())
        {
            if (price > d.Money || price >= best) continue;
            best = price;
            spot = at;
            what = $"{tile.gameObject.name} for {Extensions.FormatCoins(price)}";
            var t = tile;
            bought = () => t.unlocked;
        }
        var exit = Stage.GetComponentInChildren<NextLevelInteractionController>();
        if (exit != null && !exit.completed && exit.cost.amount <= d.Money && Level.Level1TowersUnlocked() && exit.cost.amount < best)
        {
            spot = exit.transform.position;
            what = $"the exit for {Extensions.FormatCoins(exit.cost.amount)}";
            bought = () => exit.completed;
        }
        return what != null;
    }

    /// <summary>The cheapest price on offer (tiles next to open ground, the exit, the two upgrades), for the wait figures.</summary>
    private float CheapestOffer()
    {
        float best = float.PositiveInfinity;
        foreach (var (_, _, price) in OfferedTiles()) best = MathF.Min(best, price);
        var exit = Stage.GetComponentInChildren<NextLevelInteractionController>();
        if (exit != null && !exit.completed) best = MathF.Min(best, exit.cost.amount);
        foreach (var u in new[] { d.Level.capacityUpgrade, d.Level.speedUpgrade })
            if (u.maxLevel < 0 || u.currentLevel < u.maxLevel) best = MathF.Min(best, u.CurrentPrice);
        foreach (var s in Stage.GetComponentsInChildren<AmmoCreatorController>())
            if (s.currentLevel < s.maxLevel && s.cost != null) best = MathF.Min(best, s.cost.amount);
        return best;
    }

    private IEnumerable<(TileController tile, Vector3 spot, float price)> OfferedTiles()
    {
        var tiles = Stage.GetComponentsInChildren<TileController>(true);
        foreach (var tile in tiles)
        {
            if (tile.unlocked) continue;
            var pay = tile.GetComponentInChildren<TileUnlockInteractionTrigger>(true);
            if (pay == null) continue;
            float size = tile.GetComponent<BoxCollider>().size.X;
            // Stand just inside an open neighbour, in the tile's pay zone.
            foreach (var n in tiles)
            {
                if (!n.unlocked) continue;
                var gap = n.transform.position - tile.transform.position;
                if (MathF.Abs(Flat(gap) - size) > 0.1f) continue;
                yield return (tile, tile.transform.position + Vector3.Normalize(gap) * (size * 0.5f + 0.9f), pay.unlockAmount.amount);
                break;
            }
        }
    }

    private bool OnOpenGround(Vector3 p)
    {
        foreach (var tile in Stage.GetComponentsInChildren<TileController>(true))
        {
            if (!tile.unlocked) continue;
            var size = tile.GetComponent<BoxCollider>().size;
            var local = p - tile.transform.position;
            if (MathF.Abs(local.X) < size.X * 0.5f - 0.6f && MathF.Abs(local.Z) < size.Z * 0.5f - 0.6f) return true;
        }
        return false;
    }

    // ---- walking ---------------------------------------------------------------------------------------------

    /// <summary>Walks to a point with the stick, then stands there until done (or the time is up).</summary>
    private void Go(Vector3 target, Func<bool> done, float within, float maxSeconds = 10f,
        [System.Runtime.CompilerServices.CallerLineNumber] int line = 0)
    {
        doing = $"line {line} to {target}";
        float until = Now + maxSeconds + Flat(target - d.PlayerPosition) / 3f;
        var last = d.PlayerPosition;
        float lastMoved = Now;
        int side = 1;
        // A leg always takes at least a frame, so a goal that is met already cannot stall the game.
        Step();
        while (Now < until && d.Player.alive && !done())
        {
            var to = target - d.PlayerPosition;
            float dist = Flat(to);
            if (dist <= within)
            {
                Let();
                Step();
                continue;
            }
            var dir = Vector2.Normalize(new Vector2(to.X, to.Z));
            // Held against something: slide along it for a moment.
            if (Flat(d.PlayerPosition - last) > 0.5f) { last = d.PlayerPosition; lastMoved = Now; }
            else if (Now - lastMoved > 1.2f)
            {
                dir = new Vector2(-dir.Y, dir.X) * side;
                if (Now - lastMoved > 2f) { side = -side; lastMoved = Now; last = d.PlayerPosition; }
            }
            float reach = MathF.Min(150f, 40f + dist * 25f);
            Steer(new Vector2(dir.X, -dir.Y) * reach);
        }
        Let();
    }

    private void Steer(Vector2 offset)
    {
        if (!held)
        {
            d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
            Step();
            held = true;
        }
        d.Host.PointerMove(PlaygroundDriver.ScreenCentre + offset);
        Step();
    }

    private void Let()
    {
        if (!held) return;
        d.Host.PointerUp();
        held = false;
        Step();
    }

    private int frame;

    private void Step()
    {
        d.Host.Step();
        frame++;
        if (frame % 60 != 0) return;
        // Once a second: the money, deaths, the tutorial, and how long nothing could be bought.
        if (frame % 600 == 0)
        {
            money.Add((Now, d.Money));
            if (Trace) Note($"at {d.PlayerPosition}, step {Tutorial?.GetActionIndex()} at {Tutorial?.CurrentAction?.target?.gameObject.name} {Tutorial?.CurrentAction?.target?.position}, arrow {Tutorial?.arrow.gameObject.ActiveInHierarchy}, alive {d.Player.alive}, ammo {d.Player.stackAmmo.Count}, survivors {d.Player.stackSurvivors.Count}, {doing}");
        }
        bool alive = d.Player.alive;
        if (wasAlive && !alive) { deaths++; Note("the player died"); }
        wasAlive = alive;
        if (tutorialDoneAt < 0f && Tutorial != null && Tutorial.onBoardingComplete)
        {
            tutorialDoneAt = Now;
            Note("tutorial done");
        }
        if (d.Money >= CheapestOffer()) waitStart = Now;
        else if (Now - waitStart > longestWait)
        {
            longestWait = Now - waitStart;
            longestWaitEnd = Now;
        }
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private T Nearest<T>(IEnumerable<T> items, Func<T, Vector3> at) where T : class
    {
        var me = d.PlayerPosition;
        T best = null;
        float bestD = float.PositiveInfinity;
        foreach (var i in items)
        {
            float dist = Flat(at(i) - me);
            if (dist < bestD) { bestD = dist; best = i; }
        }
        return best;
    }
}
