namespace Holdout.Desktop;

/// <summary>
/// Paces the window's frames to a target rate and measures them: how long each frame really took (the world's
/// delta), how long the frame kept the main thread busy (simulate, plan, draw, present), and so how much of the
/// frame was left idle. The window sleeps the idle part instead of letting raylib spin through it.
/// </summary>
public sealed class FramePacer
{
    private const double Smoothing = 0.1;
    private readonly Func<double> clock;
    private readonly Func<double> threadClock, processClock;
    private double frameCpuStart, runCpu, runProcessStart = double.NaN, runProcessEnd;
    private double frameStart = double.NaN;
    private double busyAverage, frameAverage;
    private int frames;
    private double runBusy, runFrames;
    private int runCount;

    /// <summary>Frames left out of the run's figures at the start (loading, the first compiles).</summary>
    public int WarmUpFrames { get; set; } = 120;

    /// <param name="clock">Seconds on a steady clock.</param>
    /// <param name="threadClock">Processor seconds the calling thread has used, when it can be read: on a busy machine
    /// the wall clock also counts the time others had the processor.</param>
    /// <param name="processClock">Processor seconds the whole process has used (a software GL driver's own threads
    /// included), when it can be read.</param>
    public FramePacer(Func<double> clock, Func<double> threadClock = null, Func<double> processClock = null)
    {
        this.clock = clock;
        this.threadClock = threadClock;
        this.processClock = processClock;
    }

    /// <summary>The frame rate the frames are paced to.</summary>
    public int Target { get; set; } = 60;

    /// <summary>The last frame's busy time in seconds, smoothed over about ten frames.</summary>
    public double BusySeconds => busyAverage;
    /// <summary>Frames per second over about the last ten frames.</summary>
    public double FramesPerSecond => frameAverage > 0 ? 1.0 / frameAverage : 0;
    /// <summary>The share of the target frame time left idle, 0..1 (0 when the frames take longer than the target).</summary>
    public double IdleFraction => Math.Clamp(1.0 - busyAverage * Target, 0.0, 1.0);

    /// <summary>The whole run's figures after the warm-up: frames per second, busy milliseconds, idle share; zeros before.</summary>
    public (double fps, double busyMs, double idle, int frames) Run =>
        runCount == 0 ? (0, 0, 0, 0)
            : (runCount / runFrames, runBusy / runCount * 1000.0, Math.Clamp(1.0 - runBusy / runCount * Target, 0.0, 1.0), runCount);

    /// <summary>The main thread's processor milliseconds a frame over the run after the warm-up (NaN without a thread clock).</summary>
    public double RunCpuMs => threadClock == null || runCount == 0 ? double.NaN : runCpu / runCount * 1000.0;

    /// <summary>
    /// The whole process's processor milliseconds a frame over the run after the warm-up, every thread counted (NaN
    /// without a process clock): steadier than the wall clock on a shared machine.
    /// </summary>
    public double RunProcessCpuMs => processClock == null || runCount == 0 ? double.NaN : (runProcessEnd - runProcessStart) / runCount * 1000.0;

    /// <summary>Starts a frame; the seconds since the last one began (the target's frame time for the first).</summary>
    public double BeginFrame()
    {
        double now = clock();
        double delta = double.IsNaN(frameStart) ? 1.0 / Target : now - frameStart;
        frameStart = now;
        if (threadClock != null) frameCpuStart = threadClock();
        if (delta > 0) frameAverage = frameAverage <= 0 ? delta : frameAverage + (delta - frameAverage) * Smoothing;
        if (frames++ > WarmUpFrames) runFrames += delta;
        return delta;
    }

    /// <summary>Ends the busy part of the frame; the seconds left to wait before the next one should begin.</summary>
    public double EndWork()
    {
        double now = clock();
        double busy = now - frameStart;
        busyAverage = busyAverage <= 0 ? busy : busyAverage + (busy - busyAverage) * Smoothing;
        if (frames > WarmUpFrames)
        {
            runBusy += busy;
            runCount++;
            if (threadClock != null) runCpu += threadClock() - frameCpuStart;
            if (processClock != null)
            {
                // From the end of the last warm-up frame's work to the end of this one's: whole frames, waits included.
                runProcessEnd = processClock();
            }
        }
        else if (processClock != null && frames == WarmUpFrames) runProcessStart = processClock();
        return Math.Max(0.0, frameStart + 1.0 / Target - now);
    }
}
