using Holdout.Runtime;

namespace Holdout;

/// <summary>Coins toward a standing upgrade place while its upgrade can be bought, until one level has been bought during the stay.</summary>
public class UnlockCashoutPlayerUpgrades : CashoutZone
{
    [RuntimeState] public UpgradeInteractionController contoller;
    [RuntimeState] public int upgradeCurrentLevel;
    /// <summary>The amount the coins show.</summary>
    public Amount fakeAmount = new();

    protected override void Awake()
    {
        base.Awake();
        contoller = GetComponent<UpgradeInteractionController>();
    }

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        var upgrade = contoller != null ? contoller.upgrade : null;
        if (upgrade == null) return;
        upgradeCurrentLevel = upgrade.currentLevel;
        fakeAmount ??= new Amount();
        fakeAmount.amount = upgrade.currentPrice;
    }

    protected override bool CanPay()
    {
        var upgrade = contoller != null ? contoller.upgrade : null;
        return upgrade != null && upgrade.currentLevel <= upgradeCurrentLevel && upgrade.CanUpgrade()
            && contoller.OpenToTutorial(OnboardingManager.Instance);
    }

    protected override Amount ShownAmount() => fakeAmount;
}
