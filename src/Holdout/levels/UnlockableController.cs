using Holdout.Runtime;

namespace Holdout;

/// <summary>Raised when something bought once becomes unlocked.</summary>
public sealed class UnlockEvent : GameEvent { }

/// <summary>
/// Something bought once: a tile, a station, a display, a counter. It shows its locked or unlocked look; only the
/// unlocked flag is saved, and loading it never replays the unlock (no <see cref="onUnlock"/>).
/// </summary>
public class UnlockableController : Behaviour, ISavedEntityListener, ISavedValueRules
{
    public const string UnlockedKey = "unlocked";

    public bool unlocked;
    public Transform lockedState;
    public Transform unlockedState;
    public readonly UnlockEvent onUnlock = new();

    public bool Unlocked
    {
        get => unlocked;
        set
        {
            if (unlocked == value) return;
            unlocked = value;
            SaveManager<SaveData>.SetDirty(this, false);
            if (unlocked) onUnlock.Invoke();
            if (unlocked) Sound.Play(SoundCues.Unlock);
            UpdateState(false);
        }
    }

    protected override void Awake() => SaveManager<SaveData>.AddListener(this);

    public virtual void Lock() => Unlocked = false;

    public virtual void Unlock() => Unlocked = true;

    /// <summary>Shows the look of the present state; <paramref name="instant"/> changes nothing here.</summary>
    public virtual void UpdateState(bool instant)
    {
        SetShown(lockedState, !unlocked);
        SetShown(unlockedState, unlocked);
    }

    public virtual void LoadSavedState(ref SavedEntityData saveData)
    {
        unlocked = saveData.GetValue(UnlockedKey, unlocked);
        UpdateState(true);
    }

    public virtual void SaveState(ref SavedEntityData saveData) => saveData.SetValue(UnlockedKey, unlocked);

    public virtual void DeclareSavedValues(SavedRecordRules rules) => rules.Bool(UnlockedKey);

    /// <summary>Switches an object only when its state differs.</summary>
    protected static void SetShown(Transform t, bool shown)
    {
        if (t != null && t.gameObject.ActiveSelf != shown) t.gameObject.SetActive(shown);
    }
}
