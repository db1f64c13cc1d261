using System.Buffers;
using System.Buffers.Text;
using System.Diagnostics;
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
    private readonly FramePacer pacer = new(static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, ThreadClock.Seconds(), ThreadClock.ProcessSeconds());
    private bool logWatched;
    private bool msaa;
    private int samples;
    private string MsaaName => msaa ? (samples > 1 ? $"{samples}x" : "4x") : "off";
    private DesktopAudio audio;

    /// <summary>Asked every frame; true ends the loop as closing the window does (a quit signal).</summary>
    public Func<bool> QuitRequested { get; init; }

    /// <summary>Called just before the display is reached and the window made, and once the window and its GL context are up.</summary>
    public Action WindowOpening { get; init; }
    public Action WindowOpened { get; init; }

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
        WindowOpening?.Invoke();
        using var display = DisplayCheck.TryReach(out var problem);
        if (display == null)
        {
            Log.Error("[Desktop] " + problem);
            return WindowFailure.ExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        logWatched = RaylibLog.Install();
        WindowFailure.WatchDisplay();
        // The sample count is fixed when the window is made, and raylib keeps a multisampling request for every
        // window made after it (closing the window does not forget it): so the window is made without first and made
        // again with multisampling only where it is wanted. PERF: on a software driver, which rasterises every sample
        // on the processor, 4x multisampling cost three to four times the frame.
        if (!OpenWindow(options.Msaa == true)) return WindowFailure.ExitCode;
        string renderer = GlDriver.Renderer();
        bool software = GlRenderer.IsSoftware(renderer);
        if (options.Msaa == null && !software)
        {
            Raylib.CloseWindow();
            if (!OpenWindow(true)) return WindowFailure.ExitCode;
        }
        samples = GlDriver.Samples();
        msaa = samples > 1 || (samples < 0 && (options.Msaa ?? !software));
        WindowOpened?.Invoke();
        Log.Info($"[Desktop] GL renderer {renderer ?? "unknown"}, multisampling {MsaaName}");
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

    /// <summary>Opens the window (with or without 4x multisampling); false when there is none to be had.</summary>
    private bool OpenWindow(bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // raylib goes on after its window layer fails and then crashes; its log says so first, and the process
        // ends there with one plain line (WindowFailure).
        RaylibLog.WindowStarting = logWatched;
        Raylib.InitWindow(options.Width, options.Height, Holdout.Content.ContentInfo.Title);
        RaylibLog.WindowStarting = false;
        if (Raylib.IsWindowReady()) return true;
        Log.Error($"[Desktop] could not open a window ({WindowStartProblem.Hint})");
        return false;
    }

    private int Loop(SceneRenderer scene, InterfaceRenderer hud, TextRenderer text)
    {
        int frames = 0;
        // The frames are paced here, not by raylib: its wait spins through the end of every frame, and the pacer
        // measures how much of the frame the work took.
        Raylib.SetTargetFPS(0);
        for (;;)
        {
            pacer.Target = world.Time.targetFrameRate > 0 ? world.Time.targetFrameRate : 60;
            double realDelta = pacer.BeginFrame();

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
                world.Frame(options.FixedStep ? 1f / 60f : (float)realDelta);
                audio?.Update();
                frames++;
            }
            bool last = closing || (options.Frames > 0 && frames >= options.Frames);

            Raylib.BeginDrawing();
            scene.Draw(world, width, height, hud);
            hud.Draw(world);
            DrawHapticPulse(width, height);
            if (options.ShowFps || world.Screen.showFrameStats) DrawFrameFigures(text, scene, height);
            bool shotFailed = last && options.Screenshot != null && !Capture(options.Screenshot);
            Raylib.EndDrawing();

            double wait = pacer.EndWork();
            if (last) LogRunFigures();
            if (shotFailed) return 1;
            if (last) return 0;
            Wait(wait);
        }
    }

    private void LogRunFigures()
    {
        var (fps, busyMs, idle, frames) = pacer.Run;
        if (frames == 0) return;
        Log.Info($"[Desktop] frame figures over {frames} frames at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: "
                 + $"{fps:F1} fps, busy {busyMs:F2} ms a frame ({pacer.RunCpuMs:F2} ms of it on the main thread's processor), "
                 + $"processor time {pacer.RunProcessCpuMs:F2} ms a frame over all threads, "
                 + $"{idle * 100:F0}% of a {pacer.Target} fps frame idle, multisampling {MsaaName}");
    }

    /// <summary>Sleeps most of the time left and spins only through the last millisecond.</summary>
    private static void Wait(double seconds)
    {
        if (seconds <= 0) return;
        long until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        if (seconds > 0.0015) Thread.Sleep(TimeSpan.FromSeconds(seconds - 0.001));
        while (Stopwatch.GetTimestamp() < until) Thread.Yield();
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

    private void DrawFrameFigures(TextRenderer text, SceneRenderer scene, int height)
    {
        Span<byte> line = stackalloc byte[128];
        int n = 0;
        void Put(ReadOnlySpan<byte> s, Span<byte> into) { s.CopyTo(into[n..]); n += s.Length; }
        void Num(double v, Span<byte> into, StandardFormat f) { Utf8Formatter.TryFormat(v, into[n..], out int w, f); n += w; }
        Put("FPS "u8, line);
        Num(Math.Round(pacer.FramesPerSecond), line, new StandardFormat('F', 0));
        Put("  busy "u8, line);
        Num(pacer.BusySeconds * 1000.0, line, new StandardFormat('F', 1));
        Put(" ms  idle "u8, line);
        Num(Math.Round(pacer.IdleFraction * 100.0), line, new StandardFormat('F', 0));
        Put("%  shapes "u8, line);
        Num(scene.DrawnCount, line, new StandardFormat('F', 0));
        Put("  calls "u8, line);
        Num(scene.DrawCalls, line, new StandardFormat('F', 0));
        Put(msaa ? "  msaa 4x"u8 : "  msaa off"u8, line);
        float size = MathF.Max(12f, height / 60f);
        Raylib.DrawRectangle(4, 4, (int)(size * 0.5f * n + 8), (int)(size * 1.4f), new Raylib_cs.Color(0, 0, 0, 120));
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
