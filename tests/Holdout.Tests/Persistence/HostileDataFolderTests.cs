using System.Runtime.InteropServices;
using Holdout.Runtime;
using Holdout.Tests.Economy;

namespace Holdout.Tests.Persistence;

/// <summary>
/// The data folder as a hostile environment leaves it: something other than the game's own regular file in the
/// place of each of its files. A whole session (log, preferences, analytics, the save) runs over it and must not
/// hang, write through a link, lose the last save, or lose what was in the way.
/// </summary>
public class HostileDataFolderTests
{
    public HostileDataFolderTests() => Log.ToStandardError = false;

    public const string Outside = "outside.txt";
    private const string OutsideText = "root:x:0:0:root:/root:/bin/bash\n";

    public enum Hazard { LinkToOutsideFile, HardLinkToOutsideFile, Pipe, Directory, Oversized, NoFinalNewLine }

    public static TheoryData<string, Hazard> Cases()
    {
        var cases = new TheoryData<string, Hazard>();
        foreach (var file in new[] { "save_data.json", "save_data_backup.json", "prefs.json", "holdout.log", "analytics.jsonl" })
            foreach (var hazard in new[] { Hazard.LinkToOutsideFile, Hazard.Pipe, Hazard.Directory })
                cases.Add(file, hazard);
        foreach (var file in new[] { "save_data.json", "save_data_backup.json", "prefs.json" }) cases.Add(file, Hazard.Oversized);
        foreach (var file in new[] { "holdout.log", "analytics.jsonl" })
        {
            cases.Add(file, Hazard.NoFinalNewLine);
            cases.Add(file, Hazard.HardLinkToOutsideFile); // appending to a second name writes into the first
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASessionOverAHostileFileKeepsTheSaveAndNeverWritesThroughIt(string file, Hazard hazard)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDataFolder();
        var outside = Path.Combine(Path.GetTempPath(), "holdout-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, OutsideText);
        try
        {
            Session(money: 75f);
            var path = dir.File(file);
            Plant(path, hazard, outside);
            using var logs = new LogCapture();

            // Bounded in time: a pipe that is opened the ordinary way would block this thread for ever.
            float loaded = -1f, next = -1f;
            Exception failed = null;
            var run = new Thread(() =>
            {
                try { loaded = Session(money: null); next = Session(money: null); }
                catch (Exception e) { failed = e; }
            }) { IsBackground = true };
            run.Start();
            Assert.True(run.Join(TimeSpan.FromSeconds(30)), "the session hung");
            if (failed != null) throw new Xunit.Sdk.XunitException("the session failed: " + failed);

            // The last save came back, and the coin added over the hostile file was saved on top of it.
            Assert.Equal((75f, 76f), (loaded, next));
            Assert.Equal(OutsideText, File.ReadAllText(outside));
            // The game's file is back as a regular file, and what was in its place is kept under another name.
            Assert.Equal(DataFileKind.Regular, DataFile.Inspect(path));
            var others = Directory.EnumerateFileSystemEntries(dir.Path).Where(p => Path.GetFileName(p) != file).ToList();
            switch (hazard)
            {
                case Hazard.LinkToOutsideFile:
                    Assert.Contains(others, p => DataFile.Inspect(p) == DataFileKind.Link && new FileInfo(p).LinkTarget == outside);
                    break;
                case Hazard.HardLinkToOutsideFile:
                    Assert.Contains(others, p => DataFile.InspectForWriting(p) == DataFileKind.HardLink && File.ReadAllText(p) == OutsideText);
                    break;
                case Hazard.Pipe:
                    Assert.Contains(others, p => DataFile.Inspect(p) == DataFileKind.Special);
                    break;
                case Hazard.Directory:
                    Assert.Contains(others, p => DataFile.Inspect(p) == DataFileKind.Directory);
                    break;
                case Hazard.Oversized:
                    Assert.Contains(others, p => DataFile.Inspect(p) == DataFileKind.Regular && new FileInfo(p).Length == OversizedBytes);
                    Assert.Contains(logs.Lines, l => l.Contains("200 MB"));
                    break;
                case Hazard.NoFinalNewLine:
                    // The cut line stays as it was and the next record starts on a line of its own.
                    var lines = File.ReadAllLines(path);
                    Assert.Contains(CutLine, lines);
                    Assert.True(lines.Length > 2);
                    break;
            }
            if (hazard != Hazard.NoFinalNewLine)
                Assert.Contains(logs.Lines, l => l.Contains(file) && (l.Contains("not a regular file") || l.Contains("symbolic link") ||
                    l.Contains("special file") || l.Contains("a directory") || l.Contains("200 MB") || l.Contains("hard link")));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    private const long OversizedBytes = 200L * 1024 * 1024;
    private const string CutLine = "{\"time\":\"2026-01-01T00:00:00.000Z\",\"service\":\"publ";

    private static void Plant(string path, Hazard hazard, string outside)
    {
        File.Delete(path);
        switch (hazard)
        {
            case Hazard.LinkToOutsideFile:
                File.CreateSymbolicLink(path, outside);
                break;
            case Hazard.HardLinkToOutsideFile:
                Assert.Equal(0, link(outside, path));
                break;
            case Hazard.Pipe:
                Assert.Equal(0, mkfifo(path, 0b110_100_100));
                break;
            case Hazard.Directory:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case Hazard.Oversized:
                // Sparse: 200 MB long, next to nothing on the disk; reading it would take 200 MB of memory.
                using (var s = new FileStream(path, FileMode.CreateNew)) s.SetLength(OversizedBytes);
                break;
            case Hazard.NoFinalNewLine:
                File.WriteAllText(path, "an earlier line\n" + CutLine);
                break;
        }
    }

    /// <summary>
    /// One run of the game as the desktop sets it up over the data folder: log file, preferences and analytics
    /// files, the economy with its save, and the analytics component. With <paramref name="money"/> the money is set
    /// to it; otherwise one coin is added to what was loaded. Saves, quits in order; returns the money loaded.
    /// </summary>
    internal static float Session(float? money)
    {
        DataFolder.StartLogFile();
        EconomyFixture f = null;
        try
        {
            f = new EconomyFixture(SaveLocation.PersistentDataPath);
            PlatformServices.InstallDesktop(f.Host.World.Services);
            new SceneObject("Analytics").AddComponent<VantorEventCall>();
            f.Activate();
            float loaded = f.Money.Amount;
            f.Money.SetAmount(money ?? loaded + 1f);
            f.Save.SaveData();
            f.FinishSave();
            GameApplication.NotifyQuit(f.Host.World);
            return loaded;
        }
        finally
        {
            if (f != null)
            {
                (f.Host.World.Services.Get<IPublisherAnalytics>() as IDisposable)?.Dispose();
                f.Dispose();
            }
            Log.SetFile(null);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string existing, string newName);
}
