using Holdout.Runtime;

namespace Holdout;

/// <summary>The popup of the upgrade zone: a button for each upgrade it offers, each bound in the level content.</summary>
public class UpgradePopup : PopupController<UpgradePopup>
{
    public UpgradeButton cashierButton;
    public UpgradeButton assistant0Button;
    public UpgradeButton assistant1Button;
    public UpgradeButton assistant2Button;
    public UpgradeButton assistantCapacityButton;
    public UpgradeButton assistantSpeedButton;
    public UpgradeButton cookSpeedButton;

    protected override void OnWillShow() => base.OnWillShow();
}

/// <summary>Shown when the player may level up; closing it is what applies the level-up.</summary>
public class LevelUpPopup : PopupController<LevelUpPopup>
{
    /// <summary>Optional: names the level about to start ("Level 3").</summary>
    public Text levelLabel;

    protected override void OnWillShow()
    {
        base.OnWillShow();
        var idle = IdleManager.Instance;
        // The completed level is still current until the popup closes: the next one is two above its index.
        if (levelLabel != null && idle != null)
            levelLabel.text = "Level " + (idle.CurrentLevel + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        InterfaceManager.Current?.ToggleLevelUpButton(false);
        IdleManager.Instance?.LevelUp();
    }
}

/// <summary>The settings: the haptics switch lives on it.</summary>
public class SettingsPopup : PopupController<SettingsPopup>
{
}
