/*
 * Plays the upgrade popup from end to end in the playground: walk into the zone, buy a capacity
 * level, close the popup and stay put. The driver moves the player and clicks go to real screen
 * positions, so zone, popup, button, money and steering are tested together. The steps build on
 * each other and cannot be reordered.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Player;
using Holdout.Tests.UI;

namespace Holdout.Tests.Interface;

public class UpgradePopupScenarioTests
{
    [Fact]
    public void StandingInTheUpgradeZoneOpensThePopupWhereAPurchaseChangesThePriceAndClosingItKeepsItShut()
    {
        using var d = new PlaygroundDriver();
        var popup = UpgradePopup.Instance;
        Assert.NotNull(popup);
        var zone = d.World.FindByName("Upgrade Zone").transform.position;
        Assert.True(d.StopAt(zone, 0.6f), $"the player stopped at {d.PlayerPosition}");
        // 180 frames are three seconds, room for both the zone's wait and the fade.
        Assert.True(d.Host.StepUntil(() => popup.IsShown && popup.overlay.alpha >= 1f, 180), "the popup did not open");

        var buttons = popup.GetComponentsInChildren<UpgradeButton>();
        var capacity = buttons.Single(b => b.upgrade == d.Level.capacityUpgrade);
        string before = capacity.priceLabel.text;
        Assert.Equal(Extensions.FormatCoins(d.Level.capacityUpgrade.CurrentPrice), before);
        Assert.Equal("3 \u2192 4", capacity.nextLevelLabel.text);
        d.Level.money.AddAmount(100f);
        d.Host.Step();
        UiScene.Click(d.Host, capacity.button.GetComponent<RectTransform>().WorldRect.center);
        Assert.Equal(1, d.Level.capacityUpgrade.CurrentLevel);
        Assert.NotEqual(before, capacity.priceLabel.text);
        Assert.Equal(Extensions.FormatCoins(d.Level.capacityUpgrade.CurrentPrice), capacity.priceLabel.text);
        Assert.Equal("4 \u2192 5", capacity.nextLevelLabel.text);
        // The press on the popup's button did not steer the player out of the zone.
        Assert.True(Vector3.Distance(zone, d.PlayerPosition) < 1f);

        UiScene.Click(d.Host, popup.closeButton.GetComponent<RectTransform>().WorldRect.center);
        // The player is still in the zone, so this wait is long enough for a wrongly repeated
        // opening to show.
        d.Host.StepSeconds(2.5f);
        Assert.False(popup.IsShown);
        Assert.Equal(0f, popup.overlay.alpha);
    }
}
