namespace Holdout.Runtime;

/// <summary>An on/off widget; its <see cref="graphic"/> (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Authored] private bool isOnValue = true;
    [Authored] private ToggleGroup groupValue;
    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic graphic;
    public readonly UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    /// <summary>Only one toggle of a group is on at a time.</summary>
    public ToggleGroup group
    {
        get => groupValue;
        set
        {
            if (groupValue == value) return;
            groupValue?.Unregister(this);
            groupValue = value;
            if (value != null && IsActiveAndEnabled) value.Register(this);
            if (value != null && isOnValue && IsActiveAndEnabled) value.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        // The last on toggle of a group that must keep one on stays on.
        if (!value && groupValue != null && IsActiveAndEnabled && !groupValue.allowSwitchOff && !groupValue.AnyOtherOn(this)) return;
        isOnValue = value;
        if (value && groupValue != null && IsActiveAndEnabled) groupValue.NotifyOn(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic == null || graphic.destroyed) return;
        float a = isOnValue ? 1f : 0f;
        if (graphic.rendererAlpha != a) { graphic.rendererAlpha = a; owner?.world?.Interface.MarkRedraw(); }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOnValue;
    }

    internal override void Sync() => ShowGraphic();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (groupValue != null)
        {
            groupValue.Register(this);
            if (isOnValue) groupValue.NotifyOn(this);
        }
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        groupValue?.Unregister(this);
        base.OnDisable();
    }

    public override void OnSelect(BaseEventData eventData) { }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    /// <summary>Allows every toggle to be off; otherwise clicking the on toggle keeps it on.</summary>
    public bool allowSwitchOff;
    private readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool AnyOtherOn(Toggle except)
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i] != except && toggles[i].isOn) return true;
        return false;
    }

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t == on || !t.isOn) continue;
            bool keep = allowSwitchOff;
            allowSwitchOff = true; // turning the others off must not be refused as "the last one on"
            try { t.isOn = false; } finally { allowSwitchOff = keep; }
        }
    }

    public bool AnyTogglesOn() => AnyOtherOn(null);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            for (int i = 0; i < toggles.Count; i++)
                if (sendCallback) toggles[i].isOn = false; else toggles[i].SetIsOnWithoutNotify(false);
        }
        finally { allowSwitchOff = keep; }
    }
}
