using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The volume slider of the settings: shows the player's volume when it appears and sets it as it is dragged,
/// with a tick at the new level so the player hears it. The slider runs in whole steps (0..<see cref="Steps"/>),
/// so a drag across it stores at most that many changes.
/// </summary>
public class SoundVolumeSlider : Behaviour
{
    public const int Steps = 20;

    public Slider slider;

    private Action<float> changed;

    protected override void Awake()
    {
        if (slider == null) slider = GetComponent<Slider>();
        if (slider == null) return;
        slider.minValue = 0f;
        slider.maxValue = Steps;
        slider.wholeNumbers = true;
    }

    protected override void OnEnable()
    {
        if (slider == null) return;
        slider.SetValueWithoutNotify(MathF.Round(SoundManager.Volume * Steps));
        slider.onValueChanged.AddListener(changed ??= OnChanged);
    }

    protected override void OnDisable()
    {
        if (slider != null && changed != null) slider.onValueChanged.RemoveListener(changed);
    }

    private void OnChanged(float step)
    {
        SoundManager.Volume = step / Steps;
        Sound.Play(SoundCues.Button);
    }
}

/// <summary>The mute switch of the settings: on while the game is muted.</summary>
public class SoundMuteToggle : Behaviour
{
    public Toggle toggle;

    private Action<bool> changed;

    protected override void Awake()
    {
        if (toggle == null) toggle = GetComponent<Toggle>();
    }

    protected override void OnEnable()
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(SoundManager.Muted);
        toggle.onValueChanged.AddListener(changed ??= OnChanged);
    }

    protected override void OnDisable()
    {
        if (toggle != null && changed != null) toggle.onValueChanged.RemoveListener(changed);
    }

    private void OnChanged(bool muted)
    {
        SoundManager.Muted = muted;
        // Heard only when the sound comes back on.
        Sound.Play(SoundCues.Button);
    }
}
