using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// The sound device: short effects played by name ("coin", "shot", …) and one music loop at a time, under a
/// master volume and a mute switch. The names are the game's; a device that does not know a name plays nothing.
/// </summary>
public interface ISoundService
{
    /// <summary>The master volume, 0..1; a change is heard at once.</summary>
    float Volume { get; set; }
    bool Muted { get; set; }
    /// <summary>The loop playing now, or null.</summary>
    string Music { get; }

    /// <summary>
    /// Plays an effect once at <paramref name="volume"/> (0..1, times the master volume), from the left (-1), the
    /// middle (0) or the right (1) by <paramref name="pan"/>. A device may drop a repeat that comes too soon after
    /// the last one.
    /// </summary>
    void Play(string cue, float volume, float pan);
    /// <summary>Plays an effect in the middle, at <paramref name="volume"/>.</summary>
    void Play(string cue, float volume) => Play(cue, volume, 0f);
    void Play(string cue) => Play(cue, 1f, 0f);
    /// <summary>Starts the loop of that name (from its start), or keeps it going if it already plays.</summary>
    void PlayMusic(string name);
    void StopMusic();
}

/// <summary>No device: keeps the settings and the music's name, plays nothing. The default of every world.</summary>
public sealed class SilentSound : ISoundService
{
    private float volume = 1f;

    public float Volume { get => volume; set => volume = SoundLevels.ClampVolume(value); }
    public bool Muted { get; set; }
    public string Music { get; private set; }

    public void Play(string cue, float volume, float pan) { }
    public void PlayMusic(string name) => Music = name;
    public void StopMusic() => Music = null;
}

/// <summary>A sound fake for tests: keeps every effect asked for, and the ones that would be heard.</summary>
public sealed class RecordingSound : ISoundService
{
    private float volume = 1f;

    /// <summary>Every effect asked for, muted or not.</summary>
    public readonly List<string> Requested = new();
    /// <summary>The volume each of <see cref="Requested"/> was asked at, in the same order.</summary>
    public readonly List<float> RequestedVolumes = new();
    /// <summary>The side each of <see cref="Requested"/> was asked from (-1 left … 1 right), in the same order.</summary>
    public readonly List<float> RequestedPans = new();
    /// <summary>Effects played while not muted and above zero volume.</summary>
    public readonly List<string> Played = new();
    /// <summary>Every loop started, in order.</summary>
    public readonly List<string> MusicStarted = new();

    public float Volume { get => volume; set => volume = SoundLevels.ClampVolume(value); }
    public bool Muted { get; set; }
    public string Music { get; private set; }

    public void Play(string cue, float volume, float pan)
    {
        Requested.Add(cue);
        RequestedVolumes.Add(volume);
        RequestedPans.Add(pan);
        if (!Muted && this.volume > 0f && volume > 0f) Played.Add(cue);
    }

    public void PlayMusic(string name)
    {
        if (name == Music) return;
        Music = name;
        MusicStarted.Add(name);
    }

    public void StopMusic() => Music = null;

    /// <summary>How many times an effect was heard.</summary>
    public int Count(string cue)
    {
        int n = 0;
        for (int i = 0; i < Played.Count; i++) if (Played[i] == cue) n++;
        return n;
    }
}

public static class SoundLevels
{
    /// <summary>0..1; anything else (NaN included) is brought into range, NaN to 0.</summary>
    public static float ClampVolume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

/// <summary>
/// The sound device of the current world (<c>world.Services.Get&lt;ISoundService&gt;()</c>). A world without one
/// gets a <see cref="SilentSound"/> on first use; outside a world nothing is played.
/// </summary>
public static class Sound
{
    public static ISoundService Service
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            var service = world.Services.Get<ISoundService>();
            if (service == null)
            {
                service = new SilentSound();
                world.Services.Set(service);
            }
            return service;
        }
    }

    public static void Play(string cue) => Service?.Play(cue, 1f);

    /// <summary>
    /// Plays an effect made at a place in the world: at full volume near the current <see cref="SoundListener"/>,
    /// quieter with distance, and from the side of the screen it is on; without a listener, at full volume in the
    /// middle.
    /// </summary>
    public static void PlayAt(string cue, Vector3 position)
    {
        var service = Service;
        if (service == null) return;
        var listener = SoundListener.Current;
        if (listener == null) service.Play(cue, 1f, 0f);
        else service.Play(cue, listener.GainAt(position), listener.PanAt(position));
    }
    public static void PlayMusic(string name) => Service?.PlayMusic(name);
    public static void StopMusic() => Service?.StopMusic();
}
