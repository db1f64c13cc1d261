/*
 * Builds the popup frame, then stacks one row panel per tuple inside its card, in the order given.
 * Each row holds the name, gain and level texts, and BuyButton adds the price, coin and tick and
 * ties them to the row's UpgradeController. Gain, price and level start empty and are handed to
 * the components that show them. The UpgradePopup added last to the overlay receives the overlay
 * and its close button.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The upgrade popup: a card with one row per upgrade (its name, what the next level gives, a buy button with the price).</summary>
public static class UpgradePopupTemplate
{
    public static UpgradePopup Build(Transform parent, params (UpgradeController upgrade, string title, bool wholeNumbers)[] rows)
    {
        // A row takes 190: its 170 panel and a gap of 20. The same 190 steps the row positions in
        // the loop, so change both together. Three rows give 230 + 570 = 800; no rows leave a bare
        // card of 230.
        float height = 230f + rows.Length * 190f;
        var (overlay, card, close) = UiKit.PopupFrame(parent, "Upgrade Popup", "UPGRADES", new Vector2(860f, height));
        for (int i = 0; i < rows.Length; i++)
        {
            var (upgrade, title, whole) = rows[i];
            var row = UiKit.Panel(card.transform, title + " Row", new Vector2(0.5f, 1f), new Vector2(0f, -190f - i * 190f), new Vector2(780f, 170f), UiKit.CardEdge);
            row.raycastTarget = false;
            var name = UiKit.Rect(row.transform, "Name", new Vector2(0f, 1f), new Vector2(30f, -15f), new Vector2(400f, 70f));
            UiKit.Label(name.transform, "Text", title, 52f, TextAnchor.MiddleLeft);
            var gainRect = UiKit.Rect(row.transform, "Next Level", new Vector2(0f, 0f), new Vector2(30f, 15f), new Vector2(400f, 64f));
            var gain = UiKit.Label(gainRect.transform, "Text", "", 44f, TextAnchor.MiddleLeft);
            gain.color = Color.FromHex("#FFF3C4");
            // Shares the bottom line with the gain and overlaps its box: the gain reads from the
            // left and the level is set against the right, so longer texts need wider boxes.
            var level = UiKit.Rect(row.transform, "Level", new Vector2(0f, 0f), new Vector2(250f, 15f), new Vector2(160f, 64f));
            var levelText = UiKit.Label(level.transform, "Text", "", 40f, TextAnchor.MiddleRight, bold: false);

            var button = BuyButton(row.transform, upgrade, gain, whole, 130f);
            // BuyButton returns the component on its outer "Buy" holder, so the level label lands
            // there too, beside the UpgradeButton and not on the clickable child.
            var levelLabel = button.gameObject.AddComponent<UpgradeLevelLabel>();
            levelLabel.upgrade = upgrade;
            levelLabel.label = levelText;
        }
        var popup = overlay.gameObject.AddComponent<UpgradePopup>();
        popup.overlay = overlay;
        popup.closeButton = close;
        return popup;
    }

    /// <summary>
    /// A row's buy button: the price with its coin, the tick shown at the last level, and the upgrade button that
    /// keeps them and <paramref name="gain"/> (what the next level gives) up to date.
    /// </summary>
    public static UpgradeButton BuyButton(Transform row, UpgradeController upgrade, Text gain, bool whole, float height)
    {
        // Centred on the row's height: the 130 that Build passes leaves 20 above and below in a
        // row of 170.
        var holder = UiKit.Rect(row, "Buy", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(300f, height));
        var buy = UiKit.Button(holder.transform, "Button", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, height), UiKit.Green);
        var coin = UiKit.Panel(buy.transform, "Coin", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(56f, 56f), Palette.Coin, "coin");
        coin.raycastTarget = false;
        var priceRect = UiKit.Rect(buy.transform, "Price", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(180f, 90f));
        var price = UiKit.Label(priceRect.transform, "Text", "", 54f, TextAnchor.MiddleLeft);
        // Placed under the holder and created after the button, so it is a sibling drawn over it
        // and does not depend on the button staying visible.
        var tick = UiKit.Panel(holder.transform, "Maxed", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f), Color.FromHex("#7CF29A"), "check");
        tick.raycastTarget = false;
        tick.gameObject.SetActive(false);

        var button = holder.gameObject.AddComponent<UpgradeButton>();
        button.button = buy;
        button.upgrade = upgrade;
        button.priceLabel = price;
        button.nextLevelLabel = gain;
        // Only the number format is passed on; valueMultiplier keeps the component's own default
        // here.
        button.wholeNumbers = whole;
        button.check = tick.transform;
        return button;
    }
}
