using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The staff popup: hires the shop's cashier and cooks and sells the cooks' speed. Its buttons are bound to the staff
/// of the shop whose mat opened it, so one popup serves every shop of the game.
/// </summary>
public class StaffPopup : PopupController<StaffPopup>
{
    public UpgradeButton cashierButton;
    public UpgradeButton assistant0Button;
    public UpgradeButton assistant1Button;
    public UpgradeButton cookSpeedButton;

    /// <summary>The shop's staff whose upgrades the popup sells; set by the mat before each opening.</summary>
    public IReadOnlyList<StoreStaffController> Staff { get; set; }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (Staff == null) return;
        UpgradeController cashier = null, cookSpeed = null;
        var cooks = new List<UpgradeController>();
        foreach (var s in Staff)
        {
            if (s == null || s.upgrade == null) continue;
            if (s.checkout != null) cashier ??= s.upgrade;
            if (s.cooks.Count > 0) cooks.Add(s.upgrade);
            if (s.cookSpeedModifier is UpgradeModifierController { upgrade: { } speed }) cookSpeed ??= speed;
        }
        Bind(cashierButton, cashier);
        Bind(assistant0Button, cooks.Count > 0 ? cooks[0] : null);
        Bind(assistant1Button, cooks.Count > 1 ? cooks[1] : null);
        Bind(cookSpeedButton, cookSpeed);
    }

    private static void Bind(UpgradeButton button, UpgradeController upgrade)
    {
        if (button != null && upgrade != null) button.Upgrade = upgrade;
    }
}

/// <summary>The staff mat on a shop's floor: opens the staff popup for the staff of its own shop.</summary>
public class StaffPopupController : TriggerPopupController<StaffPopup>
{
    public override PopupController<StaffPopup> Popup => StaffPopup.Instance;

    protected override void OnWillShowPopup()
    {
        base.OnWillShowPopup();
        var popup = StaffPopup.Instance;
        if (popup != null) popup.Staff = ShopStaff();
    }

    /// <summary>The staff of the nearest enclosing part of the level that has any: the shop the mat stands in.</summary>
    public List<StoreStaffController> ShopStaff()
    {
        var found = new List<StoreStaffController>();
        for (var t = transform.parent; t != null && found.Count == 0; t = t.parent)
            t.gameObject.GetComponentsInChildren(found, true);
        return found;
    }
}
