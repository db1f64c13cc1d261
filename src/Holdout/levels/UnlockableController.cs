using Holdout.Runtime;

namespace Holdout;

/// <summary>Raised when something bought once becomes unlocked.</summary>
public sealed class UnlockEvent : GameEvent { }

/// <summary>
/// Something bought once: a tile, a station, a display, a counter. It shows its locked or unlocked look; the
/// unlocked flag and what has been paid into it so far are saved, and loading never replays the unlock (no
/// <see cref="onUnlock"/>). The part payment is saved because the money has already left the player's purse (and
/// that is saved): a restart that asked the full price again would take the same coins twice.
/// </summary>
public class UnlockableController : Behaviour, ISavedEntityListener, ISavedValueRules
{
    public const string UnlockedKey = "unlocked";
    public const string PaidKey = "paid";

    public bool unlocked;
    /// <summary>Money paid toward the price while still locked.</summary>
    [RuntimeState] public float paid;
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

    /// <summary>Adds one step's payment toward the price; saved with the next auto-save.</summary>
    public void AddPaid(float amount)
    {
        if (!(amount > 0f) || unlocked) return;
        paid += amount;
        SaveManager<SaveData>.SetDirty(this, false);
    }

    /// <summary>What is left of <paramref name="fullPrice"/> once the saved part payment comes off.</summary>
    public float Remaining(float fullPrice) => MathF.Max(0f, fullPrice - paid);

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
        float stored = saveData.GetValue(PaidKey, 0f);
        paid = float.IsFinite(stored) && stored > 0f ? stored : 0f;
        UpdateState(true);
    }

    public virtual void SaveState(ref SavedEntityData saveData)
    {
        saveData.SetValue(UnlockedKey, unlocked);
        saveData.SetValue(PaidKey, paid);
    }

    public virtual void DeclareSavedValues(SavedRecordRules rules)
    {
        rules.Bool(UnlockedKey);
        rules.Float(PaidKey, 0f);
    }

    /// <summary>Switches an object only when its state differs.</summary>
    protected static void SetShown(Transform t, bool shown)
    {
        if (t != null && t.gameObject.ActiveSelf != shown) t.gameObject.SetActive(shown);
    }
}
