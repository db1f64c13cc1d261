/*
 * Opens a window of its own, redraws a centred title and wrapped message until an exit condition
 * holds, then closes it. Show blocks its caller for all of that time and owns the window and the
 * text renderer; Wrap only splits the message by measured width. Without a reachable display or a
 * ready window, Show returns silently and the message is not seen.
 */
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Holdout.Desktop;

/// <summary>
/// A small window that only shows a message (a second game started on a data folder already in use), until it
/// is closed, a key is pressed, a few seconds pass or the frame count is reached. It reads and writes nothing of
/// the data folder.
/// </summary>
public static class NoticeWindow
{
    private const float ShownSeconds = 8f;

    public static void Show(string title, string message, DesktopOptions options)
    {
        // Held until the method returns, so it is released after the finally block has closed the
        // window.
        using var display = DisplayCheck.TryReach(out _);
        if (display == null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        int width = Math.Min(options.Width, 640), height = Math.Min(options.Height, 360);
        // As for the game's window: a window layer that fails ends the process with one line, not a crash.
        RaylibLog.WindowStarting = RaylibLog.Install();
        Raylib.InitWindow(width, height, Holdout.Content.ContentInfo.Title);
        RaylibLog.WindowStarting = false;
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        var text = new TextRenderer();
        try
        {
            float shown = 0f;
            for (int frame = 1; ; frame++)
            {
                // Decided before drawing, so the closing frame is still drawn in full and can be
                // captured: with Frames = 1 the first frame is also the last. Frames of 0 or less
                // sets no limit.
                bool last = Raylib.WindowShouldClose() || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)
                    || shown >= ShownSeconds || (options.Frames > 0 && frame >= options.Frames);
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(38, 44, 52, 255));
                float size = MathF.Max(16f, MathF.Min(w, h) / 14f);
                var lines = Wrap(text, message, size * 0.7f, w - 48f);
                // Centres title and lines as one block: in a 640x360 window size is about 25.7, so
                // two lines make about 80 pixels and y starts near 140.
                float y = h * 0.5f - (size * 1.3f + lines.Count * size * 0.9f) * 0.5f;
                var titleSize = text.Measure(title, size, true);
                text.DrawOutlined(title, new Vector2((w - titleSize.X) * 0.5f, y), size, new Color(255, 214, 102, 255), Color.Black, true);
                y += size * 1.3f;
                foreach (var line in lines)
                {
                    var m = text.Measure(line, size * 0.7f);
                    text.DrawOutlined(line, new Vector2((w - m.X) * 0.5f, y), size * 0.7f, Color.White, Color.Black);
                    y += size * 0.9f;
                }
                if (last && options.Screenshot != null)
                {
                    // Text still waiting in the batch would be missing from the image, and the
                    // read must come before EndDrawing swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, Path.GetFullPath(options.Screenshot));
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
                if (last) break;
                shown += Raylib.GetFrameTime();
            }
        }
        finally
        {
            // The renderer goes first, while the window's graphics context still exists.
            text.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static List<string> Wrap(TextRenderer text, string message, float size, float width)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            // A single word wider than the limit is not split; it gets its own line and overflows.
            if (current.Length > 0 && text.Measure(candidate, size).X > width)
            {
                lines.Add(current);
                current = word;
            }
            else current = candidate;
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }
}
