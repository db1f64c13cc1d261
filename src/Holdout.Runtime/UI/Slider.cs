/*
 * Keeps a number within a range and maps it both ways between that range and a 0..1 position along
 * one axis. Writes end in Set, which clamps, stores, moves the fill and handle anchors through
 * UpdateVisuals, and raises the event if asked. A left press or drag takes the reverse path:
 * SetFromPointer turns the screen point into a fraction and assigns normalizedValue, which goes
 * through value to Set and so notifies.
 */
using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle and set by pressing or dragging.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [Authored] private float minValueField;
    [Authored] private float maxValueField = 1f;
    [Authored] private float valueField;
    [Authored] private bool wholeNumbersField;
    [Authored] private Direction directionField = Direction.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform fillRect;
    /// <summary>Moved to the value.</summary>
    public RectTransform handleRect;
    public readonly UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Set returns early when the value still fits, yet its position has moved, so UpdateVisuals
    /// runs here too: 5 in 0..10 sits at 0.5, and at 0.25 once the maximum is 20. A value cut by
    /// the new range changes without an event.
    /// </summary>
    public float minValue { get => minValueField; set { if (minValueField != value) { minValueField = value; Set(valueField, false); UpdateVisuals(); } } }
    public float maxValue { get => maxValueField; set { if (maxValueField != value) { maxValueField = value; Set(valueField, false); UpdateVisuals(); } } }
    public bool wholeNumbers { get => wholeNumbersField; set { if (wholeNumbersField != value) { wholeNumbersField = value; Set(valueField, false); UpdateVisuals(); } } }
    public Direction direction { get => directionField; set { if (directionField != value) { directionField = value; UpdateVisuals(); } } }

    public float value
    {
        // Clamped on read because an authored value has not passed through Set.
        get => Clamp(valueField);
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between the minimum and the maximum.</summary>
    public float normalizedValue
    {
        get
        {
            float span = maxValueField - minValueField;
            // The span keeps its sign, so a reversed range works: 2.5 between 10 and 0 gives -7.5
            // / -10 = 0.75. An empty range gives 0 rather than dividing by zero.
            return MathF.Abs(span) < 1e-9f ? 0f : Math.Clamp((value - minValueField) / span, 0f, 1f);
        }
        set => this.value = float.Lerp(minValueField, maxValueField, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValueField;
        // Sorted because Math.Clamp throws when its lower bound exceeds the upper.
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbersField) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    private void Set(float v, bool notify)
    {
        float next = Clamp(v);
        if (next == valueField) return;
        valueField = next;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(next);
    }

    private int Axis => directionField is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect.IsAlive())
        {
            var amin = fillRect.anchorMin; var amax = fillRect.anchorMax;
            // At n = 0.25 the fill spans 0..0.25, or 0.75..1 when reversed; the other axis keeps
            // its anchors.
            if (axis == 0) { amin.X = Reversed ? 1f - n : 0f; amax.X = Reversed ? 1f : n; }
            else { amin.Y = Reversed ? 1f - n : 0f; amax.Y = Reversed ? 1f : n; }
            fillRect.anchorMin = amin; fillRect.anchorMax = amax;
        }
        if (handleRect.IsAlive())
        {
            float at = Reversed ? 1f - n : n;
            var amin = handleRect.anchorMin; var amax = handleRect.anchorMax;
            if (axis == 0) amin.X = amax.X = at; else amin.Y = amax.Y = at;
            handleRect.anchorMin = amin; handleRect.anchorMax = amax;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// Runs on the layout walk, as fillRect and handleRect are plain fields that trigger nothing
    /// when assigned.
    /// </summary>
    internal override void Sync() => UpdateVisuals();

    private RectTransform ClickRect
    {
        get
        {
            // Anchors are fractions of the parent, so measuring the pointer there puts the handle
            // under it.
            if (handleRect.IsAlive() && handleRect.parentRect != null) return handleRect.parentRect;
            if (fillRect.IsAlive() && fillRect.parentRect != null) return fillRect.parentRect;
            return rectTransform;
        }
    }

    private void SetFromPointer(PointerEventData e)
    {
        var area = ClickRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, null, out var local)) return;
        var r = area.rect;
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        // Local points are relative to the pivot, hence the subtraction: x = 50 with xMin = -100
        // and width 200 gives 0.75, or 0.25 reversed.
        float t = axis == 0 ? (local.X - r.xMin) / size : (local.Y - r.yMin) / size;
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsActive() && IsInteractable()) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each drag event, so disabling the slider mid-drag stops it.
        if (eventData.button == PointerEventData.InputButton.Left && IsActive() && IsInteractable()) SetFromPointer(eventData);
    }

    // The value follows the pointer from the first pixel of movement.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>
    /// Skipping the base keeps hasSelection false, so the selected tint does not replace the normal
    /// or highlighted one after a press.
    /// </summary>
    public override void OnSelect(BaseEventData eventData) { }
}
