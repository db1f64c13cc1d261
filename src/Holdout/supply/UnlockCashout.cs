using Holdout.Runtime;

namespace Holdout;

/// <summary>Coins toward something to unlock (a tile, a lookout) while it is still locked and the player has money.</summary>
public class UnlockCashout : CashoutZone
{
    /// <summary>Kept for the content; nothing reads it.</summary>
    public GeneratorController generator;
    [RuntimeState] public UnlockController unlockController;
    [RuntimeState] public UnlockableController unlockableController;

    protected override void Awake()
    {
        base.Awake();
        unlockController = GetComponent<UnlockController>();
        unlockableController = GetComponent<UnlockableController>();
        targetTransform = transform;
    }

    protected override bool CanPay() => unlockController != null && unlockableController != null && !unlockableController.Unlocked;

    protected override Amount ShownAmount() => unlockController.cost;
}
