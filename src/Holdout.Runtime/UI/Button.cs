namespace Holdout.Runtime;

/// <summary>A pressable widget: a press and a release over it call <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners belong to each live button; copies of a template start with none.</summary>
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
        owner?.world?.Interface.onButtonClicked.Invoke(this);
    }

    /// <summary>Clicks from code, as the pointer would (nothing happens when not interactable).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
        owner?.world?.Interface.onButtonClicked.Invoke(this);
    }

    // Buttons do not keep the selection: the tint returns to normal after a click.
    public override void OnSelect(BaseEventData eventData) { }
}
