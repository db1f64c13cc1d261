/*
 * Exercises the runtime's supporting services: the main-thread queue, background workers, the
 * analytics file, haptics and logging to a full disk. The queue and worker tests enqueue work
 * first and then step a headless host, because callbacks arrive when a frame runs the queue. The
 * analytics and haptics tests need no host and pass in their own clock where times are checked.
 * Log settings are static, so the log test puts the file and listener back in a finally block.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Runtime;

public class ServicesTests
{
    public ServicesTests() => Log.ToStandardError = false;

    [Fact]
    public void MainThreadQueueRunsAtFrameStartInOrderAndDefersWorkQueuedWhileRunning()
    {
        using var host = new HeadlessHost();
        var q = host.World.MainThread;
        var seen = new List<string>();
        q.Enqueue(() => seen.Add($"a@{host.World.FrameCount}"));
        // Sits between two good tasks, so b in the results proves that an exception in one task
        // does not drop those after it.
        q.Enqueue(() => throw new InvalidOperationException("bad task"));
        // c is queued while frame 1 is emptying the queue, so it must wait for frame 2; otherwise
        // a task that requeues itself could hold a frame forever.
        q.Enqueue(() => { seen.Add($"b@{host.World.FrameCount}"); q.Enqueue(() => seen.Add($"c@{host.World.FrameCount}")); });
        // The second argument is a number of frames to skip: 2 passes over frames 1 and 2 and runs
        // in frame 3.
        q.Enqueue(() => seen.Add($"skip2@{host.World.FrameCount}"), 2);
        q.Enqueue(() => q.RunPending()); // running the queue from inside it must not disturb it
        Assert.Empty(seen); // nothing runs outside a frame
        host.Step(4);
        Assert.Equal(new[] { "a@1", "b@1", "c@2", "skip2@3" }, seen);
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void WorkerResultComesBackOnTheMainThread()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int workerThread = -1, doneThread = -1;
        string result = null;
        Exception failure = null;
        var t1 = Worker.Run(host.World.MainThread, () => { workerThread = Environment.CurrentManagedThreadId; return "text"; },
            r => { result = r; doneThread = Environment.CurrentManagedThreadId; });
        var t2 = Worker.Run<string>(host.World.MainThread, () => throw new IOException("disk"), _ => { }, e => failure = e);
        // Joining both threads first makes the null check below meaningful: the work is finished,
        // yet its result still waits in the queue.
        t1.Join();
        t2.Join();
        Assert.Null(result); // not before a frame runs the queue
        host.Step();
        Assert.Equal("text", result);
        Assert.NotEqual(mainThread, workerThread);
        Assert.Equal(mainThread, doneThread);
        Assert.IsType<IOException>(failure);
    }

    [Fact]
    public void JsonLinesAnalyticsWritesOneObjectPerLine()
    {
        using var dir = new TempFolder();
        var path = dir.File("analytics.jsonl");
        using (var a = new JsonLinesAnalytics(path, () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc)))
        {
            a.DesignEvent("GameLaunched");
            a.TrackDesignEvent("PlaytimeReached:5", 2.5f);
            a.TrackProgressionEvent(ProgressionStatus.Complete, "Level 2", 0);
        }
        // Reopening the same path must append, giving 3 + 1 = 4 lines. The line break inside the
        // event name has to be escaped, or it would split the record in two.
        using (var again = new JsonLinesAnalytics(path)) again.DesignEvent("line\nbreak");
        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        var rows = lines.Select(l => (Dictionary<string, object>)Json.Parse(l)).ToList();
        Assert.Equal("GameLaunched", rows[0]["event"]);
        Assert.Equal("2026-01-02T03:04:05.000Z", rows[0]["time"]);
        Assert.Equal(2.5, rows[1]["value"]);
        Assert.Equal("Complete", rows[2]["status"]);
        Assert.Equal("Level 2", rows[2]["progression"]);
        Assert.Equal("line\nbreak", rows[3]["event"]);
    }

    [Fact]
    public void HapticsHonourTheirOwnSwitch()
    {
        // The lambda reads this variable at each call, so changing it moves the haptics' clock
        // without waiting.
        double now = 10;
        var pulse = new PulseHaptics(() => now);
        pulse.Play(HapticKind.MediumImpact);
        Assert.Equal(10, pulse.LastPulseTime);
        Assert.True(pulse.Strength(10.05) > 0);
        Assert.Equal(0, pulse.Strength(11));
        pulse.Enabled = false;
        now = 20;
        pulse.Play(HapticKind.HeavyImpact);
        // The heavy pulse asked for while disabled leaves no trace: the count stays 1 and the last
        // kind stays medium.
        Assert.Equal(1, pulse.PulseCount);
        Assert.Equal(HapticKind.MediumImpact, pulse.LastKind);

        var rec = new RecordingHaptics { Enabled = false };
        rec.Play(HapticKind.Selection);
        rec.Enabled = true;
        rec.Play(HapticKind.MediumImpact);
        Assert.Equal(new[] { HapticKind.MediumImpact }, rec.Played);
        // Requested counts the call made while disabled as well, whereas Played holds just the one
        // made after enabling.
        Assert.Equal(2, rec.Requested.Count);
    }

    private sealed class Failing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("broken step");
    }

    private sealed class Counting : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void AFullDiskUnderTheLogFileDoesNotStopTheFrame()
    {
        if (!File.Exists("/dev/full")) return; // the device that answers every write with "no space left"
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        Log.AddListener(listen);
        try
        {
            using var host = new HeadlessHost();
            new SceneObject("bad").AddComponent<Failing>();
            // Shares the frame with the failing object; 3 updates in 3 frames show that neither
            // the exception nor the failed log write cut a frame short.
            var good = new SceneObject("good").AddComponent<Counting>();
            Log.SetFile("/dev/full", () => new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
            host.Step(3); // every frame logs the failing step into a file that cannot take it
            Assert.Equal(3, good.updates);
            Assert.Equal(3, lines.Count(l => l.Contains("broken step")));
            Log.SetFile(null); // closing flushes into the full disk as well
        }
        finally
        {
            // Runs again even after the call above, so a failed assertion cannot leave the static
            // log pointing at the full device.
            Log.SetFile(null);
            Log.RemoveListener(listen);
        }
    }
}
