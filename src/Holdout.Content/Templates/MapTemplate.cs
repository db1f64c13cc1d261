/*
 * Builds the level map's interface from code: a canvas, the unlock banner and the browsing popup
 * with its button. Canvas comes first, because Banner and Build both hang their objects under the
 * canvas they are given. Each of those two draws its shapes, then adds a popup component and hands
 * it the parts it drives. For each level name, Build has Entry draw a locked and an unlocked card,
 * and MapPictures fills in the picture.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The map button (top left, beside the pause button), the map popup that browses the levels, and the banner that
/// announces a newly unlocked level, on a canvas of their own.
/// </summary>
public static class MapTemplate
{
    /// <summary>
    /// Above the menu buttons at 5 and below the menu popups at 110, so a pause popup covers the
    /// map.
    /// </summary>
    public const int SortingOrder = 30;
    private static readonly Color LockedCard = Color.FromHex("#3B4450");
    private static readonly Color OpenCard = Color.FromHex("#3F7D4E");

    public static Canvas Canvas(Transform root)
    {
        var o = SceneObject.Create("Map", root);
        var canvas = o.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>The banner: a strip across the screen with the news, scaled in and out.</summary>
    public static LevelUnlockedPopup Banner(Canvas canvas)
    {
        var o = SceneObject.Create("Level Unlocked", canvas.transform);
        RectTransform.Of(o).Stretch();
        // Made before the banner so that it is drawn behind it. It starts fully transparent (alpha
        // 0), and at 1400 it is wider than the 1080 reference width.
        var back = UiKit.Panel(o.transform, "Backdrop", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1400f, 260f), new Color(0.05f, 0.06f, 0.09f, 0f), "white");
        back.raycastTarget = false;
        var content = UiKit.Panel(o.transform, "Banner", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 200f), Color.FromHex("#F2C14E"));
        content.raycastTarget = false;
        // Added before the label because the label's first text is read from this component's
        // unlockedText.
        var popup = o.AddComponent<LevelUnlockedPopup>();
        var text = UiKit.Label(content.transform, "Text", popup.unlockedText, 66f);
        text.color = Color.FromHex("#3A2A10");
        popup.label = text;
        // Only the coloured strip is given as content; the backdrop is its sibling, so scaling the
        // strip leaves the backdrop's size alone.
        popup.content = content.transform;
        popup.image = back;
        return popup;
    }

    /// <summary>
    /// Returns the popup with its buttons, cards and padlock assigned. Cards follow the order of
    /// levelNames; with an empty list the popup is still built, but without cards.
    /// </summary>
    public static MapPopup Build(Canvas canvas, IReadOnlyList<string> levelNames)
    {
        // In the top row with the pause button, clear of the space below it where the tutorial arrow may go.
        var open = UiKit.Button(canvas.transform, "Map Button", "MAP", new Vector2(0f, 1f), new Vector2(170f, -40f), new Vector2(110f, 110f),
            new Color(0.1f, 0.12f, 0.16f, 1f), 34f);
        LabelKeepOut.Mark(open);

        var (overlay, card, close) = UiKit.PopupFrame(canvas.transform, "Map Popup", "MAP", new Vector2(800f, 980f));
        // The card area ends 640 below the top of the 980 high popup, 340 above its bottom edge,
        // just clear of the arrow buttons, whose tops are at 330.
        var levels = UiKit.Rect(card.transform, "Levels", new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(620f, 460f));
        for (int i = 0; i < levelNames.Count; i++)
        {
            // All entries share one centre and size, so they lie stacked on each other, and
            // browsing depends on the popup showing one at a time. Names count from 1: index 0
            // becomes "Level 1".
            var entry = UiKit.Rect(levels.transform, "Level " + (i + 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 460f));
            // Both looks are built for every level and neither is hidden here. The name "Locked"
            // is also what Entry tests to grey the picture, so renaming it would bring the colours
            // back.
            Entry(entry.transform, "Locked", levelNames[i], LockedCard, "LOCKED");
            Entry(entry.transform, "Unlocked", levelNames[i], OpenCard, "LEVEL " + (i + 1));
        }
        // A padlock drawn from shapes: the shackle a ring, the body a box.
        var lockIcon = UiKit.Rect(card.transform, "Lock", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(150f, 170f));
        // The ring covers heights 70 to 170 of the icon and the body 0 to 110. The body is added
        // second, so it hides the ring's lower 40 and leaves an arch. The icon itself comes after
        // the cards and so lies over them.
        UiKit.Panel(lockIcon.transform, "Shackle", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(100f, 100f), Color.FromHex("#D9DEE4"), "ring").raycastTarget = false;
        UiKit.Panel(lockIcon.transform, "Body", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(150f, 110f), Color.FromHex("#D9DEE4")).raycastTarget = false;

        var prev = UiKit.Button(card.transform, "Previous", "<", new Vector2(0f, 0f), new Vector2(40f, 200f), new Vector2(150f, 130f), UiKit.Blue, 72f);
        var next = UiKit.Button(card.transform, "Next", ">", new Vector2(1f, 0f), new Vector2(-40f, 200f), new Vector2(150f, 130f), UiKit.Blue, 72f);
        var counter = UiKit.Rect(card.transform, "Counter", new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(300f, 110f));
        var label = UiKit.Label(counter.transform, "Text", "1/1", 60f);
        var select = UiKit.Button(card.transform, "Select", "PLAY", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(460f, 130f), UiKit.Green);

        // The component goes on the overlay, the popup's outermost object, while the open button
        // stays outside it on the canvas and does not vanish with it.
        var popup = overlay.gameObject.AddComponent<MapPopup>();
        popup.overlay = overlay;
        popup.closeButton = close;
        popup.prevButton = prev;
        popup.nextButton = next;
        popup.selectButton = select;
        popup.levelLabel = label;
        popup.levels = levels.transform;
        popup.lockIcon = lockIcon.transform;
        popup.openButton = open;
        return popup;
    }

    /// <summary>
    /// Draws one look of a level's card: title on top, picture in the middle, caption below. The
    /// title also picks the picture, whatever its letter case, and a name without a picture gets
    /// the field of tiles. It must not be null, as it is upper-cased here.
    /// </summary>
    private static void Entry(Transform parent, string name, string title, Color color, string caption)
    {
        var look = UiKit.Panel(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 460f), color);
        // The card takes no pointer hits, so it cannot block the controls around it.
        look.raycastTarget = false;
        var top = UiKit.Rect(look.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(560f, 110f));
        UiKit.Label(top.transform, "Text", title.ToUpperInvariant(), 72f);
        // What the level is, in the middle: its own picture, greyed while it is locked.
        MapPictures.Build(look.transform, title, locked: name == "Locked");
        var bottom = UiKit.Rect(look.transform, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(560f, 80f));
        UiKit.Label(bottom.transform, "Text", caption, 44f).color = new Color(1f, 1f, 1f, 0.8f);
    }
}
