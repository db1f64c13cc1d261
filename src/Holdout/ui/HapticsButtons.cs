using Holdout.Runtime;

namespace Holdout;

/// <summary>The settings switch for vibration: flips the player's haptics setting and shows on or off.</summary>
public class HapticsToggleButton : ButtonAction
{
    public Image toggleOn;
    public Image toggleOff;
    public Image iconOn;
    public Image iconOff;
    [RuntimeState] public bool isOn;

    protected override void OnEnable()
    {
        base.OnEnable();
        isOn = HapticsManager.HapticsEnabled;
        Refresh();
    }

    public override void Execute()
    {
        isOn = !isOn;
        HapticsManager.HapticsEnabled = isOn;
        Refresh();
    }

    private void Refresh()
    {
        Show(toggleOn, isOn);
        Show(iconOn, isOn);
        Show(toggleOff, !isOn);
        Show(iconOff, !isOn);
    }

    private static void Show(Image image, bool shown)
    {
        if (image.IsAlive()) image.gameObject.ToggleActive(shown);
    }
}

/// <summary>A button that asks for the click feedback (which plays nothing) and notes the click in the log.</summary>
public class HapticFeedbackButtonAction : ButtonAction
{
    public override void Execute()
    {
        HapticsManager.ButtonFeedback();
        Log.Info("[HapticFeedbackButtonAction] " + gameObject.name);
    }
}
