namespace Holdout.Runtime;

/// <summary>Tint colours of a widget's states; multiplied onto the target graphic's own colour.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of widgets the pointer works: tracks hover and press, tints its target graphic by state, and is
/// interactable only when its own flag and every canvas group above it allow.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    [Authored] private bool interactableValue = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The graphic tinted by state; the graphic on the same object when unset.</summary>
    public Graphic targetGraphic;

    private bool pointerInside, pointerDown, hasSelection;
    /// <summary>What the canvas groups above allowed at the last layout.</summary>
    internal bool groupsAllow = true;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            if (!value && owner?.world?.Interface.EventSystem?.currentSelectedGameObject == owner) owner.world.Interface.EventSystem.SetSelectedGameObject(null);
            ApplyState();
        }
    }

    public bool IsPressed() => pointerDown && pointerInside && IsInteractable();
    public bool IsHighlighted() => pointerInside && IsInteractable();

    /// <summary>Own flag, active and enabled, and no canvas group above switching interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactableValue || !IsActiveAndEnabled) return false;
        for (var t = owner.transform; t != null; t = t.parentTransform)
        {
            var comps = t.owner.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!interactableValue || !groupsAllow) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    internal void ApplyState()
    {
        var g = targetGraphic;
        if (g == null || g.destroyed) return;
        var c = Color.White;
        if (transition == Transition.ColorTint)
        {
            c = currentSelectionState switch
            {
                SelectionState.Highlighted => colors.highlightedColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Selected => colors.selectedColor,
                SelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            } * (colors.colorMultiplier <= 0f ? 1f : colors.colorMultiplier);
            c = new Color(MathF.Min(c.r, 1f), MathF.Min(c.g, 1f), MathF.Min(c.b, 1f), MathF.Min(c.a, 1f));
        }
        if (g.tint != c) { g.tint = c; owner?.world?.Interface.MarkRedraw(); }
    }

    /// <summary>Called by the layout walk with what the groups above allow.</summary>
    internal void RefreshGroups(bool allowed)
    {
        if (groupsAllow != allowed)
        {
            groupsAllow = allowed;
            ApplyState();
        }
        Sync();
    }

    /// <summary>
    /// Brings the parts this widget drives (a fill, a check mark, a label) in line with its value before they are
    /// laid out, so that parts assigned after the value was set still show it.
    /// </summary>
    internal virtual void Sync() { }

    protected internal override void Awake()
    {
        if (targetGraphic == null) targetGraphic = owner.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        pointerInside = pointerDown = hasSelection = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { pointerInside = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { pointerInside = false; ApplyState(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && eventData.eventSystem != null) eventData.eventSystem.SetSelectedGameObject(owner);
        pointerDown = true;
        // A press counts as over the widget even on a touch screen, where no move came first.
        pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        pointerInside = eventData.pointerCurrentRaycast.gameObject != null
                        && eventData.pointerCurrentRaycast.gameObject.transform.IsChildOf(owner.transform);
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; ApplyState(); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; ApplyState(); }
}
