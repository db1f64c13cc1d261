/*
 * Checks when paying coins fly and how a standing upgrade place charges. A test builds its
 * station, tile or place in a DefenseFixture world, sets the money, enters zones by hand and steps
 * time. The cash-out components only show coins while other zones do the buying, so the tests
 * compare the money as well as the coins. Leaving a zone and stepping the host before entering
 * again starts a new visit, which both the coins and the one-level limit depend on.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Defense;

public class CashoutTests
{
    /// <summary>
    /// Type buy is what the fixture's launcher throws; loot coins of type receive stay out of the
    /// count.
    /// </summary>
    private static int PayCoins(DefenseFixture f) => f.World.FindAll<CollectibleController>().Count(c => c.collectableType == CollectableType.buy);

    [Fact]
    public void CoinsFlyToAStationOnlyWhileItsUpgradeCanBeBoughtAndStopAfterAPurchase()
    {
        using var f = new DefenseFixture();
        var station = EngineObject.Instantiate(AmmoStationTemplate.Create("s", AmmoWorkerTemplate.Create(), AmmoBoxTemplate.Create(10)),
            Vector3.Zero, Quaternion.Identity).GetComponent<AmmoCreatorController>();
        f.Host.Step();
        var cashout = station.GetComponent<UnlockCashoutAmmoUpgrades>();
        var upgrade = station.GetComponent<AmmoUpgradeInteractionController>();

        // No money: no coins.
        f.Enter(cashout);
        f.Enter(upgrade);
        f.Host.StepSeconds(2.5f);
        Assert.Equal(0, PayCoins(f));

        // Money for one level: coins until it is bought, then none for the rest of the stay.
        f.Leave(cashout);
        f.Leave(upgrade);
        f.Host.Step(2);
        // 45 pays for one level at 20 and leaves 25, enough for another. So it is the purchase,
        // not a lack of money, that must stop the coins.
        f.Money.SetAmount(45f);
        f.Enter(cashout);
        f.Host.StepSeconds(1.05f);
        Assert.True(PayCoins(f) > 0, "coins should fly while the upgrade can be bought");
        f.Enter(upgrade);
        Assert.True(f.Host.StepUntil(() => station.currentLevel == 1, 120));
        // Left as soon as the level is bought, since this zone goes on buying while the money
        // lasts and the remaining 25 would pay for a second level.
        f.Leave(upgrade);
        f.Host.StepSeconds(2.5f); // the coins land and are gone
        Assert.True(f.Host.StepUntil(() => PayCoins(f) == 0, 120));
        f.Host.StepSeconds(2f);
        Assert.Equal(0, PayCoins(f));
        Assert.Equal(25f, f.Money.Amount); // the cash-out takes nothing

        // Back again: coins again, as a second level can still be paid.
        f.Leave(cashout);
        f.Host.Step(2);
        f.Enter(cashout);
        f.Host.StepSeconds(1.05f);
        Assert.True(PayCoins(f) > 0);
    }

    /// <summary>
    /// The cost is 25. The rows cover no money, a locked tile with 30 to spend, and the same 30
    /// with the tile already unlocked.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(30f, false, true)]
    [InlineData(30f, true, false)]
    public void CoinsFlyToSomethingToUnlockOnlyWhileItIsLockedAndThereIsMoney(float money, bool unlocked, bool coins)
    {
        using var f = new DefenseFixture();
        var tile = new SceneObject("Tile");
        // Kept inactive while its parts are added, so that they start up with unlocked, cost and
        // controller already set.
        tile.SetActive(false);
        var unlockable = tile.AddComponent<UnlockableController>();
        unlockable.unlocked = unlocked;
        var pay = tile.AddComponent<UnlockController>();
        pay.cost = new Amount(f.MoneyData, 25f);
        var cashout = tile.AddComponent<UnlockCashout>();
        SceneObject.Create("Volume", tile.transform).AddComponent<InteractionTrigger>().controller = cashout;
        tile.SetActive(true);
        f.Money.SetAmount(money);
        f.Host.Step();
        f.Enter(cashout);
        f.Host.StepSeconds(1.1f);
        Assert.Equal(coins, PayCoins(f) > 0);
        Assert.Equal(money, f.Money.Amount);
    }

    [Fact]
    public void AStandingUpgradePlaceBuysOneLevelPerVisit()
    {
        using var f = new DefenseFixture();
        var upgradeObject = new SceneObject("Capacity");
        var u = upgradeObject.AddComponent<UpgradeController>();
        u.id = u.prefix = "capacity";
        u.basePrice = 10f;
        u.maxLevel = 10;
        // IdleManager.Instance comes from the fixture's economy object, so the fixture must exist
        // first.
        IdleManager.Instance.upgrades.Add(u);
        var place = new SceneObject("Place");
        var binding = place.AddComponent<UpgradeInteractionController>();
        binding.upgrade = u;
        binding.priceLabel = SceneObject.Create("Price", place.transform).AddComponent<WorldLabel>();
        var zone = place.AddComponent<UpgradeInteraction>();
        SceneObject.Create("Volume", place.transform).AddComponent<InteractionTrigger>().controller = zone;
        f.Host.Step();
        int start = u.currentLevel;
        // 1000 is far above the base price of 10, so the visit and not the money limits the
        // purchases.
        f.Money.SetAmount(1000f);
        f.Enter(zone);
        f.Host.StepSeconds(4f);
        Assert.Equal(start + 1, u.currentLevel);
        // Compared after the purchase, so the label must have followed currentPrice; the invariant
        // culture keeps the expected text independent of the machine's settings.
        Assert.Equal(u.currentPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), binding.priceLabel.text);
        f.Leave(zone);
        f.Host.Step(2);
        f.Enter(zone);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(start + 2, u.currentLevel);
    }
}
