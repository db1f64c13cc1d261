using System.Runtime.InteropServices;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Desktop;

public static partial class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.Write(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(DesktopOptions.Usage);
            return 0;
        }
        if (options.ExportSounds != null) return ExportSounds(options.ExportSounds);
        // The window runs in a child process that this one watches (a GL driver can crash while it sets the window
        // up); a run without a window needs none.
        if (!options.Headless && options.WindowChild == null && WindowSupervisor.Available) return Supervise(args, options);

        SupervisorLink link = null;
        if (options.WindowChild != null && (link = SupervisorLink.Open(options.WindowChild, out var linkProblem)) == null)
        {
            Console.Error.WriteLine("error: " + linkProblem);
            return 2;
        }
        using (link) return Play(options, link);
    }

    /// <summary>The game itself, in this process; <paramref name="link"/> is the way to a supervising parent, if any.</summary>
    private static int Play(DesktopOptions options, SupervisorLink link)
    {
        string dataFolder;
        DataFolderLock folderLock;
        try
        {
            DataFolder.SetOverride(options.DataDir);
            dataFolder = DataFolder.Path;
            // One game per data folder, decided before anything in it is read or written: two games on one
            // folder would overwrite each other's progress.
            var locked = DataFolderLock.TryAcquire(dataFolder, out folderLock, out var problem);
            if (locked == DataFolderLock.Outcome.InUse)
            {
                Console.Error.WriteLine($"error: {problem}; this one does not start");
                link?.Tell(SupervisorLink.FolderInUse);
                if (!options.Headless)
                    NoticeWindow.Show("Holdout is already running", $"Another Holdout is already running on the data folder {dataFolder}. Close it first, or start this one with another --data-dir.", options);
                return DesktopOptions.ExitFolderInUse;
            }
            DataFolder.StartLogFile();
            // A folder where not even the lock can be made takes no writes from a second game either.
            if (locked == DataFolderLock.Outcome.Unavailable) Log.Warning($"[Desktop] {problem}; a second game on this folder would not be stopped");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder {options.DataDir ?? DataFolder.DefaultPath()}: {e.Message}");
            return 1;
        }
        using (folderLock)
        using (var signals = QuitSignals.Install())
        {
            // The parent passes on the quit signals it gets: the first asks for the same quit in order as one here
            // (a terminal's Ctrl+C reaches both), a later one ends the game at once.
            link?.Listen(signals.Request, (name, number) =>
            {
                Log.Info($"[Desktop] {name} again; ending at once");
                Log.SetFile(null);
                WindowFailure.ExitNow(128 + number);
            });
            return Run(options, dataFolder, signals, link);
        }
    }

    private static int Run(DesktopOptions options, string dataFolder, QuitSignals signals, SupervisorLink link)
    {
        Log.Info($"[Desktop] starting, data folder {dataFolder}, seed {options.Seed}{(options.Headless ? ", without a window" : "")}");

        var services = new Services();
        PlatformServices.InstallDesktop(services);
        // The pause menu's Quit asks through this; the window closes at the end of that frame.
        var lifetime = new AppLifetime();
        services.Set(lifetime);
        using var world = new World(options.Seed, services);
        // The settings belong to the world, so they are chosen once it exists and before its first scene.
        if (options.Cheats) EconomyContent.EnableCheats();
        world.Screen.width = options.Width;
        world.Screen.height = options.Height;
        GameScenes.RegisterAll(world);
        int first = GameScenes.DefaultIndex;
        if (options.Scene != null && !GameScenes.TryFind(options.Scene, out first))
        {
            Console.Error.WriteLine($"error: there is no scene '{options.Scene}'");
            Console.Error.Write(DesktopOptions.Usage);
            Shutdown(services);
            Log.SetFile(null);
            return 2;
        }
        // The scene is built once the window is open, so its texts are measured in the font they are drawn in.
        bool built = false;
        bool OpenFirstScene()
        {
            try
            {
                world.Scenes.LoadScene(first);
                built = true;
            }
            catch (Exception e)
            {
                Log.Error($"[Desktop] the first scene did not build: {e}");
            }
            return built;
        }

        void WriteOnTheWayOut()
        {
            signals.LogIfRequested();
            Log.Info($"[Desktop] quit after {world.FrameCount} frames");
            // Components with something to write on the way out (the save, the session's end) do it now; a scene
            // that failed to build has nothing worth writing over the last good save.
            if (built) GameApplication.NotifyQuit(world);
            Shutdown(services);
        }

        int code;
        if (options.Headless) code = new HeadlessRun(world, options, signals).Run(OpenFirstScene);
        else
        {
            // A display lost while playing ends the process from inside the window layer; the game is written first.
            WindowFailure.Arm(WriteOnTheWayOut);
            code = new DesktopHost(world, options, OpenFirstScene)
            {
                QuitRequested = () => signals.Requested || lifetime.QuitRequested,
                WindowOpening = () => link?.Tell(SupervisorLink.Opening),
                WindowOpened = () => link?.Tell(SupervisorLink.WindowUp),
            }.Run();
            WindowFailure.Disarm();
        }
        WriteOnTheWayOut();
        Log.SetFile(null);
        return code;
    }

    /// <summary>
    /// Runs the game's window in a child process (this program again, with the same options) and returns its exit
    /// code, or 3 with one line when the graphics driver crashed while the window was being opened.
    /// </summary>
    private static int Supervise(string[] args, DesktopOptions options)
    {
        string folder = options.DataDir ?? DataFolder.DefaultPath();
        try { folder = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
        string logPath = Path.Combine(folder, "holdout.log");
        WindowSupervisor.Outcome outcome;
        using (var supervisor = new WindowSupervisor(pipes => ChildStart(args, pipes), logPath))
        {
            supervisor.CatchQuitSignals();
            try { outcome = supervisor.Run(); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Console.Error.WriteLine($"warning: [Desktop] could not start the window's process ({e.Message}); the window runs unwatched");
                outcome = new WindowSupervisor.Outcome(-1, null);
            }
        }
        if (outcome.ExitCode < 0) return Play(options, null);
        if (outcome.Message != null) Report(outcome.Message, folder, logPath);
        // A second quit signal ended the child at once: this process ends by the same signal, so that a shell
        // sees an interrupted program (and a script stops on a double Ctrl+C) as it did before the window had a child.
        if (outcome.Message == null && outcome.ExitCode is 128 + 1 or 128 + 2 or 128 + 15) EndBySignal(outcome.ExitCode - 128);
        return outcome.ExitCode;
    }

    private static void EndBySignal(int signal)
    {
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            SetSignal(signal, IntPtr.Zero); // the default action: end the process
            Kill(Environment.ProcessId, signal);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException) { }
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial IntPtr SetSignal(int signal, IntPtr handler);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    private static System.Diagnostics.ProcessStartInfo ChildStart(string[] args, string pipes)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var info = new System.Diagnostics.ProcessStartInfo(self);
        // Started as "dotnet Holdout.Desktop.dll": the child is started the same way.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add(WindowSupervisor.ChildOption);
        info.ArgumentList.Add(pipes);
        return info;
    }

    /// <summary>One line on standard error, and in the game's log when the folder is free to write (the child has ended).</summary>
    private static void Report(string message, string folder, string logPath)
    {
        DataFolderLock held = null;
        try
        {
            if (Directory.Exists(folder) && DataFolderLock.TryAcquire(folder, out held, out _) == DataFolderLock.Outcome.Held)
                Log.SetFile(logPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        Log.Error("[Desktop] " + message);
        Log.SetFile(null);
        held?.Dispose();
    }

    /// <summary>The sounds the window would make, as files to listen to; 1 when the folder cannot be written.</summary>
    private static int ExportSounds(string folder)
    {
        try
        {
            foreach (var path in WaveFile.ExportAll(folder)) Console.Out.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write the sounds into {folder}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Writes what is still buffered: preferences set since the last save, the analytics file.</summary>
    private static void Shutdown(Services services)
    {
        try { services.Get<IPreferenceStore>()?.Save(); }
        catch (Exception e) { Log.Error($"[Desktop] could not save the preferences: {e.Message}"); }
        try { (services.Get<IPublisherAnalytics>() as IDisposable)?.Dispose(); }
        catch (Exception e) { Log.Error($"[Desktop] could not close the analytics file: {e.Message}"); }
    }
}
