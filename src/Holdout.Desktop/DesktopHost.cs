using System.Buffers.Text;
using System.Numerics;
using Holdout.Runtime;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The window: feeds input into the world, runs one world frame per window frame on real time, and draws it.
/// </summary>
public sealed class DesktopHost
{
    private readonly World world;
    private readonly DesktopOptions options;
    private readonly InputFeed input = new();
    private readonly Func<bool> openFirstScene;
    private DesktopAudio audio;

    /// <summary>Asked every frame; true ends the loop as closing the window does (a quit signal).</summary>
    public Func<bool> QuitRequested { get; init; }

    /// <param name="openFirstScene">Builds the first scene once the window and its font are up; false stops with exit code 1.</param>
    public DesktopHost(World world, DesktopOptions options, Func<bool> openFirstScene)
    {
        this.world = world;
        this.options = options;
        this.openFirstScene = openFirstScene;
    }

    /// <summary>Runs until the window closes or the frame count is reached; the process exit code.</summary>
    public int Run()
    {
        if (!DisplayCheck.TryReach(out var problem))
        {
            Log.Error("[Desktop] " + problem);
            return WindowFailure.ExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool watched = RaylibLog.Install();
        WindowFailure.WatchDisplay();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        // raylib goes on after its window layer fails and then crashes; its log says so first, and the process
        // ends there with one plain line (WindowFailure).
        RaylibLog.WindowStarting = watched;
        Raylib.InitWindow(options.Width, options.Height, Holdout.Content.ContentInfo.Title);
        RaylibLog.WindowStarting = false;
        if (!Raylib.IsWindowReady())
        {
            Log.Error($"[Desktop] could not open a window ({WindowStartProblem.Hint})");
            return WindowFailure.ExitCode;
        }
        // Escape belongs to the game (it opens the pause menu), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 240);

        int exitCode = 0;
        var text = new TextRenderer();
        var scene = new SceneRenderer(text);
        var hud = new InterfaceRenderer(text);
        // Layout measures text with the font it is drawn in.
        world.Interface.TextMeasurer = text.MeasureBlock;
        Log.Info($"[Desktop] window {options.Width}x{options.Height}, font {text.FontPath}");
        // Before the scene is built, so the game's sound settings and music reach the device; null runs silent.
        audio = DesktopAudio.Open(world);
        try
        {
            exitCode = openFirstScene() ? Loop(scene, hud, text) : 1;
        }
        finally
        {
            audio?.Dispose();
            world.Interface.TextMeasurer = null; // the font goes away with the window
            scene.Dispose();
            text.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private int Loop(SceneRenderer scene, InterfaceRenderer hud, TextRenderer text)
    {
        int appliedFps = int.MinValue;
        int frames = 0;
        for (;;)
        {
            int wanted = world.Time.targetFrameRate > 0 ? world.Time.targetFrameRate : 60;
            if (wanted != appliedFps) { Raylib.SetTargetFPS(wanted); appliedFps = wanted; }

            bool closing = Raylib.WindowShouldClose() || (QuitRequested?.Invoke() ?? false);
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            if (!closing)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                // A minimised window reports no size; the game keeps the last real one.
                if (width > 0 && height > 0)
                {
                    world.Screen.width = width;
                    world.Screen.height = height;
                }
                world.Screen.dpi = 96f * MathF.Max(1f, Raylib.GetWindowScaleDPI().X);
                input.Feed(world.Input);
                world.Frame(options.FixedStep ? 1f / 60f : Raylib.GetFrameTime());
                audio?.Update();
                frames++;
            }
            bool last = closing || (options.Frames > 0 && frames >= options.Frames);

            Raylib.BeginDrawing();
            scene.Draw(world, width, height, hud);
            hud.Draw(world);
            DrawHapticPulse(width, height);
            if (options.ShowFps) DrawFps(text, scene, height);
            bool shotFailed = last && options.Screenshot != null && !Capture(options.Screenshot);
            Raylib.EndDrawing();

            if (shotFailed) return 1;
            if (last) return 0;
        }
    }

    /// <summary>The desktop has no motor: a pulse shows as a brief glow along the window's edges.</summary>
    private void DrawHapticPulse(int width, int height)
    {
        if (world.Services.Get<IHapticsPlugin>() is not PulseHaptics pulse) return;
        float strength = pulse.Strength(world.Time.realtimeSinceStartup, 0.18f);
        if (strength <= 0f) return;
        int band = Math.Max(6, (int)(Math.Min(width, height) * 0.06f));
        var edge = new Raylib_cs.Color(255, 244, 214, (int)(170 * strength));
        var clear = new Raylib_cs.Color(255, 244, 214, 0);
        Raylib.DrawRectangleGradientV(0, 0, width, band, edge, clear);
        Raylib.DrawRectangleGradientV(0, height - band, width, band, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, band, height, edge, clear);
        Raylib.DrawRectangleGradientH(width - band, 0, band, height, clear, edge);
    }

    private static void DrawFps(TextRenderer text, SceneRenderer scene, int height)
    {
        Span<byte> line = stackalloc byte[64];
        int n = 0;
        "FPS "u8.CopyTo(line);
        n += 4;
        Utf8Formatter.TryFormat(Raylib.GetFPS(), line[n..], out int w);
        n += w;
        "  shapes "u8.CopyTo(line[n..]);
        n += 9;
        Utf8Formatter.TryFormat(scene.DrawnCount, line[n..], out w);
        n += w;
        "  calls "u8.CopyTo(line[n..]);
        n += 8;
        Utf8Formatter.TryFormat(scene.DrawCalls, line[n..], out w);
        n += w;
        float size = MathF.Max(12f, height / 60f);
        Raylib.DrawRectangle(4, 4, (int)(size * 13), (int)(size * 1.4f), new Raylib_cs.Color(0, 0, 0, 120));
        text.DrawUtf8(line[..n], new Vector2(8, 4 + size * 0.15f), size, new Raylib_cs.Color(255, 255, 255, 230));
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG; reads the back buffer before it is shown.</summary>
    private static bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) { Log.Error($"[Desktop] could not write the screenshot {full}"); return false; }
            Log.Info($"[Desktop] screenshot {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Desktop] could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
