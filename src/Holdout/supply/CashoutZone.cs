using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Base of the zones that only show a payment: once a second, while paying is possible at the place beside it, the
/// player's launcher throws coins worth the price toward the place. The money itself is taken by the pay zone.
/// </summary>
public abstract class CashoutZone : TimerInteractionController
{
    [RuntimeState] public CurrencyController currencyController;
    public Transform targetTransform;

    protected CashoutZone()
    {
        timeout = 1f;
        repeats = true;
    }

    protected override void Awake()
    {
        currencyController = GameManager.Instance?.currencyController;
        if (targetTransform == null) targetTransform = transform;
    }

    protected CurrencyController Currency => currencyController ??= GameManager.Instance?.currencyController;

    /// <summary>Whether coins fly this second.</summary>
    protected abstract bool CanPay();

    /// <summary>What the coins are worth.</summary>
    protected abstract Amount ShownAmount();

    protected override void OnTimeout()
    {
        var money = Currency;
        if (money == null || !(money.Amount > 0f) || !CanPay()) return;
        var launcher = currentActor != null ? currentActor.GetComponentInChildren<LauncherCollectibleGenerator>(true) : null;
        if (launcher == null) return;
        launcher.coinsTarget = targetTransform;
        launcher.GenerateAmount(ShownAmount());
    }
}
