using System.Globalization;

namespace Holdout.Desktop;

/// <summary>What the command line asked of the window. Parsing is kept apart from the window so it can be tested.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string DataDir { get; private set; }
    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; private set; }
    public string Screenshot { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public int Seed { get; private set; }
    public bool ShowFps { get; private set; }
    /// <summary>4x multisampling: on, off, or null to choose by the driver (off on a software renderer, on otherwise).</summary>
    public bool? Msaa { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>Every world frame advances exactly 1/60 s whatever the real time: reproducible pictures.</summary>
    public bool FixedStep { get; private set; }
    /// <summary>Keeps the developer's cheats panel in the game (it is left out otherwise).</summary>
    public bool Cheats { get; private set; }
    /// <summary>The scene to open, by name or build index; null opens the game's default.</summary>
    public string Scene { get; private set; }
    /// <summary>Runs the game without a window, at the pace of real time.</summary>
    public bool Headless { get; private set; }
    /// <summary>With <see cref="Headless"/>: one status line per frame on standard output.</summary>
    public bool Status { get; private set; }

    /// <summary>The exit code of a window that could not be opened or kept: worth trying again on a busy machine.</summary>
    public const int ExitNoWindow = 3;
    /// <summary>The exit code of a game that did not start because another one runs on the same data folder.</summary>
    public const int ExitFolderInUse = 4;
    /// <summary>Set in the child process that runs the window for its parent: the pipes it inherited (see <see cref="WindowSupervisor"/>).</summary>
    public string WindowChild { get; private set; }
    /// <summary>Write the game's synthesised sounds as WAV files into this folder and quit, without a window.</summary>
    public string ExportSounds { get; private set; }

    public static readonly string Usage =
        "usage: Holdout.Desktop [options]\n" +
        "  --data-dir DIR      keep saves, preferences, holdout.log and analytics.jsonl in DIR\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot FILE   write a PNG of the last frame before quitting\n" +
        "  --size WxH          window size in pixels (default 540x960)\n" +
        "  --seed N            seed of the game's random source (default 0)\n" +
        "  --fps               show the frame figures in a corner: frame rate, busy time, idle share, shapes\n" +
        "  --msaa on|off       4x multisampling (default: off on a software GL driver such as llvmpipe, else on)\n" +
        "  --fixed-step        advance the game exactly 1/60 s per frame (reproducible screenshots)\n" +
        "  --cheats            keep the developer's cheats panel (add money, reset the game)\n" +
        "  --scene NAME        open another scene by name or build index:\n" +
        Holdout.Content.GameScenes.Describe("                        ") +
        "  --headless          run without a window (until --frames, or SIGTERM/SIGINT/SIGHUP)\n" +
        "  --status            with --headless: print the frame, game time, money, xp, level and\n" +
        "                      whether a save is in flight, one line per frame\n" +
        "  --export-sounds DIR write the game's sounds as WAV files into DIR and quit\n" +
        "  --help              print this text\n" +
        "exit codes: 0 done, 1 failed (see holdout.log), 2 bad options, 3 no window or display (worth a retry),\n" +
        "  4 another game is already running on the same data folder (nothing in it was touched)\n";

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string value = null;
            // Both "--frames 10" and "--frames=10".
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { value = a[(eq + 1)..]; a = a[..eq]; }

            bool NeedValue(out string v)
            {
                if (value != null) { v = value; return true; }
                if (i + 1 < args.Count) { v = args[++i]; return true; }
                v = null;
                return false;
            }

            switch (a)
            {
                case "--help":
                case "-h":
                    o.ShowHelp = true;
                    break;
                case "--fps":
                    o.ShowFps = true;
                    break;
                case "--msaa":
                    if (!NeedValue(out var msaa) || msaa is not ("on" or "off")) { error = "--msaa needs on or off"; return null; }
                    o.Msaa = msaa == "on";
                    break;
                case "--fixed-step":
                    o.FixedStep = true;
                    break;
                case "--cheats":
                    o.Cheats = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--status":
                    o.Status = true;
                    break;
                case "--data-dir":
                    if (!NeedValue(out var dir) || dir.Length == 0) { error = "--data-dir needs a folder"; return null; }
                    o.DataDir = dir;
                    break;
                case "--screenshot":
                    if (!NeedValue(out var shot) || shot.Length == 0) { error = "--screenshot needs a file name"; return null; }
                    o.Screenshot = shot;
                    break;
                case "--frames":
                    if (!NeedValue(out var f) || !TryPositive(f, out int frames)) { error = "--frames needs a whole number above 0"; return null; }
                    o.Frames = frames;
                    break;
                case "--seed":
                    if (!NeedValue(out var s) || !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--scene":
                    if (!NeedValue(out var scene) || scene.Length == 0) { error = "--scene needs a scene name"; return null; }
                    o.Scene = scene;
                    break;
                case "--export-sounds":
                    if (!NeedValue(out var sounds) || sounds.Length == 0) { error = "--export-sounds needs a folder"; return null; }
                    o.ExportSounds = sounds;
                    break;
                case WindowSupervisor.ChildOption:
                    if (!NeedValue(out var pipes) || pipes.Length == 0) { error = $"{WindowSupervisor.ChildOption} needs the parent's pipes"; return null; }
                    o.WindowChild = pipes;
                    break;
                case "--size":
                    if (!NeedValue(out var size) || !TryParseSize(size, out int w, out int h)) { error = "--size needs WIDTHxHEIGHT, for example 540x960"; return null; }
                    o.Width = w;
                    o.Height = h;
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
        }
        if (o.Status && !o.Headless) { error = "--status goes with --headless"; return null; }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; it does not go with --headless"; return null; }
        return o;
    }

    private static bool TryPositive(string s, out int n)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    /// <summary>"540x960" (an upper-case X works too); each side between 64 and 16384 pixels.</summary>
    public static bool TryParseSize(string s, out int width, out int height)
    {
        width = height = 0;
        int x = s.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == s.Length - 1) return false;
        if (!TryPositive(s[..x], out width) || !TryPositive(s[(x + 1)..], out height)) return false;
        return width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
