using System.Globalization;
using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// The supervised window's side of its two pipes to the parent (<see cref="WindowSupervisor"/>): it reports how far
/// the start got, one word a line, and listens for the quit requests the parent relays.
/// </summary>
public sealed class SupervisorLink : IDisposable
{
    // Reports, child to parent.
    public const string Opening = "opening";
    public const string WindowUp = "window-up";
    public const string FolderInUse = "folder-in-use";
    // Requests, parent to child: "quit SIGTERM 15", "now SIGINT 2".
    public const string Quit = "quit";
    public const string QuitNow = "now";

    private readonly object gate = new();
    private readonly AnonymousPipeClientStream reports;
    private readonly AnonymousPipeClientStream control;
    private StreamWriter writer;

    private SupervisorLink(AnonymousPipeClientStream reports, AnonymousPipeClientStream control)
    {
        this.reports = reports;
        this.control = control;
        writer = new StreamWriter(reports) { AutoFlush = true, NewLine = "\n" };
    }

    /// <summary>Opens the pipes named by the value of <see cref="WindowSupervisor.ChildOption"/> ("REPORTS,CONTROL"); null, with the reason, when it names none.</summary>
    public static SupervisorLink Open(string value, out string problem)
    {
        problem = null;
        var parts = value?.Split(',') ?? [];
        if (parts.Length != 2 || !IsHandle(parts[0]) || !IsHandle(parts[1]))
        {
            problem = $"{WindowSupervisor.ChildOption} is the game's own (it runs the window in a child process) and needs two pipe handles";
            return null;
        }
        AnonymousPipeClientStream reports = null;
        try
        {
            // Inherited for this process alone: anything it starts in turn must not keep the parent's pipes open.
            foreach (var part in parts) CloseOnExec(int.Parse(part, CultureInfo.InvariantCulture));
            reports = new AnonymousPipeClientStream(PipeDirection.Out, parts[0]);
            var control = new AnonymousPipeClientStream(PipeDirection.In, parts[1]);
            return new SupervisorLink(reports, control);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            reports?.Dispose();
            problem = $"{WindowSupervisor.ChildOption}: the pipes from the parent cannot be opened ({e.Message})";
            return null;
        }
    }

    private static bool IsHandle(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    private static void CloseOnExec(int fd)
    {
        if (!OperatingSystem.IsLinux()) return;
        const int F_SETFD = 2, FD_CLOEXEC = 1;
        fcntl(fd, F_SETFD, FD_CLOEXEC);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);

    /// <summary>Tells the parent one of the reports; a parent that has gone is no reason to stop.</summary>
    public void Tell(string report)
    {
        lock (gate)
        {
            if (writer == null) return;
            try { writer.WriteLine(report); }
            catch (IOException) { writer = null; }
            catch (ObjectDisposedException) { writer = null; }
        }
    }

    /// <summary>
    /// Listens on a background thread: <paramref name="quit"/> gets the first request and an end of the pipe (the
    /// parent has gone, so no one is left to relay a signal), each with a reason for the log ("SIGTERM received by
    /// the parent process"); <paramref name="quitNow"/> gets a later one, with the signal's name and number.
    /// </summary>
    public void Listen(Action<string> quit, Action<string, int> quitNow)
    {
        var thread = new Thread(() =>
        {
            try
            {
                using var reader = new StreamReader(control);
                for (string line; (line = reader.ReadLine()) != null;)
                {
                    var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (words.Length < 3 || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) continue;
                    if (words[0] == Quit) quit(words[1] + " received by the parent process");
                    else if (words[0] == QuitNow) quitNow(words[1], number);
                }
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            quit("the parent process has ended");
        })
        { IsBackground = true, Name = "supervisor link" };
        thread.Start();
    }

    /// <summary>A request line for a signal (its Linux number travels with it, for the exit code of a quit at once).</summary>
    public static string ControlLine(string request, PosixSignal signal)
    {
        var (name, number) = signal switch
        {
            PosixSignal.SIGHUP => ("SIGHUP", 1),
            PosixSignal.SIGINT => ("SIGINT", 2),
            PosixSignal.SIGQUIT => ("SIGQUIT", 3),
            PosixSignal.SIGTERM => ("SIGTERM", 15),
            _ => (signal.ToString(), 15),
        };
        return $"{request} {name} {number.ToString(CultureInfo.InvariantCulture)}";
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); }
            catch (IOException) { }
            writer = null;
        }
        reports.Dispose();
    }
}
