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

/// <summary>The sound switch of the settings: ON while the game is heard, OFF while it is muted.</summary>
public class SoundToggleButton : ButtonAction
{
    public Image toggleOn;
    public Image toggleOff;
    [RuntimeState] public bool isOn;

    protected override void OnEnable()
    {
        base.OnEnable();
        isOn = !SoundManager.Muted;
        Refresh();
    }

    // Built live, the switch is enabled before its faces are set.
    protected override void Start() => Refresh();

    public override void Execute()
    {
        isOn = !isOn;
        SoundManager.Muted = !isOn;
        Refresh();
    }

    private void Refresh()
    {
        if (toggleOn.IsAlive()) toggleOn.gameObject.ToggleActive(isOn);
        if (toggleOff.IsAlive()) toggleOff.gameObject.ToggleActive(!isOn);
    }
}
