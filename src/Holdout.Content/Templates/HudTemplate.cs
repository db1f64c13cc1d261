using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The screen interface of a level: the money counter, the floating joystick and the two upgrade buttons.</summary>
public static class HudTemplate
{
    /// <summary>The child rectangle that marks where the tutorial arrow may go, clear of the read-outs and buttons.</summary>
    public const string ArrowSafeAreaName = "Arrow Safe Area";

    public static Canvas Build(Transform root, CurrencyData moneyData, UpgradeController capacityUpgrade, UpgradeController speedUpgrade)
    {
        var canvasObject = SceneObject.Create("Interface", root);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;

        // Money counter at the top.
        var counter = SceneObject.Create("Money Counter", canvasObject.transform);
        var panel = counter.AddComponent<Image>();
        // Dark enough that a world label passing behind it does not show through.
        panel.sprite = "panel";
        panel.color = new Color(0.09f, 0.1f, 0.13f, 1f);
        panel.raycastTarget = false;
        var rect = counter.GetComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -40f);
        rect.sizeDelta = new Vector2(380f, 110f);
        LabelKeepOut.Mark(rect);
        var icon = SceneObject.Create("Icon", counter.transform).AddComponent<Image>();
        icon.sprite = "coin";
        icon.color = Palette.Coin;
        icon.raycastTarget = false;
        var iconRect = icon.GetComponent<RectTransform>();
        iconRect.anchorMin = iconRect.anchorMax = new Vector2(0f, 0.5f);
        iconRect.anchoredPosition = new Vector2(65f, 0f);
        iconRect.sizeDelta = new Vector2(76f, 76f);
        var label = SceneObject.Create("Amount", counter.transform).AddComponent<Text>();
        label.fontSize = 64f;
        label.bold = true;
        label.outline = true;
        label.color = Color.White;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        var labelRect = label.GetComponent<RectTransform>();
        labelRect.anchorMin = new Vector2(0f, 0f);
        labelRect.anchorMax = new Vector2(1f, 1f);
        labelRect.offsetMin = new Vector2(110f, 0f);
        labelRect.offsetMax = new Vector2(-20f, 0f);
        var money = counter.AddComponent<UICurrencyController>();
        money.currency = moneyData;
        money.icon = icon;
        money.label = label;

        // The floating joystick: hidden until a press.
        var joystick = SceneObject.Create("Joystick", canvasObject.transform);
        var jr = RectTransform.Of(joystick);
        jr.anchorMin = jr.anchorMax = new Vector2(0f, 0f);
        jr.sizeDelta = new Vector2(10f, 10f);
        var ring = SceneObject.Create("Ring", joystick.transform).AddComponent<Image>();
        ring.sprite = "ring";
        ring.color = new Color(1f, 1f, 1f, 0.55f);
        ring.raycastTarget = false;
        var knob = SceneObject.Create("Knob", joystick.transform).AddComponent<Image>();
        knob.sprite = "circle";
        knob.color = new Color(1f, 1f, 1f, 0.85f);
        knob.raycastTarget = false;
        knob.GetComponent<RectTransform>().sizeDelta = new Vector2(150f, 150f);
        var stick = canvasObject.AddComponent<TouchJoystick>();
        stick.radius = 160f;
        stick.curve = AnimationCurve.Constant(0f, 1f, 1f);
        stick.joystick = jr;
        stick.ring = ring.GetComponent<RectTransform>();
        stick.thumbstick = knob.GetComponent<RectTransform>();
        joystick.SetActive(false);
        BuildLevel(canvasObject.transform);

        // A tap on the world (not a drag, not a press on a button) runs the game fast for a moment.
        canvasObject.AddComponent<TapToFastForward>();

        // The two upgrades of the player, bought from buttons in the bottom corners.
        UpgradeButtonTemplate.Build(canvasObject.transform, capacityUpgrade, "CAPACITY", new Vector2(0f, 0f), new Vector2(30f, 40f), wholeNumbers: true);
        UpgradeButtonTemplate.Build(canvasObject.transform, speedUpgrade, "SPEED", new Vector2(1f, 0f), new Vector2(-30f, 40f), wholeNumbers: false);

        // Between the money counter and the pause button at the top and the buttons and hint line at the bottom.
        var safe = RectTransform.Of(SceneObject.Create(ArrowSafeAreaName, canvasObject.transform));
        safe.Stretch();
        safe.offsetMin = new Vector2(10f, 400f);
        safe.offsetMax = new Vector2(-10f, -170f);
        return canvas;
    }

    /// <summary>
    /// The experience level in the top-right corner: a badge with the level's number, a bar and "xp/needed"; when a
    /// level is complete a LEVEL UP button takes its place, which opens the level-up popup.
    /// </summary>
    private static void BuildLevel(Transform canvas)
    {
        var info = UiKit.Panel(canvas, "Level Info", new Vector2(1f, 1f), new Vector2(-30f, -40f), new Vector2(260f, 110f), new Color(0.09f, 0.1f, 0.13f, 1f));
        info.raycastTarget = false;
        LabelKeepOut.Mark(info);
        var badge = UiKit.Panel(info.transform, "Badge", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(90f, 90f), Color.FromHex("#3E7CB1"), "circle");
        badge.raycastTarget = false;
        var number = UiKit.Label(badge.transform, "Level", "1", 50f);
        var barBack = UiKit.Panel(info.transform, "Bar", new Vector2(0f, 0.5f), new Vector2(115f, 18f), new Vector2(130f, 26f), new Color(1f, 1f, 1f, 0.18f), "bar");
        barBack.raycastTarget = false;
        var bar = UiKit.Panel(barBack.transform, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(130f, 26f), Color.FromHex("#7CF29A"), "bar");
        bar.raycastTarget = false;
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        var xpRect = UiKit.Rect(info.transform, "Xp", new Vector2(0f, 0.5f), new Vector2(115f, -22f), new Vector2(135f, 40f));
        var xp = UiKit.Label(xpRect.transform, "Text", "0/10", 34f, TextAnchor.MiddleLeft, bold: false);

        var levelUp = UiKit.Button(canvas, "Level Up Button", "LEVEL UP!", new Vector2(1f, 1f), new Vector2(-30f, -40f), new Vector2(260f, 110f), Color.FromHex("#E0A526"), 44f);
        LabelKeepOut.Mark(levelUp);

        var manager = canvas.gameObject.AddComponent<InterfaceManager>();
        manager.levelText = number;
        manager.levelProgress = bar;
        manager.levelProgressText = xp;
        manager.levelInfo = info.gameObject;
        manager.levelUpButton = levelUp;
        canvas.gameObject.AddComponent<LevelUpNotifier>();
    }

    /// <summary>
    /// The full-screen image the levels fade for their transitions, on a canvas above everything else. It starts
    /// covering the screen: the level in play fades it away once it is ready.
    /// </summary>
    public static Image TransitionImage(Transform root)
    {
        var o = SceneObject.Create("Transition", root);
        var canvas = o.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 100;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        var image = SceneObject.Create("Transition Image", o.transform).AddComponent<Image>();
        image.color = new Color(0.05f, 0.06f, 0.08f, 1f);
        image.raycastTarget = false;
        image.GetComponent<RectTransform>().Stretch();
        return image;
    }
}
