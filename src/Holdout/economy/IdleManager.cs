using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The hub of the idle economy: the level's currencies and upgrades, the player's experience and level, and
/// the game speed that every tween runs at. It owns the game's save manager and loads the save document
/// before its first frame.
/// </summary>
[ExecutionOrder(-100)]
public class IdleManager : Behaviour, ISavedEntityListener, ISavedValueRules
{
    /// <summary>The active idle manager of the running world.</summary>
    public static IdleManager Instance => WorldSlot<IdleManager>.Held;

    public SaveImplementation saveImplementation;
    [RuntimeState] public int level = -1;
    /// <summary>Above 0 caps the level; experience stops there.</summary>
    public int maxLevel = -1;
    /// <summary>Its current value is the experience needed to complete the current level.</summary>
    public LevelModifierController levelModifier;
    /// <summary>Its current price is the money granted for a completed level.</summary>
    public ProductController levelReward;
    [RuntimeState] public float xp = -1f;
    [RuntimeState] public bool levelLocked;
    /// <summary>The first is the main currency, the money.</summary>
    public List<CurrencyController> currencies = new();
    public List<UpgradeController> upgrades = new();
    public float baseSpeedMultiplier = 1f;
    public float maxAnimationSpeedMultiplier = 10f;
    public UpgradeModifierController[] speedMultipliers = Array.Empty<UpgradeModifierController>();
    public float fastForwardSpeedMultiplier = 10f;
    [RuntimeState] public bool fastForward;

    public readonly InvalidateEvent onInvalidate = new();
    public readonly SaleEvent onSale = new();
    public readonly LevelUpEvent onLevelUp = new();

    public int CurrentLevel => level;
    public int MaxLevel => maxLevel;
    public float CurrentXp => xp;
    public bool LevelLocked => levelLocked;
    public float CurrentLevelXp => levelModifier != null ? levelModifier.CurrentModifier : 0f;

    /// <summary>Experience over the need; a level that needs nothing shows full while it waits, empty otherwise.</summary>
    public float CurrentLevelProgress
    {
        get
        {
            float need = CurrentLevelXp;
            if (need <= 0f) return levelLocked ? 1f : 0f;
            return xp / need;
        }
    }

    public float CurrentLevelReward => levelReward != null ? levelReward.CurrentPrice : 0f;
    public List<CurrencyController> Currencies => currencies;
    public CurrencyController MainCurrency => currencies != null && currencies.Count > 0 ? currencies[0] : null;
    public float CurrentMoney => MainCurrency?.Amount ?? 0f;
    public bool FastForward { get => fastForward; set => fastForward = value; }
    public SaveImplementation SaveManager => saveImplementation;

    /// <summary>Fast-forward wins; otherwise the base times every speed upgrade, capped.</summary>
    public float CurrentSpeed
    {
        get
        {
            if (fastForward) return fastForwardSpeedMultiplier;
            float speed = baseSpeedMultiplier;
            if (speedMultipliers != null)
                for (int i = 0; i < speedMultipliers.Length; i++)
                    if (speedMultipliers[i] != null) speed *= speedMultipliers[i].CurrentModifier;
            return MathF.Min(speed, maxAnimationSpeedMultiplier);
        }
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.IsActiveAndEnabled)
        {
            Destroy(gameObject);
            return;
        }
        WorldSlot<IdleManager>.Hold(this);
        xp = -1f;
        level = -1;
        SaveManager<SaveData>.AddListener(this);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        if (saveImplementation != null) saveImplementation.LoadData();
        else Log.Warning("[IdleManager] no save manager is set; progress will not be kept");
        // Without a stored document the values stay unset; a level starts at 0 with no experience.
        if (level == -1) level = 0;
        if (xp == -1f) xp = 0f;
        onInvalidate.Invoke();
    }

    protected override void Update()
    {
        // The game speed drives the tween clock only; the world's own clock keeps real pace.
        World.Tweens.timeScale = Extensions.ScaledTime(1f, 1f);
    }

    protected override void OnDestroy()
    {
        WorldSlot<IdleManager>.Release(this);
    }

    public void AddMoney(float value)
    {
        var main = MainCurrency;
        if (main != null) main.Amount += value;
    }

    public bool HasEnoughMoney(float value)
    {
        var main = MainCurrency;
        return main != null && value <= main.Amount;
    }

    public bool TryRemoveMoney(float value)
    {
        var main = MainCurrency;
        return main != null && main.TryRemoveAmount(value);
    }

    public CurrencyController GetCurrency(string id)
    {
        if (currencies == null) return null;
        for (int i = 0; i < currencies.Count; i++)
            if (currencies[i] != null && currencies[i].Id == id) return currencies[i];
        return null;
    }

    public CurrencyController GetCurrency(CurrencyData currencyData)
    {
        if (currencies == null || currencyData == null) return null;
        for (int i = 0; i < currencies.Count; i++)
            if (currencies[i] != null && currencies[i].CurrencyData == currencyData) return currencies[i];
        return null;
    }

    public bool TryGetUpgrade(string id, out UpgradeController upgrade)
    {
        upgrade = null;
        if (upgrades == null) return false;
        for (int i = 0; i < upgrades.Count; i++)
        {
            if (upgrades[i] != null && upgrades[i].Id == id) { upgrade = upgrades[i]; return true; }
        }
        return false;
    }

    /// <summary>Adds experience; a completed level drops the excess and waits for <see cref="LevelUp"/>.</summary>
    public void AddXp(float value)
    {
        if (levelLocked) return;
        if (maxLevel > 0 && level == maxLevel) return;
        xp += value;
        if (xp >= CurrentLevelXp)
        {
            xp = 0f;
            levelLocked = true;
            onLevelUp.Invoke();
            onInvalidate.Invoke();
        }
        SaveManager<SaveData>.SetDirty(this, false);
    }

    /// <summary>Starts the next level after a completed one (the level-up popup closes).</summary>
    public void LevelUp()
    {
        if (!levelLocked) return;
        levelLocked = false;
        level++;
        SaveManager<SaveData>.SetDirty(this, false);
        Sound.Play(SoundCues.Stage);
    }

    public void AddLevelUpReward()
    {
        if (levelReward != null && levelReward.CurrentPrice > 0f) AddMoney(levelReward.CurrentPrice);
    }

    public bool MakeSale(ProductController product)
    {
        if (product == null) return true;
        AddMoney(product.CurrentPrice);
        onSale.Invoke(product);
        AddXp(product.CurrentXp);
        return true;
    }

    public void Validate() => onInvalidate.Invoke();

    public void SaveState(ref SavedEntityData saveData)
    {
        saveData.SetValue("xp", xp);
        saveData.SetValue("level", level);
        // A completed level keeps no experience: without this the claim would be lost with the session.
        saveData.SetValue("level_locked", levelLocked);
    }

    public void DeclareSavedValues(SavedRecordRules rules)
    {
        rules.Float("xp", 0f);
        rules.Int("level", 0);
        rules.Bool("level_locked");
    }

    /// <summary>
    /// Takes the stored values only while unset, so a later refresh leaves experience and level alone. A level
    /// completed but not yet claimed comes back waiting for <see cref="LevelUp"/>.
    /// </summary>
    public void LoadSavedState(ref SavedEntityData saveData)
    {
        if (level == -1)
        {
            level = saveData.GetValue("level", 0);
            levelLocked = saveData.GetValue("level_locked", false);
        }
        if (xp == -1f) xp = saveData.GetValue("xp", 0f);
    }
}
