using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The player's sound settings and the music under the game. The settings live in the preferences
/// ("sound_volume", 0..1, default 0.8; "sound_muted", 1 = muted) and reach the sound device at once.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    public const string VolumeKey = "sound_volume";
    public const string MutedKey = "sound_muted";
    public const float DefaultVolume = 0.8f;

    /// <summary>The loop started before the first frame; empty for none.</summary>
    public string music = SoundCues.Music;

    [RuntimeState] public float volume = DefaultVolume;
    [RuntimeState] public bool muted;

    private Action<Button> buttonClicked;

    /// <summary>The player's volume, 0..1; a change is heard and stored at once.</summary>
    public static float Volume
    {
        get => Instance?.volume ?? DefaultVolume;
        set
        {
            var m = Instance;
            if (m == null) return;
            float v = SoundLevels.ClampVolume(value);
            if (v == m.volume) return;
            m.volume = v;
            m.Apply();
            Prefs.SetFloat(VolumeKey, v);
        }
    }

    /// <summary>The player's mute switch; a change is heard and stored at once.</summary>
    public static bool Muted
    {
        get => Instance?.muted ?? false;
        set
        {
            var m = Instance;
            if (m == null || m.muted == value) return;
            m.muted = value;
            m.Apply();
            Prefs.SetInt(MutedKey, value ? 1 : 0);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // A hand-edited or damaged value must not blast or silence the game by surprise: out of range is clamped.
        volume = SoundLevels.ClampVolume(Prefs.GetFloat(VolumeKey, DefaultVolume));
        muted = Prefs.GetInt(MutedKey, 0) != 0;
        Apply();
        // Every button of the interface ticks when it is clicked.
        World.Interface.onButtonClicked.AddListener(buttonClicked ??= OnButtonClicked);
    }

    private static void OnButtonClicked(Button button) => Sound.Play(SoundCues.Button);

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(music)) Sound.PlayMusic(music);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (buttonClicked != null) World?.Interface.onButtonClicked.RemoveListener(buttonClicked);
        if (!string.IsNullOrEmpty(music) && Sound.Service?.Music == music) Sound.StopMusic();
    }

    /// <summary>Hands the settings to the current sound device (the window may open one after the settings were read).</summary>
    public void Apply()
    {
        var service = Sound.Service;
        if (service == null) return;
        service.Volume = volume;
        service.Muted = muted;
    }
}
