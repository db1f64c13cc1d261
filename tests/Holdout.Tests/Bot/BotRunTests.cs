using Holdout.Bot;
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Bot;

/// <summary>The bot plays the shipped game from a first start through the pointer only, as far as the first tiles.</summary>
public class BotRunTests
{
    [Fact]
    public void FromAFirstStartThroughTheTutorialToTheFirstTilesSurvivingAKillAndAQuit()
    {
        Log.ToStandardError = false;
        using var folder = new TempDataFolder();
        var output = new StringWriter();
        var options = new BotOptions { StopAfterTiles = 3, KillAfterTiles = 1, QuitAfterTiles = 2, QuitAtStage = 0, MaxPlaySeconds = 15 * 60 };
        var result = new BotRun(options, output).Run();

        Assert.True(result.Passed, string.Join("\n", result.Problems) + "\n" + output);
        var t = result.Timeline;
        var tutorial = t.First("tutorial", "done");
        Assert.NotNull(tutorial);
        var tiles = t.OfKind("tile").ToList();
        Assert.True(tiles.Count >= 3, output.ToString());
        // While the tutorial runs only the two tiles it asks for open (the first, then the one beside it).
        var early = tiles.Where(e => e.Seconds < tutorial.Seconds - 1).Select(e => e.Text).ToList();
        Assert.True(early.All(e => e.StartsWith("Camp/Tiles/Tile 0,0 ", StringComparison.Ordinal) || e.StartsWith("Camp/Tiles/Tile 0,1 ", StringComparison.Ordinal)),
            "a tile the tutorial did not ask for was bought before it was over:\n" + output);
        // Both restarts happened and each said what it found.
        Assert.Equal(2, result.Restarts);
        Assert.Equal(2, t.Entries.Count(e => e.Kind == "restart" && e.Text.StartsWith("nothing lost", StringComparison.Ordinal)));
        Assert.Contains(t.Entries, e => e.Kind == "money");
        // The game kept what it was doing in its own folder.
        Assert.True(File.Exists(folder.File("save_data.json")));
        Assert.True(File.Exists(folder.File("prefs.json")));
    }

    [Fact]
    public void AKillMayLoseTheSavesLastCycleButNothingOlderAndAQuitLosesNothing()
    {
        Progress At(float money, int stage, int step, params string[] opened)
            => new(money, 0, stage, step, step >= 7, new SortedSet<string>(opened, StringComparer.Ordinal));
        var recent = new[] { At(100, 0, 7, "A"), At(40, 0, 7, "A", "B") };

        // Back to a moment inside the window: fine.
        Assert.Empty(RestartCheck.AfterKill(recent, At(100, 0, 7, "A")));
        Assert.Empty(RestartCheck.AfterKill(recent, At(40, 0, 7, "A", "B")));
        // Older than the window, a tile lost, or money outside what the window went through: lost.
        Assert.Contains(RestartCheck.AfterKill(recent, At(100, 0, 7)), p => p.Contains("A was open"));
        Assert.Contains(RestartCheck.AfterKill(recent, At(120, 0, 7, "A")), p => p.StartsWith("money 120"));
        Assert.Contains(RestartCheck.AfterKill(recent, At(30, 0, 7, "A", "B")), p => p.StartsWith("money 30"));
        // Between two looks the money of a payment in flight: a save may hold any amount on the way.
        Assert.Empty(RestartCheck.AfterKill(recent, At(70, 0, 7, "A")));
        Assert.Contains(RestartCheck.AfterKill(recent, At(40, 0, 6, "A", "B")), p => p.StartsWith("tutorial step 6"));

        Assert.Empty(RestartCheck.AfterQuit(recent[1], At(40, 0, 7, "A", "B")));
        var lost = RestartCheck.AfterQuit(recent[1], At(100, 1, 7, "A"));
        Assert.Equal(3, lost.Count);

        // An upgrade (a hire in the shop) keeps its level: any moment of the window after a kill, exactly after a quit.
        Progress Hired(int level) => At(40, 0, 7, "A", "B") with { Upgrades = new(StringComparer.Ordinal) { ["Shop/Checkout#store_cashier"] = level } };
        var hiring = new[] { Hired(0), Hired(1) };
        Assert.Empty(RestartCheck.AfterKill(hiring, Hired(0)));
        Assert.Empty(RestartCheck.AfterKill(hiring, Hired(1)));
        Assert.Contains(RestartCheck.AfterKill(hiring, Hired(2)), p => p.Contains("store_cashier at level 2"));
        Assert.Contains(RestartCheck.AfterQuit(Hired(1), Hired(0)), p => p.Contains("store_cashier at level 0 after the quit, 1 before"));
    }
}

public class BotMapTests
{
    [Fact]
    public void OnceTheSecondLevelIsOpenTheBotGoesThereThroughTheMapsButtons()
    {
        Log.ToStandardError = false;
        using var folder = new TempDataFolder();
        // A player past the tutorial for whom the second level is open on the map, still in the first.
        File.WriteAllText(folder.File("save_data.json"), "{\"entities\":{\"" + Holdout.Content.Playground.LevelManagerEntityId
            + "\":{\"data\":{\"current_level_index\":0,\"played_levels\":\"[{\\\"unlocked\\\":true},{\\\"unlocked\\\":true}]\"}}}}");
        File.WriteAllText(folder.File("prefs.json"), "{\"ints\":{\"" + OnboardingManager.ActionIndexKey + "\":99},\"floats\":{},\"strings\":{}}");
        var output = new StringWriter();
        var options = new BotOptions { KillAfterTiles = 0, QuitAtStage = 0, SecondsInLevel2 = 5, MaxPlaySeconds = 90 };
        var result = new BotRun(options, output).Run();

        Assert.True(result.ReachedGoal, output.ToString());
        Assert.Contains(result.Timeline.OfKind("level"), e => e.Text.StartsWith("level 2", StringComparison.Ordinal) && e.Text.EndsWith("entered", StringComparison.Ordinal));
    }

    /// <summary>A save past the tutorial: money, the level and stage in play, the tiles open (by their saved ids).</summary>
    private static void Save(TempDataFolder folder, float money, int level, int stage, IEnumerable<string> tiles)
    {
        var entities = new List<string>
        {
            $"\"{Holdout.Content.Playground.SavedEntityId}\":{{\"data\":{{\"money_amount\":{money}}}}}",
            $"\"{Holdout.Content.Playground.LevelManagerEntityId}\":{{\"data\":{{\"current_level_index\":{level},\"played_levels\":\"[{{\\\"unlocked\\\":true}},{{\\\"unlocked\\\":true}}]\"}}}}",
            $"\"level{level + 1}\":{{\"data\":{{\"current_stage\":{stage}}}}}",
        };
        entities.AddRange(tiles.Select(id => $"\"{id}\":{{\"data\":{{\"unlocked\":true}}}}"));
        File.WriteAllText(folder.File("save_data.json"), "{\"entities\":{" + string.Join(",", entities) + "}}");
        File.WriteAllText(folder.File("prefs.json"), "{\"ints\":{\"" + OnboardingManager.ActionIndexKey + "\":99},\"floats\":{},\"strings\":{}}");
    }

    private static IEnumerable<string> Cells(string stage, int columns, int rows, params string[] except)
        => Enumerable.Range(0, columns * rows).Select(i => $"{stage}.tile{i % columns}_{i / columns}").Where(id => !except.Contains(id));

    [Theory]
    [InlineData(40, false, false)]
    [InlineData(60, true, false)]
    [InlineData(120, true, true)]
    public void BesideThePriceSignsThePlayersUpgradesAndTheShopsStaffCountAsAffordable(float money, bool upgrade, bool staff)
    {
        Log.ToStandardError = false;
        using var folder = new TempDataFolder();
        // The market bought out, its shop open: capacity asks 50 in the HUD's corner, the cheapest cook 100 on the STAFF mat.
        Save(folder, money, 0, 1, Cells("level1.stage1", 3, 7));
        using var session = new GameSession(7);
        session.Host.StepSeconds(1f);
        var brain = new Brain(session.Game, () => 0, 7);

        Assert.NotNull(brain.OpenShop);
        Assert.Equal(upgrade, brain.PlayerUpgradeAffordable());
        Assert.Equal(staff, brain.StaffAffordable());
        Assert.Equal(upgrade || staff, brain.CanPaySomething());
    }

    [Fact]
    public void TheDepotIsBoughtOutBeforeTheBotTakesTheMapToTheSecondLevel()
    {
        Log.ToStandardError = false;
        using var folder = new TempDataFolder();
        // In the depot, the second level open, one tile of the depot still for sale and its price in hand.
        Save(folder, 400, 0, 2, Cells("level1.stage2", 4, 4, "level1.stage2.tile3_0"));
        var output = new StringWriter();
        var result = new BotRun(new BotOptions { KillAfterTiles = 0, QuitAtStage = 0, SecondsInLevel2 = 3, MaxPlaySeconds = 180 }, output).Run();

        Assert.True(result.Passed, string.Join("\n", result.Problems) + "\n" + output);
        var t = result.Timeline;
        var bought = t.OfKind("tile").Single(e => e.Text.StartsWith("Depot/Tiles/Tile 3,0 ", StringComparison.Ordinal));
        var left = t.OfKind("level").Single(e => e.Text.StartsWith("level 1 left", StringComparison.Ordinal));
        Assert.True(bought.Seconds <= left.Seconds, output.ToString());
        Assert.Equal(left.Seconds, result.LastStageLeftAt);
    }

    [Fact]
    public void OnTheLastStageBoughtOutTheBotWalksThroughTheEndGateAndTheRunEndsThere()
    {
        Log.ToStandardError = false;
        using var folder = new TempDataFolder();
        // The pier bought out, the lighthouse among it: its gate stands open at the far end.
        Save(folder, 0, 1, 1, Cells("level2.stage1", 3, 5, "level2.stage1.tile0_0", "level2.stage1.tile2_0"));
        var output = new StringWriter();
        var result = new BotRun(new BotOptions { KillAfterTiles = 0, QuitAtStage = 0, MaxPlaySeconds = 120 }, output).Run();

        Assert.True(result.Passed, string.Join("\n", result.Problems) + "\n" + output);
        Assert.True(result.EndGateAt >= 0, output.ToString());
        Assert.Equal("Lighthouse Gate", result.EndGateName);
        var gate = Assert.Single(result.Timeline.OfKind("gate"));
        Assert.Contains("THE END", gate.Text);
        Assert.True(result.PlaySeconds - result.EndGateAt < 5, output.ToString());
    }
}
