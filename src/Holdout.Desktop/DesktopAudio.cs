using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Holdout.Runtime;
using Raylib_cs;
using RaySound = Raylib_cs.Sound;

namespace Holdout.Desktop;

/// <summary>
/// The window's sound: raylib's audio device with every effect synthesised at start-up (<see cref="CueSynth"/>)
/// and the music fed to a stream of its own. Without a device (a machine without sound, CI) the world keeps its
/// <see cref="SilentSound"/>, one line says so, and the game runs on.
/// </summary>
public sealed unsafe class DesktopAudio : ISoundService, IDisposable
{
    // Music sub-buffers of 8192 frames (0.19 s each, double-buffered): a long frame does not starve the loop.
    private const int MusicChunk = 8192;

    private readonly World world;
    private readonly Dictionary<string, Cue> cues = new();
    private readonly CueLimiter limiter = new();
    private readonly Func<double> clock;
    private float volume = 1f;
    private bool muted;

    private AudioStream musicStream;
    private bool streamReady;
    // The music takes the longest to make: it is made on a worker while the first scene builds, and starts once ready.
    private Task<short[]> musicRender;
    private short[] musicLoop;
    private short[] musicChunk;
    private int musicPosition;

    private sealed class Cue
    {
        public RaySound[] voices;
        public int next;
        public int plays;
    }

    private DesktopAudio(World world)
    {
        this.world = world;
        clock = () => world.Time.realtimeSinceStartup;
    }

    public float Volume { get => volume; set { volume = SoundLevels.ClampVolume(value); ApplyMaster(); } }
    public bool Muted { get => muted; set { muted = value; ApplyMaster(); } }
    public string Music { get; private set; }

    /// <summary>
    /// Opens the audio device and puts it in the world's services, keeping the settings the world's sound had;
    /// null (and the world stays silent) when there is no device or it cannot be used.
    /// </summary>
    public static DesktopAudio Open(World world)
    {
        var before = world.Services.Get<ISoundService>();
        DesktopAudio audio = null;
        try
        {
            AlsaQuiet.Install();
            // A missing device is said in the one line below, not in raylib's words as well.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(RaylibLog.Level); }
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("[Sound] no audio device: the game runs silent");
                return null;
            }
            audio = new DesktopAudio(world);
            audio.Load();
        }
        catch (Exception e)
        {
            // A broken audio library or driver costs the sound, never the game.
            Log.Warning($"[Sound] the audio device failed ({e.Message}): the game runs silent");
            try
            {
                if (audio != null) audio.Dispose();
                else if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            }
            catch (Exception)
            {
                // What failed to open may fail to close as well; the game goes on silent either way.
            }
            return null;
        }
        if (before != null)
        {
            audio.volume = before.Volume;
            audio.muted = before.Muted;
        }
        audio.ApplyMaster();
        world.Services.Set<ISoundService>(audio);
        if (before?.Music != null) audio.PlayMusic(before.Music);
        return audio;
    }

    private void Load()
    {
        var effects = SoundCues.Effects;
        var rendered = new float[effects.Length][];
        Parallel.For(0, effects.Length, i => rendered[i] = CueSynth.Render(effects[i]));
        for (int e = 0; e < effects.Length; e++)
        {
            string name = effects[e];
            var sound = FromSamples(rendered[e]);
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Warning($"[Sound] could not load the sound \"{name}\"");
                continue;
            }
            int count = Math.Max(1, CueLimiter.RuleOf(name).Voices);
            var voices = new RaySound[count];
            voices[0] = sound;
            for (int i = 1; i < count; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            cues[name] = new Cue { voices = voices };
        }
        musicChunk = new short[MusicChunk];
        Raylib.SetAudioStreamBufferSizeDefault(MusicChunk);
        musicStream = Raylib.LoadAudioStream((uint)CueSynth.SampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        streamReady = Raylib.IsAudioStreamValid(musicStream);
        if (streamReady) musicRender = Task.Run(() => WaveFile.ToPcm16(CueSynth.Render(SoundCues.Music)));
        else Log.Warning("[Sound] could not open the music stream: the game plays its effects without music");
        Log.Info($"[Sound] audio device ready, {cues.Count} sounds" + (streamReady ? " and the music" : ""));
    }

    private static RaySound FromSamples(float[] samples)
    {
        var pcm = WaveFile.ToPcm16(samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = CueSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the sound; the array may go once this returns.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Play(string cue, float gain, float pan)
    {
        if (cue == null || !cues.TryGetValue(cue, out var c)) return;
        if (muted || volume <= 0f || !(gain > 0.001f)) return;
        if (!limiter.TryStart(cue, clock())) return;
        // Round robin over the voices: the oldest one is cut off when all are sounding.
        var voice = c.voices[c.next];
        c.next = (c.next + 1) % c.voices.Length;
        if (Raylib.IsSoundPlaying(voice)) Raylib.StopSound(voice);
        // Repeats differ a little in pitch, so a run of coins or shots does not sound like one machine.
        Raylib.SetSoundPitch(voice, PitchSteps[c.plays++ % PitchSteps.Length]);
        Raylib.SetSoundVolume(voice, Math.Min(gain, 1f));
        // raylib's pan runs from 1 (left) through 0.5 (the middle) to 0 (right).
        Raylib.SetSoundPan(voice, 0.5f - 0.5f * (float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f));
        Raylib.PlaySound(voice);
    }

    private static readonly float[] PitchSteps = { 1f, 1.03f, 0.98f, 1.05f, 1.01f, 0.97f };

    /// <summary>Starts the loop, or, while it is still being made, starts it as soon as it is ready.</summary>
    public void PlayMusic(string name)
    {
        if (name == Music) return;
        StopMusic();
        Music = name;
        if (name == SoundCues.Music) StartMusic();
    }

    private void StartMusic()
    {
        if (musicLoop == null) return;
        musicPosition = 0;
        Feed();
        Raylib.PlayAudioStream(musicStream);
    }

    public void StopMusic()
    {
        if (Music == SoundCues.Music && musicLoop != null) Raylib.StopAudioStream(musicStream);
        Music = null;
    }

    /// <summary>Once per window frame: takes the music when it is ready and tops up its stream.</summary>
    public void Update()
    {
        if (musicRender is { IsCompleted: true })
        {
            if (musicRender.IsCompletedSuccessfully) musicLoop = musicRender.Result;
            else Log.Warning($"[Sound] the music could not be made ({musicRender.Exception?.GetBaseException().Message}): the game plays without it");
            musicRender = null;
            if (Music == SoundCues.Music) StartMusic();
            return;
        }
        if (Music == SoundCues.Music && musicLoop != null) Feed();
    }

    private void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(musicStream))
        {
            for (int i = 0; i < musicChunk.Length; i++)
            {
                musicChunk[i] = musicLoop[musicPosition];
                if (++musicPosition == musicLoop.Length) musicPosition = 0;
            }
            fixed (short* data = musicChunk) Raylib.UpdateAudioStream(musicStream, data, musicChunk.Length);
        }
    }

    // The ear hears loudness roughly as the logarithm of the amplitude: on a squared taper the slider's halfway
    // mark sounds about half as loud, where a straight one would leave its lower half hardly quieter than the top.
    private void ApplyMaster() => Raylib.SetMasterVolume(muted ? 0f : volume * volume);

    /// <summary>Closes the device; the world goes back to silence with the same settings, for whatever still calls it.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(world.Services.Get<ISoundService>(), this))
            world.Services.Set<ISoundService>(new SilentSound { Volume = volume, Muted = muted });
        if (!Raylib.IsAudioDeviceReady()) return;
        if (streamReady)
        {
            Raylib.StopAudioStream(musicStream);
            Raylib.UnloadAudioStream(musicStream);
            streamReady = false;
        }
        musicLoop = null;
        musicRender = null;
        foreach (var c in cues.Values)
        {
            for (int i = c.voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(c.voices[i]);
            Raylib.UnloadSound(c.voices[0]);
        }
        cues.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// ALSA prints a dozen lines of its own to standard error when it finds no sound card; the game says it in
    /// one line instead. Only where ALSA is there to ask (64-bit Linux).
    /// </summary>
    private static class AlsaQuiet
    {
        // ALSA's error handler is the process's: installed once.
        private static bool done;

        public static void Install()
        {
            if (done || !OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
            done = true;
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&Ignore);
        }

        // ALSA's handler is variadic; on this platform a callee may leave the extra arguments unread.
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
    }
}
