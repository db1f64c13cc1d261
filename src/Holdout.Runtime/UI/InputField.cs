namespace Holdout.Runtime;

/// <summary>
/// A one-line text input. A press focuses it; typed characters are added at the end, Backspace removes the last
/// one, Enter ends the edit (<see cref="onSubmit"/> then <see cref="onEndEdit"/>), Escape puts back the text it had
/// when focused and ends the edit, and a press elsewhere ends it too.
/// </summary>
public sealed class InputField : Selectable
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

    [Authored] private string textValue = "";
    /// <summary>The label that shows the text.</summary>
    public Text textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic placeholder;
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;
    public ContentType contentType = ContentType.Standard;
    public bool readOnly;

    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();
    public readonly UIEvent<string> onSubmit = new();

    private bool focused;
    private string textAtFocus = "";

    public bool isFocused => focused;

    public string text
    {
        get => textValue;
        set => Set(value, true);
    }

    public void SetTextWithoutNotify(string value) => Set(value, false);

    private void Set(string value, bool notify)
    {
        value = Filter(value ?? "");
        if (value == textValue) { Refresh(); return; }
        textValue = value;
        Refresh();
        if (notify) onValueChanged.Invoke(textValue);
    }

    /// <summary>Drops characters the content type does not take and cuts to the limit.</summary>
    private string Filter(string s)
    {
        if (s.Length == 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (Accepts(sb.ToString(), s[i])) sb.Append(s[i]);
        }
        return sb.Length == s.Length ? s : sb.ToString();
    }

    private bool Accepts(string current, char c)
    {
        if (char.IsControl(c)) return false;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0);
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return current.Length == 0;
                if (c == '.') return !current.Contains('.');
                return false;
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    private void Refresh()
    {
        if (textComponent.IsAlive())
        {
            textComponent.text = textValue;
            textComponent.caret = focused;
        }
        if (placeholder.IsAlive()) placeholder.enabled = textValue.Length == 0;
    }

    internal override void Sync()
    {
        if (textComponent.IsAlive() && (textComponent.text != textValue || textComponent.caret != focused)) Refresh();
        else if (placeholder.IsAlive() && placeholder.enabled != (textValue.Length == 0)) Refresh();
    }

    /// <summary>Focuses the field for typing, as a press on it does.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable() || readOnly) return;
        var es = World.Interface.EventSystem;
        if (es != null && es.currentSelectedGameObject != owner) { es.SetSelectedGameObject(owner); return; }
        if (focused) return;
        focused = true;
        textAtFocus = textValue;
        Refresh();
    }

    /// <summary>Ends the edit: <see cref="onEndEdit"/> runs with the text.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        Refresh();
        onEndEdit.Invoke(textValue);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable() && !readOnly && !focused)
        {
            focused = true;
            textAtFocus = textValue;
            Refresh();
        }
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (focused)
        {
            var es = World.Interface.EventSystem;
            if (es != null && es.currentSelectedGameObject == owner) es.SetSelectedGameObject(null);
            else DeactivateInputField();
        }
        base.OnDisable();
    }

    /// <summary>Takes this frame's typing while focused.</summary>
    internal void ProcessTyping(InputState input)
    {
        if (!focused) return;
        if (!IsInteractable()) { EndSelection(); return; }
        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (characterLimit > 0 && textValue.Length >= characterLimit) break;
            if (!Accepts(textValue, c)) continue;
            Set(textValue + c, true);
        }
        if (input.GetKeyDown(Key.Backspace) && textValue.Length > 0)
        {
            // A surrogate pair is one character to the player.
            int cut = textValue.Length >= 2 && char.IsLowSurrogate(textValue[^1]) && char.IsHighSurrogate(textValue[^2]) ? 2 : 1;
            Set(textValue[..^cut], true);
        }
        if (input.GetKeyDown(Key.Enter))
        {
            onSubmit.Invoke(textValue);
            EndSelection();
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            Set(textAtFocus, true);
            EndSelection();
        }
    }

    private void EndSelection()
    {
        var es = World.Interface.EventSystem;
        if (es != null && es.currentSelectedGameObject == owner) es.SetSelectedGameObject(null);
        else DeactivateInputField();
    }
}
