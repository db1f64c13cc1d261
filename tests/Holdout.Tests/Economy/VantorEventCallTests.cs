/*
 * Checks which analytics events and log lines VantorEventCall produces over one or more runs of
 * the game. Each Launch stands for one run: it builds a host with recording analytics, a fixed
 * clock and the given preference store, and then starts the component. Handing the same store to a
 * second Launch is what carries the session count, last session time and total playtime over. A
 * test steps the host to let time pass, calls Quit where the end of a session matters, and reads
 * the recorded events before disposal.
 */
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Economy;

public class VantorEventCallTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this static switch is set before each one
    /// runs.
    /// </summary>
    public VantorEventCallTests() => Log.ToStandardError = false;

    private sealed class Launch : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RecordingAnalytics Analytics;
        public readonly VantorEventCall Events;
        /// <summary>
        /// Field initializers run before the constructor body, so the capture is already in place
        /// when the component writes its first lines.
        /// </summary>
        private readonly LogCapture log = new();
        public List<string> Lines => log.Lines;

        public Launch(MemoryPreferenceStore prefs, DateTime now, bool arcade = false)
        {
            (_, Analytics) = PlatformServices.InstallRecording(Host.World.Services);
            Host.World.Services.Set<IPreferenceStore>(prefs);
            Host.World.Time.SetNow(now);
            var o = new SceneObject("analytics");
            // The object stays inactive while the component is added and set up, so isArcadeIdle
            // has its value before activation.
            o.SetActive(false);
            Events = o.AddComponent<VantorEventCall>();
            Events.isArcadeIdle = arcade;
            o.SetActive(true);
            Host.Step();
        }

        /// <summary>
        /// Kept apart from Dispose so that a test can still read what quitting sent.
        /// </summary>
        public void Quit() => GameApplication.NotifyQuit(Host.World);

        public void Dispose()
        {
            log.Dispose();
            Host.Dispose();
        }
    }

    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Gaps are measured in minutes between clock readings and can carry small fractions from
    /// stepped time, so values are compared to two decimals.
    /// </summary>
    private static (string, float)[] Rounded(RecordingAnalytics a) => a.DesignEvents.Select(e => (e.eventName, MathF.Round(e.value, 2))).ToArray();

    [Fact]
    public void FirstAndSecondLaunchSendLaunchAndSessionEventsWithTheGapInMinutes()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new Launch(prefs, Noon))
        {
            Assert.Equal(new[] { ("GameLaunched", 0f), ("Session:1:Started", 0f) }, first.Analytics.DesignEvents);
            Assert.Contains("Sessions are: 1 and time since last session is: 0", first.Lines);
            Assert.Contains("sessions: 1", first.Lines);
            first.Host.StepSeconds(90f);
            first.Quit();
            var played = first.Analytics.DesignEvents[^1];
            Assert.Equal("Session:1:Played", played.eventName);
            Assert.Equal(90f, played.value, 0);
            Assert.Contains(first.Lines, l => l.StartsWith("Session Time: 90"));
        }
        // Quit at 12:01:30; back two hours later.
        using var second = new Launch(prefs, Noon.AddSeconds(90).AddHours(2));
        // The gap runs from the quit, not from the start of the first run, which would give 121.5.
        // GameLaunched is absent because the store remembers the first launch.
        Assert.Equal(new[] { ("Session:2:Started", 120f) }, Rounded(second.Analytics));
        Assert.Equal(2, prefs.GetInt("SessionStarted"));
    }

    [Fact]
    public void SessionsAreCountedUpToAHundred()
    {
        var prefs = new MemoryPreferenceStore();
        // Marks the first launch as done, so GameLaunched does not appear among the expected
        // events.
        prefs.SetInt("first_launch", 1);
        prefs.SetInt("SessionStarted", 99);
        prefs.SetString("lastSessionDate", Noon.ToBinary().ToString());
        using (var hundredth = new Launch(prefs, Noon.AddMinutes(5)))
            Assert.Equal(new[] { ("Session:100:Started", 5f) }, Rounded(hundredth.Analytics));
        using var later = new Launch(prefs, Noon.AddMinutes(10));
        // Once the count stands at 100, a further run neither sends a session event nor raises the
        // number.
        Assert.Empty(later.Analytics.DesignEvents);
        Assert.Equal(100, prefs.GetInt("SessionStarted"));
    }

    /// <summary>
    /// The long number parses as an integer but holds more ticks than a DateTime allows, so it
    /// fails one step later than the word does.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("9223372036854775807")]
    public void AnUnreadableLastSessionTimeSendsMinusOne(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("first_launch", 1);
        prefs.SetInt("SessionStarted", 3);
        // Without the write the key is missing altogether, a different case from text that cannot
        // be read. The session is still counted in each case.
        if (stored != "") prefs.SetString("lastSessionDate", stored);
        using var launch = new Launch(prefs, Noon);
        Assert.Equal(new[] { ("Session:4:Started", -1f) }, launch.Analytics.DesignEvents);
    }

    [Fact]
    public void ArcadeModeAddsThePlaytimeTimerAndLevelReachedOthersAlwaysSendProgression()
    {
        var prefs = new MemoryPreferenceStore();
        // A total from earlier runs. The plain run must leave it alone, and the arcade run must
        // continue from it.
        prefs.SetFloat("totalPlaytime", 100f);
        using (var plain = new Launch(prefs, Noon))
        {
            plain.Host.StepSeconds(61f);
            plain.Events.LevelReached("1");
            plain.Events.LevelStarted(0);
            plain.Events.LevelCompleted(1);
            plain.Events.LevelFailed(2);
            Assert.Empty(plain.Analytics.ServiceEvents);
            // Level numbers are passed from 0 and reported from 1. LevelReached leaves no entry
            // here, because it reports only in arcade mode.
            Assert.Equal(new[] { (ProgressionStatus.Start, "Level 1", 0), (ProgressionStatus.Complete, "Level 2", 0), (ProgressionStatus.Fail, "Level 3", 0) },
                plain.Analytics.ProgressionEvents);
            Assert.Contains("Level Completed: 2", plain.Lines);
            Assert.Equal(100f, prefs.GetFloat("totalPlaytime"));
        }
        using var arcade = new Launch(prefs, Noon, arcade: true);
        arcade.Host.StepSeconds(121f);
        arcade.Events.LevelReached("2");
        // 121 seconds hold two full minutes, so the totals sent are about 160 and 220. Only the
        // start of the text is compared, as stepped time may add a fraction.
        Assert.Equal(2, arcade.Analytics.ServiceEvents.Count(e => e.StartsWith("PlaytimeReached:")));
        Assert.StartsWith("PlaytimeReached:220", arcade.Analytics.ServiceEvents[1]);
        Assert.Equal("LevelReached:2", arcade.Analytics.ServiceEvents[^1]);
        Assert.Contains(arcade.Lines, l => l.StartsWith("Playtime Reached: 220") && l.EndsWith(" seconds"));
        Assert.Contains("Level Reached: 2", arcade.Lines);
        arcade.Events.PlaytimeReached(12_345_678f); // seven digits, never an exponent
        Assert.Equal("PlaytimeReached:12345680", arcade.Analytics.ServiceEvents[^1]);
    }

    [Fact]
    public void ASecondComponentRemovesItselfAndTheFirstStays()
    {
        using var launch = new Launch(new MemoryPreferenceStore(), Noon);
        var extra = new SceneObject("extra");
        extra.AddComponent<VantorEventCall>();
        // One step lets the removal happen. The whole object goes, not just the component.
        launch.Host.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Same(launch.Events, VantorEventCall.Instance);
        Assert.Equal(2, launch.Analytics.DesignEvents.Count); // no second session was counted
    }
}
