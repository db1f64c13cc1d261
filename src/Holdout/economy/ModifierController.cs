using Holdout.Runtime;

namespace Holdout;

/// <summary>How a modifier combines with the value it is applied to.</summary>
public enum ModifierType
{
    Multiply = 0,
    Add = 1,
}

/// <summary>A number that other parts of the game multiply with or add to their own values.</summary>
public abstract class ModifierController : IdleEntityController
{
    [RuntimeState] public float currentModifier;

    public override string EntityType => "Modifier";

    public virtual float CurrentModifier
    {
        get => currentModifier;
        set => currentModifier = value;
    }

    /// <summary>The value with this modifier added or multiplied in.</summary>
    public abstract float Apply(float value);

    protected static float Combine(ModifierType type, float modifier, float value)
        => type == ModifierType.Add ? modifier + value : modifier * value;
}

/// <summary>A modifier that grows with the level of an upgrade.</summary>
public class UpgradeModifierController : ModifierController
{
    public UpgradeController upgrade;
    public ModifierType type = ModifierType.Multiply;
    /// <summary>Take the upgrade's own level instead of its effective level, when the upgrade inherits levels.</summary>
    public bool useRelativeLevel;
    public float baseModifier = 1f;
    public IncreaseMethod increaseMethod = IncreaseMethod.Value;
    public float modifierIncrease = 0.1f;
    public float maxModifier = float.PositiveInfinity;
    public float minModifier = float.NegativeInfinity;
    /// <summary>Counts only while its upgrade is unlocked.</summary>
    public bool unlocksWithUpgrade;

    [RuntimeState] public bool unlocked;

    public override string EntityType => "UpgradeModifier";

    public ModifierType Type => type;
    public float BaseModifier { get => baseModifier; set => SetProperty(ref baseModifier, value); }
    public float ModifierIncrease { get => modifierIncrease; set => SetProperty(ref modifierIncrease, value); }
    public float MaxModifier { get => maxModifier; set => SetProperty(ref maxModifier, value); }
    public IncreaseMethod IncreaseMethod => increaseMethod;
    public bool Unlocked => unlocked;

    protected override void Awake()
    {
        if (upgrade != null) upgrade.onInvalidate.AddListener(SetDirtyAction);
    }

    protected override void OnDestroy()
    {
        if (upgrade != null) upgrade.onInvalidate.RemoveListener(SetDirtyAction);
    }

    /// <summary>A locked modifier leaves the value unchanged.</summary>
    public override float Apply(float value) => unlocked ? Combine(type, CurrentModifier, value) : value;

    public float GetModifierAtLevel(int n)
    {
        float b = baseModifier, i = modifierIncrease;
        float result = increaseMethod switch
        {
            IncreaseMethod.Value => b + i * n,
            // A factor above 0 is the growth itself (1.1); 0 or less is a change per level (-0.1 shrinks by a tenth).
            IncreaseMethod.Percent => b * MathF.Pow(i > 0f ? i : 1f + i, n),
            _ => 0f,
        };
        if (i > 0f) result = MathF.Min(result, maxModifier);
        else if (i < 0f) result = MathF.Max(result, minModifier);
        return result;
    }

    public override void Validate()
    {
        unlocked = !unlocksWithUpgrade || (upgrade != null && upgrade.Unlocked);
        int n = upgrade == null ? 1
            : useRelativeLevel && upgrade.InheritLevel ? upgrade.CurrentRelativeLevel
            : upgrade.CurrentLevel;
        currentModifier = GetModifierAtLevel(n);
        base.Validate();
    }
}

/// <summary>A modifier that grows with the player's experience level.</summary>
public class LevelModifierController : ModifierController
{
    public ModifierType type = ModifierType.Multiply;
    public float baseModifier = 1f;
    public IncreaseMethod increaseMethod = IncreaseMethod.Value;
    public float modifierIncrease = 0.1f;
    /// <summary>A cap when 0 or more; negative is no cap.</summary>
    public float maxModifier = -1f;
    /// <summary>
    /// Rounds each level's value up to a whole number: an experience need grown by half reads "23", not "22.5", and
    /// the bar fills at the number it shows.
    /// </summary>
    public bool wholeNumbers;

    private IdleManager boundTo;

    public override string EntityType => "LevelModifier";

    public ModifierType Type => type;
    public float BaseModifier { get => baseModifier; set => SetProperty(ref baseModifier, value); }
    public float ModifierIncrease { get => modifierIncrease; set => SetProperty(ref modifierIncrease, value); }
    public float MaxModifier { get => maxModifier; set => SetProperty(ref maxModifier, value); }

    protected override void Awake() => Bind();

    // The idle manager may be created after this modifier; binding is tried again on every recomputation.
    private void Bind()
    {
        if (boundTo.IsUsable()) return;
        boundTo = IdleManager.Instance;
        boundTo?.onInvalidate.AddListener(SetDirtyAction);
    }

    protected override void OnDestroy()
    {
        boundTo?.onInvalidate.RemoveListener(SetDirtyAction);
    }

    public override float Apply(float value) => Combine(type, CurrentModifier, value);

    public float GetModifierAtLevel(int n)
    {
        float b = baseModifier, i = modifierIncrease;
        float result = increaseMethod switch
        {
            IncreaseMethod.Value => b + i * n,
            IncreaseMethod.Percent => b * MathF.Pow(i, n),
            _ => 0f,
        };
        if (maxModifier >= 0f) result = MathF.Min(result, maxModifier);
        // Rounded to a thousandth first, so a growth that lands on a whole number in exact terms but a hair above it
        // in floats (1.1 × 10 = 11.0000002) is not asked one more.
        if (wholeNumbers) result = MathF.Ceiling(MathF.Round(result, 3));
        return result;
    }

    public override void Validate()
    {
        Bind();
        var idle = IdleManager.Instance;
        // Before the save is loaded the level is still unset (-1); the level's need then counts from level 0.
        int n = idle != null ? Math.Max(0, idle.CurrentLevel) : 0;
        currentModifier = GetModifierAtLevel(n);
        base.Validate();
    }
}

/// <summary>A fixed number.</summary>
public class StaticModifierController : ModifierController
{
    public float modifier = 1f;
    public ModifierType type = ModifierType.Multiply;

    public override string EntityType => "StaticModifier";

    public override float CurrentModifier
    {
        get => modifier;
        set => modifier = value;
    }

    public override float Apply(float value) => Combine(type, modifier, value);
}
