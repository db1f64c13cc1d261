/*
 * Runs the Holdout bot from the command line and turns its result into a printed summary and an
 * exit code. Main reads the arguments into a BotOptions, insists on an empty or missing data
 * folder, takes that folder's lock, and only then points the game's data and log at it and lets
 * BotRun play. The lock is released before Summary prints, since that needs only the BotResult.
 * Summary draws most milestones from the result's Timeline, where a missing entry reads "never",
 * and the rest from the result's own fields. Arguments or a folder that cannot be used end with 2
 * before any play.
 */
using System.Globalization;
using Holdout.Runtime;

namespace Holdout.Bot;

public static class Program
{
    public const string Usage = """
        usage: Holdout.Bot --data-dir DIR [options]

        Plays Holdout headless through the pointer from a fresh data folder: the tutorial, the stages of the first
        level and on through the second to its end gate, with kills and a clean quit on the way; prints the timeline.

          --data-dir DIR     the game's data folder; must be empty or missing (a fresh start)
          --seed N           the random seed (default 7)
          --minutes M        the most minutes of play before giving up (default 90)
          --tiles N          a short run: stop once the tutorial is done and N tiles are open
          --kill-at-tile N   restart as a kill N tiles in (default 3; 0: never)
          --quit-at-tile N   restart as a clean quit N tiles in (default: never)
          --quit-at-stage N  restart as a clean quit when stage N is reached (default 2; 0: never)
          --kill-in-shop S   restart as a kill S seconds after the shop is first entered (default 60; 0: never)
          --level2 S         a shorter run: end S seconds after the second level is entered (default: on to its end gate)
          --cushion M        keep M money on top of a stage exit's price before paying it (default 0)
          --exit-early       pay a stage's exit as soon as it is the cheapest sign (default: once the rest of
                             the stage is bought)
          --trace            also print every goal the bot takes up
          --money-every S    a line of money every S seconds of play (default 30)
          --help             this text

        Exit code 0 when the run got there and nothing was lost or logged as an error, 1 otherwise, 2 on bad arguments.
        """;

    public static int Main(string[] args)
    {
        var options = new BotOptions();
        string dataDir = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Takes the value after the current option by moving the loop's own i: for "--seed
                // 9" at 0 and 1, i becomes 1 and the loop goes on at 2, so the 9 is not read as an
                // option. When nothing follows, i has not moved and the message still names the
                // option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                // Text that is no whole number, or one too large for an int, throws here and is
                // caught below as a bad argument.
                int Whole() => int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                switch (args[i])
                {
                    case "--data-dir": dataDir = Next(); break;
                    case "--seed": options.Seed = Whole(); break;
                    // Minutes become seconds: 90 gives 5400. The invariant culture makes "1.5"
                    // mean one and a half whatever the machine's locale.
                    case "--minutes": options.MaxPlaySeconds = double.Parse(Next(), CultureInfo.InvariantCulture) * 60; break;
                    case "--tiles": options.StopAfterTiles = Whole(); break;
                    case "--kill-at-tile": options.KillAfterTiles = Whole(); break;
                    case "--quit-at-tile": options.QuitAfterTiles = Whole(); break;
                    case "--quit-at-stage": options.QuitAtStage = Whole(); break;
                    case "--kill-in-shop": options.KillInShopSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--level2": options.SecondsInLevel2 = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--trace": options.Trace = true; break;
                    case "--exit-early": options.ExitLast = false; break;
                    case "--cushion": options.ExitCushion = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--money-every": options.MoneyEvery = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    // Returns at once, so help needs no data folder, but a bad option standing
                    // before it still ends with 2.
                    case "--help": case "-h": Console.Out.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            if (dataDir == null) throw new ArgumentException("--data-dir is needed (a fresh folder: the bot starts the game for the first time)");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Made absolute once, so the lock, the game and the messages all name the same folder.
        var full = Path.GetFullPath(dataDir);
        // Checked before the folder is created, so a refused one is left as it was.
        if (Directory.Exists(full) && Directory.EnumerateFileSystemEntries(full).Any())
        {
            Console.Error.WriteLine($"error: {full} is not empty; the bot plays from a first start, give it a new folder");
            return 2;
        }
        Directory.CreateDirectory(full);
        // The folder is the bot's while it plays, as it would be one window's: a game started on it meanwhile is refused.
        if (DataFolderLock.TryAcquire(full, out var folderLock, out var problem) == DataFolderLock.Outcome.InUse)
        {
            Console.Error.WriteLine($"error: {problem}");
            return 2;
        }
        BotResult result;
        // Held through the whole run and let go even if the run throws. Outcomes other than InUse
        // also get here; using accepts a null lock.
        using (folderLock)
        {
            Log.ToStandardError = false;
            // The override comes before the log is started and before the run, so that both find
            // the bot's folder already set.
            DataFolder.SetOverride(full);
            DataFolder.StartLogFile();
            Console.Out.WriteLine($"# Holdout bot, data folder {full}, seed {options.Seed}");
            result = new BotRun(options, Console.Out).Run();
            // Detaches the log from its file while the folder is still locked.
            Log.SetFile(null);
        }
        Summary(result, Console.Out);
        return result.Passed ? 0 : 1;
    }

    public static void Summary(BotResult result, TextWriter output)
    {
        var t = result.Timeline;
        output.WriteLine("# summary");
        output.WriteLine($"#   play time       {Timeline.Clock(result.PlaySeconds).Trim()}");
        output.WriteLine($"#   tutorial done   {At(t.First("tutorial", "done"))}");
        // Keeps a stage entry's text up to its first comma, padded to 28 characters so the times
        // line up.
        foreach (var s in t.OfKind("stage")) output.WriteLine($"#   {s.Text.Split(',')[0],-28} {Timeline.Clock(s.Seconds).Trim()}");
        // Level and stage are counted from zero in the result and from one in print.
        foreach (var e in result.Earned)
            output.WriteLine($"#   earned in level {e.Level + 1}, stage {e.Stage + 1} '{e.Name}': {e.Money:0} in {Timeline.Clock(e.To - e.From).Trim()}, {e.PerMinute:0} a minute");
        output.WriteLine($"#   tiles opened    {t.OfKind("tile").Count()}, the last at {At(t.OfKind("tile").LastOrDefault())}");
        // Printed only when the run recorded such a stage; a negative leaving time means it was
        // never left.
        if (result.LastStageName != null)
            output.WriteLine($"#   level 1's last stage '{result.LastStageName}' reached {Timeline.Clock(result.LastStageReachedAt).Trim()}, left {(result.LastStageLeftAt < 0 ? "never" : Timeline.Clock(result.LastStageLeftAt).Trim())}");
        // Found by wording: the first "level" entry containing "entered". Changing that text where
        // it is logged would turn this line into "never".
        output.WriteLine($"#   level 2         {At(t.Entries.FirstOrDefault(e => e.Kind == "level" && e.Text.Contains("entered", StringComparison.Ordinal)))}");
        // A negative time means the gate was not reached; the reason follows if there is one.
        output.WriteLine(result.EndGateAt >= 0 ? $"#   the end         through '{result.EndGateName}' at {Timeline.Clock(result.EndGateAt).Trim()}"
            : $"#   the end         not reached{(result.WhyNotAtTheEnd != null ? ": " + result.WhyNotAtTheEnd : "")}");
        var shopIn = t.First("shop", "in the shop");
        output.WriteLine($"#   shop            {(shopIn == null ? "never entered" : $"first in at {Timeline.Clock(shopIn.Seconds).Trim()}, takings {result.ShopTakings:0}")}");
        var firstLevel = t.Entries.FirstOrDefault(e => e.Kind == "xp" && e.Text.Contains("complete", StringComparison.Ordinal));
        output.WriteLine($"#   experience      level {result.ExperienceLevel + 1}{(firstLevel == null ? ", no level completed" : $", the first completed at {Timeline.Clock(firstLevel.Seconds).Trim()}")}");
        output.WriteLine($"#   longest wait between purchases {Timeline.Clock(LongestWait(t)).Trim()}");
        output.WriteLine($"#   longest stretch with nothing affordable {Stretch(result.LongestNothingAffordable, result.LongestNothingAffordableFrom)} (price signs, the player's upgrades, the shop's staff)");
        output.WriteLine($"#   longest stretch with no price sign affordable {Stretch(result.LongestUnaffordable, result.LongestUnaffordableFrom)}");
        output.WriteLine($"#   deaths          {result.Deaths}");
        output.WriteLine($"#   restarts        {result.Restarts}");
        foreach (var p in result.Problems) output.WriteLine($"#   PROBLEM: {p}");
        output.WriteLine(result.Passed ? "# passed" : "# failed");
    }

    /// <summary>The longest stretch after the tutorial without a tile, a purchase or a stage.</summary>
    public static double LongestWait(Timeline t)
    {
        var done = t.First("tutorial", "done");
        // Without a finished tutorial there is no start to measure from, so the wait is 0.
        if (done == null) return 0;
        double last = done.Seconds, longest = 0;
        // Upgrades and hires end a wait as well.
        foreach (var e in t.Entries.Where(e => e.Seconds >= done.Seconds && e.Kind is "tile" or "bought" or "stage" or "upgrade" or "hired"))
        {
            // With the tutorial done at 100 s, a tile at 130 and a purchase at 190, the gaps are
            // 30 and 60 and the result is 60. The time from the last such entry to the end of the
            // run is not counted.
            longest = Math.Max(longest, e.Seconds - last);
            last = e.Seconds;
        }
        return longest;
    }

    /// <summary>
    /// With no stretch recorded the start means nothing, so it is left out.
    /// </summary>
    private static string Stretch(double length, double from)
        => length <= 0 ? "0:00.0" : $"{Timeline.Clock(length).Trim()} (from {Timeline.Clock(from).Trim()})";

    private static string At(TimelineEntry e) => e == null ? "never" : Timeline.Clock(e.Seconds).Trim();
}
