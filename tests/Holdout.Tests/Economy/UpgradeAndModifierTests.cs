/*
 * Pins down how prices, levels, unlocking, modifiers and sales are computed, using small worked
 * numbers. Tests that need money or products build an EconomyFixture, write the authored fields,
 * call Activate and then read the computed properties. The two modifier theories need only a
 * HeadlessHost and one component, because the level is passed in as an argument. Order matters:
 * fields written before Activate are picked up by it, while lower-case fields written later are
 * followed by SetDirty or Validate before the next read. The upper-case properties, such as Level,
 * take effect without that extra call.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Economy;

public class UpgradeAndModifierTests
{
    /// <summary>
    /// Value grows in a straight line: 100 + 3 × 10 = 130. Percent compounds, so level 2 gives 100
    /// × 1.15 × 1.15 = 132.25 and not 130, and level 0 leaves the base price. A method outside the
    /// enum leaves the base price too, whatever the level.
    /// </summary>
    [Theory]
    [InlineData(IncreaseMethod.Value, 100f, 10f, 3, 130f)]
    [InlineData(IncreaseMethod.Percent, 100f, 0.15f, 0, 100f)]
    [InlineData(IncreaseMethod.Percent, 100f, 0.15f, 1, 115f)]
    [InlineData(IncreaseMethod.Percent, 100f, 0.15f, 2, 132.25f)]
    [InlineData((IncreaseMethod)7, 100f, 0.15f, 4, 100f)]
    public void PriceFollowsTheIncreaseMethod(IncreaseMethod method, float basePrice, float increase, int level, float expected)
    {
        using var f = new EconomyFixture();
        var u = f.AddUpgrade("u", basePrice, method, increase);
        u.level = level;
        f.Activate();
        Assert.Equal(expected, u.CurrentPrice, 3);
    }

    [Fact]
    public void ChainedUpgradeInheritsLevelCapsAndPriceAndRecomputesWhenTheBaseChanges()
    {
        using var f = new EconomyFixture();
        var b = f.AddUpgrade("base", 100f, IncreaseMethod.Value, 50f);
        b.level = 3;
        var u = f.AddUpgrade("child", 999f, IncreaseMethod.Value, 10f);
        u.baseUpgrade = b;
        u.inheritLevel = true;
        // The inherited 3 and the own 2 add up to 5, which the cap of 4 cuts down. The relative
        // level is the own 2 alone.
        u.level = 2;
        u.maxLevel = 4;
        u.inheritPriceMethod = InheritPriceMethod.CurrentPrice;
        u.baseUpgradeIncreaseMethod = IncreaseMethod.Percent;
        u.baseUpgradeIncrease = 2f;
        f.Activate();

        Assert.Equal((4, 2), (u.CurrentLevel, u.CurrentRelativeLevel));
        Assert.Equal(500f, u.CurrentBasePrice); // the base's current price 250, doubled
        // The price grows with the capped total level: 500 + 4 × 10 = 540. The relative level
        // would give 520, and the authored 999 plays no part while the price is inherited.
        Assert.Equal(540f, u.CurrentPrice);

        b.Level = 4; // ripples at once
        // The base now costs 100 + 4 × 50 = 300, doubled to 600, and no SetDirty was called on the
        // child.
        Assert.Equal(600f, u.CurrentBasePrice);

        u.inheritPriceMethod = InheritPriceMethod.BasePrice;
        u.baseUpgradeIncreaseMethod = IncreaseMethod.Value;
        u.baseUpgradeIncrease = 1f;
        // These three fields were written directly after activation, so the change has to be
        // announced. The result starts from the authored 100 of the base, not its current 300, and
        // adds 1.
        u.SetDirty();
        Assert.Equal(101f, u.CurrentBasePrice);
    }

    [Fact]
    public void UnlockingFollowsTheBaseUpgrade()
    {
        using var f = new EconomyFixture();
        var b = f.AddUpgrade("base");
        var byLevel = f.AddUpgrade("byLevel");
        byLevel.baseUpgrade = b;
        byLevel.unlocksAtBaseUpgradeLevel = 2;
        var byMax = f.AddUpgrade("byMax");
        byMax.baseUpgrade = b;
        byMax.unlocksAtBaseUpgradeLevelMethod = UnlockMethod.MaxLevel; // the base has no cap (-1): always open
        var own = f.AddUpgrade("own");
        own.unlocked = false;
        f.Activate();

        Assert.False(byLevel.Unlocked);
        Assert.True(byMax.Unlocked);
        Assert.False(own.Unlocked);
        b.Level = 2;
        Assert.True(byLevel.Unlocked);
        // Both conditions must hold: the base still stands at level 2, yet closing the upgrade
        // itself locks it again.
        byLevel.UnlockedSelf = false;
        Assert.False(byLevel.Unlocked);
    }

    [Fact]
    public void PurchasePaysRaisesTheLevelMarksTheRecordAndAnnounces()
    {
        // The money equals the price exactly, so this also shows that having just enough is
        // sufficient.
        using var f = new EconomyFixture(money: 100f);
        var u = f.AddUpgrade("u", 100f, IncreaseMethod.Percent, 0.15f);
        var capped = f.AddUpgrade("capped", 1f);
        capped.maxLevel = 0; // 0 is no cap for the level, yet never purchasable
        f.Activate();
        UpgradeController announced = null;
        u.onUpgrade.AddListener(x => announced = x);
        // Clears the mark left by the setup, so that a dirty record further down can only come
        // from the purchase.
        f.Entity.SetDirty(false);

        Assert.True(u.CanUpgrade());
        Assert.False(capped.CanUpgrade());
        u.Upgrade();
        Assert.Equal((0f, 1, 115f), (f.Money.Amount, u.Level, u.CurrentPrice));
        Assert.Same(u, announced);
        Assert.True(f.Entity.IsDirty);

        // Reset so that a second announcement would be noticed. The purse holds 0 against a price
        // of 115, and Upgrade itself must refuse, since the test calls it despite CanUpgrade being
        // false.
        announced = null;
        Assert.False(u.CanUpgrade());
        u.Upgrade(); // short of money: nothing happens
        Assert.Equal((1, (UpgradeController)null), (u.Level, announced));

        capped.level = 7;
        capped.SetDirty();
        Assert.Equal(7, capped.CurrentLevel);
    }

    /// <summary>
    /// For Percent a positive increase is the factor itself (2 × 1.1² = 2.42), a negative one is
    /// taken off 1 (2 × 0.9² = 1.62), and 0 changes nothing. Growth stops at the maximum (1 + 10 ×
    /// 0.5 = 6 becomes 2) and decline at the minimum (-4 becomes 0). With an increase of 0 neither
    /// limit touches the 5, though it lies outside both. An unknown method gives 0, even with a
    /// minimum of 10.
    /// </summary>
    [Theory]
    [InlineData(1f, IncreaseMethod.Value, 0.1f, float.PositiveInfinity, float.NegativeInfinity, 0, 1f)]
    [InlineData(1f, IncreaseMethod.Value, 0.1f, float.PositiveInfinity, float.NegativeInfinity, 5, 1.5f)]
    [InlineData(2f, IncreaseMethod.Percent, 1.1f, float.PositiveInfinity, float.NegativeInfinity, 2, 2.42f)]
    [InlineData(2f, IncreaseMethod.Percent, -0.1f, float.PositiveInfinity, float.NegativeInfinity, 2, 1.62f)]
    [InlineData(2f, IncreaseMethod.Percent, 0f, float.PositiveInfinity, float.NegativeInfinity, 3, 2f)]
    [InlineData(1f, IncreaseMethod.Value, 0.5f, 2f, float.NegativeInfinity, 10, 2f)]
    [InlineData(1f, IncreaseMethod.Value, -0.5f, float.PositiveInfinity, 0f, 10, 0f)]
    [InlineData(5f, IncreaseMethod.Value, 0f, 2f, 10f, 3, 5f)]
    [InlineData(5f, (IncreaseMethod)9, 1f, 2f, 10f, 3, 0f)]
    public void UpgradeModifierAtLevel(float b, IncreaseMethod method, float i, float max, float min, int n, float expected)
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("m").AddComponent<UpgradeModifierController>();
        m.baseModifier = b; m.increaseMethod = method; m.modifierIncrease = i; m.maxModifier = max; m.minModifier = min;
        Assert.Equal(expected, m.GetModifierAtLevel(n), 4);
    }

    /// <summary>
    /// Here the Percent increase is a plain factor raised to the level, so 0 keeps the base at
    /// level 0 and wipes it out from level 1. A maximum of -1 means no cap, while 0 is a real cap
    /// that turns 15 into 0. Rounding is done once, on the final value: level 3 is 33.75 and gives
    /// 34, whereas rounding at each level would go 15, 23, 34.5 and end at 35. The 1.1 and 0.1 rows
    /// have no exact float form, and their results must not slip from 11 to 12.
    /// </summary>
    [Theory]
    [InlineData(10f, IncreaseMethod.Percent, 1.5f, -1f, 0, 10f, false)]
    [InlineData(10f, IncreaseMethod.Percent, 1.5f, -1f, 1, 15f, false)]
    [InlineData(10f, IncreaseMethod.Percent, 1.5f, -1f, 2, 22.5f, false)]
    [InlineData(3f, IncreaseMethod.Percent, 0f, -1f, 0, 3f, false)]
    [InlineData(3f, IncreaseMethod.Percent, 0f, -1f, 1, 0f, false)]
    [InlineData(10f, IncreaseMethod.Value, 5f, 20f, 5, 20f, false)]
    [InlineData(10f, IncreaseMethod.Value, 5f, 0f, 1, 0f, false)]
    // Whole numbers round up: never less than the growth asks, and a whole result stays as it is.
    [InlineData(10f, IncreaseMethod.Percent, 1.5f, -1f, 1, 15f, true)]
    [InlineData(10f, IncreaseMethod.Percent, 1.5f, -1f, 2, 23f, true)]
    [InlineData(10f, IncreaseMethod.Percent, 1.5f, -1f, 3, 34f, true)]
    [InlineData(10f, IncreaseMethod.Percent, 1.5f, -1f, 4, 51f, true)]
    [InlineData(10f, IncreaseMethod.Percent, 1.1f, -1f, 1, 11f, true)]
    [InlineData(10f, IncreaseMethod.Value, 0.1f, -1f, 10, 11f, true)]
    public void LevelModifierAtLevel(float b, IncreaseMethod method, float i, float max, int n, float expected, bool whole)
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("m").AddComponent<LevelModifierController>();
        m.baseModifier = b; m.increaseMethod = method; m.modifierIncrease = i; m.maxModifier = max; m.wholeNumbers = whole;
        Assert.Equal(expected, m.GetModifierAtLevel(n), 4);
    }

    [Fact]
    public void UpgradeModifierFollowsItsUpgradeAndALockedOneIsSkippedOnlyByApply()
    {
        using var f = new EconomyFixture();
        var loose = f.Root.AddComponent<UpgradeModifierController>(); // no upgrade: level 1
        var u = f.AddUpgrade("u");
        u.unlocked = false;
        var m = f.Root.AddComponent<UpgradeModifierController>();
        m.upgrade = u;
        m.type = ModifierType.Add;
        m.unlocksWithUpgrade = true;
        f.Activate();

        Assert.Equal(1.1f, loose.CurrentModifier, 5);
        // Level 0 gives 1. Adding it would make 8 below, so the unchanged 7 proves that Apply
        // skipped the modifier.
        Assert.Equal(1f, m.CurrentModifier, 5);
        Assert.Equal(7f, m.Apply(7f)); // locked: unchanged
        // The modifier's own value keeps following the level while the upgrade is locked: 1 + 3 ×
        // 0.1.
        u.Level = 3;
        Assert.Equal(1.3f, m.CurrentModifier, 5);
        u.UnlockedSelf = true;
        Assert.Equal(8.3f, m.Apply(7f), 4);

        var relative = f.Root.AddComponent<UpgradeModifierController>();
        var child = f.AddUpgrade("child");
        child.baseUpgrade = u; child.inheritLevel = true; child.level = 1;
        // The child stands at 3 inherited plus 1 own. Using the relative level counts just the 1,
        // giving 1.1 where the total would give 1.4.
        relative.upgrade = child; relative.useRelativeLevel = true;
        child.SetDirty();
        Assert.Equal((4, 1.1f), (child.CurrentLevel, relative.CurrentModifier));
    }

    [Fact]
    public void ProductPriceInheritsAndRunsThroughItsModifiersInOrder()
    {
        using var f = new EconomyFixture();
        var baseProduct = f.Root.AddComponent<ProductController>();
        baseProduct.basePrice = 10f;
        var add = f.Root.AddComponent<StaticModifierController>();
        add.type = ModifierType.Add; add.modifier = 5f;
        var twice = f.Root.AddComponent<StaticModifierController>();
        twice.modifier = 2f;
        // List order decides the result: (10 + 5) × 2 = 30, while doubling first would give 25.
        baseProduct.priceModifiers.Add(add);
        baseProduct.priceModifiers.Add(twice);
        var byBase = f.Root.AddComponent<ProductController>();
        byBase.baseProduct = baseProduct; // authored base price, not the computed one
        byBase.baseProductIncrease = 1f;
        var byCurrent = f.Root.AddComponent<ProductController>();
        byCurrent.baseProduct = baseProduct;
        byCurrent.baseProductPriceMethod = BaseProductMethod.CurrentPrice;
        // The increase is left at its default of 0, which Percent uses as the factor, so the
        // inherited 30 becomes 0.
        byCurrent.baseProductIncreaseMethod = IncreaseMethod.Percent; // × 0: nothing
        f.Activate();

        Assert.Equal((10f, 30f), (baseProduct.CurrentBasePrice, baseProduct.CurrentPrice));
        Assert.Equal((11f, 11f), (byBase.CurrentBasePrice, byBase.CurrentPrice));
        Assert.Equal(0f, byCurrent.CurrentPrice);

        baseProduct.RemovePriceModifier(add);
        // Recomputes the price without the removed step: 10 × 2 = 20.
        baseProduct.Validate();
        Assert.Equal(20f, baseProduct.CurrentPrice);
    }

    [Fact]
    public void SaleAndLevelRewardPayTheMainCurrency()
    {
        using var f = new EconomyFixture();
        var reward = f.Root.AddComponent<ProductController>();
        reward.basePrice = 40f;
        reward.xp = 3f;
        // One product serves as both the item sold and the level reward, so the two payments of 40
        // add up to 80.
        f.Idle.levelReward = reward;
        f.Activate();
        ProductController sold = null;
        f.Idle.onSale.AddListener(p => sold = p);
        Assert.True(f.Idle.MakeSale(reward));
        Assert.Equal((40f, 3f), (f.Money.Amount, f.Idle.CurrentXp));
        Assert.Same(reward, sold);
        f.Idle.AddLevelUpReward();
        Assert.Equal(80f, f.Money.Amount);
        Assert.Equal(40f, f.Idle.CurrentLevelReward);
    }
}
