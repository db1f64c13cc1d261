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
        var customers = Customers;
        Bind(customerCapacityButton, customers.customerCapacityModifier);
        // The price row shows a cake's money at the till, the VIP rows the wait between two VIPs and a VIP's coins.
        Bind(customerMoneyButton, customers.customerMoneyModifier, CakeMoney(customers.customerMoneyModifier));
        Bind(customerSpeedButton, customers.customerSpeedModifier);
        Bind(vipRateButton, customers.vipRateModifier, customers.spawnVipTimeout);
        Bind(vipMoneyButton, customers.vipMoneyModifier, customers.coinStackCollectibleTemplate?.amount?.amount ?? 1f);
    }

    private static void Bind(UpgradeButton button, ModifierController modifier, float scale = 1f)
    {
        if (button == null || modifier is not UpgradeModifierController { upgrade: { } upgrade }) return;
        button.SetValueMultiplier(scale > 0f ? scale : 1f);
        button.Upgrade = upgrade;
    }

    /// <summary>What one cake pays at the first till whose money follows <paramref name="modifier"/>; 1 when none does.</summary>
    private static float CakeMoney(ModifierController modifier)
    {
        var tills = CheckoutController.All;
        for (int i = 0; i < tills.Count; i++)
        {
            var till = tills[i];
            if (!till.IsAlive() || till.moneyTemplate?.value == null) continue;
            if ((till.moneyModifier != null ? till.moneyModifier : modifier) == modifier) return till.moneyTemplate.value.amount;
        }
        return 1f;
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
