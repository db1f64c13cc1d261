using Holdout.Runtime;

namespace Holdout;

/// <summary>Coins toward a stage's exit while it can be paid: not yet paid, the stage's first towers open, the money there.</summary>
public class UnlockCashoutNextLevel : CashoutZone
{
    [RuntimeState] public NextLevelInteractionController contoller;

    protected override void Awake()
    {
        base.Awake();
        contoller = GetComponent<NextLevelInteractionController>();
        targetTransform = transform;
    }

    protected override bool CanPay()
    {
        if (contoller == null || contoller.completed || contoller.cost == null) return false;
        var level = LevelManager.Instance?.CurrentLevel;
        var idle = IdleManager.Instance;
        return level != null && level.Level1TowersUnlocked() && idle != null && idle.HasEnoughMoney(contoller.cost.amount);
    }

    protected override Amount ShownAmount() => contoller.cost;
}
