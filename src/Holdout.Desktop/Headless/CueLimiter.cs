using Holdout;

namespace Holdout.Desktop;

/// <summary>
/// Keeps repeats of one effect apart: a cue asked for again sooner than its gap after the last one that played is
/// dropped, so dozens of coins landing in one frame are one ping, and a pack of zombies does not groan in unison.
/// Each cue also has a number of voices: how many copies of it may sound at once.
/// </summary>
public sealed class CueLimiter
{
    /// <summary>The shortest gap between two starts of a cue, in real seconds, and how many may overlap.</summary>
    public readonly record struct Rule(double Gap, int Voices);

    private static readonly Rule Default = new(0.05, 2);

    private static readonly Dictionary<string, Rule> rules = new()
    {
        [SoundCues.Coin] = new(0.045, 4),
        [SoundCues.Pay] = new(0.04, 3),
        [SoundCues.Handover] = new(0.05, 3),
        [SoundCues.Unlock] = new(0.15, 2),
        [SoundCues.Shot] = new(0.05, 4),
        [SoundCues.Rocket] = new(0.12, 3),
        [SoundCues.ZombieGroan] = new(0.9, 2),
        [SoundCues.ZombieDeath] = new(0.08, 3),
        [SoundCues.Stage] = new(1.0, 1),
        [SoundCues.Button] = new(0.05, 2),
        [SoundCues.Jump] = new(0.25, 1),
        [SoundCues.PlayerDeath] = new(1.0, 1),
        [SoundCues.Till] = new(0.2, 2),
    };

    private readonly Dictionary<string, double> lastStart = new();

    public static Rule RuleOf(string cue) => cue != null && rules.TryGetValue(cue, out var r) ? r : Default;

    /// <summary>True when the cue may start now (and notes the start); false drops this repeat.</summary>
    public bool TryStart(string cue, double now)
    {
        if (cue == null) return false;
        var rule = RuleOf(cue);
        // A clock that went back (a new world) must not silence a cue for the time it jumped.
        if (lastStart.TryGetValue(cue, out double last) && now >= last && now - last < rule.Gap) return false;
        lastStart[cue] = now;
        return true;
    }
}
