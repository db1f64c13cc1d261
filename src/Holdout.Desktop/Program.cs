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
        try
        {
            DataFolder.SetOverride(options.DataDir);
            dataFolder = DataFolder.Path;
            DataFolder.StartLogFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder {options.DataDir ?? DataFolder.DefaultPath()}: {e.Message}");
            return 1;
        }
        Log.Info($"[Desktop] starting, data folder {dataFolder}, seed {options.Seed}");

        var services = new Services();
        PlatformServices.InstallDesktop(services);
        using var world = new World(options.Seed, services);
        world.Screen.width = options.Width;
        world.Screen.height = options.Height;
        GameScenes.RegisterAll(world);
        int first = GameScenes.DefaultIndex;
        if (options.Scene != null && !GameScenes.TryFind(options.Scene, out first))
        {
            Console.Error.WriteLine($"error: there is no scene '{options.Scene}'");
            Console.Error.Write(DesktopOptions.Usage);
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
            Log.Info($"[Desktop] quit after {world.FrameCount} frames");
            // Components with something to write on the way out (the save, the session's end) do it now; a scene
            // that failed to build has nothing worth writing over the last good save.
            if (built) GameApplication.NotifyQuit(world);
            Shutdown(services);
        }

        // A display lost while playing ends the process from inside the window layer; the game is written first.
        WindowFailure.Arm(WriteOnTheWayOut);
        int code = new DesktopHost(world, options, OpenFirstScene).Run();
        WindowFailure.Disarm();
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
        (services.Get<IPublisherAnalytics>() as IDisposable)?.Dispose();
    }
}
