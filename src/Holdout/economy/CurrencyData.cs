namespace Holdout;

/// <summary>The look of a currency (id, title, icon) and a mirror of its amount for the interface.</summary>
public class CurrencyData : BaseData<CurrencyController>
{
    public float amount;
    [Holdout.Runtime.RuntimeState] public CurrencyController controller;

    public float Amount => amount;

    /// <summary>The idle manager's currency for this asset, cached.</summary>
    public CurrencyController Currency
    {
        get
        {
            // Data assets outlive worlds; a cache from another run is stale.
            if (controller.IsUsable()) return controller;
            controller = IdleManager.Instance?.GetCurrency(this);
            return controller;
        }
    }

    public override void Validate(CurrencyController controller)
    {
        if (controller == null) return;
        TrySetProperty(ref amount, controller.Amount);
        Validate();
    }
}
