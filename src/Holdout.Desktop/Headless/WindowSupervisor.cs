using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// Runs the window in a child process and speaks for it. A GL driver can crash inside its own code while it sets
/// up a window on a display that goes away at that moment (Mesa's GLX does not check for a lost connection there),
/// and no handler in the process survives that. The parent lives on: it passes its standard streams to the child,
/// relays quit signals to it, and turns the child's end into the game's exit code. A crash while the window was
/// being opened becomes the plain "no window" exit (3, worth a retry); a crash later is reported as one, with its
/// signal and the game's log.
/// </summary>
/// <remarks>
/// The child says where it is on a pipe it inherits (<see cref="SupervisorLink"/>): that it is opening the window,
/// that the window is up, or that its data folder is in use. The parent never guesses from timing: after the child
/// ends it reads that pipe to its end before it judges.
/// </remarks>
public sealed class WindowSupervisor : IDisposable
{
    /// <summary>The internal option that makes a process the supervised window (never shown to players).</summary>
    public const string ChildOption = "--window-child";

    /// <summary>How far the child got, as it last said.</summary>
    public enum Phase
    {
        /// <summary>Started; not yet at the window.</summary>
        Starting,
        /// <summary>Reaching the display and making the window and its GL context.</summary>
        Opening,
        /// <summary>The window and its context are made.</summary>
        WindowUp,
        /// <summary>Another game holds the data folder; the child has said so and only shows a notice.</summary>
        FolderInUse,
    }

    /// <summary>The exit code to return and, when it needs one, the line that says what happened.</summary>
    public readonly record struct Outcome(int ExitCode, string Message);

    private readonly Func<string, ProcessStartInfo> childStart;
    private readonly string logPath;
    private readonly object gate = new();
    private AnonymousPipeServerStream reports;
    private AnonymousPipeServerStream control;
    private StreamWriter controlWriter;
    private readonly List<string> pendingControl = new();
    private readonly List<PosixSignalRegistration> registrations = new();
    private int quitsRelayed;
    private volatile Phase phase;
    private Process child;

    /// <param name="childStart">Makes the child's start from the value of <see cref="ChildOption"/> (the pipes it inherits).</param>
    /// <param name="logPath">The game's log, named in a crash report.</param>
    public WindowSupervisor(Func<string, ProcessStartInfo> childStart, string logPath)
    {
        this.childStart = childStart;
        this.logPath = logPath;
    }

    /// <summary>Where the window runs in a child: on Linux, where the GL drivers that crash this way live.</summary>
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>The phase the child last reported (read once it has ended).</summary>
    public Phase LastPhase => phase;

    /// <summary>The child's process id once it runs, else 0.</summary>
    public int ChildId { get { lock (gate) return child?.Id ?? 0; } }

    /// <summary>
    /// SIGINT, SIGTERM and SIGHUP stop at the parent and go to the child, which quits in order and saves (a
    /// terminal's Ctrl+C reaches both; the relayed request is the same request, not a second signal).
    /// </summary>
    public void CatchQuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    RelayQuit(context.Signal);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>
    /// Asks the child to quit in order (the first time) or at once (after that), as a quit signal to the game
    /// itself would. Safe from any thread, before or after the child starts.
    /// </summary>
    public void RelayQuit(PosixSignal signal)
    {
        lock (gate)
        {
            quitsRelayed++;
            string line = SupervisorLink.ControlLine(quitsRelayed == 1 ? SupervisorLink.Quit : SupervisorLink.QuitNow, signal);
            if (controlWriter == null) pendingControl.Add(line);
            else WriteControl(line);
        }
    }

    /// <summary>Starts the child, waits for its end and judges it. Throws when the child cannot be started at all.</summary>
    public Outcome Run()
    {
        ProcessStartInfo info;
        lock (gate)
        {
            reports = new AnonymousPipeServerStream(PipeDirection.In, HandleInheritability.Inheritable);
            control = new AnonymousPipeServerStream(PipeDirection.Out, HandleInheritability.Inheritable);
            info = childStart(reports.GetClientHandleAsString() + "," + control.GetClientHandleAsString());
            info.UseShellExecute = false;
            child = Process.Start(info) ?? throw new InvalidOperationException($"could not start {info.FileName}");
            // Only the child holds the other ends now, so its death closes them and the reads below end.
            reports.DisposeLocalCopyOfClientHandle();
            control.DisposeLocalCopyOfClientHandle();
            controlWriter = new StreamWriter(control) { AutoFlush = true, NewLine = "\n" };
            foreach (var line in pendingControl) WriteControl(line);
            pendingControl.Clear();
        }
        var reading = Task.Run(ReadReports);
        child.WaitForExit();
        // What the child said just before it died is still in the pipe: read to its end. A grandchild that kept
        // the pipe open must not hold the parent for ever.
        reading.Wait(TimeSpan.FromSeconds(5));
        int quits;
        lock (gate) quits = quitsRelayed;
        return Judge(phase, child.ExitCode, quits > 0, logPath);
    }

    private void ReadReports()
    {
        try
        {
            using var reader = new StreamReader(reports);
            for (string line; (line = reader.ReadLine()) != null;)
            {
                switch (line.Trim())
                {
                    case SupervisorLink.Opening: phase = Phase.Opening; break;
                    case SupervisorLink.WindowUp: phase = Phase.WindowUp; break;
                    case SupervisorLink.FolderInUse: phase = Phase.FolderInUse; break;
                }
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    private void WriteControl(string line)
    {
        try { controlWriter.WriteLine(line); }
        catch (IOException) { } // the child has already gone
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// The exit code and message for a child that ended with <paramref name="exitCode"/> (128 + the signal for a
    /// child killed by one, as the shell writes it; the game itself never exits above 4).
    /// </summary>
    public static Outcome Judge(Phase phase, int exitCode, bool quitRelayed, string logPath)
    {
        int signal = exitCode is > 128 and < 128 + 65 ? exitCode - 128 : 0;
        if (signal == 0) return new Outcome(exitCode, null);
        // The child has already said why it does not start; only its notice window was left to crash.
        if (phase == Phase.FolderInUse) return new Outcome(DesktopOptions.ExitFolderInUse, null);
        string name = SignalName(signal);
        if (IsCrash(signal))
        {
            if (phase == Phase.Opening)
                return new Outcome(DesktopOptions.ExitNoWindow,
                    $"could not open a window: the graphics driver crashed while connecting to the display ({name}); the display may have gone away, try again");
            return new Outcome(exitCode, $"the game crashed ({name}){(phase == Phase.Starting ? " before opening its window" : "")}; its log is {logPath}");
        }
        // A second quit signal ends the game at once, as asked: nothing to report.
        if (quitRelayed && signal is SIGHUP or SIGINT or SIGTERM) return new Outcome(exitCode, null);
        return new Outcome(exitCode, $"the game was stopped by {name}; its log is {logPath}");
    }

    // Linux's numbers (the supervisor runs on Linux only).
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    private static bool IsCrash(int signal) => signal is 4 or 5 or 6 or 7 or 8 or 11 or 31;

    /// <summary>The usual name of a Linux signal number ("SIGSEGV"), or "signal N".</summary>
    public static string SignalName(int signal) => signal switch
    {
        1 => "SIGHUP", 2 => "SIGINT", 3 => "SIGQUIT", 4 => "SIGILL", 5 => "SIGTRAP", 6 => "SIGABRT", 7 => "SIGBUS",
        8 => "SIGFPE", 9 => "SIGKILL", 11 => "SIGSEGV", 13 => "SIGPIPE", 14 => "SIGALRM", 15 => "SIGTERM", 31 => "SIGSYS",
        _ => $"signal {signal}",
    };

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        lock (gate)
        {
            try { controlWriter?.Dispose(); }
            catch (IOException) { }
            controlWriter = null;
            control?.Dispose();
            child?.Dispose();
        }
        reports?.Dispose();
    }
}
