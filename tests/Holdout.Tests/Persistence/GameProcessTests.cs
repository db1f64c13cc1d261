using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Persistence;

/// <summary>
/// The real game as a process on a real data folder: killed during its writes, ended by the system's signals,
/// started twice on one folder. These wait on the wall clock, as a process must; each wait has a bound.
/// </summary>
public class GameProcessTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(30);

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "holdout-process-" + Guid.NewGuid().ToString("N"));

    /// <summary>The money the demo's save document holds, or null when there is no readable document.</summary>
    private static float? SavedMoney(string dir, string name = "save_data.json")
    {
        var path = Path.Combine(dir, name);
        if (!File.Exists(path)) return null;
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        return json.RootElement.GetProperty("entities").GetProperty(EconomyDemo.EntityId).GetProperty("data").GetProperty("money_amount").GetSingle();
    }

    private static float Money(GameProcess.Status s) => float.Parse(s.Money, CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(GameProcess.SIGTERM, "SIGTERM")]
    [InlineData(GameProcess.SIGINT, "SIGINT")]
    [InlineData(GameProcess.SIGHUP, "SIGHUP")]
    public void AQuitSignalEndsTheGameInOrderWithinASecond(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = NewFolder();
        try
        {
            using var game = GameProcess.Start(dir);
            // The demo earns money every second and saves every 2: at 3.6 s the change of 3 s is not on disk yet.
            Assert.NotNull(game.WaitFor(s => s.Time >= 3.6f, Startup));
            var clock = Stopwatch.StartNew();
            game.Signal(signal);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(5)), "the game did not end");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the game took {clock.Elapsed.TotalSeconds:0.00} s to quit");
            Assert.Equal(0, game.ExitCode);

            var last = game.Last!.Value;
            Assert.Equal(Money(last), SavedMoney(dir));
            Assert.Contains("\"Session:1:Played\"", File.ReadAllText(Path.Combine(dir, "analytics.jsonl")));
            Assert.Contains($"{name} received; quitting in order", File.ReadAllText(Path.Combine(dir, "holdout.log")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static List<string> Snapshot(string dir) => Directory.EnumerateFileSystemEntries(dir).Order(StringComparer.Ordinal).Select(p =>
    {
        var info = new FileInfo(p);
        var kind = DataFile.Inspect(p);
        var hash = kind == DataFileKind.Regular ? Convert.ToHexString(SHA256.HashData(DataFile.ReadAll(p))) : "";
        return $"{Path.GetFileName(p)} {kind} {(kind == DataFileKind.Regular ? info.Length : 0)} {info.LastWriteTimeUtc.Ticks} {hash}";
    }).ToList();

    [Fact]
    public void ASecondGameOnTheSameFolderSaysSoAndLeavesEveryFileAlone()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = NewFolder();
        try
        {
            using var first = GameProcess.Start(dir);
            Assert.NotNull(first.WaitFor(s => s.Time >= 0.5f, Startup));
            // Held still, so that nothing it does is taken for the second game's doing.
            first.Signal(GameProcess.SIGSTOP);
            var before = Snapshot(dir);
            using (var second = GameProcess.Start(dir))
            {
                Assert.True(second.WaitForExit(Startup), "the second game did not end");
                Assert.Equal(4, second.ExitCode);
                Assert.Empty(second.Statuses);
                var said = Assert.Single(second.Errors);
                Assert.Contains("already running on the data folder", said);
                Assert.Contains($"process {first.Id}", said);
            }
            Assert.Equal(before, Snapshot(dir));
            first.Signal(GameProcess.SIGCONT);
            first.Signal(GameProcess.SIGTERM);
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(5)));
            Assert.Equal(0, first.ExitCode);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Kills the game again and again, at random moments and just as a save is being written, each time on the
    /// folder the last one left; every next start must bring back a state the killed game had at most 2 seconds
    /// (and a frame or two) before it died. Every few kills the folder starts empty, so first launches are killed
    /// too, some before their first 2-second save.
    /// </summary>
    [Fact]
    public void KilledAtAnyMomentTheGameLosesNoMoreThanTheLastTwoSeconds()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int Chains = 3, RunsPerChain = 10, FreshEvery = 5;
        const float Bound = 2f + 3f / 60f;
        var failures = new List<string>();
        int inWrites = 0;
        var threads = Enumerable.Range(0, Chains).Select(chain => new Thread(() =>
        {
            var random = new Random(1234 + chain);
            string dir = null;
            List<GameProcess.Status> previous = null;
            try
            {
                for (int run = 0; run < RunsPerChain; run++)
                {
                    bool fresh = run % FreshEvery == 0;
                    if (fresh)
                    {
                        if (dir != null) Directory.Delete(dir, recursive: true);
                        dir = NewFolder();
                        previous = null;
                    }
                    using var game = GameProcess.Start(dir);
                    var first = game.WaitFor(_ => true, Startup);
                    if (first == null) { lock (failures) failures.Add($"chain {chain} run {run}: no status line; {string.Join(" | ", game.Errors)}"); return; }
                    if (previous != null && !CheckLoss(previous, first.Value, Bound, out var problem))
                        lock (failures) failures.Add($"chain {chain} run {run}: {problem}");
                    if (fresh && Money(first.Value) != EconomyDemo.StartingMoney)
                        lock (failures) failures.Add($"chain {chain} run {run}: a first launch starts with {first.Value.Money}");

                    // Half the kills land just as a save is written, half at a random moment; first launches die early.
                    float at = fresh ? (float)(random.NextDouble() * 2.3) : (float)(0.05 + random.NextDouble() * 4.5);
                    bool duringWrite = !fresh && random.Next(2) == 0;
                    var moment = game.WaitFor(s => s.Time >= at && (!duringWrite || s.Saving), Startup);
                    if (moment?.Saving == true) Interlocked.Increment(ref inWrites);
                    game.Kill();
                    previous = game.Statuses;
                    foreach (var name in new[] { "save_data.json", "save_data_backup.json" })
                    {
                        try { SavedMoney(dir, name); }
                        catch (Exception e) { lock (failures) failures.Add($"chain {chain} run {run}: {name} is not whole after the kill: {e.Message}"); }
                    }
                }
                using var last = GameProcess.Start(dir);
                var loaded = last.WaitFor(_ => true, Startup);
                string p = "no status line";
                if (loaded == null || !CheckLoss(previous, loaded.Value, Bound, out p))
                    lock (failures) failures.Add($"chain {chain} last start: {p}");
            }
            catch (Exception e)
            {
                lock (failures) failures.Add($"chain {chain}: {e}");
            }
            finally
            {
                if (dir != null) try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(4)), "a chain of kills did not finish");
        output.WriteLine($"{Chains * RunsPerChain} kills, {inWrites} of them while a save was being written");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(inWrites > 0, "no kill landed while a save was being written");
    }

    /// <summary>
    /// The loaded state must be one the killed game had; the play lost is the time from the first change after the
    /// last moment it had that state to the game's last frame, and may be 2 seconds (and a few frames) more than the
    /// time a save was already being written when the game died.
    /// </summary>
    private static bool CheckLoss(List<GameProcess.Status> killed, GameProcess.Status loaded, float bound, out string problem)
    {
        problem = null;
        if (killed.Count == 0) return true;
        int last = killed.FindLastIndex(s => s.Saved == loaded.Saved);
        if (last < 0)
        {
            problem = $"loaded money {loaded.Money}, xp {loaded.Xp}, level {loaded.Level}, which the killed game never had (it died at {killed[^1].Time} s with money {killed[^1].Money})";
            return false;
        }
        float lost = last == killed.Count - 1 ? 0f : killed[^1].Time - killed[last + 1].Time;
        // A save still being written when the game died has not happened yet: the bound counts from its start.
        int writing = killed.Count;
        while (writing > 0 && killed[writing - 1].Saving) writing--;
        float inFlight = writing < killed.Count ? killed[^1].Time - killed[writing].Time : 0f;
        if (lost > bound + inFlight)
            problem = $"lost {lost:0.000} s of play (the state of {killed[last].Time} s was loaded; the game died at {killed[^1].Time} s{(inFlight > 0 ? $", {inFlight:0.000} s into a save" : "")})";
        return problem == null;
    }
}
