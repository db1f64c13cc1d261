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

        string dataFolder = ResolveDataFolder(options.DataDir);
        Log.SetFile(Path.Combine(dataFolder, "holdout.log"));
        Log.Info($"[Desktop] starting, data folder {dataFolder}, seed {options.Seed}");

        using var world = new World(options.Seed);
        world.Screen.width = options.Width;
        world.Screen.height = options.Height;
        DemoScene.Register(world);
        try
        {
            world.Scenes.LoadScene(DemoScene.BuildIndex);
        }
        catch (Exception e)
        {
            Log.Error($"[Desktop] the first scene did not build: {e}");
            return 1;
        }

        int code = new DesktopHost(world, options).Run();
        Log.Info($"[Desktop] quit after {world.FrameCount} frames");
        Log.SetFile(null);
        return code;
    }

    private static string ResolveDataFolder(string overrideDir)
    {
        string dir = overrideDir;
        if (string.IsNullOrEmpty(dir))
        {
            string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dir = !string.IsNullOrEmpty(xdg) ? Path.Combine(xdg, "holdout") : Path.Combine(home, ".local", "share", "holdout");
        }
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
