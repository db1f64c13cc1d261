namespace Holdout.Runtime;

/// <summary>
/// Something that tells layout how big it wants to be. The layout pass first asks every element for its
/// horizontal sizes (children before parents), sets widths, then does the same for heights.
/// A value below zero means "no opinion".
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Among several elements on one object the highest priority speaks.</summary>
    int layoutPriority { get; }
}

/// <summary>Sets rectangles during the layout pass: widths first (parents before children), then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rectangle; runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An element that can ask its parent's layout group to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

[Flags]
public enum DrivenTransformProperties
{
    None = 0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchorMinX = 1 << 3,
    AnchorMinY = 1 << 4,
    AnchorMaxX = 1 << 5,
    AnchorMaxY = 1 << 6,
    SizeDeltaX = 1 << 7,
    SizeDeltaY = 1 << 8,
    PivotX = 1 << 9,
    PivotY = 1 << 10,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    AnchorMin = AnchorMinX | AnchorMinY,
    AnchorMax = AnchorMaxX | AnchorMaxY,
    Anchors = AnchorMin | AnchorMax,
    SizeDelta = SizeDeltaX | SizeDeltaY,
    Pivot = PivotX | PivotY,
}

/// <summary>
/// Records which rectangle values a layout component drives, so that tools and tests can tell who owns a value.
/// Nothing stops other code from writing a driven value; the next layout pass simply sets it again.
/// </summary>
public struct DrivenRectTransformTracker
{
    private List<(object driver, RectTransform rect, DrivenTransformProperties props)> entries;

    public void Add(object driver, RectTransform rect, DrivenTransformProperties properties)
    {
        entries ??= new List<(object, RectTransform, DrivenTransformProperties)>(4);
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].driver == driver && entries[i].rect == rect)
            {
                entries[i] = (driver, rect, entries[i].props | properties);
                return;
            }
        }
        entries.Add((driver, rect, properties));
    }

    public void Clear() => entries?.Clear();

    /// <summary>The properties of a rectangle this tracker drives.</summary>
    public readonly DrivenTransformProperties Driven(RectTransform rect)
    {
        var result = DrivenTransformProperties.None;
        if (entries == null) return result;
        for (int i = 0; i < entries.Count; i++) if (entries[i].rect == rect) result |= entries[i].props;
        return result;
    }
}

/// <summary>Asks the interface to lay out again; layout also runs by itself once per frame.</summary>
public static class LayoutRebuilder
{
    public static void MarkLayoutForRebuild(RectTransform rect) => rect?.gameObject?.World?.Interface.MarkDirty();

    /// <summary>Runs the layout pass now, so the rectangles can be read at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => rect?.gameObject?.World?.Interface.Refresh();
}

/// <summary>Reads the sizes layout elements report for a rectangle.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, 0, 0f);
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, 0, 0f), Get(rect, 1, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 2, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, 3, 0f);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, 3, 0f), Get(rect, 4, 0f));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 5, 0f);

    private static float Value(ILayoutElement e, int which) => which switch
    {
        0 => e.minWidth,
        1 => e.preferredWidth,
        2 => e.flexibleWidth,
        3 => e.minHeight,
        4 => e.preferredHeight,
        _ => e.flexibleHeight,
    };

    /// <summary>The highest-priority element with an opinion wins; ties take the largest value.</summary>
    private static float Get(RectTransform rect, int which, float fallback)
    {
        if (rect == null || rect.gameObject == null) return fallback;
        var comps = rect.gameObject.components;
        float result = fallback;
        int bestPriority = int.MinValue;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].destroyed) continue;
            if (comps[i] is Behaviour b && !b.enabled) continue;
            float v = Value(e, which);
            if (v < 0f) continue;
            int p = e.layoutPriority;
            if (p > bestPriority) { bestPriority = p; result = v; }
            else if (p == bestPriority && v > result) result = v;
        }
        return result;
    }
}
