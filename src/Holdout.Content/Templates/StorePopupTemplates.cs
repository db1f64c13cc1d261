using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The store's upgrade popups: a card with one row per upgrade (its name, what the next level gives, a buy button).</summary>
public static class StorePopupTemplates
{
    public const float RowHeight = 180f;

    /// <summary>The coffee popup; its buttons are bound to a machine's upgrades each time it opens.</summary>
    public static CoffeeUpgradePopup Coffee(Transform canvas)
    {
        var (overlay, card, close) = UiKit.PopupFrame(canvas, "Coffee Upgrade Popup", "COFFEE", new Vector2(860f, 260f + 2f * RowHeight));
        var popup = overlay.gameObject.AddComponent<CoffeeUpgradePopup>();
        popup.overlay = overlay;
        popup.closeButton = close;
        popup.stockButton = Row(card, 0, "Cups", null, true);
        popup.speedButton = Row(card, 1, "Brew time", null, false, unit: " s");
        return popup;
    }

    /// <summary>The customer popup with its five upgrades.</summary>
    public static CustomerUpgradePopup Customers(Transform canvas, UpgradeController capacity, UpgradeController money,
        UpgradeController speed, UpgradeController vipRate, UpgradeController vipMoney)
    {
        var (overlay, card, close) = UiKit.PopupFrame(canvas, "Customer Upgrade Popup", "CUSTOMERS", new Vector2(860f, 260f + 5f * RowHeight));
        var popup = overlay.gameObject.AddComponent<CustomerUpgradePopup>();
        popup.overlay = overlay;
        popup.closeButton = close;
        // The rows read in the shop's own terms: cakes in a basket, money a cake, seconds between two VIPs, a VIP's
        // coins (the popup sets the shop's cake price, VIP wait and VIP coins as each row's scale when it opens).
        popup.customerCapacityButton = Row(card, 0, "Basket", capacity, true, unit: " cakes");
        popup.customerMoneyButton = Row(card, 1, "Cake price", money, false);
        popup.customerSpeedButton = Row(card, 2, "Walk speed", speed, false);
        popup.vipRateButton = Row(card, 3, "VIP every", vipRate, false, unit: " s");
        popup.vipRateButton.reciprocal = true;
        popup.vipMoneyButton = Row(card, 4, "VIP coins", vipMoney, false);
        return popup;
    }

    /// <summary>The staff popup: hire the cashier and the cooks, and make the cooks quicker.</summary>
    public static StaffPopup Staff(Transform canvas, UpgradeController cashier, UpgradeController cook1, UpgradeController cook2,
        UpgradeController cookSpeed)
    {
        var (overlay, card, close) = UiKit.PopupFrame(canvas, "Staff Popup", "STAFF", new Vector2(860f, 260f + 4f * RowHeight));
        var popup = overlay.gameObject.AddComponent<StaffPopup>();
        popup.overlay = overlay;
        popup.closeButton = close;
        popup.cashierButton = Row(card, 0, "Cashier", cashier, true, note: "Runs the till");
        popup.assistant0Button = Row(card, 1, "Cook", cook1, true, note: "Bakes and stocks");
        popup.assistant1Button = Row(card, 2, "Second cook", cook2, true, note: "Bakes and stocks");
        popup.cookSpeedButton = Row(card, 3, "Cook speed", cookSpeed, false);
        return popup;
    }

    /// <summary>
    /// A row: the title over what the next level gives (with <paramref name="unit"/> after the values), or over a
    /// fixed <paramref name="note"/> for a hire, which has no value to show.
    /// </summary>
    private static UpgradeButton Row(RectTransform card, int index, string title, UpgradeController upgrade, bool whole,
        string unit = "", string note = null)
    {
        var row = UiKit.Panel(card.transform, title + " Row", new Vector2(0.5f, 1f), new Vector2(0f, -185f - index * RowHeight),
            new Vector2(780f, RowHeight - 20f), UiKit.CardEdge);
        row.raycastTarget = false;
        var name = UiKit.Rect(row.transform, "Name", new Vector2(0f, 1f), new Vector2(30f, -12f), new Vector2(400f, 70f));
        UiKit.Label(name.transform, "Text", title, 52f, TextAnchor.MiddleLeft);
        var gainRect = UiKit.Rect(row.transform, "Next Level", new Vector2(0f, 0f), new Vector2(30f, 12f), new Vector2(400f, 60f));
        var gain = UiKit.Label(gainRect.transform, "Text", "", 42f, TextAnchor.MiddleLeft);
        gain.color = Color.FromHex("#FFF3C4");

        var button = UpgradePopupTemplate.BuyButton(row.transform, upgrade, gain, whole, 124f);
        button.unit = unit;
        if (note != null)
        {
            button.nextLevelLabel = null;
            gain.text = note;
        }
        return button;
    }
}

/// <summary>A mat on the shop floor that opens a popup after the player has stood on it for a second.</summary>
public static class StorePopupZoneTemplate
{
    public const float Radius = 1.1f;

    public static T Build<T>(Transform parent, string title, Color color) where T : InteractionController, new()
    {
        var o = TemplateObjects.Begin(title + " Zone", parent);
        var volume = SceneObject.Create("Zone", o.transform, new Vector3(0f, 1f, 0f));
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = Radius;
        var zone = volume.AddComponent<T>();
        zone.interactionType = InteractionType.Default;
        volume.AddComponent<InteractionTrigger>().controller = zone;
        var mat = SceneObject.Create("Mat", o.transform, new Vector3(0f, 0.02f, 0f));
        MeshRenderer.Add(mat, PrimitiveShape.Cylinder, color, new Vector3(Radius * 1.7f, 0.04f, Radius * 1.7f)).castShadow = false;
        LabelTemplate.Add(o.transform, title, new Vector3(0f, 0.08f, -Radius - 0.35f), 0.38f);
        return zone;
    }
}
