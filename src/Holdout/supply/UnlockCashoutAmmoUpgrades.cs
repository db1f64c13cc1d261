using Holdout.Runtime;

namespace Holdout;

/// <summary>Coins toward a station while its upgrade can be bought, until one level has been bought during the stay.</summary>
public class UnlockCashoutAmmoUpgrades : CashoutZone
{
    [RuntimeState] public Station stationController;
    [RuntimeState] public int upgradeCurrentLevel;

    protected override void Awake()
    {
        base.Awake();
        stationController = GetComponent<Station>();
        if (stationController != null) upgradeCurrentLevel = stationController.currentLevel;
    }

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        if (stationController != null) upgradeCurrentLevel = stationController.currentLevel;
    }

    protected override bool CanPay()
        => stationController != null && stationController.currentLevel <= upgradeCurrentLevel && stationController.CanUpgrade();

    protected override Amount ShownAmount() => stationController.cost;
}
