using Holdout.Runtime;

namespace Holdout;

/// <summary>Base of buttons that run an action when clicked.</summary>
public class ButtonAction : Behaviour
{
    public Button button;

    private Action execute;

    protected override void Awake()
    {
        if (button == null) button = GetComponent<Button>();
    }

    protected override void OnEnable()
    {
        if (button == null) return;
        execute ??= Execute;
        button.onClick.AddListener(execute);
    }

    protected override void OnDisable()
    {
        if (button != null && execute != null) button.onClick.RemoveListener(execute);
    }

    public virtual void Execute() { }
}

/// <summary>
/// Buys an upgrade when clicked and shows its price, and, beside it, what the next level gives ("6 → 8"); a tick
/// replaces the button at the last level.
/// </summary>
public class UpgradeButton : ButtonAction
{
    public UpgradeController upgrade;
    public Text priceLabel;
    public Transform check;
    /// <summary>Optional: the upgrade's main value now and at the next level.</summary>
    public Text nextLevelLabel;
    /// <summary>The main modifier's value is shown times this (a capacity of 2 boxes per point shows 2).</summary>
    public float valueMultiplier = 1f;
    /// <summary>Shows whole numbers (rounded down, as capacities are), else one decimal.</summary>
    public bool wholeNumbers = true;
    /// <summary>Shows the multiplier divided by the value instead: a rate read as the wait it gives ("45 → 30 s").</summary>
    public bool reciprocal;
    /// <summary>Written after the values (" s" for seconds: "4 → 3.6 s", or "4 s" at the last level); empty for none.</summary>
    public string unit = "";

    private Action refresh;

    public UpgradeController Upgrade
    {
        get => upgrade;
        set
        {
            if (value == upgrade) return;
            if (upgrade != null && refresh != null) upgrade.onInvalidate.RemoveListener(refresh);
            upgrade = value;
            if (upgrade != null) upgrade.onInvalidate.AddListener(refresh ??= Refresh);
            Refresh();
        }
    }

    protected override void Start()
    {
        if (upgrade != null) upgrade.onInvalidate.AddListener(refresh ??= Refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (upgrade != null && refresh != null) upgrade.onInvalidate.RemoveListener(refresh);
    }

    /// <summary>Sets <see cref="valueMultiplier"/> and shows the values again.</summary>
    public void SetValueMultiplier(float multiplier)
    {
        if (multiplier == valueMultiplier) return;
        valueMultiplier = multiplier;
        Refresh();
    }

    private void Refresh()
    {
        if (upgrade == null) return;
        if (priceLabel != null) priceLabel.text = Extensions.FormatCoins(upgrade.CurrentPrice);
        if (nextLevelLabel != null) nextLevelLabel.text = NextLevelText(upgrade, valueMultiplier, wholeNumbers, reciprocal, unit);
    }

    /// <summary>"now → next" for the upgrade's main modifier; the value alone at the last level; empty without a modifier.</summary>
    public static string NextLevelText(UpgradeController upgrade, float multiplier = 1f, bool whole = true, bool reciprocal = false,
        string unit = "")
    {
        if (upgrade?.MainModifier is not UpgradeModifierController m) return "";
        int level = upgrade.CurrentLevel;
        string now = Format(Shown(m.GetModifierAtLevel(level), multiplier, reciprocal), whole);
        bool maxed = upgrade.maxLevel >= 0 && level >= upgrade.maxLevel;
        return (maxed ? now : now + " \u2192 " + Format(Shown(m.GetModifierAtLevel(level + 1), multiplier, reciprocal), whole)) + unit;
    }

    private static float Shown(float value, float multiplier, bool reciprocal)
        => !reciprocal ? value * multiplier : value > 0f ? multiplier / value : 0f;

    private static string Format(float v, bool whole)
        => whole ? MathF.Floor(v + 1e-4f).ToString("0", System.Globalization.CultureInfo.InvariantCulture)
                 : v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        bool maxed = upgrade == null || upgrade.maxLevel == upgrade.CurrentLevel;
        if (button != null && button.gameObject.ActiveSelf == maxed) button.gameObject.SetActive(!maxed);
        if (check != null && check.gameObject.ActiveSelf != maxed) check.gameObject.SetActive(maxed);
        if (!maxed && button != null)
        {
            bool can = upgrade.CanUpgrade();
            if (button.interactable != can) button.interactable = can;
        }
    }

    public override void Execute()
    {
        if (upgrade != null && upgrade.CanUpgrade()) upgrade.Upgrade();
    }
}
