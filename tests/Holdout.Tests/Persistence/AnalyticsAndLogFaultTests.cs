/*
 * Makes the analytics writer, the log file and the analytics services fail on purpose, and checks
 * that callers never see the exception and that writing resumes afterwards. FillingDisk supplies
 * streams whose writes fail while its Full flag is set, and BrokenService throws from each
 * tracking call. The last tests store out-of-range counters in the preferences before the code
 * that reads them starts, then check the value it works with.
 */
using Holdout.Runtime;
using Holdout.Tests.Player;

namespace Holdout.Tests.Persistence;

/// <summary>Analytics and the log never break the game, and stored counters outside their range are held inside it.</summary>
public class AnalyticsAndLogFaultTests
{
    /// <summary>
    /// Log is static and the test class is constructed anew for each test, so this applies before
    /// each one runs.
    /// </summary>
    public AnalyticsAndLogFaultTests() => Log.ToStandardError = false;

    /// <summary>A file on a disk that can be made full for a while: writes throw as they do with no space left.</summary>
    private sealed class FillingDisk
    {
        public bool Full;
        public int Opens;
        private readonly string path;

        public FillingDisk(string path) => this.path = path;

        /// <summary>
        /// Each call opens the same path again without truncating it, and the new stream starts at
        /// position 0, so the writer must move to the end itself. Shared access lets a new stream
        /// open even while an old one still exists. Opens counts the attempts, which shows whether
        /// a writer reopened its file.
        /// </summary>
        public Stream Open()
        {
            Opens++;
            return new Guarded(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite), this);
        }

        /// <summary>
        /// Passes everything to the real file except that Write looks at the shared disk's flag at
        /// the time of the call, so setting Full also affects streams that are already open. The
        /// base Stream routes its other write overloads through this Write, so they fail too.
        /// </summary>
        private sealed class Guarded(FileStream inner, FillingDisk disk) : Stream
        {
            public override bool CanRead => true;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
            public override void SetLength(long value) => inner.SetLength(value);

            public override void Write(byte[] buffer, int offset, int count)
            {
                if (disk.Full)
                {
                    // Half the line lands, then the disk is full: the next line must not be glued to it.
                    inner.Write(buffer, offset, count / 2);
                    throw new IOException("No space left on device");
                }
                inner.Write(buffer, offset, count);
            }

            protected override void Dispose(bool disposing)
            {
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    [Fact]
    public void AMomentOfFullDiskCostsTheAnalyticsOnlyTheEventsOfThatMomentAndIsReportedOnce()
    {
        using var dir = new TempDataFolder();
        var path = dir.File("analytics.jsonl");
        var disk = new FillingDisk(path);
        using var logs = new LogCapture();
        // The inner scope closes the writer before the file is read back below.
        using (var analytics = new JsonLinesAnalytics(path, disk.Open, null))
        {
            analytics.DesignEvent("before");
            disk.Full = true;
            analytics.DesignEvent("lost 1");
            analytics.TrackDesignEvent("lost 2", 1f);
            disk.Full = false;
            analytics.DesignEvent("after");
            analytics.TrackProgressionEvent(ProgressionStatus.Complete, "Level 1", 0);
        }
        // Two events are lost but only one line is logged, so the failure is reported once and not
        // per event.
        Assert.Single(logs.Lines, l => l.Contains("[Analytics] could not write"));
        Assert.True(disk.Opens >= 2); // opened afresh after the failure
        var lines = File.ReadAllLines(path);
        // The halves left by failed writes do not parse as JSON and are dropped here. If "after"
        // had been glued to such a half it would be missing too, so the expected list also proves
        // the line break. A progression record has no "event" key, hence the bare "progression:".
        var whole = lines.Where(l => Json.TryParse(l, out _)).Select(l => (string)((Dictionary<string, object>)Json.Parse(l))["type"] + ":" +
            ((Dictionary<string, object>)Json.Parse(l)).GetValueOrDefault("event", "")).ToList();
        Assert.Equal(new[] { "design:before", "design:after", "progression:" }, whole);
    }

    [Fact]
    public void ALogFileThatFailsLosesOnlyItsLinesAndIsOpenedAgain()
    {
        using var dir = new TempDataFolder();
        var disk = new FillingDisk(dir.File("holdout.log"));
        var heard = new List<string>();
        Action<string> listen = heard.Add;
        Log.AddListener(listen);
        try
        {
            Log.SetFile("holdout.log", disk.Open);
            Log.Info("one");
            disk.Full = true;
            Log.Info("two");
            Log.Info("three");
            disk.Full = false;
            Log.Info("four");
        }
        finally
        {
            // Log outlives the test, so the file and the listener are detached even on failure;
            // this also comes before the temporary folder is deleted.
            Log.SetFile(null);
            Log.RemoveListener(listen);
        }
        // Listeners get all four lines, including the two whose file writes failed.
        Assert.Equal(new[] { "one", "two", "three", "four" }, heard);
        var lines = File.ReadAllLines(dir.File("holdout.log"));
        Assert.Equal("one", lines[0]);
        Assert.Equal("four", lines[^1]);
        // Catches a leftover fragment glued to the next line: half of "two" and its line break is
        // "tw", which would give "twfour".
        Assert.DoesNotContain(lines, l => l.EndsWith("four", StringComparison.Ordinal) && l != "four");
    }

    /// <summary>
    /// Counts each call before throwing, so the attempts can be checked although none succeeds. The
    /// three methods throw different exception types, so a caller that caught just one of them
    /// would let the others through.
    /// </summary>
    private sealed class BrokenService : IPublisherAnalytics, IAnalyticsService
    {
        public int Calls;
        public void TrackDesignEvent(string eventName, float value) { Calls++; throw new ObjectDisposedException("analytics writer"); }
        public void TrackProgressionEvent(ProgressionStatus status, string progression, int score) { Calls++; throw new IOException("No space left on device"); }
        public void DesignEvent(string eventName) { Calls++; throw new InvalidOperationException("closed"); }
    }

    [Fact]
    public void ABrokenAnalyticsServiceNeverReachesTheGame()
    {
        using var host = new HeadlessHost();
        var broken = new BrokenService();
        host.World.Services.Set<IPublisherAnalytics>(broken);
        host.World.Services.Set<IAnalyticsService>(broken);
        using var logs = new LogCapture();
        var o = new SceneObject("analytics");
        o.SetActive(false);
        var events = o.AddComponent<VantorEventCall>();
        events.isArcadeIdle = true;
        o.SetActive(true);
        host.Step(); // the launch and session events fail inside the first-frame step
        events.LevelReached("1");
        events.LevelCompleted(0);
        events.PlaytimeReached(60f);
        GameApplication.NotifyQuit(host.World);
        // Six calls show that one failure does not switch later events off, while the single log
        // line shows that the failures are not reported each time.
        Assert.Equal(6, broken.Calls);
        Assert.Single(logs.Lines, l => l.Contains("[VantorEventCall] an analytics service failed"));
        // The host must have nothing to report for Start or for quitting, so the exceptions are
        // caught inside the component and do not reach its caller.
        Assert.DoesNotContain(logs.Lines, l => l.Contains("failed on quit") || l.Contains("Start"));
    }

    [Theory]
    [InlineData(-3, "Session:1:Started")]
    [InlineData(250, null)] // past the count that is reported: nothing more is sent
    public void AStoredSessionCountOutsideItsRangeIsHeldInside(int stored, string expected)
    {
        using var host = new HeadlessHost();
        var (_, analytics) = PlatformServices.InstallRecording(host.World.Services);
        // Stored before the component exists, since it reads the count in the first frame. With -3
        // the count is held at 0, so this session becomes number 1.
        Prefs.SetInt(VantorEventCall.SessionStartedKey, stored);
        // Marks the first launch as already reported, so that only a session event can appear in
        // the list.
        Prefs.SetInt(VantorEventCall.FirstLaunchKey, 1);
        new SceneObject("analytics").AddComponent<VantorEventCall>();
        host.Step();
        // Compares the whole list, with null standing for an empty one, so an unexpected extra
        // event fails as well.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, analytics.DesignEvents.Select(e => e.eventName).ToArray());
    }

    [Fact]
    public void AStoredTutorialStepBelowTheFirstStartsTheTutorialFromTheBeginning()
    {
        var prefs = new MemoryPreferenceStore();
        // The store is filled before the driver builds the scene from it, so the tutorial finds -7
        // when it loads. It must end up at index 0 with that step running, and not count as
        // complete.
        prefs.SetInt(OnboardingManager.ActionIndexKey, -7);
        using var d = new PlaygroundDriver(prefs);
        var tutorial = d.Level.onboarding;
        Assert.Equal(0, tutorial.GetActionIndex());
        Assert.True(tutorial.actions[0].IsCurrent);
        Assert.False(tutorial.onBoardingComplete);
    }
}
