/*
 * Builds the cheats interface in two places and ties it together with one CheatsManager. The open
 * button and the manager live under the buttons parent, while the panel with its card and controls
 * lives under the popups parent. The controls are made first and handed to the manager by
 * reference at the end, so a control added here does nothing for the manager until it is also
 * assigned there.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The developer's cheats: a small button under the level read-out in the top-right corner opens a panel to add money, reset the game or
/// hide the interface. The panel removes itself unless the game settings enable cheats.
/// </summary>
public static class CheatsPanelTemplate
{
    /// <param name="buttons">Where the open button goes (with the manager); the panel goes under <paramref name="popups"/>.</param>
    public static CheatsManager Build(Transform buttons, Transform popups, CurrencyData money, int firstSceneIndex)
    {
        // Stretched over its parent, so the button's (1, 1) anchor means the parent's top-right
        // corner.
        var o = SceneObject.Create("Cheats", buttons);
        RectTransform.Of(o).Stretch();
        var open = UiKit.Button(o.transform, "Open Cheats", "CHEATS", new Vector2(1f, 1f), new Vector2(-30f, -170f), new Vector2(200f, 90f), UiKit.Red, 36f);
        LabelKeepOut.Mark(open);

        // The dim layer is created before the card, which puts it ahead of the card among the
        // panel's children.
        var panel = SceneObject.Create("Cheats Panel", popups);
        RectTransform.Of(panel).Stretch();
        var dim = SceneObject.Create("Dim", panel.transform).AddComponent<Image>();
        dim.color = UiKit.Dim;
        dim.GetComponent<RectTransform>().Stretch();
        var card = UiKit.Panel(panel.transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 900f), UiKit.Card).transform;
        var heading = UiKit.Rect(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(600f, 110f));
        UiKit.Label(heading.transform, "Text", "CHEATS", 72f);
        var close = UiKit.Button(card, "Close", "", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(110f, 110f), UiKit.Grey);
        // The cross only decorates the button; with raycastTarget off it does not take the press
        // meant for the button beneath it.
        UiKit.Panel(close.transform, "Cross", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f), Color.White, "close").raycastTarget = false;

        // Field and ADD button share a row: the field covers x from -350 to 110 and the button 125
        // to 365, inside the card's half width of 410.
        var fieldFace = UiKit.Panel(card, "Money Field", new Vector2(0.5f, 1f), new Vector2(-120f, -200f), new Vector2(460f, 130f), Color.FromHex("#F4F1EA"));
        var field = fieldFace.gameObject.AddComponent<InputField>();
        field.targetGraphic = fieldFace;
        field.characterLimit = 24;
        var typed = UiKit.Label(fieldFace.transform, "Text", "", 52f, TextAnchor.MiddleLeft, bold: false);
        typed.color = Color.FromHex("#1D232B");
        // The placeholder below gets the same left inset of 28, so the typed amount starts where
        // the hint word stood.
        typed.GetComponent<RectTransform>().offsetMin = new Vector2(28f, 0f);
        var placeholder = UiKit.Label(fieldFace.transform, "Placeholder", "amount", 52f, TextAnchor.MiddleLeft, bold: false);
        placeholder.color = new Color(0.2f, 0.22f, 0.26f, 0.45f);
        placeholder.GetComponent<RectTransform>().offsetMin = new Vector2(28f, 0f);
        field.textComponent = typed;
        field.placeholder = placeholder;
        var add = UiKit.Button(card, "Add Money", "ADD", new Vector2(0.5f, 1f), new Vector2(245f, -200f), new Vector2(240f, 130f), UiKit.Green);

        var hintRect = UiKit.Rect(card, "Money Hint", new Vector2(0.5f, 1f), new Vector2(0f, -345f), new Vector2(740f, 70f));
        var hint = UiKit.Label(hintRect.transform, "Text", "", 40f, TextAnchor.MiddleCenter, bold: false);
        hint.color = UiKit.HintText;

        // Two buttons 340 wide at -180 and 180 leave a gap of 20 and reach from -350 to 350, the
        // same edges as the 700-wide reset button below.
        var toggleUi = UiKit.Button(card, "Toggle Interface", "TOGGLE HUD", new Vector2(0.5f, 1f), new Vector2(-180f, -460f), new Vector2(340f, 140f), UiKit.Blue, 40f);
        var addXp = UiKit.Button(card, "Complete Level", "FINISH LEVEL", new Vector2(0.5f, 1f), new Vector2(180f, -460f), new Vector2(340f, 140f), UiKit.Blue, 40f);
        var reset = UiKit.Button(card, "Reset Game", "RESET GAME", new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(700f, 140f), UiKit.Red, 48f);

        var manager = o.AddComponent<CheatsManager>();
        manager.canvas = panel;
        manager.openButton = open;
        manager.closeButton = close;
        manager.resetButton = reset;
        manager.moneyToAddField = field;
        manager.addMoneyButton = add;
        manager.moneyHint = hint;
        manager.uiButton = toggleUi;
        manager.addXpButton = addXp;
        manager.firstSceneIndex = firstSceneIndex;
        // Without a currency the panel is still built, but nothing is added to the manager's
        // currency list.
        if (money != null) manager.currencies.Add(money);
        return manager;
    }
}
