using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;

namespace Holdout.Tests.Store;

/// <summary>The cake shop of level 1's market, in the game scene: its staff are hired on its own mat.</summary>
public class CakeShopTests
{
    [Fact]
    public void TheMarketsStaffMatOpensTheStaffPopupForItsShopAndHiresItsCashier()
    {
        using var folder = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        using var d = new PlaygroundDriver(prefs, folder, scene: GameScene.BuildIndex);
        var level = d.Level.Level;
        level.NextLevel();
        Assert.True(d.Host.StepUntil(() => level.currentLevel == 1, 60 * 6));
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
}
