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
    protected override void OnWillHide()
    {
        base.OnWillHide();
        InterfaceManager.Instance?.ToggleLevelUpButton(false);
        IdleManager.Instance?.LevelUp();
    }
}

/// <summary>The settings: the haptics switch lives on it.</summary>
public class SettingsPopup : PopupController<SettingsPopup>
{
}
