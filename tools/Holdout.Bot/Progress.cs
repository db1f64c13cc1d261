using System.Globalization;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bot;

/// <summary>What the save must bring back after a restart: money, the level and stage, what was bought, the tutorial's step.</summary>
public sealed record Progress(float Money, int Level, int Stage, int TutorialStep, bool TutorialDone, SortedSet<string> Opened)
{
    /// <summary>The level of every upgrade (the player's, the stations', the shop's hires and upgrades), by its place and id.</summary>
    public SortedDictionary<string, int> Upgrades { get; init; } = new(StringComparer.Ordinal);

    /// <summary>What each locked tile's price sign still asks, by the tile's path: less than its price once paid into.</summary>
    public Dictionary<string, float> StillAsked { get; init; } = new();

    /// <summary>How an ammo station's level is named among <see cref="Upgrades"/>.</summary>
    public const string StationKeyPrefix = "station:";

    /// <summary>Reads it off the running game (nothing is changed).</summary>
    public static Progress Read(Playground.Handles game)
    {
        var opened = new SortedSet<string>(StringComparer.Ordinal);
        var level = game.Level;
        if (level != null)
            foreach (var u in level.gameObject.GetComponentsInChildren<UnlockableController>(includeInactive: true))
                if (u.Unlocked) opened.Add(PathOf(u.transform, level.transform));
        var tutorial = game.onboarding;
        int step = tutorial != null ? tutorial.GetActionIndex() : -1;
        bool done = tutorial == null || tutorial.onBoardingComplete || tutorial.CurrentAction == null;
        var asked = new Dictionary<string, float>(StringComparer.Ordinal);
        if (level != null)
            foreach (var pay in level.gameObject.GetComponentsInChildren<TileUnlockInteractionTrigger>())
            {
                var tile = pay.tile ?? pay.GetComponentInParent<TileController>();
                if (tile != null && !tile.Unlocked && pay.unlockAmount != null) asked[PathOf(tile.transform, level.transform)] = pay.unlockAmount.amount;
            }
        var upgrades = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (game.capacityUpgrade != null) upgrades["player#" + game.capacityUpgrade.Id] = game.capacityUpgrade.CurrentLevel;
        if (game.speedUpgrade != null) upgrades["player#" + game.speedUpgrade.Id] = game.speedUpgrade.CurrentLevel;
        if (level != null)
            foreach (var u in level.gameObject.GetComponentsInChildren<UpgradeController>(includeInactive: true))
                upgrades[PathOf(u.transform, level.transform) + "#" + u.Id] = u.CurrentLevel;
        // The ammo stations' own levels, bought on their UPGRADE pads.
        if (level != null)
            foreach (var station in level.gameObject.GetComponentsInChildren<AmmoCreatorController>(includeInactive: true))
                upgrades[StationKeyPrefix + PathOf(station.transform, level.transform)] = station.currentLevel;
        return new Progress(game.money != null ? game.money.Amount : 0f, game.levels != null ? game.levels.CurrentLevelIndex : -1,
            level != null ? level.GetCurrentLevel() : -1, step, done, opened) { StillAsked = asked, Upgrades = upgrades };
    }

    /// <summary>The object's names from below the root down to it: stable across starts, unlike positions in lists.</summary>
    public static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var p = t; p != null && p != root; p = p.parent) names.Add(p.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    public string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        return $"money {Money.ToString("0.##", inv)}, level {Level + 1}, stage {Stage + 1}, tutorial step {TutorialStep}{(TutorialDone ? " (done)" : "")}, {Opened.Count} opened, {Upgrades.Values.Sum(l => Math.Max(0, l))} upgrade levels";
    }
}

/// <summary>
/// Decides whether a restart lost anything. A clean quit writes everything, so what comes back is what was there.
/// A kill loses at most the save's last cycle: each part of what comes back must be what the game held at some
/// moment of the last <see cref="KillWindowSeconds"/> before the kill (the tutorial's step is written at once).
/// </summary>
public static class RestartCheck
{
    /// <summary>The save's 2-second cycle and a little for the frame it lands in.</summary>
    public const float KillWindowSeconds = 2.5f;

    public static List<string> AfterQuit(Progress before, Progress after)
    {
        var problems = new List<string>();
        if (MathF.Abs(before.Money - after.Money) > 0.01f) problems.Add($"money {after.Money} after the quit, {before.Money} before");
        if (before.Level != after.Level) problems.Add($"level {after.Level + 1} after the quit, {before.Level + 1} before");
        if (before.Stage != after.Stage) problems.Add($"stage {after.Stage + 1} after the quit, {before.Stage + 1} before");
        if (before.TutorialStep != after.TutorialStep) problems.Add($"tutorial step {after.TutorialStep} after the quit, {before.TutorialStep} before");
        problems.AddRange(Lost(before.Opened, after.Opened, "the quit"));
        problems.AddRange(Gained(before.Opened, after.Opened, "the quit"));
        problems.AddRange(UpgradesChanged(before.Upgrades, after.Upgrades, "the quit"));
        return problems;
    }

    /// <param name="recent">What the game held over the last seconds before the kill, oldest first, the kill's own last.</param>
    private static bool Between(float x, float a, float b) => x >= MathF.Min(a, b) - 0.01f && x <= MathF.Max(a, b) + 0.01f;

    public static List<string> AfterKill(IReadOnlyList<Progress> recent, Progress after)
    {
        var problems = new List<string>();
        if (recent.Count == 0) return problems;
        var last = recent[^1];
        // Money moves coin by coin between two looks (a payment's coins fly one after another), so a save may hold
        // any amount between two neighbouring looks; one outside every such span was never there.
        if (!recent.Where((p, i) => i == 0 ? MathF.Abs(p.Money - after.Money) <= 0.01f : Between(after.Money, recent[i - 1].Money, p.Money)).Any())
            problems.Add($"money {after.Money} after the kill; it was between {recent.Min(p => p.Money)} and {recent.Max(p => p.Money)} in the last {KillWindowSeconds} s");
        if (!recent.Any(p => p.Level == after.Level)) problems.Add($"level {after.Level + 1} after the kill, {last.Level + 1} before");
        if (!recent.Any(p => p.Stage == after.Stage)) problems.Add($"stage {after.Stage + 1} after the kill, {last.Stage + 1} before");
        if (after.TutorialStep != last.TutorialStep) problems.Add($"tutorial step {after.TutorialStep} after the kill, {last.TutorialStep} before");
        if (!recent.Any(p => p.Opened.SetEquals(after.Opened)))
        {
            problems.AddRange(Lost(recent[0].Opened, after.Opened, "the kill"));
            problems.AddRange(Gained(last.Opened, after.Opened, "the kill"));
            if (problems.Count == 0) problems.Add("what is opened after the kill matches no moment before it");
        }
        if (!recent.Any(p => SameLevels(p.Upgrades, after.Upgrades)))
            problems.AddRange(UpgradesChanged(last.Upgrades, after.Upgrades, "the kill") is { Count: > 0 } changed ? changed
                : new List<string> { "the upgrades after the kill match no moment before it" });
        return problems;
    }

    /// <summary>
    /// Money paid into a price sign that a restart asks for again in full: a price paid in part is kept only while
    /// the game runs. Not counted as lost progress (the game means it so), but worth a line: the player paid it.
    /// </summary>
    public static List<string> PartPaymentsDropped(Progress before, Progress after)
    {
        var notes = new List<string>();
        foreach (var (tile, asked) in before.StillAsked)
            if (after.StillAsked.TryGetValue(tile, out var again) && again > asked + 0.01f)
                notes.Add($"{again - asked:0.#} paid into {tile} is asked again");
        return notes;
    }

    private static bool SameLevels(SortedDictionary<string, int> a, SortedDictionary<string, int> b)
        => a.All(kv => !b.TryGetValue(kv.Key, out var l) || l == kv.Value);

    /// <summary>Upgrades whose level differs after a restart (an upgrade the restart has not built is not judged).</summary>
    private static List<string> UpgradesChanged(SortedDictionary<string, int> before, SortedDictionary<string, int> after, string when)
        => before.Where(kv => after.TryGetValue(kv.Key, out var l) && l != kv.Value)
            .Select(kv => $"{kv.Key} at level {after[kv.Key]} after {when}, {kv.Value} before").ToList();

    private static IEnumerable<string> Lost(SortedSet<string> before, SortedSet<string> after, string when)
        => before.Where(o => !after.Contains(o)).Select(o => $"{o} was open before {when} and is locked after it");

    private static IEnumerable<string> Gained(SortedSet<string> before, SortedSet<string> after, string when)
        => after.Where(o => !before.Contains(o)).Select(o => $"{o} is open after {when} but was not before it");
}
