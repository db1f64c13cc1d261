using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A pick-up placed in a level once (a pile of coins, a chest): once collected it stays collected, so quitting and
/// starting again does not put its money back on the ground. The pick-up hides instead of going away, so its saved
/// record is still written; the flag is marked for saving in the frame the money reaches the purse, so both go
/// into the same save.
/// </summary>
public class OneTimePickup : Behaviour, ISavedEntityListener, ISavedValueRules
{
    public const string CollectedKey = "collected";

    [RuntimeState] public bool collected;
    /// <summary>The pick-up this record stands for, on the same object.</summary>
    private CollectibleController pickup;

    protected override void Awake()
    {
        SaveManager<SaveData>.AddListener(this);
        pickup = GetComponent<CollectibleController>();
        if (pickup == null) return;
        pickup.hideWhenCollected = true;
        pickup.OnCollect += OnPickedUp;
    }

    protected override void OnDestroy()
    {
        if (pickup != null) pickup.OnCollect -= OnPickedUp;
    }

    private void OnPickedUp(CollectibleController c, CollectResourceEventArgs e)
    {
        collected = true;
        SaveManager<SaveData>.SetDirty(this, false);
    }

    public void LoadSavedState(ref SavedEntityData saveData)
    {
        collected = saveData.GetValue(CollectedKey, collected);
        if (!collected || !pickup.IsAlive()) return;
        pickup.collected = true;
        pickup.gameObject.SetActive(false);
    }

    public void SaveState(ref SavedEntityData saveData) => saveData.SetValue(CollectedKey, collected);

    public void DeclareSavedValues(SavedRecordRules rules) => rules.Bool(CollectedKey);
}
