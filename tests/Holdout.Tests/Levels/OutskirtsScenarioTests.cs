/*
 * Plays one whole run on the second level through simulated pointer input, then restarts from the
 * same data to check what was saved. The first driver starts from a handwritten save, collects
 * money, buys the lookout and then a tile, so each balance depends on the purchase before it. The
 * second driver shares only the preference store and data folder with the first, so what it finds
 * unlocked came from there.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;

namespace Holdout.Tests.Levels;

/// <summary>The shipped second level, played through the pointer as a person would.</summary>
public class OutskirtsScenarioTests
{
    [Fact]
    public void CollectTheStartMoneyBuyTheLookoutAndOpenTheFirstTileAndFindThemAllAfterARestart()
    {
        using var folder = new TempDataFolder();
        // A player who walked through the playground's exit gate and chose the outskirts on the map.
        File.WriteAllText(folder.File("save_data.json"), "{\"entities\":{\"" + Playground.LevelManagerEntityId
            + "\":{\"data\":{\"current_level_index\":1,\"played_levels\":\"[{\\\"unlocked\\\":true},{\\\"unlocked\\\":true}]\"}}}}");
        var prefs = new MemoryPreferenceStore();
        // An action index of 99 puts the tutorial behind the player, so no intro gets in the way
        // of the walk.
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        using (var d = new PlaygroundDriver(prefs, folder))
        {
            Assert.Equal("Outskirts", d.Level.Level.gameObject.name);
            Assert.True(d.StopAt(new Vector3(9.6f, 0f, 0.9f), 0.4f, until: () => d.Money >= 90f), $"could not reach the money, stopped at {d.PlayerPosition}");
            Assert.True(d.Host.StepUntil(() => d.Money >= 90f, 240), $"money is {d.Money}");

            var lookout = d.Level.Find("Lookout").GetComponent<UnlockableController>();
            Assert.True(d.StopAt(new Vector3(6.9f, 0f, -0.8f), 0.4f, until: () => lookout.Unlocked), $"stopped at {d.PlayerPosition}");
            var lz = lookout.GetComponent<UnlockController>();
            Assert.True(d.Host.StepUntil(() => lookout.Unlocked, 60 * 10), $"state {lz.interactionState} cost {lz.cost.amount} money {d.Money} at {d.PlayerPosition} cur {lz.cost.Currency}");
            // From 90 held, 50 left means the lookout took 40; the tile below takes another 40 and
            // leaves 10.
            Assert.Equal(50f, d.Money);
            Assert.True(d.Level.Level.Level1TowersUnlocked());

            var tile = d.Level.Find("Tile 1,1").GetComponent<TileController>();
            Assert.True(d.StopAt(new Vector3(8f, 0f, 3.1f), 0.4f, until: () => tile.Unlocked), $"stopped at {d.PlayerPosition}");
            Assert.True(d.Host.StepUntil(() => tile.Unlocked, 60 * 10));
            Assert.Equal(10f, d.Money);
            // The way north is open now: the player walks onto the new tile.
            Assert.True(d.WalkTo(new Vector3(8f, 0f, 8f), within: 0.8f), $"could not walk onto the new tile, stopped at {d.PlayerPosition}");
            // The quit notice comes before the wait, and both before the second driver opens the
            // folder; otherwise it could read the save before the background write is done.
            GameApplication.NotifyQuit(d.World);
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        }
        using var again = new PlaygroundDriver(prefs, folder);
        Assert.Equal(1, again.Level.levels.CurrentLevelIndex);
        Assert.True(again.Level.levels.GetLevelData(1).unlocked);
        Assert.True(again.Level.Find("Lookout").GetComponent<UnlockableController>().Unlocked);
        Assert.True(again.Level.Find("Tile 1,1").GetComponent<TileController>().Unlocked);
        Assert.False(again.Level.Find("Tile 1,2").GetComponent<TileController>().Unlocked);
        Assert.Equal(10f, again.Money);
    }
}
