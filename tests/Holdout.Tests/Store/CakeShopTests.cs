using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;

namespace Holdout.Tests.Store;

/// <summary>The cake shop of level 1's market, in the game scene: its staff are hired on its own mat.</summary>
public class CakeShopTests
{
    /// <summary>The game scene with the tutorial done, moved on to level 1's market.</summary>
    private static PlaygroundDriver EnterMarket(TempDataFolder folder)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        var d = new PlaygroundDriver(prefs, folder, scene: GameScene.BuildIndex);
        try
        {
            var level = d.Level.Level;
            level.NextLevel();
            Assert.True(d.Host.StepUntil(() => level.currentLevel == 1, 60 * 6), "the market was not reached");
            return d;
        }
        catch
        {
            d.Dispose();
            throw;
        }
    }

    [Fact]
    public void TheMarketsStaffMatOpensTheStaffPopupForItsShopAndHiresItsCashier()
    {
        using var folder = new TempDataFolder();
        using var d = EnterMarket(folder);
        var level = d.Level.Level;
        d.Host.StepSeconds(1f);

        var market = level.levels[1];
        var mat = market.GetComponentInChildren<StaffPopupController>(true);
        Assert.NotNull(mat);
        var checkout = market.GetComponentInChildren<CheckoutController>(true);
        var cashier = checkout.GetComponentInChildren<StoreStaffController>(true).upgrade;
        var cooks = market.GetComponentsInChildren<StoreStaffController>(true).Where(s => s.cooks.Count > 0).Select(s => s.upgrade).ToList();
        Assert.Equal(2, cooks.Count);

        d.Player.transform.position = mat.transform.position;
        var popup = StaffPopup.Instance;
        Assert.NotNull(popup);
        Assert.True(d.Host.StepUntil(() => popup.IsShown, 60 * 3), "standing on the staff mat did not open the staff popup");
        Assert.False(UpgradePopup.Instance != null && UpgradePopup.Instance.IsShown, "the staff mat opened the player's upgrades");
        Assert.Same(cashier, popup.cashierButton.upgrade);
        Assert.Same(cooks[0], popup.assistant0Button.upgrade);
        Assert.Same(cooks[1], popup.assistant1Button.upgrade);
        Assert.NotNull(popup.cookSpeedButton.upgrade);

        d.Level.money.AddAmount(cashier.CurrentPrice);
        d.Host.StepSeconds(0.8f);
        var at = popup.cashierButton.button.GetComponent<RectTransform>().WorldRect.center;
        d.Host.PointerDown(at);
        d.Host.Step();
        d.Host.PointerUp();
        d.Host.Step(2);
        Assert.Equal(1, cashier.CurrentLevel);
        Assert.True(checkout.HasCashier, "the hired cashier is not at the counter");
    }

    [Fact]
    public void TheMarketsShopSellsItsWayToALevelUpWhoseRewardIsPaidOnce()
    {
        using var folder = new TempDataFolder();
        using var d = EnterMarket(folder);
        var level = d.Level.Level;
        var market = level.levels[1];
        // The tile before the doors opened, the cashier and both cooks hired: the shop runs without the player.
        var doorstep = market.GetComponentsInChildren<TileController>(true).Single(t => t.gameObject.name == "Tile 1,3");
        doorstep.Unlock();
        var checkout = market.GetComponentInChildren<CheckoutController>(true);
        Assert.NotNull(checkout.sale);
        foreach (var staff in market.GetComponentsInChildren<StoreStaffController>(true))
        {
            d.Level.money.AddAmount(staff.upgrade.CurrentPrice);
            staff.upgrade.Upgrade();
        }
        Assert.True(checkout.HasCashier);
        var idle = IdleManager.Instance;
        var hud = InterfaceManager.Current;
        Assert.Equal("0/10", hud.levelProgressText.text);

        // Nobody collects the till's notes nor the coffee, so the money in hand moves only with the reward.
        float money = idle.CurrentMoney;
        bool moved = false;
        Assert.True(d.Host.StepUntil(() => (moved |= idle.CurrentXp > 0f) && idle.LevelLocked, 60 * 60 * 5),
            $"no level-up in five minutes of sales: xp {idle.CurrentXp}");
        Assert.True(moved, "the bar never moved before the level was complete");
        d.Host.Step(2);
        Assert.True(hud.levelUpButton.gameObject.ActiveInHierarchy);
        Assert.Equal(money, idle.CurrentMoney);

        Tap(d, hud.levelUpButton);
        var popup = LevelUpPopup.Instance;
        Assert.True(popup.IsShown);
        Assert.Equal("+50", popup.rewardLabel.text);
        d.Host.StepSeconds(0.8f);
        Tap(d, popup.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Continue"));
        d.Host.StepSeconds(1f);
        Assert.Equal((1, false), (idle.CurrentLevel, hud.levelUpButton.gameObject.ActiveInHierarchy));
        // The reward shown is the one paid; the next level asks half as much again and pays as much more.
        Assert.Equal(money + 50f, idle.CurrentMoney);
        Assert.Equal("2", hud.levelText.text);
        Assert.Equal((15f, 75f), (idle.CurrentLevelXp, idle.CurrentLevelReward));

        // The shop goes on selling into the next level, and the reward is not paid again.
        Assert.True(d.Host.StepUntil(() => idle.CurrentXp > 0f, 60 * 60 * 2), "no sale after the level-up");
        Assert.Equal(money + 50f, idle.CurrentMoney);
    }

    private static void Tap(PlaygroundDriver d, Button button)
    {
        d.Host.PointerDown(button.GetComponent<RectTransform>().WorldRect.center);
        d.Host.Step();
        d.Host.PointerUp();
        d.Host.Step(2);
    }
}
