/*
 * Tests two pieces of money UI: the button that buys the capacity upgrade and the row of amounts
 * shown for a trade. The upgrade test runs the playground twice over one preference store and one
 * data folder, buying in the first run and looking for the bought level in the second. Click sends
 * its presses through the host's pointer, so button and joystick both get the chance to react. The
 * trade test builds its small template by hand on a bare host.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Player;

public class UpgradeButtonAndTradeTests
{
    /// <summary>
    /// Steps one frame after the press and another after the release, so the two never fall into
    /// the same frame.
    /// </summary>
    private static void Click(PlaygroundDriver d, UpgradeButton button)
    {
        var at = button.button.GetComponent<RectTransform>().WorldRect.center;
        d.Host.PointerDown(at);
        d.Host.Step();
        d.Host.PointerUp();
        d.Host.Step();
    }

    [Fact]
    public void TheCapacityButtonBuysTheUpgradeWithoutSteeringAndTheLevelSurvivesARestart()
    {
        using var folder = new Holdout.Tests.Persistence.TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        using (var d = new PlaygroundDriver(prefs, folder))
        {
            // Single throws unless exactly one button matches, so the search is narrowed by both
            // the upgrade and the level's own canvas.
            var button = d.World.FindAll<UpgradeButton>().Single(b => b.upgrade == d.Level.capacityUpgrade && b.GetComponentInParent<Canvas>() == d.Level.canvas);
            var level = button.GetComponent<UpgradeLevelLabel>().label;
            Assert.Equal("LV 1", level.text);
            Click(d, button);
            Assert.Equal(0, d.Level.capacityUpgrade.CurrentLevel); // 10 coins are not enough
            Assert.False(button.button.interactable);
            var face = button.button.targetGraphic;
            // Green minus red measures the colour: close to zero reads as grey, above 0.3 as
            // green.
            Assert.True(face.DrawColor(1f).g - face.DrawColor(1f).r < 0.1f, $"an upgrade out of reach should look grey, is {face.DrawColor(1f)}");

            d.Level.money.AddAmount(100f);
            d.Host.Step();
            Assert.True(button.button.interactable);
            Assert.True(face.DrawColor(1f).g - face.DrawColor(1f).r > 0.3f, $"an upgrade within reach should look green, is {face.DrawColor(1f)}");
            // Read before the press, while CurrentPrice still belongs to level 0; the balance is
            // then checked as 10 + 100 - price.
            float price = d.Level.capacityUpgrade.CurrentPrice;
            var start = d.PlayerPosition;
            Click(d, button);
            Assert.Equal(1, d.Level.capacityUpgrade.CurrentLevel);
            Assert.Equal(110f - price, d.Money);
            Assert.Equal(4, d.Player.stackSurvivors.Size);
            Assert.Equal(8, d.Player.stackAmmo.Size);
            Assert.Equal(Extensions.FormatCoins(d.Level.capacityUpgrade.CurrentPrice), button.priceLabel.text);
            d.Host.Step();
            Assert.Equal("LV 2", level.text);
            Assert.False(TouchJoystick.Instance.down);
            d.Host.StepSeconds(0.5f);
            Assert.True(Vector3.Distance(start, d.PlayerPosition) < 0.05f, "a press on a button must not steer");
            // The save made on quitting has to finish before the second driver opens the same
            // folder, hence the wait inside this block.
            GameApplication.NotifyQuit(d.World);
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        }
        using var again = new PlaygroundDriver(prefs, folder);
        Assert.Equal(1, again.Level.capacityUpgrade.CurrentLevel);
        Assert.Equal(4, again.Player.stackSurvivors.Size);
        var maxed = again.World.FindAll<UpgradeLevelLabel>().Single(l => l.upgrade == again.Level.capacityUpgrade && l.GetComponentInParent<Canvas>() == again.Level.canvas);
        Assert.Equal("LV 2", maxed.label.text);
        again.Level.capacityUpgrade.Level = again.Level.capacityUpgrade.maxLevel;
        again.Host.Step();
        Assert.Equal("MAX", maxed.label.text);
    }

    [Fact]
    public void ATradeListsItsAmountsJoinedByPlusSigns()
    {
        using var host = new HeadlessHost();
        var data = new CurrencyData { id = "money", icon = "coin" };
        var template = SceneObject.CreateTemplate("Entry");
        var entry = template.AddComponent<TradeItemCurrencyController>();
        entry.label = SceneObject.Create("Label", template.transform).AddComponent<Text>();
        entry.plus = SceneObject.Create("Plus", template.transform).transform;
        var trade = new SceneObject("Trade").AddComponent<TradeItemController>();
        trade.fromContainer = SceneObject.Create("From", trade.transform).transform;
        trade.currencyTemplate = entry;
        host.Step();
        trade.SetValues(new List<Amount> { new(data, 10000f), new(data, 20f) }, null);
        host.Step();
        var entries = trade.fromContainer.gameObject.GetComponentsInChildren<TradeItemCurrencyController>();
        Assert.Equal(new[] { "10K", "20" }, entries.Select(e => e.label.text));
        // A plus shows only when another amount follows, so two amounts read as 10K + 20 and the
        // last entry hides its sign.
        Assert.Equal(new[] { true, false }, entries.Select(e => e.plus.gameObject.ActiveSelf));
        // A second call replaces the row instead of extending it: a frame later one entry is
        // found, not three.
        trade.SetValues(new List<Amount> { new(data, 3f) }, null);
        host.Step();
        Assert.Single(trade.fromContainer.gameObject.GetComponentsInChildren<TradeItemCurrencyController>());
    }
}
