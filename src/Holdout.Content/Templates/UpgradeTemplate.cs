using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// An upgrade bought with money, and the modifier whose value grows with its level. Unless told otherwise a level
/// costs twice the one before, so a round first price reads round level after level (80, 160, 320, 640).
/// </summary>
public static class UpgradeTemplate
{
    public static UpgradeController Build(Transform parent, IdleManager idle, string id, float basePrice,
        float priceIncrease = 1f, int maxLevel = 10)
    {
        var u = SceneObject.Create(id, parent).AddComponent<UpgradeController>();
        u.id = id;
        u.prefix = id;
        u.title = id;
        u.basePrice = basePrice;
        u.increaseMethod = IncreaseMethod.Percent;
        u.priceIncrease = priceIncrease;
        u.maxLevel = maxLevel;
        idle?.upgrades.Add(u);
        return u;
    }

    public static UpgradeModifierController Modifier(UpgradeController upgrade, string id, float baseValue, float step)
    {
        var m = upgrade.gameObject.AddComponent<UpgradeModifierController>();
        m.id = id;
        m.prefix = id;
        m.upgrade = upgrade;
        m.baseModifier = baseValue;
        m.increaseMethod = IncreaseMethod.Value;
        m.modifierIncrease = step;
        upgrade.modifiers.Add(m);
        return m;
    }
}
