using Holdout.Runtime;

namespace Holdout;

/// <summary>Shows an upgrade's level on its button ("LV 2"), and "MAX" at the last one.</summary>
public sealed class UpgradeLevelLabel : Behaviour
{
    public UpgradeController upgrade;
    public Text label;

    private int shownLevel = int.MinValue;

    protected override void Update()
    {
        if (upgrade == null || label == null) return;
        int level = upgrade.CurrentLevel;
        if (level == shownLevel) return;
        shownLevel = level;
        bool maxed = upgrade.maxLevel >= 0 && level >= upgrade.maxLevel;
        label.text = maxed ? "MAX" : "LV " + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
