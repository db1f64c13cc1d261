using System.Diagnostics;
using System.Globalization;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>
/// The game without a window (<c>--headless</c>): the same world, scenes and data folder, one frame of 1/60 s at a
/// time at the pace of real time, until the frame count is reached or a quit signal arrives. For servers without
/// a display and for tests that run the real game as a process (kill it, signal it, start a second one).
/// </summary>
public sealed class HeadlessRun
{
    private const float FrameTime = 1f / 60f;

    private readonly World world;
    private readonly DesktopOptions options;
    private readonly QuitSignals signals;

    public HeadlessRun(World world, DesktopOptions options, QuitSignals signals)
    {
        this.world = world;
        this.options = options;
        this.signals = signals;
    }

    /// <summary>Runs the frames; the process exit code.</summary>
    public int Run(Func<bool> openFirstScene)
    {
        if (!openFirstScene()) return 1;
        var clock = Stopwatch.StartNew();
        var output = options.Status ? Console.Out : null;
        for (int frame = 1; ; frame++)
        {
            if (signals.Requested) return 0;
            world.Frame(FrameTime);
            if (output != null) WriteStatus(output, frame);
            if (options.Frames > 0 && frame >= options.Frames) return 0;
            // Real-time pace, so the save's 2-second cycle means 2 seconds here as in the window.
            double ahead = frame * (double)FrameTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }

    /// <summary>One line per frame with what the save keeps of the economy, for a test watching the process.</summary>
    private void WriteStatus(TextWriter output, int frame)
    {
        var idle = IdleManager.Instance;
        var inv = CultureInfo.InvariantCulture;
        string line;
        if (idle == null) line = $"status frame={frame} time={world.Time.time.ToString("R", inv)}";
        else
        {
            var money = idle.currencies.Count > 0 && idle.currencies[0] != null ? idle.currencies[0].Amount : 0f;
            var save = idle.SaveManager;
            line = $"status frame={frame} time={world.Time.time.ToString("R", inv)} money={money.ToString("R", inv)} " +
                $"xp={idle.CurrentXp.ToString("R", inv)} level={idle.CurrentLevel.ToString(inv)} saving={(save != null && save.Saving ? 1 : 0)}";
        }
        try
        {
            output.WriteLine(line);
            output.Flush();
        }
        catch (IOException) { } // nobody reading any more is no reason to stop
    }
}
