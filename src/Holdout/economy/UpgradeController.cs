using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A levelled purchase: each purchase costs money and raises the level by one, which changes game values
/// through the upgrade's modifiers. An upgrade can build on a base upgrade: take part of its level and
/// price from it, and stay locked until the base reaches a level.
/// </summary>
public class UpgradeController : IdleEntityController, ISavedEntityListener, ISavedValueRules
{
    public string title;
    /// <summary>The sprite's name.</summary>
    public string icon;
    public UpgradeData upgradeData;
    public UpgradeController baseUpgrade;
    public IncreaseMethod baseUpgradeIncreaseMethod = IncreaseMethod.Value;
    public float baseUpgradeIncrease = 1f;
    public float basePrice;
    public bool inheritLevel;
    public InheritPriceMethod inheritPriceMethod = InheritPriceMethod.None;
    public AbstractUpgradeModel upgradeModel;
    public IncreaseMethod increaseMethod = IncreaseMethod.Value;
    public float priceIncrease;
    /// <summary>The number of purchases; -1 becomes 0 at creation.</summary>
    public int level = -1;
    /// <summary>Above 0 caps the levels; -1 is no cap.</summary>
    public int maxLevel = -1;
    public bool unlocked = true;
    public UnlockMethod unlocksAtBaseUpgradeLevelMethod = UnlockMethod.Level;
    public int unlocksAtBaseUpgradeLevel = -1;
    public List<UpgradeModifierController> modifiers = new();

    public readonly UpgradeEvent onUpgrade = new();

    [RuntimeState] public int currentLevel;
    [RuntimeState] public int currentRelativeLevel;
    [RuntimeState] public float currentBasePrice;
    [RuntimeState] public float currentPrice;
    [RuntimeState] public bool unlockedInHierarchy;

    public override string EntityType => "Upgrade";

    public UpgradeData UpgradeData => upgradeData;
    public string Title => upgradeData != null ? upgradeData.Title : title;
    public string Icon => upgradeData != null ? upgradeData.Icon : icon;
    public UpgradeController BaseUpgrade => baseUpgrade;
    public float BasePrice { get => basePrice; set => SetProperty(ref basePrice, value); }
    public float PriceIncrease { get => priceIncrease; set => SetProperty(ref priceIncrease, value); }
    public int Level { get => level; set => SetProperty(ref level, value); }
    public int MaxLevel { get => maxLevel; set => SetProperty(ref maxLevel, value); }
    public bool InheritLevel => baseUpgrade != null && inheritLevel;
    public int CurrentLevel => currentLevel;
    public int CurrentRelativeLevel => currentRelativeLevel;
    public float CurrentBasePrice => currentBasePrice;
    public float CurrentPrice => currentPrice;
    /// <summary>This upgrade's own lock (the tutorial sets it).</summary>
    public bool UnlockedSelf { get => unlocked; set => SetProperty(ref unlocked, value); }
    /// <summary>Own lock and the base upgrade's condition together.</summary>
    public bool Unlocked => unlockedInHierarchy;
    public List<UpgradeModifierController> Modifiers => modifiers;
    public UpgradeModifierController MainModifier => modifiers != null && modifiers.Count > 0 ? modifiers[0] : null;

    protected override void Awake()
    {
        SaveManager<SaveData>.AddListener(this);
        if (level == -1) level = 0;
        if (baseUpgrade != null) baseUpgrade.onInvalidate.AddListener(SetDirtyAction);
    }

    protected override void OnDestroy()
    {
        if (baseUpgrade != null) baseUpgrade.onInvalidate.RemoveListener(SetDirtyAction);
    }

    /// <summary>Money enough, below the cap, and unlocked.</summary>
    public bool CanUpgrade()
    {
        var idle = IdleManager.Instance;
        if (idle == null || !idle.HasEnoughMoney(currentPrice)) return false;
        bool belowCap = maxLevel < 0 || currentLevel < maxLevel;
        return belowCap && Unlocked;
    }

    /// <summary>Pays the price and adds a level. Callers ask <see cref="CanUpgrade"/> first: the cap and lock are not checked here.</summary>
    public void Upgrade()
    {
        var idle = IdleManager.Instance;
        if (idle == null || !idle.TryRemoveMoney(currentPrice)) return;
        Level = level + 1;
        SaveManager<SaveData>.SetDirty(this, false);
        onUpgrade.Invoke(this);
        Sound.Play(SoundCues.Unlock);
    }

    public float GetPriceAtLevel(int level)
    {
        if (upgradeModel != null) return upgradeModel.GetPriceAtLevel(this, level);
        float b = currentBasePrice, p = priceIncrease;
        return increaseMethod switch
        {
            IncreaseMethod.Value => b + p * level,
            IncreaseMethod.Percent => b * MathF.Pow(1f + p, level),
            _ => b,
        };
    }

    public bool TryGetModifier(string id, out UpgradeModifierController modifier)
    {
        modifier = null;
        if (modifiers == null) return false;
        for (int i = 0; i < modifiers.Count; i++)
        {
            if (modifiers[i] != null && modifiers[i].Id == id) { modifier = modifiers[i]; return true; }
        }
        return false;
    }

    public override void Validate()
    {
        int sum = level + (InheritLevel ? baseUpgrade.currentLevel : 0);
        if (maxLevel > 0)
        {
            currentLevel = Math.Min(sum, maxLevel);
            currentRelativeLevel = Math.Min(level, maxLevel);
        }
        else
        {
            currentLevel = sum;
            currentRelativeLevel = level;
        }

        if (baseUpgrade == null) unlockedInHierarchy = unlocked;
        else
        {
            int threshold = unlocksAtBaseUpgradeLevelMethod == UnlockMethod.MaxLevel ? baseUpgrade.maxLevel : unlocksAtBaseUpgradeLevel;
            unlockedInHierarchy = unlocked && baseUpgrade.currentLevel >= threshold;
        }

        float price = basePrice;
        if (baseUpgrade != null && inheritPriceMethod != InheritPriceMethod.None)
        {
            float inherited = inheritPriceMethod == InheritPriceMethod.CurrentPrice ? baseUpgrade.currentPrice : baseUpgrade.currentBasePrice;
            price = baseUpgradeIncreaseMethod == IncreaseMethod.Percent ? inherited * baseUpgradeIncrease : inherited + baseUpgradeIncrease;
        }
        currentBasePrice = price;
        currentPrice = GetPriceAtLevel(currentLevel);

        upgradeData?.Validate(this);
        base.Validate();
    }

    public void SaveState(ref SavedEntityData saveData) => saveData.SetValue(prefix + "_level", level);

    /// <summary>A level counts purchases: zero up to the last level when there is one.</summary>
    public void DeclareSavedValues(SavedRecordRules rules) => rules.Int(prefix + "_level", 0, maxLevel > 0 ? maxLevel : int.MaxValue);

    public void LoadSavedState(ref SavedEntityData saveData)
    {
        level = saveData.GetValue(prefix + "_level", level);
        SetDirty();
    }
}
