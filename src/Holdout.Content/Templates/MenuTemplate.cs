using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The menus over a level: the pause button in the top-left corner, the pause popup (resume, settings, quit), the
/// settings popup with the vibration switch, the upgrade popup and, where the game settings allow cheats, the cheats
/// panel. The buttons sit on a canvas just above the head-up display and under the tutorial and the map; the popups
/// on one above all of those and above the level's fade to black, so every dimmer covers every button and a pause
/// during a fade still shows its menu.
/// </summary>
public static class MenuTemplate
{
    public const int ButtonsSortingOrder = 5;
    public const int SortingOrder = 110;

    /// <summary>The cheats manager the menus built under <paramref name="root"/>, if any.</summary>
    public static CheatsManager CheatsOf(Transform root) => root.Find("Menu Buttons/Cheats")?.GetComponent<CheatsManager>();

    private static Canvas Canvas(Transform root, string name, int order)
    {
        var o = SceneObject.Create(name, root);
        var canvas = o.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = order;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>The canvas the popups sit on (above the head-up display, the tutorial, the map and the fade), empty.</summary>
    public static Canvas PopupCanvas(Transform root) => Canvas(root, "Menus", SortingOrder);

    /// <param name="upgrades">The rows of the upgrade popup (none: no upgrade popup).</param>
    public static Canvas Build(Transform root, CurrencyData money, int firstSceneIndex,
        params (UpgradeController upgrade, string title, bool wholeNumbers)[] upgrades)
    {
        var buttons = Canvas(root, "Menu Buttons", ButtonsSortingOrder).transform;
        var canvas = PopupCanvas(root);
        var o = canvas.gameObject;

        var pauseButton = UiKit.Button(buttons, "Pause Button", "", new Vector2(0f, 1f), new Vector2(30f, -40f), new Vector2(110f, 110f), new Color(0.1f, 0.12f, 0.16f, 1f));
        LabelKeepOut.Mark(pauseButton);
        // Two bars, the pause sign.
        UiKit.Panel(pauseButton.transform, "Bar L", new Vector2(0.5f, 0.5f), new Vector2(-17f, 0f), new Vector2(20f, 56f), Color.White, "white").raycastTarget = false;
        UiKit.Panel(pauseButton.transform, "Bar R", new Vector2(0.5f, 0.5f), new Vector2(17f, 0f), new Vector2(20f, 56f), Color.White, "white").raycastTarget = false;

        CheatsPanelTemplate.Build(buttons, o.transform, money, firstSceneIndex);

        if (upgrades.Length > 0) UpgradePopupTemplate.Build(o.transform, upgrades);
        BuildLevelUp(o.transform);
        BuildPause(o.transform, pauseButton);
        BuildSettings(o.transform);
        return canvas;
    }

    /// <summary>The level-up popup: the level about to start, its reward, and CONTINUE (closing it applies the level-up).</summary>
    private static void BuildLevelUp(Transform parent)
    {
        var (overlay, card, close) = UiKit.PopupFrame(parent, "Level Up Popup", "LEVEL UP!", new Vector2(760f, 780f));
        var star = UiKit.Panel(card.transform, "Badge", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(170f, 170f), Color.FromHex("#E0A526"), "circle");
        star.raycastTarget = false;
        UiKit.Label(star.transform, "Star", "\u2605", 110f);
        var levelRect = UiKit.Rect(card.transform, "Level", new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(600f, 90f));
        var level = UiKit.Label(levelRect.transform, "Text", "Level 2", 64f);
        var reward = UiKit.Rect(card.transform, "Reward", new Vector2(0.5f, 1f), new Vector2(0f, -460f), new Vector2(600f, 90f));
        var coin = UiKit.Panel(reward.transform, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-110f, 0f), new Vector2(70f, 70f), Palette.Coin, "circle");
        coin.raycastTarget = false;
        var amount = UiKit.Label(reward.transform, "Text", "+50", 60f);
        var go = UiKit.Button(card.transform, "Continue", "CONTINUE", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(520f, 130f), UiKit.Green);
        var popup = overlay.gameObject.AddComponent<LevelUpPopup>();
        popup.overlay = overlay;
        popup.closeButton = close;
        popup.levelLabel = level;
        popup.rewardLabel = amount;
        popup.rewardRow = reward.gameObject;
        // CONTINUE closes it like the cross does.
        go.onClick.AddListener(popup.OnCloseButtonClicked);
    }

    private static void BuildPause(Transform parent, Button pauseButton)
    {
        var (overlay, card, close) = UiKit.PopupFrame(parent, "Pause Popup", "PAUSED", new Vector2(760f, 800f));
        var resume = UiKit.Button(card.transform, "Resume", "RESUME", new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(560f, 140f), UiKit.Green);
        var settings = UiKit.Button(card.transform, "Settings", "SETTINGS", new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(560f, 140f), UiKit.Blue);
        var quit = UiKit.Button(card.transform, "Quit", "SAVE & QUIT", new Vector2(0.5f, 1f), new Vector2(0f, -580f), new Vector2(560f, 140f), UiKit.Red);
        var popup = overlay.gameObject.AddComponent<PausePopup>();
        popup.overlay = overlay;
        popup.closeButton = close;
        popup.pauseButton = pauseButton;
        popup.resumeButton = resume;
        popup.settingsButton = settings;
        popup.quitButton = quit;
    }

    private static void BuildSettings(Transform parent)
    {
        var (overlay, card, close) = UiKit.PopupFrame(parent, "Settings Popup", "SETTINGS", new Vector2(760f, 520f + SoundSettingsTemplate.RowsHeight));
        var row = UiKit.Rect(card.transform, "Vibration", new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(640f, 140f));
        var name = UiKit.Rect(row.transform, "Name", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(340f, 120f));
        UiKit.Label(name.transform, "Text", "Vibration", 56f, TextAnchor.MiddleLeft);
        var switchButton = UiKit.Button(row.transform, "Switch", "", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(260f, 120f), Color.White);
        switchButton.colors = new ColorBlock
        {
            normalColor = Color.White,
            highlightedColor = new Color(0.92f, 0.92f, 0.92f, 1f),
            pressedColor = new Color(0.75f, 0.75f, 0.75f, 1f),
            selectedColor = Color.White,
            disabledColor = new Color(0.6f, 0.6f, 0.6f, 1f),
            colorMultiplier = 1f,
        };
        switchButton.targetGraphic.color = Color.White;
        var on = UiKit.Panel(switchButton.transform, "On", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 120f), UiKit.Green);
        on.raycastTarget = false;
        UiKit.Label(on.transform, "Text", "ON", 54f);
        var off = UiKit.Panel(switchButton.transform, "Off", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 120f), UiKit.Grey);
        off.raycastTarget = false;
        UiKit.Label(off.transform, "Text", "OFF", 54f);
        var toggle = switchButton.gameObject.AddComponent<HapticsToggleButton>();
        toggle.button = switchButton;
        toggle.toggleOn = on;
        toggle.toggleOff = off;
        SoundSettingsTemplate.Build(card.transform, -400f);

        var popup = overlay.gameObject.AddComponent<SettingsPopup>();
        popup.overlay = overlay;
        popup.closeButton = close;
    }
}
