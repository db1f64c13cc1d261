namespace Holdout.Runtime;

/// <summary>Marks components that take interface events. The event system looks for a handler on the object under the pointer and then up its parents.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>A press and a release over the same handler.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Called at the press on the drag handler; may switch off the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>Every frame the pointer moves while a drag is under way.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }

/// <summary>Data passed with an interface event.</summary>
public class BaseEventData
{
    public EventSystem eventSystem { get; }
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public BaseEventData(EventSystem eventSystem) => this.eventSystem = eventSystem;

    public void Use() => used = true;
    public void Reset() => used = false;

    /// <summary>The selected object of the event system.</summary>
    public SceneObject selectedObject => eventSystem?.currentSelectedGameObject;
}

/// <summary>The state of the pointer for one event: where it is, where it went down, what it is over and what it pressed.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    /// <summary>Screen pixels, origin top left, y down.</summary>
    public System.Numerics.Vector2 position;
    /// <summary>Movement since the last frame, in screen pixels (y down).</summary>
    public System.Numerics.Vector2 delta;
    public System.Numerics.Vector2 pressPosition;
    public System.Numerics.Vector2 scrollDelta;
    public InputButton button;
    /// <summary>The object the pointer is over (the topmost hit).</summary>
    public SceneObject pointerEnter;
    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject pointerPress;
    /// <summary>The object hit at the press, handler or not.</summary>
    public SceneObject rawPointerPress;
    /// <summary>The drag handler of the press.</summary>
    public SceneObject pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>The objects entered, topmost first.</summary>
    public readonly List<SceneObject> hovered = new();
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    public bool dragging;
    /// <summary>False starts a drag with the first movement instead of after the drag threshold.</summary>
    public bool useDragThreshold = true;

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    /// <summary>Back to a fresh record (no press, nothing entered).</summary>
    public void Clear()
    {
        Reset();
        position = delta = pressPosition = scrollDelta = default;
        pointerEnter = pointerPress = rawPointerPress = pointerDrag = null;
        pointerCurrentRaycast = pointerPressRaycast = default;
        hovered.Clear();
        eligibleForClick = dragging = false;
        useDragThreshold = true;
        clickCount = 0;
        clickTime = 0f;
    }
}

/// <summary>One interface element under a screen point.</summary>
public struct RaycastResult
{
    public SceneObject gameObject;
    public Graphic graphic;
    public Canvas canvas;
    /// <summary>The draw position inside its canvas: higher is drawn later, on top.</summary>
    public int depth;
    public int sortingOrder;
    /// <summary>Distance from the camera for a world-space canvas; 0 on a screen overlay.</summary>
    public float distance;
    /// <summary>Position in the results, 0 for the topmost.</summary>
    public int index;
    public System.Numerics.Vector2 screenPosition;

    /// <summary>The layer of the hit object.</summary>
    public readonly int layer => gameObject?.Layer ?? 0;
    public readonly bool isValid => gameObject != null;

    public override readonly string ToString() => gameObject == null ? "(none)" : $"{gameObject.name} depth {depth} order {sortingOrder}";
}
