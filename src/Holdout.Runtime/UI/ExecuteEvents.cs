namespace Holdout.Runtime;

/// <summary>Delivers an interface event to the components of an object that implement its handler.</summary>
public static class ExecuteEvents
{
    // PERF: handlers are collected into pooled lists so delivery allocates nothing; the pool depth covers handlers
    // that raise events of their own.
    private static readonly List<List<IEventSystemHandler>> pool = new();
    private static int depth;

    private static bool Accepts(Component c) => !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>True when the object has an enabled component taking events of type T.</summary>
    public static bool CanHandle<T>(SceneObject o) where T : class, IEventSystemHandler
    {
        if (o == null || o.destroyed || !o.ActiveInHierarchy) return false;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Accepts(comps[i])) return true;
        return false;
    }

    /// <summary>The object itself or its nearest parent that takes events of type T, or nothing.</summary>
    public static SceneObject GetEventHandler<T>(SceneObject o) where T : class, IEventSystemHandler
    {
        for (var t = o?.transform; t != null; t = t.parentTransform)
            if (CanHandle<T>(t.owner)) return t.owner;
        return null;
    }

    /// <summary>Calls every handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject o, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (o == null || o.destroyed || !o.ActiveInHierarchy) return false;
        if (depth == pool.Count) pool.Add(new List<IEventSystemHandler>(4));
        var list = pool[depth++];
        try
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && Accepts(comps[i])) list.Add(h);
            for (int i = 0; i < list.Count; i++)
            {
                var h = (T)list[i];
                if (h is Component c && !Accepts(c)) continue;
                try { call(h, data); }
                catch (Exception e) { Log.Error($"[EventSystem] {typeof(T).Name} on '{o.name}' failed: {e}"); }
            }
            return list.Count > 0;
        }
        finally
        {
            list.Clear();
            depth--;
        }
    }

    /// <summary>Finds the handler up the parents and calls it; returns the object that handled it, or nothing.</summary>
    public static SceneObject ExecuteHierarchy<T>(SceneObject o, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(o);
        if (target == null) return null;
        Execute(target, data, call);
        return target;
    }

    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = static (h, d) => h.OnDeselect(d);
}
