namespace Holdout.Runtime;

/// <summary>
/// The frame clock: read once per frame, the same values for every component. Scaled time is real time times
/// <see cref="timeScale"/>, with one long frame clamped to <see cref="maximumDeltaTime"/>.
/// </summary>
public sealed class Clock
{
    private double accumulator;
    private double fixedTime;
    private bool inFixedStep;

    /// <summary>Seconds of scaled time in the current frame (the fixed step inside a physics step).</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    /// <summary>Seconds of real time in the current frame, after the long-frame clamp.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start (the fixed clock inside a physics step).</summary>
    public float time => (float)(inFixedStep ? fixedTime : scaledTime);
    public double timeAsDouble => inFixedStep ? fixedTime : scaledTime;
    public float unscaledTime => (float)unscaledElapsed;
    /// <summary>Real seconds since start, not clamped.</summary>
    public float realtimeSinceStartup => (float)realElapsed;
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float timeScale
    {
        get => scale;
        set => scale = value < 0f ? 0f : value;
    }
    /// <summary>The longest frame, in real seconds, that the clock will accept.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public int frameCount { get; private set; }
    /// <summary>Wanted frames per second of the host; -1 lets the host choose.</summary>
    public int targetFrameRate { get; set; } = -1;
    public bool inFixedTimeStep => inFixedStep;

    /// <summary>The local date and time; a host may pin it (tests do).</summary>
    public DateTime Now => nowOverride ?? DateTime.Now;
    public DateTime UtcNow => nowOverride?.ToUniversalTime() ?? DateTime.UtcNow;

    private DateTime? nowOverride;
    private float frameDelta;
    private float scale = 1f;
    private double scaledTime, unscaledElapsed, realElapsed;

    /// <summary>Pins the local date and time (advanced with real time), or unpins it with null.</summary>
    public void SetNow(DateTime? now) => nowOverride = now;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        realElapsed += realDelta;
        if (nowOverride.HasValue) nowOverride = nowOverride.Value.AddSeconds(realDelta);
        float dt = MathF.Min(realDelta, maximumDeltaTime);
        unscaledDeltaTime = dt;
        unscaledElapsed += dt;
        frameDelta = dt * scale;
        scaledTime += frameDelta;
        accumulator += frameDelta;
        frameCount++;
    }

    internal bool TakeFixedStep()
    {
        // A tiny tolerance keeps 0.02 steps from drifting a frame late with float sums.
        if (accumulator + 1e-7 < fixedDeltaTime) { inFixedStep = false; return false; }
        accumulator -= fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        inFixedStep = true;
        return true;
    }

    internal void EndFixedSteps() => inFixedStep = false;
}

/// <summary>The clock of the current world.</summary>
public static class Time
{
    private static Clock C => World.Current.Time;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time => C.time;
    public static float unscaledTime => C.unscaledTime;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static float fixedDeltaTime => C.fixedDeltaTime;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static int targetFrameRate { get => C.targetFrameRate; set => C.targetFrameRate = value; }
    public static DateTime Now => C.Now;
    public static DateTime UtcNow => C.UtcNow;
}
