using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Holdout.Tests.Persistence;

/// <summary>
/// The real game as a child process, run without a window (<c>--headless --status</c>) on a data folder, with its
/// status lines (one per frame) collected as they come. For tests that kill it, signal it or start a second one.
/// </summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>One status line: the game time and what the save keeps of the economy.</summary>
    public readonly record struct Status(int Frame, float Time, string Money, string Xp, string Level, bool Saving)
    {
        public (string, string, string) Saved => (Money, Xp, Level);
    }

    private readonly Process process;
    private readonly List<Status> statuses = new();
    private readonly List<string> errors = new();
    private readonly TaskCompletionSource outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource errorDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int Id => process.Id;

    private GameProcess(string dataDir, string scene, bool status)
    {
        var (file, first) = Executable();
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (first != null) info.ArgumentList.Add(first);
        foreach (var a in new[] { "--headless", "--scene", scene, "--data-dir", dataDir }) info.ArgumentList.Add(a);
        if (status) info.ArgumentList.Add("--status");
        process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { outputDone.TrySetResult(); return; }
            if (TryParse(e.Data, out var s)) lock (statuses) statuses.Add(s);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) { errorDone.TrySetResult(); return; }
            lock (errors) errors.Add(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static GameProcess Start(string dataDir, string scene = "Demo", bool status = true) => new(dataDir, scene, status);

    public List<Status> Statuses { get { lock (statuses) return new List<Status>(statuses); } }
    public List<string> Errors { get { lock (errors) return new List<string>(errors); } }
    public Status? Last { get { lock (statuses) return statuses.Count > 0 ? statuses[^1] : null; } }

    /// <summary>Waits (bounded by the wall clock: this is a real process) for a status line that satisfies the test.</summary>
    public Status? WaitFor(Func<Status, bool> test, TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        int seen = 0;
        while (until.Elapsed < timeout)
        {
            lock (statuses)
            {
                for (; seen < statuses.Count; seen++)
                    if (test(statuses[seen])) return statuses[seen];
            }
            if (process.HasExited) return null;
            Thread.Sleep(1);
        }
        return null;
    }

    /// <summary>Ends the process at once, as a power cut or an out-of-memory kill would, and collects what it printed.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: false); } catch (InvalidOperationException) { }
        WaitForExit(TimeSpan.FromSeconds(10));
    }

    public void Signal(int signal) => Assert.Equal(0, kill(process.Id, signal));

    /// <summary>Waits for the end and for the rest of its output; false when it is still running after the timeout.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        Task.WaitAll(new Task[] { outputDone.Task, errorDone.Task }, TimeSpan.FromSeconds(5));
        return true;
    }

    public int ExitCode => process.ExitCode;

    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15, SIGCONT = 18, SIGSTOP = 19;

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    private static bool TryParse(string line, out Status status)
    {
        status = default;
        if (!line.StartsWith("status ", StringComparison.Ordinal)) return false;
        var values = new Dictionary<string, string>();
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0) values[part[..eq]] = part[(eq + 1)..];
        }
        if (!values.TryGetValue("money", out var money)) return false;
        status = new Status(int.Parse(values["frame"], CultureInfo.InvariantCulture), float.Parse(values["time"], CultureInfo.InvariantCulture),
            money, values["xp"], values["level"], values["saving"] == "1");
        return true;
    }

    /// <summary>The desktop build beside this test build (same configuration), as an executable or through dotnet.</summary>
    internal static (string file, string firstArgument) Executable()
    {
        var testDir = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(testDir).Parent?.Name ?? "Release"; // …/bin/Release/net10.0/
        var framework = new DirectoryInfo(testDir).Name;
        var root = new DirectoryInfo(testDir);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Holdout.sln"))) root = root.Parent;
        Assert.True(root != null, "the repository root (Holdout.sln) is not above the test build");
        var bin = Path.Combine(root.FullName, "src", "Holdout.Desktop", "bin", configuration, framework);
        var apphost = Path.Combine(bin, OperatingSystem.IsWindows() ? "Holdout.Desktop.exe" : "Holdout.Desktop");
        if (File.Exists(apphost)) return (apphost, null);
        var dll = Path.Combine(bin, "Holdout.Desktop.dll");
        Assert.True(File.Exists(dll), $"the desktop build is missing: {dll}");
        return ("dotnet", dll);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
