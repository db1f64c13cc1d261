using Holdout.Runtime;

namespace Holdout;

/// <summary>The look of an upgrade and a mirror of its computed values for the interface.</summary>
public class UpgradeData : BaseData<UpgradeController>
{
    public int currentLevel;
    public int currentRelativeLevel;
    public float currentBasePrice;
    public float currentPrice;

    public override void Validate(UpgradeController controller)
    {
        if (controller == null) return;
        TrySetProperty(ref currentLevel, controller.CurrentLevel);
        TrySetProperty(ref currentRelativeLevel, controller.CurrentRelativeLevel);
        TrySetProperty(ref currentBasePrice, controller.CurrentBasePrice);
        TrySetProperty(ref currentPrice, controller.CurrentPrice);
        Validate();
    }
}

/// <summary>A pluggable price curve; an upgrade without one uses its own formula.</summary>
public abstract class AbstractUpgradeModel : DataAsset
{
    public abstract float GetPriceAtLevel(UpgradeController upgrade, int level);
}
