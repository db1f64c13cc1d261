using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A line across the top of the screen that tells the player when progress is not being saved (a damaged save
/// that could not be set aside, a disk that refuses the writes) and disappears once saving works again. It is made
/// by the save manager the first time something goes wrong, so a scene needs nothing authored for it.
/// </summary>
public sealed class SaveProblemLine : Behaviour
{
    /// <summary>Where the line reads its text; null or empty text hides it.</summary>
    [RuntimeState] public Func<string> source;
    [RuntimeState] public Text label;
    [RuntimeState] public SceneObject panel;

    private string shown;

    /// <summary>Shows the problem of <paramref name="manager"/> in the current world (one line per manager).</summary>
    public static void Show<T>(SaveManager<T> manager) where T : SaveDocument, new()
    {
        var world = World.Current;
        if (world == null || !manager.IsAlive()) return;
        foreach (var existing in world.FindAll<SaveProblemLine>(includeInactive: true))
            if (existing.owner == (object)manager) return;
        Create(() => manager.IsAlive() ? manager.SaveProblem : null).owner = manager;
    }

    private object owner;

    /// <summary>Builds the line on its own screen canvas, above the game's interface.</summary>
    public static SaveProblemLine Create(Func<string> source)
    {
        var o = new SceneObject("Save Problem");
        o.SetActive(false);
        var canvas = o.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 900; // under the full-screen fades, above the game's panels
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;

        var panel = SceneObject.Create("Panel", o.transform);
        var back = panel.AddComponent<Image>();
        back.color = new Color(0.55f, 0.08f, 0.06f, 0.85f);
        back.raycastTarget = false;
        var rect = panel.GetComponent<RectTransform>();
        // Across the top, under the money and level read-outs: the bottom belongs to the buttons and the joystick.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -175f);
        rect.sizeDelta = new Vector2(0f, 110f);

        var text = SceneObject.Create("Text", panel.transform).AddComponent<Text>();
        text.fontSize = 36f;
        text.color = Color.White;
        text.alignment = TextAnchor.MiddleCenter;
        text.wrap = true;
        text.raycastTarget = false;
        var textRect = text.GetComponent<RectTransform>();
        textRect.anchorMin = new Vector2(0f, 0f);
        textRect.anchorMax = new Vector2(1f, 1f);
        textRect.offsetMin = new Vector2(30f, 8f);
        textRect.offsetMax = new Vector2(-30f, -8f);

        var line = o.AddComponent<SaveProblemLine>();
        line.source = source;
        line.label = text;
        line.panel = panel;
        o.DontDestroyOnLoad();
        o.SetActive(true);
        line.Refresh();
        return line;
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        string text = null;
        try { text = source?.Invoke(); }
        catch (Exception) { }
        if (text == shown) return;
        shown = text;
        bool visible = !string.IsNullOrEmpty(text);
        if (label != null) label.text = text ?? "";
        if (panel != null) panel.SetActive(visible);
    }

    /// <summary>The text on screen now, or null when the line is hidden.</summary>
    public string Shown => string.IsNullOrEmpty(shown) ? null : shown;
}
