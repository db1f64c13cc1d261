using Holdout.Runtime;

namespace Holdout;

/// <summary>The pay zone of any other thing bought once (a station, a display, a counter), on the thing's own object.</summary>
public class UnlockController : StepInteractionController
{
    public float minSpend = 1f;
    public float maxSpend = 100f;
    /// <summary>The price still to pay.</summary>
    public Amount cost = new();
    public WorldLabel costLabel;
    [RuntimeState] public UnlockableController unlockable;
    // The authored price, before anything was paid.
    [RuntimeState] public float fullPrice = -1f;
    /// <summary>Raised with the amount of each step that was paid.</summary>
    public readonly GameEvent<float> onPay = new();

    public UnlockController()
    {
        maxTimeout = 1f;
        minTimeout = 0.1f;
        timeoutSmoothing = 0.8f;
    }

    public float CurrentStepAmount => TileUnlockInteractionTrigger.StepAmount(minSpend, maxSpend, timeout, minTimeout, maxTimeout);

    protected override void Awake()
    {
        unlockable = GetComponent<UnlockableController>();
        UpdateState(false);
    }

    protected override void Start()
    {
        base.Start();
        // What was paid before a restart comes off the price.
        if (unlockable != null && cost != null && !unlockable.Unlocked)
        {
            if (fullPrice < 0f) fullPrice = cost.amount;
            cost.amount = unlockable.Remaining(fullPrice);
        }
        UpdateState(false);
    }

    protected override void OnStepInteraction()
    {
        if (cost == null) return;
        var currency = cost.Currency;
        if (currency == null) return;
        float p = MathF.Min(CurrentStepAmount, MathF.Min(cost.amount, currency.Amount));
        if (!currency.TryRemoveAmount(p)) return;
        Sound.Play(SoundCues.Pay);
        var idle = IdleManager.Instance;
        if (idle != null && idle.HasEnoughMoney(cost.amount)) canfill = true;
        cost.amount -= p;
        unlockable?.AddPaid(p);
        UpdateState(false);
        if (p > 0f) onPay.Invoke(p);
        if (cost.amount == 0f) unlockable?.Unlock();
    }

    /// <summary>The label shows the price still to pay.</summary>
    public void UpdateState(bool instant)
    {
        if (costLabel != null && cost != null) costLabel.text = Extensions.FormatCoins(cost.amount);
    }
}
