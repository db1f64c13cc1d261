using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Turns the primary pointer into interface events: enter and exit as it moves, down, up and click, and drags.
/// The most recently enabled event system of a world is the current one; a world with a canvas and none gets one.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The current event system of the current world, or nothing.</summary>
    public static EventSystem current => World.Current?.Interface.EventSystem;

    /// <summary>Screen pixels the pointer must travel after a press before a drag starts.</summary>
    public int pixelDragThreshold = 5;
    /// <summary>Seconds between two presses that still count as a double click.</summary>
    public float multiClickTime = 0.3f;

    private PointerEventData pointer;
    private BaseEventData selectData;
    private readonly List<RaycastResult> hits = new(16);
    private SceneObject selected;
    private bool selecting;
    private bool pointerSeen;

    /// <summary>The record of the primary pointer, kept across frames.</summary>
    public PointerEventData PointerData => pointer ??= new PointerEventData(this);

    /// <summary>The selected object (a focused input field), or nothing.</summary>
    public SceneObject currentSelectedGameObject => selected.IsAlive() ? selected : null;

    /// <summary>True while the pointer is over an interface element that catches it.</summary>
    public bool IsPointerOverGameObject()
    {
        var e = PointerData.pointerEnter;
        return e.IsAlive() && e.ActiveInHierarchy;
    }

    /// <summary>Every interface element under a screen point (pixels, top left origin), topmost first. Clears the list first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        if (results == null) throw new ArgumentNullException(nameof(results));
        results.Clear();
        (World ?? World.Current)?.Interface.Raycast(screenPoint, results);
    }

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.position, results);

    public void SetSelectedGameObject(SceneObject o)
    {
        if (selecting) { Log.Warning("[EventSystem] selection changed while changing selection; ignored"); return; }
        if (o == currentSelectedGameObject) return;
        selecting = true;
        try
        {
            selectData ??= new BaseEventData(this);
            var old = currentSelectedGameObject;
            selected = o;
            if (old != null) { selectData.Reset(); ExecuteEvents.Execute(old, selectData, ExecuteEvents.deselectHandler); }
            if (o != null) { selectData.Reset(); ExecuteEvents.Execute(o, selectData, ExecuteEvents.selectHandler); }
        }
        finally
        {
            selecting = false;
        }
    }

    protected internal override void OnEnable() => World.Interface.RegisterEventSystem(this);

    protected internal override void OnDisable()
    {
        // Leave nothing half pressed or hovered behind.
        var p = PointerData;
        if (p.pointerPress.IsAlive()) ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        if (p.dragging && p.pointerDrag.IsAlive()) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        ChangeHover(null);
        p.Clear();
        pointerSeen = false;
        SetSelectedGameObject(null);
        World.Interface.UnregisterEventSystem(this);
    }

    // ---- per frame ---------------------------------------------------------------------------------

    internal void Process(InputState input)
    {
        var p = PointerData;
        var pos = input.PointerPosition;
        p.delta = pointerSeen ? pos - p.position : Vector2.Zero;
        p.position = pos;
        pointerSeen = true;
        p.Reset();

        RaycastAll(pos, hits);
        var top = hits.Count > 0 ? hits[0] : default;
        p.pointerCurrentRaycast = top;
        var over = top.gameObject;

        ChangeHover(over);

        bool pressed = input.PointerPressed, released = input.PointerReleased, held = input.PointerHeld;
        if (pressed && released)
        {
            if (held) { Release(over); Press(over, top); } // let go and pressed again within one frame
            else { Press(over, top); Release(over); }      // a tap shorter than a frame
        }
        else if (pressed) Press(over, top);
        else if (released) { Drag(); Release(over); }
        else if (held) Drag();

        if (input.Scroll != 0f && over != null)
        {
            p.scrollDelta = new Vector2(0f, input.Scroll);
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.scrollHandler);
            p.scrollDelta = Vector2.Zero;
        }
    }

    private void Press(SceneObject over, RaycastResult top)
    {
        var p = PointerData;
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = top;

        // A press anywhere else ends the current selection (an input field loses focus).
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != currentSelectedGameObject) SetSelectedGameObject(null);

        var pressedObject = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDownHandler)
                            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = World.Time.unscaledTime;
        if (pressedObject != null && pressedObject == p.pointerPress && now - p.clickTime < multiClickTime) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressedObject;
        p.rawPointerPress = over;

        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.pointerDrag != null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    private void Drag()
    {
        var p = PointerData;
        if (!p.pointerDrag.IsAlive()) return;
        if (!p.dragging)
        {
            bool start = !p.useDragThreshold || (p.pressPosition - p.position).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;
            if (!start) return;
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
        }
        if (!p.IsPointerMoving()) return;
        // A drag taken by another object (a scrolling parent) cancels the click on the pressed one.
        if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
        {
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private void Release(SceneObject over)
    {
        var p = PointerData;
        if (p.pointerPress.IsAlive()) ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.pointerPress != null && p.pointerPress == clickHandler && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        if (p.dragging && p.pointerDrag.IsAlive()) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    private void ChangeHover(SceneObject target)
    {
        var p = PointerData;
        var old = p.pointerEnter;
        if (old != null && old.destroyed) old = null;
        if (old == target) { p.pointerEnter = target; return; }
        var common = CommonAncestor(old, target);
        for (var t = old?.transform; t != null && t.owner != common; t = t.parentTransform)
            ExecuteEvents.Execute(t.owner, p, ExecuteEvents.pointerExitHandler);
        p.pointerEnter = target;
        for (var t = target?.transform; t != null && t.owner != common; t = t.parentTransform)
            ExecuteEvents.Execute(t.owner, p, ExecuteEvents.pointerEnterHandler);
        p.hovered.Clear();
        for (var t = target?.transform; t != null; t = t.parentTransform) p.hovered.Add(t.owner);
    }

    private static SceneObject CommonAncestor(SceneObject a, SceneObject b)
    {
        if (a == null || b == null) return null;
        for (var x = a.transform; x != null; x = x.parentTransform)
            for (var y = b.transform; y != null; y = y.parentTransform)
                if (x == y) return x.owner;
        return null;
    }
}
