/*
 * Builds two sample interfaces out of scene objects: a screen overlay and a small panel that lies
 * in the world. Both builders place their widgets through the Image and Label helpers, which get a
 * positioned rectangle from Rect and then add the picture or text to it. A helper returns the
 * component it made, so the caller can nest further widgets under it or set what the helper has no
 * parameter for. Movement comes from endless tweens started during the build; no reference to the
 * widgets is kept afterwards.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The demo scene's interface: a money read-out, a filling bar, a radial timer, a wrapped note, a button, a
/// joystick and a bobbing tutorial arrow, so every kind of widget the window draws shows in one picture.
/// </summary>
public static class DemoHud
{
    private static readonly Color Panel = new(0.1f, 0.12f, 0.18f, 0.72f);
    private static readonly Color Gold = Color.FromHex("#F4C542");
    private static readonly Color Green = Color.FromHex("#49B85C");

    /// <summary>
    /// Each call creates a new root with its own tweens, so calling it twice leaves two overlays on
    /// top of each other.
    /// </summary>
    public static void Build()
    {
        var root = new SceneObject("Demo HUD");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        // The pixel positions and sizes below are chosen for this 1080 by 1920 portrait layout.
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;

        // Money read-out at the top left.
        var money = Image(root, "Money Panel", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(380f, 110f), "rounded_panel", Panel, new Vector2(0f, 1f));
        // With a centre pivot, x = 60 is the coin's middle: it covers 22 to 98 of the 380-wide
        // panel, and the amount's box starts at 230 - 120 = 110.
        Image(money, "Coin", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(76f, 76f), "coin", Gold);
        Label(money, "Amount", new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(240f, 90f), "1.25K", 58f, TextAnchor.MiddleLeft, Color.White, bold: true);

        // A bar that fills and empties.
        var bar = Image(root, "Bar", new Vector2(1f, 1f), new Vector2(-40f, -60f), new Vector2(420f, 60f), "rounded_bar", Panel, new Vector2(1f, 1f));
        var fill = Image(bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 44f), "rounded_bar", Green);
        // The full name is needed because in an expression inside this class, plain Image means
        // the helper methods, not the type.
        fill.type = Holdout.Runtime.Image.Type.Filled;
        fill.fillMethod = Holdout.Runtime.Image.FillMethod.Horizontal;
        fill.fillAmount = 0.2f;
        // The fill is set to 0.2 before the tween starts, so the bar swings between 0.2 and 1,
        // three seconds each way, and does not run quite empty.
        Tweens.To(() => fill.fillAmount, v => fill.fillAmount = v, 1f, 3f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        Label(bar, "Level", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 60f), "LEVEL 3", 36f, TextAnchor.MiddleCenter, Color.White, bold: true, outline: true);

        // A radial timer.
        var timerBack = Image(root, "Timer", new Vector2(1f, 1f), new Vector2(-130f, -220f), new Vector2(150f, 150f), "circle", Panel);
        var timer = Image(timerBack, "Timer Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124f, 124f), "circle", Gold);
        timer.type = Holdout.Runtime.Image.Type.Filled;
        timer.fillMethod = Holdout.Runtime.Image.FillMethod.Radial360;
        timer.fillOrigin = 2; // from the top
        // No starting fill is set here, so each four-second run begins from the image's initial
        // amount and drops to 0.
        Tweens.To(() => timer.fillAmount, v => timer.fillAmount = v, 0f, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        // A wrapped note.
        var note = Image(root, "Note", new Vector2(0f, 1f), new Vector2(40f, -180f), new Vector2(520f, 200f), "popup_card", new Color(1f, 0.98f, 0.92f, 0.92f), new Vector2(0f, 1f));
        var noteText = Label(note, "Note Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470f, 170f),
            "Carry survivors to the tower to arm it, then bring ammo boxes.", 34f, TextAnchor.MiddleLeft, Color.FromHex("#2A2A33"));
        noteText.wrap = true;

        // A button at the bottom.
        var button = Image(root, "Upgrade Button", new Vector2(1f, 0f), new Vector2(-230f, 110f), new Vector2(380f, 120f), "button_green", Green);
        button.gameObject.AddComponent<Button>();
        Label(button, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 100f), "UPGRADE  ✓", 46f, TextAnchor.MiddleCenter, Color.White, bold: true, outline: true);

        // A joystick and a tutorial arrow.
        var stick = Image(root, "Joystick", new Vector2(0f, 0f), new Vector2(200f, 150f), new Vector2(220f, 220f), "joystick_base", new Color(1f, 1f, 1f, 0.28f));
        // The offset (36, 26) shows the stick as if pushed. It is about 44 units long, and with
        // the knob's radius of 50 stays inside the base's radius of 110.
        Image(stick, "Knob", new Vector2(0.5f, 0.5f), new Vector2(36f, 26f), new Vector2(100f, 100f), "joystick_knob", new Color(1f, 1f, 1f, 0.75f));
        var arrow = Image(root, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(-260f, -80f), new Vector2(90f, 120f), "tutorial_arrow", Gold);
        arrow.transform.localRotation = MathUtil.Euler(0f, 0f, 180f);
        arrow.transform.TweenLocalMoveY(-30f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>A price tag lying on the floor of a zone: a world-space panel with a round fill and its price.</summary>
    public static void BuildFloorTag(Vector3 at)
    {
        var root = SceneObject.Create("Floor Tag", null, at);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        // The rectangle is fetched, not added, so this must come after the Canvas is added to the
        // object.
        var rt = root.GetComponent<RectTransform>();
        // At the scale of 0.01 set below, 160 units come out 1.6 metres wide.
        rt.sizeDelta = new Vector2(160f, 160f);
        // 100 canvas units a metre, lying face up with its top away from the camera.
        root.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        root.transform.rotation = MathUtil.Euler(90f, 0f, 0f);
        Image(root, "Tag Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f), "circle", new Color(0.1f, 0.12f, 0.18f, 0.55f));
        var fill = Image(root, "Tag Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f), "progress_ring", Gold);
        fill.type = Holdout.Runtime.Image.Type.Filled;
        fill.fillMethod = Holdout.Runtime.Image.FillMethod.Radial360;
        fill.fillOrigin = 2;
        // Starting from 0 makes every restart sweep the whole ring.
        fill.fillAmount = 0f;
        Tweens.To(() => fill.fillAmount, v => fill.fillAmount = v, 1f, 2.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        var price = Label(root.GetComponent<RectTransform>(), "Price", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 60f), "25", 48f, TextAnchor.MiddleCenter, Color.White, bold: true, outline: true);
        price.outlineColor = new Color(0f, 0f, 0f, 0.6f);
    }

    private static Image Image(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Color color, Vector2? pivot = null)
        => Image(parent.gameObject, name, anchor, position, size, sprite, color, pivot);

    private static Image Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Color color, Vector2? pivot = null)
    {
        var rt = Rect(parent, name, anchor, position, size, pivot);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    /// <summary>
    /// Position is the middle of the text box, even for left-aligned text, because no pivot is
    /// passed on.
    /// </summary>
    private static Text Label(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        TextAnchor alignment, Color color, bool bold = false, bool outline = false)
    {
        var rt = Rect(parent.gameObject, name, anchor, position, size, null);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color;
        t.bold = bold;
        t.outline = outline;
        // Keeps text out of pointer hits, so a caption does not cover the button beneath it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Example: anchor (0, 1), pivot (0, 1) and position (40, -40) put the top left corner 40 units
    /// in and 40 down from the parent's top left corner.
    /// </summary>
    private static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot)
    {
        var o = SceneObject.Create(name, parent.transform);
        var rt = o.AddComponent<RectTransform>();
        // With both anchors at one point the rectangle does not stretch with its parent, so
        // sizeDelta below is its actual size.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }
}
