using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Desktop;

public static class Program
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
            return Run(options, dataFolder, signals);
    }

    private static int Run(DesktopOptions options, string dataFolder, QuitSignals signals)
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
            code = new DesktopHost(world, options, OpenFirstScene) { QuitRequested = () => signals.Requested || lifetime.QuitRequested }.Run();
            WindowFailure.Disarm();
        }
        WriteOnTheWayOut();
        Log.SetFile(null);
        return code;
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
