using System.Globalization;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bot;

/// <summary>How far the bot plays and when it restarts the game.</summary>
public sealed class BotOptions
{
    public int Seed = 7;
    /// <summary>The most seconds of play (the run's bound, across restarts).</summary>
    public double MaxPlaySeconds = 90 * 60;
    /// <summary>Stop once the tutorial is done and this many tiles are open (0: play on into the second level).</summary>
    public int StopAfterTiles;
    /// <summary>Restart as a kill (the world dropped, nothing written) a few seconds after this many tiles are open (0: never).</summary>
    public int KillAfterTiles = 3;
    /// <summary>Restart as a clean quit a few seconds after this many tiles are open (0: never).</summary>
    public int QuitAfterTiles;
    /// <summary>Restart as a clean quit a few seconds after this stage (1-based) is reached (0: never).</summary>
    public int QuitAtStage = 2;
    /// <summary>Restart as a kill this many seconds after the shop is first entered (0: never).</summary>
    public double KillInShopSeconds = 60;
    /// <summary>Seconds of play in the second level before the run ends (0: on to the end gate of the level).</summary>
    public double SecondsInLevel2;
    /// <summary>A line of money every this many seconds.</summary>
    public double MoneyEvery = 30;
    /// <summary>Every goal the bot takes up, as a timeline line ("goal"): for finding out why a run stalls.</summary>
    public bool Trace;
    /// <summary>Money kept on top of a stage exit's price before the bot pays it (0: as soon as it can).</summary>
    public float ExitCushion;
    /// <summary>Pay a stage's exit only once the rest of the stage is bought (false: as soon as it is the cheapest sign).</summary>
    public bool ExitLast = true;
}

/// <summary>The money a stage brought in (coins, the shop, rewards; not what came back after a restart) over its time in play.</summary>
public sealed class StageIncome
{
    public int Level, Stage;
    public string Name;
    public double From, To;
    public float Money;
    public double PerMinute => To - From > 1 ? Money / ((To - From) / 60.0) : 0;
}

/// <summary>What came of a run: the timeline and everything that went wrong.</summary>
public sealed class BotResult
{
    public Timeline Timeline;
    public readonly List<string> Problems = new();
    public bool ReachedGoal;
    public double PlaySeconds;
    public int Restarts;
    public int Deaths;
    /// <summary>The money that came in inside the shop (the till, the coffee tray, VIPs).</summary>
    public float ShopTakings;
    /// <summary>The experience level reached (from 0), as the HUD's level read-out shows it less one.</summary>
    public int ExperienceLevel;
    /// <summary>The longest stretch after the tutorial in which no price sign on show could be paid with the money in hand.</summary>
    public double LongestUnaffordable, LongestUnaffordableFrom;
    /// <summary>The longest stretch after the tutorial in which nothing on show could be paid: no price sign, none of
    /// the player's upgrades in the HUD, none of the shop's staff on its STAFF mat.</summary>
    public double LongestNothingAffordable, LongestNothingAffordableFrom;
    /// <summary>The first level's last stage: its name, when it was reached and when it was left for the second level (-1: not).</summary>
    public string LastStageName;
    public double LastStageReachedAt = -1, LastStageLeftAt = -1;
    /// <summary>When the player walked through the level's end gate (-1: never), and otherwise why not.</summary>
    public double EndGateAt = -1;
    /// <summary>Each stage played, in order: the money that came in while it was the stage in play, and for how long.</summary>
    public readonly List<StageIncome> Earned = new();
    public string EndGateName, WhyNotAtTheEnd;
    public bool Passed => ReachedGoal && Problems.Count == 0;
}

/// <summary>
/// Plays the game from a fresh data folder through the pointer only, writing the timeline as it goes: the tutorial,
/// every tile and stage, money over time, deaths, the restarts and what they brought back.
/// </summary>
public sealed class BotRun
{
    private const int FramesPerSecond = 60;
    private const int LookEveryFrames = 15;
    /// <summary>A run with nothing opened and no money earned for this long has stalled (a player would give up).</summary>
    private const double StallSeconds = 8 * 60;

    private readonly BotOptions options;
    private readonly Timeline timeline;
    private readonly BotResult result = new();

    private GameSession session;
    private Brain brain;
    private Hands hands;
    private Goal goal;
    private long frames;
    private Progress seen;
    private bool wasAlive = true;
    private bool tutorialDone;
    private double affordableSince = -1, somethingSince = -1;
    private bool lastStageBoughtOut;
    private double nextMoneyAt;
    private int tilesOpened;
    private bool killed, quit;
    private double restartDueAt = -1;
    private bool restartIsKill;
    private readonly Queue<Progress> recent = new();
    private double level2At = -1;
    private int lastTutorialStep = -1;
    private int errors;
    private double lastAdvanceAt;
    private NavMeshPath path = new();
    private double pathAt = -10;
    private Vector3 pathTarget;
    private readonly Vector3[] corners = new Vector3[64];
    private int cornerCount, cornerIndex;

    public BotRun(BotOptions options, TextWriter output)
    {
        this.options = options;
        timeline = new Timeline(output);
        result.Timeline = timeline;
    }

    public double Now => frames / (double)FramesPerSecond;

    public BotResult Run()
    {
        Action<string> listener = line => { if (line.StartsWith("error:", StringComparison.Ordinal)) Interlocked.Increment(ref errors); };
        Log.AddListener(listener);
        try
        {
            Start("first start");
            while (Now < options.MaxPlaySeconds)
            {
                if (Finished()) { result.ReachedGoal = true; break; }
                if (Now - lastAdvanceAt > StallSeconds)
                {
                    result.Problems.Add($"stalled: nothing opened and no money earned for {StallSeconds / 60:0} minutes; {brain.CheapestSign()}; the last goal was '{goal}'");
                    break;
                }
                Frame();
            }
            if (!result.ReachedGoal && Now >= options.MaxPlaySeconds) result.Problems.Add($"the run did not get there in {options.MaxPlaySeconds / 60:0} minutes of play; the last goal was '{goal}'");
            if (result.EndGateAt < 0 && brain != null && session.Game.levels is { CurrentLevelIndex: >= 1 }) result.WhyNotAtTheEnd = brain.WhyNotAtTheEnd();
            Note("end", $"{(result.ReachedGoal ? "reached the goal" : "stopped")}; {Progress.Read(session.Game).Describe()}");
        }
        finally
        {
            session?.Quit();
            Log.RemoveListener(listener);
        }
        if (errors > 0) result.Problems.Add($"the game logged {errors} errors (see holdout.log in the data folder)");
        result.PlaySeconds = Now;
        return result;
    }

    private bool Finished()
    {
        if (options.StopAfterTiles > 0)
            return tutorialDone && tilesOpened >= options.StopAfterTiles && restartDueAt < 0;
        if (options.SecondsInLevel2 > 0) return level2At >= 0 && Now - level2At >= options.SecondsInLevel2 && restartDueAt < 0;
        // Through the last level's end gate, and a moment after (the banner, the last save).
        return result.EndGateAt >= 0 && Now - result.EndGateAt >= 2 && restartDueAt < 0;
    }

    private void Start(string why)
    {
        session = new GameSession(options.Seed + result.Restarts);
        hands = new Hands(session.Host);
        brain = new Brain(session.Game, () => Now, options.Seed + result.Restarts) { ExitCushion = options.ExitCushion, ExitLast = options.ExitLast };
        if (options.Trace) brain.Tell = text => Note("wait", text);
        goal = null;
        cornerCount = 0;
        wasAlive = true;
        if (session.Game == null || session.Game.errors.Count > 0)
            throw new InvalidOperationException("the game did not open: " + string.Join("; ", session.Game?.errors ?? new List<string> { "no game scene" }));
        session.Host.Step(2);
        frames += 2;
        seen = Progress.Read(session.Game);
        Note("start", $"{why}: {seen.Describe()}");
    }

    private void Step()
    {
        session.Host.Step();
        frames++;
    }

    private void Frame()
    {
        if (frames % LookEveryFrames == 0) Look();
        var player = brain.Player;
        if (player == null) { Step(); return; }

        if (player.alive != wasAlive)
        {
            wasAlive = player.alive;
            if (!player.alive)
            {
                result.Deaths++;
                var at = player.transform.position;
                Note("death", $"at ({at.X:0.0}, {at.Z:0.0}) while '{goal}'; {brain.LiveZombies().Count} zombies about");
                brain.LeaveAlone(goal?.Key, 60);
                goal = null;
            }
        }
        if (!player.alive || !player.controllable || session.Game.levels.LoadingLevel || IntroRunning())
        {
            hands.Release();
            goal = null;
            Step();
            return;
        }
        if (HandlePopups()) return;
        if (GoToTheNextLevel()) return;

        // Never in the middle of a payment: a price paid in part is kept only while the game runs.
        if (restartDueAt >= 0 && Now >= restartDueAt && (goal == null || !goal.Paying) && MoneyStill())
        {
            Restart();
            return;
        }

        if (frames % 10 == 0 && (goal == null || goal.Name != "run from the zombies"))
        {
            var danger = brain.Danger();
            if (danger != null) Begin(danger);
            else if (goal != null && goal.MindZombies && SafeWhere(goal) is { } at && brain.Threatened(at))
            {
                // A pack came between: put it off and let the towers work.
                brain.LeaveAlone(goal.Key, 15);
                goal = null;
            }
        }
        if (goal == null) Begin(brain.Decide());
        Act();
        Step();
    }

    private static Vector3? SafeWhere(Goal g)
    {
        try { return g.Where(); }
        catch (Exception) { return null; }
    }

    /// <summary>The first start's intro: the horde crosses through its own camera; the player waits it out.</summary>
    private bool IntroRunning()
    {
        var intro = session.World.FindFirst<IntroManager>();
        if (intro == null || intro.introCamera == null || !intro.introCamera.ActiveSelf) return false;
        return true;
    }

    private void Begin(Goal g)
    {
        goal = g;
        if (g == null) return;
        if (options.Trace)
        {
            var p = brain.PlayerPosition;
            Note("goal", $"{g.Name} from ({p.X:0.0}, {p.Z:0.0}), money {brain.Money:0}, carrying {brain.Carrying()}");
        }
        g.StartedAt = Now;
        g.LastProgressAt = Now;
        g.BestDistance = float.MaxValue;
        cornerCount = 0;
        pathAt = -10;
    }

    /// <summary>One frame of the current goal: walk toward its place, stand there, or let it go.</summary>
    private void Act()
    {
        var g = goal;
        if (g == null) return;
        bool done;
        try { done = g.Done(); }
        catch (Exception) { done = true; }
        var where = done ? null : g.Where();
        if (done || where == null)
        {
            goal = null;
            return;
        }
        if (Now - g.StartedAt > g.MaxSeconds)
        {
            brain.LeaveAlone(g.Key, 30);
            goal = null;
            hands.Release();
            return;
        }
        var p = brain.PlayerPosition;
        var target = where.Value;
        // A place on the other side of the shop's front: the jump over it first (the doors let only shoppers by).
        var via = brain.Crossing(target);
        if (via != null) { Cross(g, p, via.Value); return; }
        if (brain.OnTheWayInMat(target))
        {
            hands.Steer(brain.AwayFromDoors(), Hands.FullDrag);
            g.LastProgressAt = Now;
            return;
        }
        // The way in is a mat that throws whoever stands on it into the shop: round it, not over it.
        if (brain.RoundTheWayInMat(p, NextCorner(p, target)) is { } round)
        {
            if (Now - g.LastProgressAt > 6)
            {
                brain.LeaveAlone(g.Key, 20);
                goal = null;
                Sidestep();
                return;
            }
            float left = Brain.Flat(target - p);
            if (left < g.BestDistance - 0.4f) { g.BestDistance = left; g.LastProgressAt = Now; }
            hands.Steer(round, Hands.FullDrag);
            return;
        }
        if (g.Crossing)
        {
            // Over: the way to the place itself starts afresh.
            g.Crossing = false;
            g.BestDistance = float.MaxValue;
            g.LastProgressAt = Now;
            cornerCount = 0;
            pathAt = -10;
        }
        float distance = Brain.Flat(target - p);
        // A zone is reached well inside it (the glide after letting go stays in it) and kept anywhere in it.
        bool there = g.Zone != null ? Brain.InBox(g.Zone, p, g.ArrivedAt >= 0 ? 0f : -ZoneMargin(g.Zone)) : distance <= g.Within;
        if (there)
        {
            // The dwell runs while the zone does nothing: each box, survivor or coin it moves starts it again, so a
            // zone that works slowly is stood on until it is through, as a player waits out a delivery.
            var work = (brain.Player.stackAmmo.Count, brain.Player.stackSurvivors.Count, MathF.Round(brain.Money));
            if (g.ArrivedAt < 0 || work != g.Work) g.ArrivedAt = Now;
            g.Work = work;
            // Standing in the zone: let go so the player stops on it; a glide that would carry it out is turned back.
            if (g.Zone != null && !Brain.InBox(g.Zone, GlideStop(p), -0.1f)) KeepInTheZone(g, p, target);
            else hands.Release();
            if (Now - g.ArrivedAt > g.DwellSeconds)
            {
                brain.LeaveAlone(g.Key, 30);
                goal = null;
            }
            return;
        }
        g.ArrivedAt = -1;
        if (!StillGetting(g, distance, stuckAfter: 4)) return;
        SteerAlongThePath(g, p, target);
    }

    /// <summary>How far inside a zone's edges the player first comes to count as on it.</summary>
    private static float ZoneMargin(Transform zone) => MathF.Min(0.35f, 0.3f * HalfWidth(zone));

    /// <summary>Half the narrower side of a zone's volume on the ground.</summary>
    private static float HalfWidth(Transform zone)
    {
        var box = zone.GetComponent<BoxCollider>();
        return box == null ? 1f : 0.5f * MathF.Min(box.size.X, box.size.Z);
    }

    /// <summary>How near a zone's middle a glide may end for the stick to be let go.</summary>
    private static float Slack(Goal g) => 0.35f * HalfWidth(g.Zone);

    /// <summary>
    /// Where the player comes to rest if the stick is let go now. The stick eases back to its middle over the
    /// joystick's smoothing time (critically damped), and the player's speed follows the stick, so the glide is the
    /// speed times that time, less what the stick is already easing off.
    /// </summary>
    private Vector3 GlideStop(Vector3 p)
    {
        var stick = TouchJoystick.Instance;
        var body = brain.Player.controller;
        if (stick == null || body == null) return p;
        var m = stick.GetMovement();
        float length = m.Length();
        if (length < 1e-3f) return p;
        float omega = 2f / MathF.Max(1e-3f, stick.smoothing);
        float easing = Vector2.Dot(stick.velocity, m / length);
        float seconds = MathF.Max(0f, (2f * length / omega + easing / (omega * omega)) / length);
        var v = body.velocity;
        return p + new Vector3(v.X, 0f, v.Z) * seconds;
    }

    /// <summary>
    /// Whether the walk toward a goal still closes in; stuck against something for longer than
    /// <paramref name="stuckAfter"/> seconds, it takes a short step aside and leaves the goal for a while.
    /// </summary>
    private bool StillGetting(Goal g, float distance, double stuckAfter)
    {
        if (distance < g.BestDistance - 0.4f)
        {
            g.BestDistance = distance;
            g.LastProgressAt = Now;
            return true;
        }
        if (Now - g.LastProgressAt <= stuckAfter) return true;
        if (options.Trace)
        {
            var p = brain.PlayerPosition;
            Note("stuck", $"'{g.Name}' at ({p.X:0.0}, {p.Z:0.0}), {distance:0.0} m short; left alone for 20 s");
        }
        brain.LeaveAlone(g.Key, 20);
        goal = null;
        Sidestep();
        return false;
    }

    /// <summary>Drags toward the next corner of the path to a place; near the end the drag shortens, so the glide after letting go stays short.</summary>
    private void SteerAlongThePath(Goal g, Vector3 p, Vector3 target)
    {
        var to = NextCorner(p, target) - p;
        bool last = cornerIndex >= cornerCount - 1;
        float distance = Brain.Flat(target - p);
        hands.Steer(new Vector2(to.X, to.Z), last ? Math.Clamp(distance * 22f, 25f, Hands.FullDrag) : Hands.FullDrag);
    }

    /// <summary>
    /// Inside a zone with a glide that would carry the player out of it: a short drag toward where the glide should
    /// end (the zone's middle), let go once it ends there. Pressing on at a walk instead makes the player glide past
    /// the middle and back, to and fro, without standing still.
    /// </summary>
    private void KeepInTheZone(Goal g, Vector3 p, Vector3 target)
    {
        var miss = target - GlideStop(p);
        var flat = new Vector2(miss.X, miss.Z);
        float off = flat.Length();
        if (off <= Slack(g))
        {
            hands.Release();
            return;
        }
        hands.Steer(flat, Math.Clamp(off * 22f, 8f, Hands.FullDrag));
    }

    /// <summary>One frame on the way to a jump over the shop's front: walk onto its mat and stand until it throws the player over.</summary>
    private void Cross(Goal g, Vector3 p, Vector3 jump)
    {
        if (!g.Crossing)
        {
            g.Crossing = true;
            g.BestDistance = float.MaxValue;
            g.LastProgressAt = Now;
            cornerCount = 0;
            pathAt = -10;
        }
        float distance = Brain.Flat(jump - p);
        if (distance <= 0.6f)
        {
            hands.Release();
            g.LastProgressAt = Now;
            if (g.OnPadSince < 0) g.OnPadSince = Now;
            // A mat that took the player in while it was still landing from the other jump does nothing more
            // until it is left: off it and on again.
            if (Now - g.OnPadSince > 1.5)
            {
                g.OnPadSince = -1;
                var away = brain.AwayFromDoors();
                Walk(away, 30);
            }
            return;
        }
        g.OnPadSince = -1;
        if (!StillGetting(g, distance, stuckAfter: 6)) return;
        SteerAlongThePath(g, p, jump);
    }

    private void Sidestep()
    {
        var dir = new Vector2(MathF.Cos(frames * 0.7f), MathF.Sin(frames * 0.7f));
        for (int i = 0; i < 40; i++)
        {
            hands.Steer(dir, Hands.FullDrag);
            Step();
        }
        hands.Release();
    }

    /// <summary>The next corner of a path over the navigation mesh (asked again twice a second), or the place itself.</summary>
    private Vector3 NextCorner(Vector3 from, Vector3 to)
    {
        if (Now - pathAt > 0.5 || Vector3.Distance(to, pathTarget) > 1f)
        {
            pathAt = Now;
            pathTarget = to;
            cornerCount = 0;
            cornerIndex = 0;
            var end = to;
            if (NavMesh.SamplePosition(to, out var hit, 3f, NavMesh.AllAreas)) end = hit.position;
            if (NavMesh.SamplePosition(from, out var start, 2f, NavMesh.AllAreas) && NavMesh.CalculatePath(start.position, end, NavMesh.AllAreas, path)
                && path.status != NavMeshPathStatus.PathInvalid)
            {
                cornerCount = path.GetCornersNonAlloc(corners);
                cornerIndex = cornerCount > 1 ? 1 : 0;
            }
        }
        while (cornerIndex < cornerCount - 1 && Brain.Flat(corners[cornerIndex] - from) < 0.7f) cornerIndex++;
        if (cornerCount == 0 || cornerIndex >= cornerCount - 1) return to;
        return corners[cornerIndex];
    }

    // ---- the interface ------------------------------------------------------------------------------------------

    /// <summary>A popup over the game: buy what its buttons offer and can be paid (after the tutorial), then close it.</summary>
    private bool HandlePopups()
    {
        var upgrades = UpgradePopup.Instance;
        if (upgrades != null && upgrades.IsShown)
            return WorkPopup(upgrades.overlay, upgrades.closeButton, upgrades, b => b == upgrades.cashierButton || b == upgrades.assistant0Button
                || b == upgrades.assistant1Button || b == upgrades.assistant2Button);
        var staff = StaffPopup.Instance;
        if (staff != null && staff.IsShown)
            return WorkPopup(staff.overlay, staff.closeButton, staff, b => b == staff.cashierButton || b == staff.assistant0Button || b == staff.assistant1Button);
        var coffee = CoffeeUpgradePopup.Instance;
        if (coffee != null && coffee.IsShown) return WorkPopup(coffee.overlay, coffee.closeButton, coffee, _ => false);
        var customers = CustomerUpgradePopup.Instance;
        if (customers != null && customers.IsShown) return WorkPopup(customers.overlay, customers.closeButton, customers, _ => false);
        var levelUp = LevelUpPopup.Instance;
        if (levelUp != null && levelUp.IsShown && levelUp.closeButton != null)
        {
            if (levelUp.overlay != null && levelUp.overlay.alpha < 1f) { hands.Release(); Step(); return true; }
            Press(levelUp.closeButton);
            return true;
        }
        // A completed experience level: LEVEL UP in the corner, as a player would, between two payments.
        var hud = InterfaceManager.Current;
        if (hud?.levelUpButton != null && hud.levelUpButton.gameObject.ActiveInHierarchy && (goal == null || !goal.Paying))
        {
            hands.Release();
            Press(hud.levelUpButton);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A popup of upgrades: once the tutorial is over, buy what it offers with money to spare (three times the price;
    /// a hire of staff only needs its price), one a time, then close it and step off its mat.
    /// </summary>
    private bool WorkPopup(CanvasGroup overlay, Button close, Component popup, Func<UpgradeButton, bool> isHire)
    {
        if (overlay != null && overlay.alpha < 1f) { hands.Release(); Step(); return true; }
        var buttons = popup.GetComponentsInChildren<UpgradeButton>();
        // The staff still to hire and what the cheapest asks, for the next visit to the mat.
        var hires = buttons.Where(b => isHire(b) && b.upgrade != null && b.upgrade.CanUpgrade()).ToList();
        brain.NextHirePrice = hires.Count == 0 ? float.MaxValue : hires.Min(b => b.upgrade.CurrentPrice);
        float nextSign = brain.NextSignPrice();
        if (tutorialDone)
            foreach (var b in buttons)
            {
                var u = b.upgrade;
                if (u == null || b.button == null || !b.button.interactable || !u.CanUpgrade()) continue;
                // A hire as soon as it can be paid; an upgrade only with money to spare, the next price sign first.
                if (isHire(b) ? brain.Money < u.CurrentPrice : brain.Money < u.CurrentPrice * 3f || brain.Money - u.CurrentPrice < nextSign) continue;
                string name = u.title ?? b.gameObject.name;
                float price = u.CurrentPrice;
                Press(b.button);
                Note(isHire(b) ? "hired" : "upgrade", $"{name} for {price:0}, money {brain.Money:0}");
                return true;
            }
        if (close != null) Press(close);
        goal = null;
        // Off the mat, or it opens again.
        brain.LeaveAlone("upgrade-zone", 60);
        Walk(brain.InShop ? -brain.AwayFromDoors() : new Vector2(0f, -1f), 45);
        return true;
    }

    private void Walk(Vector2 direction, int forFrames)
    {
        for (int i = 0; i < forFrames; i++)
        {
            hands.Steer(direction, Hands.FullDrag);
            Step();
        }
        hands.Release();
    }

    private void Press(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return;
        frames += hands.Tap(rect.WorldRect.center);
    }

    /// <summary>Once the second level is open on the map: the map's button, the next level, its button to go.</summary>
    private bool GoToTheNextLevel()
    {
        var levels = session.Game.levels;
        if (options.StopAfterTiles > 0 || levels == null || levels.CurrentLevelIndex != 0) return false;
        if (!SecondLevelOpen(levels)) return false;
        if (goal != null && goal.Paying) return false;
        // Level 1's last stage is played before leaving it: on to the map once nothing of it is left to buy.
        var level = session.Game.Level;
        bool lastStage = level != null && level.GetCurrentLevel() == level.levels.Count - 1;
        if (lastStage && !lastStageBoughtOut) return false;
        var map = session.Game.map;
        if (map == null) return false;
        if (!map.IsShown)
        {
            if (map.openButton == null || !map.openButton.gameObject.ActiveInHierarchy) return false;
            // What brought the level open (the last stage reached) goes down before the level changes.
            Look();
            if (result.LastStageLeftAt < 0 && lastStage)
            {
                result.LastStageLeftAt = Now;
                Note("level", $"level 1 left from stage {level.GetCurrentLevel() + 1} '{StageName(level.GetCurrentLevel())}' for level 2, money {brain.Money:0}");
            }
            Press(map.openButton);
            session.Host.StepSeconds(1f);
            frames += FramesPerSecond;
            return true;
        }
        if (map.overlay != null && map.overlay.alpha < 1f) { Step(); return true; }
        if (map.currentLevel < 1 && map.nextButton != null) Press(map.nextButton);
        else if (map.selectButton != null && map.selectButton.interactable) Press(map.selectButton);
        else Step();
        return true;
    }

    // ---- what happened ------------------------------------------------------------------------------------------

    private void Look()
    {
        var game = session.Game;
        var now = Progress.Read(game);
        recent.Enqueue(now);
        while (recent.Count > RestartCheck.KillWindowSeconds * FramesPerSecond / LookEveryFrames + 1) recent.Dequeue();

        var tutorial = game.onboarding;
        if (!tutorialDone && tutorial != null && tutorial.gameObject.ActiveInHierarchy)
        {
            int step = tutorial.GetActionIndex();
            if (step != lastTutorialStep)
            {
                if (lastTutorialStep >= 0 && step > lastTutorialStep)
                    for (int done = lastTutorialStep; done < step; done++)
                        Note("tutorial", $"step {done + 1} done; now '{(done + 1 == step ? tutorial.CurrentAction?.gameObject.name ?? "-" : StepName(tutorial, done + 1))}'");
                else if (lastTutorialStep < 0) Note("tutorial", $"at step {step + 1}: '{tutorial.CurrentAction?.gameObject.name ?? "-"}'");
                lastTutorialStep = step;
            }
            if (now.TutorialDone)
            {
                tutorialDone = true;
                Note("tutorial", $"done, money {now.Money:0}");
            }
        }
        else if (!tutorialDone && now.TutorialDone && tutorial != null)
        {
            tutorialDone = true;
            Note("tutorial", $"done, money {now.Money:0}");
        }

        if (tutorialDone && brain != null)
        {
            bool sign = brain.CanPaySomeSign();
            if (affordableSince < 0 || sign) affordableSince = Now;
            else if (Now - affordableSince > result.LongestUnaffordable)
            {
                result.LongestUnaffordable = Now - affordableSince;
                result.LongestUnaffordableFrom = affordableSince;
            }
            if (somethingSince < 0 || sign || brain.PlayerUpgradeAffordable() || brain.StaffAffordable() || brain.StationUpgradeAffordable()) somethingSince = Now;
            else if (Now - somethingSince > result.LongestNothingAffordable)
            {
                result.LongestNothingAffordable = Now - somethingSince;
                result.LongestNothingAffordableFrom = somethingSince;
            }
        }
        if (brain != null && result.EndGateAt < 0 && now.Level >= 1 && brain.AtTheEndGate())
        {
            var gate = brain.EndGate();
            result.EndGateAt = Now;
            result.EndGateName = gate.gameObject.name;
            string label = gate.GetComponentsInChildren<WorldLabel>().FirstOrDefault()?.text ?? "";
            Note("gate", $"through '{gate.gameObject.name}' ({label}) in level {now.Level + 1}, stage {now.Stage + 1} '{StageName(now.Stage)}', money {now.Money:0}");
        }
        NoteIncome(now);
        if (now.Money > seen.Money + 0.001f || now.Opened.Count != seen.Opened.Count || now.Stage != seen.Stage || now.Level != seen.Level
            || now.TutorialStep != seen.TutorialStep) lastAdvanceAt = Now;
        if (options.Trace && now.Money < seen.Money - 0.01f)
            Note("spent", $"{seen.Money - now.Money:0.#} into {ZonesInUse()}");
        if (now.Level != seen.Level)
        {
            goal = null;
            hands.Release();
            Note("level", $"level {now.Level + 1} '{game.Level?.gameObject.name}' entered");
            if (now.Level >= 1 && level2At < 0) level2At = Now;
            seen = now;
            return;
        }
        foreach (var (key, lvl) in now.Upgrades)
            if (key.StartsWith(Progress.StationKeyPrefix, StringComparison.Ordinal) && seen.Upgrades.TryGetValue(key, out var was) && lvl > was)
                Note("upgrade", $"{key[(key.LastIndexOf('/') + 1)..]} to level {lvl} on its UPGRADE pad, money {now.Money:0}");
        foreach (var o in now.Opened.Where(o => !seen.Opened.Contains(o)))
        {
            // A tile's own path ends in its name; a thing bought on a tile lies further down it.
            bool tile = o[(o.LastIndexOf('/') + 1)..].StartsWith("Tile ", StringComparison.Ordinal);
            if (tile) tilesOpened++;
            Note(tile ? "tile" : "bought", $"{o} opened ({(tile ? tilesOpened + " tiles" : "bought")}), money {now.Money:0}");
        }
        if (now.Stage != seen.Stage)
        {
            // A new stage is another place: whatever was being walked to is behind.
            goal = null;
            hands.Release();
            Note("stage", $"stage {now.Stage + 1} '{StageName(now.Stage)}' reached, money {now.Money:0}");
            if (now.Level == 0 && game.Level != null && now.Stage == game.Level.levels.Count - 1 && result.LastStageReachedAt < 0)
            {
                result.LastStageReachedAt = Now;
                result.LastStageName = StageName(now.Stage);
            }
        }
        // Whether level 1's last stage has anything left to buy: the way on to the map waits for it.
        lastStageBoughtOut = now.Level == 0 && brain != null && game.Level != null && now.Stage == game.Level.levels.Count - 1
            && game.levels != null && SecondLevelOpen(game.levels) && brain.StageBoughtOut();
        // The restarts, one at a time: each waits for the one before it to be over.
        if (options.KillAfterTiles > 0 && tilesOpened >= options.KillAfterTiles && !killed) Schedule(kill: true);
        else if (!quit && (options.QuitAfterTiles > 0 && tilesOpened >= options.QuitAfterTiles
            || options.QuitAtStage > 0 && now.Level == 0 && now.Stage + 1 >= options.QuitAtStage)) Schedule(kill: false);
        else if (options.KillInShopSeconds > 0 && shopFirstAt >= 0 && !shopKilled && Now - shopFirstAt >= options.KillInShopSeconds
            && now.Level == 0 && Schedule(kill: true)) shopKilled = true;
        var levels = game.levels;
        if (levels != null && SecondLevelOpen(levels) && !(seen.Level >= 1) && !level2Unlocked)
        {
            level2Unlocked = true;
            Note("level", "level 2 unlocked");
        }
        float reward = NoteExperience(now);
        bool inShop = brain.InShop;
        if (inShop && !wasInShop && !shopVisited)
        {
            shopVisited = true;
            shopFirstAt = Now;
            Note("shop", $"in the shop for the first time, money {now.Money:0}");
        }
        // Money that comes in behind the shop's front is the shop's: the till, the coffee tray, a VIP's tip.
        // A level-up's reward is not the shop's, even when LEVEL UP was pressed in it.
        if ((inShop || wasInShop) && now.Money - reward > seen.Money + 0.001f) result.ShopTakings += now.Money - reward - seen.Money;
        wasInShop = inShop;
        if (Now >= nextMoneyAt)
        {
            nextMoneyAt = Now + options.MoneyEvery;
            Note("money", now.Money.ToString("0", CultureInfo.InvariantCulture));
            if (shopVisited && result.ShopTakings > takingsNoted + 0.001f)
            {
                Note("shop", $"takings {result.ShopTakings:0} in all, {result.ShopTakings - takingsNoted:0} since the last line");
                takingsNoted = result.ShopTakings;
            }
        }
        seen = now;
    }

    /// <summary>Adds what came in since the last look to the stage in play (a new stage starts its own count).</summary>
    private void NoteIncome(Progress now)
    {
        if (now.Level < 0 || now.Stage < 0) return;
        var current = result.Earned.Count > 0 ? result.Earned[^1] : null;
        if (current == null || current.Level != now.Level || current.Stage != now.Stage)
        {
            if (current != null) current.To = Now;
            current = new StageIncome { Level = now.Level, Stage = now.Stage, Name = StageName(now.Stage), From = Now, To = Now };
            result.Earned.Add(current);
        }
        else if (now.Money > seen.Money + 0.001f) current.Money += now.Money - seen.Money;
        current.To = Now;
    }

    private bool level2Unlocked;
    private bool wasInShop, shopVisited, shopKilled;
    private int experienceLevelSeen = -1;
    private bool experienceLockedSeen;

    /// <summary>
    /// An experience level completed (its LEVEL UP on show), and each level begun; answers the reward it paid since the
    /// last look (0 when no level began).
    /// </summary>
    private float NoteExperience(Progress now)
    {
        var idle = IdleManager.Instance;
        if (idle == null) return 0f;
        float paid = 0f;
        if (idle.LevelLocked && !experienceLockedSeen)
            Note("xp", $"experience level {idle.CurrentLevel + 1} complete, reward {idle.CurrentLevelReward:0}, money {now.Money:0}");
        if (experienceLevelSeen >= 0 && idle.CurrentLevel > experienceLevelSeen)
        {
            Note("xp", $"experience level {idle.CurrentLevel + 1} begun, money {now.Money:0}, needs {idle.CurrentLevelXp:0.#}");
            result.ExperienceLevel = idle.CurrentLevel;
            paid = idle.CurrentLevelReward;
        }
        experienceLockedSeen = idle.LevelLocked;
        experienceLevelSeen = idle.CurrentLevel;
        return paid;
    }
    private double shopFirstAt = -1;
    private float takingsNoted;

    /// <summary>The zones the player is working in now, by their path in the level.</summary>
    private string ZonesInUse()
    {
        var level = session.Game.Level;
        var player = brain.Player;
        if (level == null || player == null) return "-";
        var names = level.gameObject.GetComponentsInChildren<InteractionController>()
            .Where(z => z.IsInteracting && z.currentActor != null && z.currentActor.gameObject == player.gameObject)
            .Select(z => Progress.PathOf(z.transform, level.transform) + " (" + z.GetType().Name + ")").ToList();
        return names.Count == 0 ? "nothing the player stands in" : string.Join(", ", names);
    }

    /// <summary>Read off the map's records as they are (asking the manager for a record it lacks would add one).</summary>
    private static bool SecondLevelOpen(LevelManager levels)
        => levels.playedLevels.Count > 1 && levels.playedLevels[1] != null && levels.playedLevels[1].unlocked;

    /// <summary>The money has not moved over the last second (nothing is being paid or picked up).</summary>
    private bool MoneyStill()
    {
        var last = recent.TakeLast(5).ToList();
        return last.Count >= 5 && last.All(p => MathF.Abs(p.Money - last[^1].Money) < 0.001f) && MathF.Abs(brain.Money - last[^1].Money) < 0.001f;
    }

    private static string StepName(OnboardingManager tutorial, int index)
        => index >= 0 && index < tutorial.actions.Count && tutorial.actions[index] != null ? tutorial.actions[index].gameObject.name : "-";

    private string StageName(int stage)
    {
        var level = session.Game.Level;
        return level != null && stage >= 0 && stage < level.levels.Count && level.levels[stage] != null ? level.levels[stage].name : "?";
    }

    private bool Schedule(bool kill)
    {
        if (restartDueAt >= 0) return false;
        restartIsKill = kill;
        // Long enough after the event for the save to have had its chance, so the check is of the save's bound.
        restartDueAt = Now + 3.3;
        return true;
    }

    // ---- restarts -----------------------------------------------------------------------------------------------

    private void Restart()
    {
        restartDueAt = -1;
        hands.Release();
        Step();
        var before = Progress.Read(session.Game);
        var window = recent.ToList();
        window.Add(before);
        bool kill = restartIsKill;
        if (kill) { killed = true; session.Kill(); }
        else { quit = true; session.Quit(); }
        result.Restarts++;
        Note("restart", $"{(kill ? "killed (no save on the way out)" : "quit")} with {before.Describe()}");
        Start(kill ? "after the kill" : "after the quit");
        // The save is read on the first frames; give the level its start.
        session.Host.StepSeconds(1f);
        frames += FramesPerSecond;
        var after = Progress.Read(session.Game);
        var problems = kill ? RestartCheck.AfterKill(window, after) : RestartCheck.AfterQuit(before, after);
        foreach (var p in problems) result.Problems.Add("restart: " + p);
        Note("restart", problems.Count == 0 ? $"nothing lost: {after.Describe()}" : "LOST: " + string.Join("; ", problems));
        foreach (var n in RestartCheck.PartPaymentsDropped(before, after)) Note("restart", "note: " + n);
        seen = after;
        recent.Clear();
    }

    private void Note(string kind, string text) => timeline.Add(Now, kind, text);
}
