using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// The canvases and widgets of a world and the pointer events between them. Once per frame, after the cameras,
/// it lays out every canvas, delivers the pointer's events and builds the draw list the front end reads.
/// </summary>
public sealed partial class InterfaceSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> roots = new();
    private readonly List<EventSystem> eventSystems = new();
    private readonly List<CanvasDrawList> drawLists = new();
    private readonly List<RectTransform> resized = new();
    private readonly Dictionary<string, Vector2> spriteSizes = new();
    private int canvasCounter;
    private bool dirty = true;
    private bool layoutDirty = true;
    private bool building;
    private int builtFrame = -1;
    private int stamp;

    /// <summary>Create an event system when a canvas needs one and the scene has none.</summary>
    public bool autoCreateEventSystem = true;

    /// <summary>Measures a text (size in canvas units for a font size); the desktop sets its font's measure, tests keep the estimate.</summary>
    public Func<string, float, bool, Vector2> TextMeasurer;

    /// <summary>Every click of a button of this world, after the button's own listeners (a click sound, say).</summary>
    public readonly UIEvent<Button> onButtonClicked = new();

    internal InterfaceSystem(World world) => this.world = world;

    /// <summary>The current event system: the most recently enabled one, or nothing.</summary>
    public EventSystem EventSystem => eventSystems.Count > 0 ? eventSystems[^1] : null;

    /// <summary>True while an input field has the keyboard: keyboard shortcuts of the game should stand aside.</summary>
    public bool IsTextInputFocused
    {
        get
        {
            var selected = EventSystem?.currentSelectedGameObject;
            var input = selected?.GetComponent<InputField>();
            return input != null && input.isFocused;
        }
    }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Tells layout and preserve-aspect the native size of a sprite (in canvas units).</summary>
    public void SetSpriteSize(string sprite, Vector2 size)
    {
        if (string.IsNullOrEmpty(sprite)) return;
        spriteSizes[sprite] = size;
        dirty = true;
    }

    public bool TryGetSpriteSize(string sprite, out Vector2 size)
    {
        size = default;
        return !string.IsNullOrEmpty(sprite) && spriteSizes.TryGetValue(sprite, out size);
    }

    /// <summary>A rough measure for when no font is at hand: average glyphs at 0.55 of the size (0.6 bold).</summary>
    public static Vector2 EstimateText(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, fontSize * 1.15f);
        int lines = 1, longest = 0, run = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n') { lines++; longest = Math.Max(longest, run); run = 0; }
            else run++;
        }
        longest = Math.Max(longest, run);
        return new Vector2(longest * fontSize * (bold ? 0.6f : 0.55f), lines * fontSize * 1.15f);
    }

    // ---- registration -----------------------------------------------------------------------------

    internal void RegisterCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationIndex = canvasCounter++;
        canvases.Add(c);
        dirty = true;
        EnsureEventSystem();
    }

    internal void UnregisterCanvas(Canvas c)
    {
        canvases.Remove(c);
        dirty = true;
    }

    internal void RegisterEventSystem(EventSystem e)
    {
        eventSystems.Remove(e);
        eventSystems.Add(e);
    }

    internal void UnregisterEventSystem(EventSystem e) => eventSystems.Remove(e);

    private void EnsureEventSystem()
    {
        if (!autoCreateEventSystem || eventSystems.Count > 0 || canvases.Count == 0) return;
        if (world.FindFirst<EventSystem>(includeInactive: true) != null) return; // one switched off on purpose stays off
        new SceneObject(world, "EventSystem", true).AddComponent<EventSystem>();
    }

    /// <summary>Something changed that layout, drawing or hit tests depend on.</summary>
    internal void MarkDirty() { dirty = true; layoutDirty = true; }

    /// <summary>Something changed that only drawing or hit tests depend on (a colour, a fill, a group's alpha).</summary>
    internal void MarkRedraw() => dirty = true;

    // ---- the frame --------------------------------------------------------------------------------

    /// <summary>Lays out the canvases and delivers pointer events to widgets; runs on unscaled time.</summary>
    internal void Step(float unscaledDelta)
    {
        EnsureEventSystem();
        Build();
        var es = EventSystem;
        if (es != null && es.IsActiveAndEnabled)
        {
            es.Process(world.Input);
            var selected = es.currentSelectedGameObject;
            var field = selected?.GetComponent<InputField>();
            field?.ProcessTyping(world.Input);
        }
        // Handlers may have moved, shown or hidden things; the front end draws what this leaves.
        if (dirty) Build();
    }

    /// <summary>Lays out again when something changed since the last pass or a new frame began.</summary>
    internal void EnsureFresh()
    {
        if (building) return;
        if (dirty || builtFrame != world.FrameCount) Build();
    }

    /// <summary>Lays out every canvas now.</summary>
    public void Refresh()
    {
        if (!building) Build();
    }

    /// <summary>The canvases' graphics as last laid out: world-space canvases first, then the overlays, each in sorting order.</summary>
    public IReadOnlyList<CanvasDrawList> GetDrawList()
    {
        EnsureFresh();
        return drawLists;
    }

    private void Build()
    {
        building = true;
        try
        {
            CollectRoots();
            stamp++;
            drawLists.Clear();
            resized.Clear();
            for (int i = 0; i < roots.Count; i++)
            {
                var c = roots[i];
                var dl = c.drawList ??= new CanvasDrawList();
                // PERF: layout runs only after a change that can move things, or when the walk finds the set
                // of elements changed (shown, hidden, added, reordered: nothing signals those directly).
                bool ran = false;
                if (dl.lastStamp < 0 || (dl.hasLayout && layoutDirty)) { RunLayout(c); ran = true; }
                BuildCanvas(c, dl);
                if (dl.hasLayout && !ran && dl.structureHash != dl.layoutHash)
                {
                    RunLayout(c);
                    ran = true;
                    stamp++;
                    BuildCanvas(c, dl);
                }
                if (ran) dl.layoutHash = dl.structureHash;
                drawLists.Add(dl);
            }
            dirty = false;
            layoutDirty = false;
            builtFrame = world.FrameCount;
            for (int i = 0; i < resized.Count; i++) NotifyResized(resized[i]);
        }
        finally
        {
            building = false;
        }
    }

    private void CollectRoots()
    {
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.destroyed || !c.IsActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion keeps the list sorted without allocating: world space first, then by sorting order.
            int at = roots.Count;
            while (at > 0 && Before(c, roots[at - 1])) at--;
            roots.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        int ka = a.renderMode == RenderMode.WorldSpace ? 0 : 1, kb = b.renderMode == RenderMode.WorldSpace ? 0 : 1;
        if (ka != kb) return ka < kb;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.registrationIndex < b.registrationIndex;
    }

    private static void NotifyResized(RectTransform rt)
    {
        var o = rt.gameObject;
        if (o == null || o.destroyed) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIBehaviour ub || !ub.IsActiveAndEnabled) continue;
            try { ub.OnRectTransformDimensionsChange(); }
            catch (Exception e) { World.Report(ub, "OnRectTransformDimensionsChange", e); }
        }
    }
}
