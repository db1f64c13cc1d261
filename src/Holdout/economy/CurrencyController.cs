using Holdout.Runtime;

namespace Holdout;

/// <summary>An amount the player owns (the money first of all): saved, mirrored to its data asset, announced on change.</summary>
public class CurrencyController : IdleEntityController, ISavedEntityListener, ISavedValueRules
{
    public CurrencyData currencyData;
    /// <summary>-1 is unset and becomes 0 at creation.</summary>
    public float amount = -1f;

    public override string EntityType => "Currency";

    public CurrencyData CurrencyData => currencyData;
    public string Title => currencyData != null ? currencyData.Title : "";
    public string Icon => currencyData != null ? currencyData.Icon : "";

    /// <summary>Every change during play goes through here: recompute on a real change, and mark the record dirty either way.</summary>
    public float Amount
    {
        get => amount;
        set
        {
            SetProperty(ref amount, value);
            SaveManager<SaveData>.SetDirty(this, false);
        }
    }

    protected override void Awake()
    {
        SaveManager<SaveData>.AddListener(this);
        if (amount == -1f) amount = 0f;
    }

    public void AddAmount(float amount) => Amount = this.amount + amount;

    public void SetAmount(float amount) => Amount = amount;

    /// <summary>Refuses, changing nothing, when the currency holds less than <paramref name="amount"/>.</summary>
    public bool TryRemoveAmount(float amount)
    {
        if (this.amount - amount < 0f) return false;
        Amount = MathF.Max(0f, this.amount - amount);
        return true;
    }

    public override void Validate()
    {
        currencyData?.Validate(this);
        base.Validate();
    }

    public void SaveState(ref SavedEntityData saveData) => saveData.SetValue(prefix + "_amount", amount);

    /// <summary>An amount is a finite number of zero or more.</summary>
    public void DeclareSavedValues(SavedRecordRules rules) => rules.Float(prefix + "_amount", 0f);

    public void LoadSavedState(ref SavedEntityData saveData)
    {
        amount = saveData.GetValue(prefix + "_amount", amount);
        SetDirty();
    }
}
