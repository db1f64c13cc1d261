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

/// <summary>
/// Shown when the player may level up; closing it is what applies the level-up and pays the level's reward.
/// </summary>
public class LevelUpPopup : PopupController<LevelUpPopup>
{
    /// <summary>Optional: names the level about to start ("Level 3").</summary>
    public Text levelLabel;
    /// <summary>Optional: the money the level-up pays ("+50").</summary>
    public Text rewardLabel;
    /// <summary>Optional: the row holding the reward, hidden when there is none (the label's own object without it).</summary>
    public SceneObject rewardRow;

    protected override void OnWillShow()
    {
        base.OnWillShow();
        var idle = IdleManager.Instance;
        // The completed level is still current until the popup closes: the next one is two above its index.
        if (levelLabel != null && idle != null)
            levelLabel.text = "Level " + (idle.CurrentLevel + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (rewardLabel != null)
        {
            float reward = idle != null ? idle.CurrentLevelReward : 0f;
            rewardLabel.text = "+" + Extensions.FormatCoins(reward);
            (rewardRow ?? rewardLabel.gameObject).ToggleActive(reward > 0f);
        }
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        InterfaceManager.Current?.ToggleLevelUpButton(false);
        var idle = IdleManager.Instance;
        // Only a completed level is applied, so a second close (or one with nothing to claim) pays nothing.
        if (idle == null || !idle.LevelLocked) return;
        // The completed level's reward, as the popup showed it, before the next level (which may pay more) starts.
        idle.AddLevelUpReward();
        idle.LevelUp();
        // The experience needed is recomputed for the new level at once, so the bar starts over against it.
        idle.Validate();
    }
}

/// <summary>The settings: the haptics switch lives on it.</summary>
public class SettingsPopup : PopupController<SettingsPopup>
{
}
