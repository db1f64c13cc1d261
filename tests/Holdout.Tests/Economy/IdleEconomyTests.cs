/*
 * Exercises the idle manager through EconomyFixture: levels and experience, game speed,
 * currencies, prices and exchanges. Experience fills the current level until it meets the need
 * given by the level modifier; the manager then locks and counts again only after LevelUp. Money
 * lives in a CurrencyController and is mirrored to its CurrencyData asset, through which Amount
 * and FromToAmount reach the controller. Tests that need other settings change the fixture before
 * calling Activate.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Economy;

public class IdleEconomyTests
{
    [Fact]
    public void LevelCycleCollectsLocksWaitsAndStartsTheNextLevelAtZero()
    {
        using var f = new EconomyFixture().Activate();
        int levelUps = 0;
        f.Idle.onLevelUp.AddListener(() => levelUps++);
        Assert.Equal((0, 0f), (f.Idle.CurrentLevel, f.Idle.CurrentXp));
        Assert.Equal(10f, f.Idle.CurrentLevelXp);

        f.Idle.AddXp(4f);
        Assert.Equal(0.4f, f.Idle.CurrentLevelProgress, 5);
        f.Idle.AddXp(25f); // overshoots: exactly one level completes, the excess is dropped
        Assert.True(f.Idle.LevelLocked);
        // The event has already fired while CurrentLevel still reads 0; the number moves in
        // LevelUp.
        Assert.Equal((1, 0f, 0), (levelUps, f.Idle.CurrentXp, f.Idle.CurrentLevel));

        f.Idle.AddXp(5f); // ignored while waiting
        Assert.Equal(0f, f.Idle.CurrentXp);

        f.Idle.LevelUp();
        Assert.False(f.Idle.LevelLocked);
        Assert.Equal(1, f.Idle.CurrentLevel);
        f.Idle.LevelUp(); // only while locked
        Assert.Equal(1, f.Idle.CurrentLevel);
        // The need follows the new level at the next invalidate (the level modifier listens to it).
        f.Idle.Validate();
        Assert.Equal(15f, f.Idle.CurrentLevelXp);
        // 14 of 15 leaves the level open; against the old need of 10 it would have locked.
        f.Idle.AddXp(14f);
        Assert.False(f.Idle.LevelLocked);
    }

    [Fact]
    public void AWholeNumberNeedFillsTheBarAtTheNumberShownAcrossARestart()
    {
        var prefs = new MemoryPreferenceStore();
        using (var f = new EconomyFixture(SaveLocation.PreferenceStore, prefs))
        {
            f.LevelXp.wholeNumbers = true;
            f.Activate();
            f.Idle.level = 2;
            // The level was written directly, without LevelUp, so Validate is what makes the
            // modifier work out the need for level 2.
            f.Idle.Validate();
            Assert.Equal(23f, f.Idle.CurrentLevelXp); // 10 × 1.5² = 22.5, asked as 23
            // Exactly the unrounded need: a lock here would mean experience is compared with 22.5
            // and not with the 23 shown.
            f.Idle.AddXp(22.5f);
            Assert.False(f.Idle.LevelLocked);
            f.Save.SaveData();
            f.FinishSave();
        }
        using var again = new EconomyFixture(SaveLocation.PreferenceStore, prefs);
        // Has to be set again on the rebuilt fixture: with the raw need of 22.5, the restored 22.5
        // would already fill the level.
        again.LevelXp.wholeNumbers = true;
        again.Activate();
        Assert.Equal((2, 22.5f, 23f), (again.Idle.CurrentLevel, again.Idle.CurrentXp, again.Idle.CurrentLevelXp));
        // 22.5 / 23 is about 0.978, so the bar is visibly short of full.
        Assert.InRange(again.Idle.CurrentLevelProgress, 0.97f, 0.99f);
        // 22.9 would round to 23 but does not complete the level; the next 0.1 brings it to 23 and
        // does.
        again.Idle.AddXp(0.4f);
        Assert.False(again.Idle.LevelLocked);
        again.Idle.AddXp(0.1f);
        Assert.True(again.Idle.LevelLocked);
    }

    [Fact]
    public void AtTheLevelCapExperienceChangesNothingAndMarksNothingDirty()
    {
        using var f = new EconomyFixture();
        f.Idle.maxLevel = 5;
        f.Activate();
        f.Idle.level = 5;
        // Both marks are cleared after the setup, so a mark found below can come only from AddXp.
        f.Entity.SetDirty(false);
        f.Save.isDirty = false;
        f.Idle.AddXp(100f);
        Assert.Equal(0f, f.Idle.CurrentXp);
        Assert.False(f.Entity.IsDirty);
        Assert.False(f.Save.IsDirty);
    }

    [Fact]
    public void WithoutALevelModifierAnyExperienceCompletesTheLevel()
    {
        using var f = new EconomyFixture();
        f.Idle.levelModifier = null;
        f.Activate();
        // With no modifier there is no need to divide by: progress reads 0 while the level is open
        // and 1 once it is locked.
        Assert.Equal(0f, f.Idle.CurrentLevelProgress);
        f.Idle.AddXp(0.1f);
        Assert.True(f.Idle.LevelLocked);
        Assert.Equal(1f, f.Idle.CurrentLevelProgress);
    }

    [Fact]
    public void GameSpeedIsFastForwardOrTheCappedProductOfSpeedUpgrades()
    {
        using var f = new EconomyFixture();
        var u = f.AddUpgrade("speed");
        var m = f.Root.AddComponent<UpgradeModifierController>();
        m.upgrade = u;
        m.baseModifier = 2f;
        m.modifierIncrease = 3f; // 2 + 3 × level
        u.modifiers.Add(m);
        f.Idle.speedMultipliers = new[] { m };
        f.Idle.baseSpeedMultiplier = 1.5f;
        f.Activate();
        // At upgrade level 0 the modifier is 2, so the speed is 1.5 × 2 = 3.
        Assert.Equal(3f, f.Idle.CurrentSpeed);
        u.Level = 2; // 1.5 × 8 = 12, capped at 10
        Assert.Equal(10f, f.Idle.CurrentSpeed);
        f.Idle.fastForwardSpeedMultiplier = 4f;
        f.Idle.FastForward = true;
        // Fast forward replaces the product instead of multiplying it, so the upgrades have no
        // part in this 4.
        Assert.Equal(4f, f.Idle.CurrentSpeed);
        // The tween clock takes over the game speed during a step, not when the property changes.
        f.Host.Step();
        Assert.Equal(4f, Tweens.timeScale); // the tween clock runs at the game speed
        Assert.Equal(1f, Time.timeScale); // the world's clock does not
        // A delay is divided by the speed, 8 / 4 = 2, while ScaledTime below multiplies.
        Assert.Equal(2f, Extensions.ScaledDelay(8f, 1f));
        Assert.Equal(32f, Extensions.ScaledTime(1f, m)); // speed 4 × the modifier at level 2 (8)
    }

    [Fact]
    public void ASecondIdleManagerRemovesItself()
    {
        using var f = new EconomyFixture().Activate();
        var second = new SceneObject("second");
        var other = second.AddComponent<IdleManager>();
        f.Host.Step();
        // The whole object goes, not just the component, and the manager that was there first
        // keeps its place.
        Assert.True(second.IsDestroyed);
        Assert.Same(f.Idle, IdleManager.Instance);
    }

    [Fact]
    public void CurrencyChangesMirrorToTheAssetAndMarkTheRecordEvenWhenUnchanged()
    {
        using var f = new EconomyFixture(money: 50f).Activate();
        int currencyEvents = 0, assetEvents = 0;
        f.Money.onInvalidate.AddListener(() => currencyEvents++);
        f.MoneyData.onInvalidate.AddListener(() => assetEvents++);
        // Activation may have marked the record; clearing it ties the mark checked below to
        // SetAmount.
        f.Entity.SetDirty(false);

        f.Money.SetAmount(50f);
        // Setting the amount already held raises neither event, yet the record is marked for
        // saving.
        Assert.Equal((0, 0), (currencyEvents, assetEvents));
        Assert.True(f.Entity.IsDirty);

        f.Idle.AddMoney(25f);
        Assert.Equal(75f, f.MoneyData.Amount);
        Assert.Equal((1, 1), (currencyEvents, assetEvents));

        // Half a unit too much is refused and nothing is taken. Exactly 75 goes through, so the
        // balance may reach zero.
        Assert.False(f.Idle.TryRemoveMoney(75.5f));
        Assert.Equal(75f, f.Idle.CurrentMoney);
        Assert.True(f.Idle.TryRemoveMoney(75f));
        Assert.Equal(0f, f.Idle.CurrentMoney);
        Assert.Same(f.Money, f.MoneyData.Currency);
        Assert.Same(f.Money, f.Idle.GetCurrency("money"));
    }

    [Fact]
    public void AmountsAndExchangesActOnTheirCurrencies()
    {
        using var f = new EconomyFixture(money: 100f);
        var gemsData = new CurrencyData { id = "gems" };
        var gems = f.Root.AddComponent<CurrencyController>();
        gems.id = "gems"; gems.prefix = "gems"; gems.currencyData = gemsData;
        f.Idle.currencies.Add(gems);
        f.Activate();

        var price = new Amount(f.MoneyData, 30f);
        Assert.True(price.CanRemoveFromCurrency());
        Assert.True(price.TryRemoveFromCurrency());
        Assert.Equal(70f, f.Money.Amount);
        var copy = price.Clone();
        Assert.Equal((f.MoneyData, 30f), (copy.currencyData, copy.amount));
        // A CurrencyData that no controller has taken up answers null.
        Assert.Null(new Amount(new CurrencyData(), 1f).Currency);

        // Each 40 fits into the 70 held; the sum does not. The check therefore has to add up
        // entries of the same currency before comparing.
        var exchange = new FromToAmount { fromAmounts = { new Amount(f.MoneyData, 40f), new Amount(f.MoneyData, 40f) }, toAmount = new Amount(gemsData, 1f) };
        Assert.False(exchange.CanTransferAmount()); // 80 of one currency is more than the 70 held
        Assert.False(exchange.TryTransferAmount());
        // A refused exchange takes nothing, not even the first 40 that could have been paid.
        Assert.Equal(70f, f.Money.Amount);

        exchange.fromAmounts.RemoveAt(1);
        Assert.True(exchange.TryTransferAmount());
        // 70 - 40 leaves 30, and the gems go from 0 to 1.
        Assert.Equal((30f, 1f), (f.Money.Amount, gems.Amount));

        // A listed price of 0 blocks the exchange, whereas an empty price list allows it.
        Assert.False(new FromToAmount { fromAmounts = { new Amount(f.MoneyData, 0f) } }.CanTransferAmount());
        Assert.True(new FromToAmount().CanTransferAmount());
    }
}
