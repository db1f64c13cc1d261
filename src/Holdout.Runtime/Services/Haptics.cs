namespace Holdout.Runtime;

public enum HapticKind
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
}

/// <summary>The device's vibration; it has an on/off switch of its own besides the game's setting.</summary>
public interface IHapticsPlugin
{
    bool Enabled { get; set; }
    void Play(HapticKind kind);
}

/// <summary>
/// The desktop has no motor: it keeps the time and kind of the last pulse so the window can flash a short
/// visible pulse instead.
/// </summary>
public sealed class PulseHaptics : IHapticsPlugin
{
    private readonly Func<double> clock;

    public bool Enabled { get; set; } = true;
    public HapticKind LastKind { get; private set; }
    /// <summary>Real seconds (of <see cref="Clock.realtimeSinceStartup"/>) of the last pulse; negative infinity before the first.</summary>
    public double LastPulseTime { get; private set; } = double.NegativeInfinity;
    public int PulseCount { get; private set; }

    /// <summary>Uses the current world's real-time clock unless given another.</summary>
    public PulseHaptics(Func<double> clock = null)
    {
        this.clock = clock ?? (static () => World.Current?.Time.realtimeSinceStartup ?? 0.0);
    }

    public void Play(HapticKind kind)
    {
        if (!Enabled) return;
        LastKind = kind;
        LastPulseTime = clock();
        PulseCount++;
    }

    /// <summary>How strong the pulse looks now, 1 just after it fading to 0 over <paramref name="duration"/> seconds.</summary>
    public float Strength(double now, float duration = 0.15f)
    {
        double age = now - LastPulseTime;
        if (age < 0 || age >= duration) return 0f;
        float weight = LastKind switch
        {
            HapticKind.HeavyImpact or HapticKind.Failure => 1f,
            HapticKind.MediumImpact or HapticKind.Warning or HapticKind.Success => 0.75f,
            _ => 0.5f,
        };
        return weight * (float)(1.0 - age / duration);
    }
}

/// <summary>A haptics fake for tests: keeps every call.</summary>
public sealed class RecordingHaptics : IHapticsPlugin
{
    public bool Enabled { get; set; } = true;
    /// <summary>Pulses played while enabled.</summary>
    public readonly List<HapticKind> Played = new();
    /// <summary>Every call to <see cref="Play"/>, enabled or not.</summary>
    public readonly List<HapticKind> Requested = new();

    public void Play(HapticKind kind)
    {
        Requested.Add(kind);
        if (Enabled) Played.Add(kind);
    }
}
