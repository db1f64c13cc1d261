using Holdout.Runtime;

namespace Holdout;

/// <summary>Shows a button's "Normal" look while it can be pressed and its "Disabled" look while it cannot.</summary>
public class ButtonStateBehaviour : Behaviour
{
    public Button button;
    public Transform normalState;
    public Transform disabledState;
    [RuntimeState] public bool interactable;

    protected override void Awake()
    {
        if (button == null) button = GetComponentInParent<Button>();
        if (button != null) interactable = button.interactable;
        Apply();
    }

    protected override void Update()
    {
        if (button == null || button.interactable == interactable) return;
        interactable = button.interactable;
        Apply();
    }

    private void Apply()
    {
        normalState?.gameObject.ToggleActive(interactable);
        disabledState?.gameObject.ToggleActive(!interactable);
    }

    /// <summary>Authoring: the button on this object or a parent, and its children named "Normal" and "Disabled".</summary>
    public void Reset()
    {
        button = GetComponentInParent<Button>();
        if (button == null) return;
        normalState = button.transform.Find("Normal");
        disabledState = button.transform.Find("Disabled");
    }
}

/// <summary>Shows the locked look of a button while <see cref="Locked"/> holds, the unlocked one otherwise.</summary>
public class UnlockableButtonBehaviour : Behaviour
{
    public Transform lockedState;
    public Transform unlockedState;
    public bool locked;

    public bool Locked
    {
        get => locked;
        set
        {
            if (locked == value) return;
            locked = value;
            Apply();
        }
    }

    protected override void Awake() => Apply();

    private void Apply()
    {
        lockedState?.gameObject.ToggleActive(locked);
        unlockedState?.gameObject.ToggleActive(!locked);
    }
}
