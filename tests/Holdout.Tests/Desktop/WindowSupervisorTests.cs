using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.InteropServices;
using Holdout.Desktop;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Desktop;

/// <summary>
/// The parent that runs the window in a child process: how it judges the child's end, with real children (small
/// bash scripts speaking the link's words on the inherited pipes) that crash before or after their window is up,
/// and with the real game. These wait on real processes; every wait has a bound.
/// </summary>
public class WindowSupervisorTests
{
    private const string Log = "/data/holdout.log";

    [Theory]
    // A crash while the window is being made is the driver's: no window, try again.
    [InlineData(WindowSupervisor.Phase.Opening, 139, false, 3, "could not open a window: the graphics driver crashed while connecting to the display (SIGSEGV)")]
    [InlineData(WindowSupervisor.Phase.Opening, 134, false, 3, "graphics driver crashed while connecting to the display (SIGABRT)")]
    // Later, or before the window was tried, it is the game's crash, with the code the shell gives.
    [InlineData(WindowSupervisor.Phase.WindowUp, 139, false, 139, "the game crashed (SIGSEGV); its log is /data/holdout.log")]
    [InlineData(WindowSupervisor.Phase.WindowUp, 135, true, 135, "the game crashed (SIGBUS)")]
    [InlineData(WindowSupervisor.Phase.Starting, 134, false, 134, "the game crashed (SIGABRT) before opening its window")]
    // A kill is no driver crash, even while the window opens.
    [InlineData(WindowSupervisor.Phase.Opening, 137, false, 137, "the game was stopped by SIGKILL")]
    [InlineData(WindowSupervisor.Phase.WindowUp, 143, false, 143, "the game was stopped by SIGTERM")]
    // A second quit signal relayed from the parent ends the game at once, as asked.
    [InlineData(WindowSupervisor.Phase.WindowUp, 130, true, 130, null)]
    [InlineData(WindowSupervisor.Phase.Starting, 143, true, 143, null)]
    // The child has already said that the folder is in use; only its notice window was left to crash.
    [InlineData(WindowSupervisor.Phase.FolderInUse, 139, false, 4, null)]
    // The game's own exit codes pass through whatever the phase.
    [InlineData(WindowSupervisor.Phase.WindowUp, 0, false, 0, null)]
    [InlineData(WindowSupervisor.Phase.WindowUp, 0, true, 0, null)]
    [InlineData(WindowSupervisor.Phase.Opening, 3, false, 3, null)]
    [InlineData(WindowSupervisor.Phase.FolderInUse, 4, false, 4, null)]
    [InlineData(WindowSupervisor.Phase.WindowUp, 1, false, 1, null)]
    [InlineData(WindowSupervisor.Phase.Starting, 2, false, 2, null)]
    public void TheChildsEndBecomesOneExitCodeAndAtMostOneLine(WindowSupervisor.Phase phase, int childCode, bool quitRelayed, int code, string message)
    {
        var outcome = WindowSupervisor.Judge(phase, childCode, quitRelayed, Log);
        Assert.Equal(code, outcome.ExitCode);
        if (message == null) Assert.Null(outcome.Message);
        else Assert.Contains(message, outcome.Message);
    }

    /// <summary>A child that is a bash script; $R and $C are its ends of the report and control pipes.</summary>
    private static WindowSupervisor FakeChild(string script) => new(pipes =>
    {
        var info = new ProcessStartInfo("bash");
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("IFS=, read -r R C <<< \"$1\"; report() { echo \"$1\" >&\"$R\"; }; " + script);
        info.ArgumentList.Add("fake-child");
        info.ArgumentList.Add(pipes);
        return info;
    }, Log);

    [Theory]
    [InlineData("report opening; kill -SEGV $$", 3, "graphics driver crashed")]
    [InlineData("report opening; report window-up; kill -SEGV $$", 139, "the game crashed (SIGSEGV)")]
    [InlineData("kill -ABRT $$", 134, "before opening its window")]
    [InlineData("report folder-in-use; kill -SEGV $$", 4, null)]
    [InlineData("report opening; report window-up; exit 0", 0, null)]
    [InlineData("report opening; exit 3", 3, null)]
    [InlineData("exit 4", 4, null)]
    public void ARealChildIsJudgedByWhatItSaidBeforeItEnded(string script, int code, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var supervisor = FakeChild(script);
        var outcome = supervisor.Run();
        Assert.Equal(code, outcome.ExitCode);
        if (message == null) Assert.Null(outcome.Message);
        else Assert.Contains(message, outcome.Message);
    }

    [Fact]
    public void QuitSignalsReachTheChildAsAQuitInOrderThenAtOnce()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The first request is written before the child exists; the second while it runs, once it is up.
        using var supervisor = FakeChild(
            "read -r a <&\"$C\"; report window-up; read -r b <&\"$C\"; " +
            "[ \"$a\" = 'quit SIGTERM 15' ] && [ \"$b\" = 'now SIGINT 2' ] && exit 0; echo \"got '$a' '$b'\" >&2; exit 1");
        supervisor.RelayQuit(PosixSignal.SIGTERM);
        WindowSupervisor.Outcome outcome = default;
        var run = new Thread(() => outcome = supervisor.Run());
        run.Start();
        var clock = Stopwatch.StartNew();
        while (supervisor.LastPhase != WindowSupervisor.Phase.WindowUp && run.IsAlive && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
        supervisor.RelayQuit(PosixSignal.SIGINT);
        Assert.True(run.Join(TimeSpan.FromSeconds(20)), "the child did not end");
        Assert.Equal(new WindowSupervisor.Outcome(0, null), outcome);
    }

    [Fact]
    public void TheChildsLinkReportsAndHearsRequestsAndTheParentsEnd()
    {
        using var reports = new AnonymousPipeServerStream(PipeDirection.In, HandleInheritability.None);
        var control = new AnonymousPipeServerStream(PipeDirection.Out, HandleInheritability.None);
        using var link = SupervisorLink.Open(reports.GetClientHandleAsString() + "," + control.GetClientHandleAsString(), out var problem);
        Assert.Null(problem);
        // The link owns the client ends now (in a child they would be its inherited copies).
        reports.ClientSafePipeHandle.SetHandleAsInvalid();
        control.ClientSafePipeHandle.SetHandleAsInvalid();
        var heard = new List<string>();
        var ended = new ManualResetEventSlim();
        link.Listen(why => { lock (heard) heard.Add("quit " + why); if (why.Contains("ended")) ended.Set(); },
            (name, number) => { lock (heard) heard.Add($"now {name} {number}"); });

        link.Tell(SupervisorLink.Opening);
        link.Tell(SupervisorLink.WindowUp);
        using (var writer = new StreamWriter(control) { NewLine = "\n" })
        {
            writer.WriteLine(SupervisorLink.ControlLine(SupervisorLink.Quit, PosixSignal.SIGHUP));
            writer.WriteLine("something else");
            writer.WriteLine(SupervisorLink.ControlLine(SupervisorLink.QuitNow, PosixSignal.SIGTERM));
        }
        Assert.True(ended.Wait(TimeSpan.FromSeconds(10)), "the end of the control pipe was not heard");
        Assert.Equal(["quit SIGHUP received by the parent process", "now SIGTERM 15", "quit the parent process has ended"], heard);

        link.Dispose();
        using var reader = new StreamReader(reports);
        Assert.Equal(SupervisorLink.Opening, reader.ReadLine());
        Assert.Equal(SupervisorLink.WindowUp, reader.ReadLine());
        Assert.Null(reader.ReadLine());
    }

    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("a,b")]
    [InlineData("1,2,3")]
    public void ALinkValueThatNamesNoPipesIsRefused(string value)
    {
        Assert.Null(SupervisorLink.Open(value, out var problem));
        Assert.Contains(WindowSupervisor.ChildOption, problem);
    }

    /// <summary>The real game in window mode with no display: its child says so, and the parent returns the child's code.</summary>
    private static (int code, string errors) RunWindowWithoutDisplay(string dataDir)
    {
        var (file, first) = GameProcess.Executable();
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (first != null) info.ArgumentList.Add(first);
        foreach (var a in new[] { "--frames", "5", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        return (p.ExitCode, errors.Result);
    }

    [Fact]
    public void TheRealGameThroughItsParentKeepsItsNoWindowAndFolderInUseCodes()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), "holdout-supervised-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, errors) = RunWindowWithoutDisplay(dir);
            Assert.Equal(3, code);
            Assert.Contains("no display (DISPLAY is not set)", errors);

            // A headless game holds the folder: the window's child says so, and only once.
            using var holder = GameProcess.Start(dir);
            Assert.NotNull(holder.WaitFor(s => s.Frame >= 1, TimeSpan.FromSeconds(30)));
            (code, errors) = RunWindowWithoutDisplay(dir);
            Assert.Equal(4, code);
            Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("already running on the data folder"));
            holder.Signal(GameProcess.SIGTERM);
            Assert.True(holder.WaitForExit(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
