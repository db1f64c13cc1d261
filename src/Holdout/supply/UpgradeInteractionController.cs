using Holdout.Runtime;

namespace Holdout;

/// <summary>Binds a standing upgrade place to an upgrade of the economy and shows its price.</summary>
public class UpgradeInteractionController : Behaviour
{
    public UpgradeController upgrade;
    /// <summary>Without <see cref="upgrade"/>: the economy's upgrade of this id, found before the first frame.</summary>
    public string upgradeId;
    /// <summary>Kept for the content; nothing reads it.</summary>
    public UpgradeModifierController modifier;
    public WorldLabel priceLabel;
    public WorldLabel levelLabel;
    public WorldLabel valueLabel;
    public WorldLabel increaseLabel;

    protected override void Start()
    {
        if (upgrade == null && !string.IsNullOrEmpty(upgradeId) && IdleManager.Instance is { } idle && idle.TryGetUpgrade(upgradeId, out var found))
            upgrade = found;
        ShowPrice();
    }

    /// <summary>Buys one level when it can be bought, and shows the new price.</summary>
    public void Execute()
    {
        if (upgrade == null || !upgrade.CanUpgrade()) return;
        upgrade.Upgrade();
        ShowPrice();
    }

    /// <summary>
    /// Whether the tutorial lets this place take money: always, but while a tutorial runs that teaches this very place
    /// at a step still to come. A newcomer crossing it on the way to the first tile keeps the money the tile needs.
    /// </summary>
    public bool OpenToTutorial(OnboardingManager tutorial)
    {
        if (tutorial == null || tutorial.onBoardingComplete || !tutorial.Active) return true;
        foreach (var a in tutorial.actions)
            if (a is CheckUpgradeLevelOnboardingAction step && ReferenceEquals(step.place, this) && !step.IsDone && !step.IsCurrent)
                return false;
        return true;
    }

    public bool UpgradeCompleted(int previousLevel) => upgrade != null && previousLevel < upgrade.currentLevel;

    private void ShowPrice()
    {
        if (priceLabel != null && upgrade != null)
            priceLabel.text = upgrade.maxLevel < 0 || upgrade.currentLevel < upgrade.maxLevel ? Extensions.FormatCoins(upgrade.currentPrice) : "MAX";
    }
}
