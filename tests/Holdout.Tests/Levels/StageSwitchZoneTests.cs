using System.Numerics;
using Holdout.Runtime;
using Holdout.Tests.Player;

namespace Holdout.Tests.Levels;

/// <summary>The player carried to the next stage leaves the zones of the stage behind and stands only in those where it lands.</summary>
public class StageSwitchZoneTests
{
    /// <summary>Two stages, each with an upgrade zone: the first's beside the exit, the second's at the start.</summary>
    private const string TwoUpgradeZones = """
    {
      "name": "Switch", "id": "test.switch",
      "stages": [
        {
          "start": [0, 0, -2],
          "grid": { "cell": 10, "columns": 1, "rows": 1, "open": [[0, 0]] },
          "exit": { "at": [3, 0, 4.5], "price": 100 },
          "objects": [ { "template": "upgrade-zone", "name": "First Upgrades", "at": [-3, 0, 1] } ]
        },
        {
          "start": [40, 0, 0],
          "grid": { "cell": 10, "columns": 1, "rows": 1, "origin": [40, 0, 0], "open": [[0, 0]] },
          "objects": [ { "template": "upgrade-zone", "name": "Second Upgrades", "at": [40, 0, 0] } ]
        }
      ]
    }
    """;

    [Fact]
    public void APlayerInAZoneWithItsPopupOpenIsLetGoByItAndAdmittedWhereItLands()
    {
        using var files = new LevelFiles(("switch.json", TwoUpgradeZones));
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        using var d = new PlaygroundDriver(prefs, levelFolder: files.Path);
        var level = d.Level.Level;
        var actor = d.Player.GetComponent<InteractionActorController>();
        var first = d.Level.Find("First Upgrades").GetComponentInChildren<UpgradesController>();
        var firstRing = first.GetComponentInChildren<TriggerRingController>();
        var second = d.Level.Find("Second Upgrades").GetComponentInChildren<UpgradesController>(true);

        // In the first stage's upgrade zone, its popup open: then the stage switches under the player.
        Assert.True(d.StopAt(new Vector3(-3f, 0f, 1f), 0.4f, until: () => UpgradePopup.Instance.IsShown), $"stopped at {d.PlayerPosition}");
        Assert.True(d.Host.StepUntil(() => UpgradePopup.Instance.IsShown, 120), "the popup did not open");
        Assert.True(firstRing.inside);
        level.NextLevel();
        Assert.True(d.Host.StepUntil(() => level.currentLevel == 1, 60 * 6));
        d.Host.Step();

        // Left behind: the hidden zone let go of the player, closed its popup, and its ring is back to its away look.
        Assert.False(first.gameObject.ActiveInHierarchy);
        Assert.Equal(InteractionState.None, first.interactionState);
        Assert.Null(first.currentActor);
        Assert.Empty(firstRing.actors);
        Assert.False(firstRing.inside);
        Assert.False(UpgradePopup.Instance.IsShown);
        // Where it landed: the zone under the player has it, and none of the hidden ones does.
        Assert.True(d.Host.StepUntil(() => second.IsInteractingWith(actor), 10), "the zone at the start did not take the player in");
        var holding = d.World.FindAll<InteractionController>(includeInactive: true).Where(z => z.IsInteractingWith(actor)).ToList();
        Assert.Contains(second, holding);
        Assert.All(holding, z => Assert.True(z.gameObject.ActiveInHierarchy, $"the hidden {z.gameObject.name} still holds the player"));
        Assert.DoesNotContain(d.World.FindAll<InteractionTrigger>(includeInactive: true), t => t.queue.Contains(actor));
        Assert.True(d.Host.StepUntil(() => UpgradePopup.Instance.IsShown && second.showPopup, 120), "the new zone's popup did not open");
    }
}
