using Holdout.Runtime;

namespace Holdout;

/// <summary>Sells the stock and speed upgrades of the coffee machine it was last opened for.</summary>
public class CoffeeUpgradePopup : PopupController<CoffeeUpgradePopup>
{
    public UpgradeButton speedButton;
    public UpgradeButton stockButton;

    /// <summary>The machine whose upgrades the popup sells; set by the zone before each opening.</summary>
    public CoffeeController Coffee { get; set; }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (Coffee == null) return;
        if (stockButton != null) stockButton.Upgrade = Coffee.stockUpgrade;
        if (speedButton != null) speedButton.Upgrade = Coffee.speedUpgrade;
    }
}

/// <summary>The zone beside a coffee machine: opens the coffee popup for this machine.</summary>
public class CoffeePopupController : TriggerPopupController<CoffeeUpgradePopup>
{
    public override PopupController<CoffeeUpgradePopup> Popup => CoffeeUpgradePopup.Instance;

    protected override void OnWillShowPopup()
    {
        base.OnWillShowPopup();
        var popup = CoffeeUpgradePopup.Instance;
        if (popup != null) popup.Coffee = GetComponentInParent<CoffeeController>(true);
    }
}

/// <summary>Sells the customers' upgrades: basket size, money per product, walking speed, VIP rate and VIP money.</summary>
public class CustomerUpgradePopup : PopupController<CustomerUpgradePopup>
{
    public UpgradeButton customerCapacityButton;
    public UpgradeButton customerMoneyButton;
    public UpgradeButton customerSpeedButton;
    public UpgradeButton vipRateButton;
    public UpgradeButton vipMoneyButton;

    /// <summary>The shop whose customers' upgrades the popup sells; set by the zone before each opening.</summary>
    public CustomersManager Customers { get; set; }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (Customers == null) return;
        Bind(customerCapacityButton, Customers.customerCapacityModifier);
        Bind(customerMoneyButton, Customers.customerMoneyModifier);
        Bind(customerSpeedButton, Customers.customerSpeedModifier);
        Bind(vipRateButton, Customers.vipRateModifier);
        Bind(vipMoneyButton, Customers.vipMoneyModifier);
    }

    private static void Bind(UpgradeButton button, ModifierController modifier)
    {
        if (button != null && modifier is UpgradeModifierController { upgrade: { } upgrade }) button.Upgrade = upgrade;
    }
}

/// <summary>The zone that opens the customer upgrade popup for its shop.</summary>
public class CustomerUpgradesController : TriggerPopupController<CustomerUpgradePopup>
{
    public override PopupController<CustomerUpgradePopup> Popup => CustomerUpgradePopup.Instance;

    protected override void OnWillShowPopup()
    {
        base.OnWillShowPopup();
        var popup = CustomerUpgradePopup.Instance;
        if (popup != null) popup.Customers = GetComponentInParent<CustomersManager>(true);
    }
}
