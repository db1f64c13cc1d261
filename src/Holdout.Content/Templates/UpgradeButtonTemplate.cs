/*
 * Lays out one upgrade button as a small tree: a holder pinned to a canvas corner, a face
 * stretched over it with title, gain, coin and price, and, beside the face under the holder, a
 * hidden tick and the level text. Gain, price and level are left without text here. UpgradeButton
 * and UpgradeLevelLabel, both on the holder, receive references to those parts and must point at
 * the same UpgradeController, or the level shown would belong to another upgrade than the one
 * being bought.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A button in a screen corner that buys an upgrade: title, what the next level gives ("3 → 4"), price, the level
/// above it, a tick at the last level.
/// </summary>
public static class UpgradeButtonTemplate
{
    /// <summary>
    /// Corner is a fraction of the canvas, (0, 0) being bottom left and (1, 1) top right, while
    /// offset is in canvas units. The returned component sits on the holder, so a caller can move
    /// or hide the whole button, level text included, through its game object.
    /// </summary>
    public static UpgradeButton Build(Transform canvas, UpgradeController upgrade, string title, Vector2 corner, Vector2 offset,
        bool wholeNumbers = true, float valueMultiplier = 1f)
    {
        var holder = SceneObject.Create(title + " Upgrade", canvas);
        var hr = RectTransform.Of(holder);
        // Anchors and pivot share the corner, so the holder's own corner is what the offset moves.
        // The offset must therefore point inward: at corner (1, 0), an offset of (-20, 20) shifts
        // the button left and up into the screen.
        hr.anchorMin = hr.anchorMax = corner;
        hr.pivot = corner;
        hr.anchoredPosition = offset;
        hr.sizeDelta = new Vector2(300f, 190f);
        LabelKeepOut.Mark(hr);

        var buttonObject = SceneObject.Create("Button", holder.transform);
        var face = buttonObject.AddComponent<Image>();
        face.sprite = "panel";
        // The face is white and the states give its colour: green while the upgrade can be bought, grey while not,
        // so a glance at the corners tells whether the money is enough. Opaque in every state, so a world label
        // sliding out behind it never shows through.
        face.color = Color.White;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = face;
        // Shared by the normal and selected states, so a button left selected after a press looks
        // the same as one at rest.
        var green = Color.FromHex("#2F9E5B");
        button.colors = new ColorBlock
        {
            normalColor = green,
            highlightedColor = Color.FromHex("#3BB26A"),
            pressedColor = Color.FromHex("#23804A"),
            selectedColor = green,
            disabledColor = new Color(0.47f, 0.5f, 0.52f, 1f),
            colorMultiplier = 1f,
        };
        RectTransform.Of(buttonObject).Stretch();

        var name = SceneObject.Create("Title", buttonObject.transform).AddComponent<Text>();
        name.text = title;
        name.fontSize = 40f;
        name.bold = true;
        name.color = Color.White;
        name.alignment = TextAnchor.UpperCenter;
        // Text and icons ignore raycasts, so a press on them is tested against the face behind,
        // which is the button's target graphic.
        name.raycastTarget = false;
        var nr = name.GetComponent<RectTransform>();
        nr.Stretch();
        nr.offsetMax = new Vector2(0f, -14f);

        var gain = SceneObject.Create("Next Level", buttonObject.transform).AddComponent<Text>();
        gain.fontSize = 38f;
        gain.bold = true;
        gain.color = Color.FromHex("#FFF3C4");
        gain.alignment = TextAnchor.MiddleCenter;
        gain.raycastTarget = false;
        var gr = gain.GetComponent<RectTransform>();
        gr.anchorMin = gr.anchorMax = new Vector2(0.5f, 1f);
        gr.pivot = new Vector2(0.5f, 1f);
        // Hung from the top edge, the gain covers 62 to 110 below it. In a face 190 high that ends
        // 80 above the bottom, just clear of the price box, whose top is at 42 + 30 = 72.
        gr.anchoredPosition = new Vector2(0f, -62f);
        gr.sizeDelta = new Vector2(280f, 48f);

        var coin = SceneObject.Create("Coin", buttonObject.transform).AddComponent<Image>();
        coin.sprite = "coin";
        coin.color = Palette.Coin;
        coin.raycastTarget = false;
        var cr = coin.GetComponent<RectTransform>();
        cr.anchorMin = cr.anchorMax = new Vector2(0.5f, 0f);
        cr.anchoredPosition = new Vector2(-70f, 42f);
        cr.sizeDelta = new Vector2(48f, 48f);

        var price = SceneObject.Create("Price", buttonObject.transform).AddComponent<Text>();
        price.fontSize = 46f;
        price.bold = true;
        price.color = Color.White;
        price.alignment = TextAnchor.MiddleLeft;
        price.raycastTarget = false;
        var pr = price.GetComponent<RectTransform>();
        pr.anchorMin = pr.anchorMax = new Vector2(0.5f, 0f);
        // The left pivot fixes where the number starts, so longer prices grow to the right, away
        // from the coin. The box runs from -35 to 135 around the centre, inside the half width of
        // 150.
        pr.pivot = new Vector2(0f, 0.5f);
        pr.anchoredPosition = new Vector2(-35f, 42f);
        pr.sizeDelta = new Vector2(170f, 60f);

        // A child of the holder, not of the button object, so it can be shown even when that
        // object is hidden.
        var tick = SceneObject.Create("Maxed", holder.transform).AddComponent<Image>();
        tick.sprite = "check";
        tick.color = Color.FromHex("#7CF29A");
        tick.raycastTarget = false;
        tick.GetComponent<RectTransform>().sizeDelta = new Vector2(90f, 90f);
        tick.gameObject.SetActive(false);

        // The level just above the button, on the outer side, clear of the tutorial line in the middle.
        var levelText = SceneObject.Create("Level", holder.transform).AddComponent<Text>();
        levelText.fontSize = 34f;
        levelText.bold = true;
        levelText.outline = true;
        levelText.color = Color.White;
        levelText.alignment = corner.X < 0.5f ? TextAnchor.LowerLeft : TextAnchor.LowerRight;
        levelText.raycastTarget = false;
        var lr = levelText.GetComponent<RectTransform>();
        // Anchored to the holder's top edge with its pivot at its own bottom, so it stands 6 above
        // the button. Alignment and the inset of 10 follow the side: corner.X 0 reads from the
        // left, 1 from the right, and exactly 0.5 takes the right-hand branch.
        lr.anchorMin = lr.anchorMax = new Vector2(corner.X, 1f);
        lr.pivot = new Vector2(corner.X, 0f);
        lr.anchoredPosition = new Vector2(corner.X < 0.5f ? 10f : -10f, 6f);
        lr.sizeDelta = new Vector2(160f, 44f);
        // Marked separately because this text lies outside the holder's rectangle, which the first
        // mark covers.
        LabelKeepOut.Mark(lr);
        var levelLabel = holder.AddComponent<UpgradeLevelLabel>();
        levelLabel.upgrade = upgrade;
        levelLabel.label = levelText;

        var action = holder.AddComponent<UpgradeButton>();
        action.button = button;
        action.upgrade = upgrade;
        action.priceLabel = price;
        action.check = tick.transform;
        action.nextLevelLabel = gain;
        action.wholeNumbers = wholeNumbers;
        action.valueMultiplier = valueMultiplier;
        return action;
    }
}
