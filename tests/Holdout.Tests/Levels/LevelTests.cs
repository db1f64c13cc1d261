/*
 * Runs whole levels in a headless playground, from level files written for the test or, where no
 * folder is given, from the driver's own levels. Most tests start through Open, then walk the
 * player or call the level, its manager or the map directly, and step the host until the effect
 * shows, because payments, fades and saves take frames. Tests of stored state write a save before
 * opening, or open a second driver on the same folder and preferences once the first has finished
 * its background writes.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;

namespace Holdout.Tests.Levels;

public class LevelTests
{
    /// <summary>
    /// The tutorial index goes into the preferences before the driver is built, since the driver
    /// starts the world with them. Passing the same preferences and folder again acts as a restart.
    /// Callers declare the files and folder before the driver, so that they are disposed after it.
    /// </summary>
    private static PlaygroundDriver Open(LevelFiles files, MemoryPreferenceStore prefs = null, TempDataFolder folder = null)
    {
        prefs ??= new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        return new PlaygroundDriver(prefs, folder, levelFolder: files.Path);
    }

    /// <summary>
    /// The manager's data is pasted in as raw JSON, so it must be a complete object. Its list of
    /// played levels is a string that holds JSON itself, which is why the callers escape those
    /// quotes twice. The file must exist before the driver opens.
    /// </summary>
    private static void WriteSave(TempDataFolder folder, string managerData)
        => File.WriteAllText(folder.File("save_data.json"),
            "{\"entities\":{\"" + Playground.LevelManagerEntityId + "\":{\"data\":" + managerData + "}}}");

    [Fact]
    public void AFirstStartLoadsLevelZeroWithItsFirstStageAndThePlayerAtItsStart()
    {
        using var files = new LevelFiles(("1.json", LevelFiles.Stages), ("2.json", LevelFiles.Row));
        using var d = Open(files);
        var manager = d.Level.levels;
        Assert.Equal(0, manager.CurrentLevelIndex);
        Assert.False(manager.LoadingLevel);
        Assert.Equal("Stages", manager.CurrentLevel.gameObject.name);
        // Two level files exist, but only level 0 has an entry in the played list on a first
        // start.
        Assert.Single(manager.playedLevels);
        Assert.True(manager.playedLevels[0].unlocked);
        Assert.True(manager.CurrentLevel.levels[0].ActiveSelf);
        Assert.False(manager.CurrentLevel.levels[1].ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -2f), d.PlayerPosition) < 0.3f, $"the player is at {d.PlayerPosition}");
    }

    /// <summary>
    /// A row gives the stored data, the level index expected to load and whether level 1 ends up
    /// unlocked. For example, index 7 with a list of one entry loads level 0, named Stages, and
    /// leaves level 1 locked.
    /// </summary>
    [Theory]
    // A stored list of no levels still opens level 0.
    [InlineData("{\"played_levels\":\"[]\"}", 0, false)]
    [InlineData("{\"current_level_index\":1,\"played_levels\":\"[{\\\"unlocked\\\":true},{\\\"unlocked\\\":true}]\"}", 1, true)]
    // An index past the list (a save from a build with more levels) falls back to level 0 instead of loading for ever.
    [InlineData("{\"current_level_index\":7,\"played_levels\":\"[{\\\"unlocked\\\":true}]\"}", 0, false)]
    // A damaged list is read as none.
    [InlineData("{\"played_levels\":\"[{oops\"}", 0, false)]
    public void TheStoredLevelIsLoadedAndLevelZeroIsAlwaysUnlocked(string stored, int loaded, bool secondUnlocked)
    {
        using var files = new LevelFiles(("1.json", LevelFiles.Stages), ("2.json", LevelFiles.Row));
        using var folder = new TempDataFolder();
        WriteSave(folder, stored);
        using var d = Open(files, folder: folder);
        var manager = d.Level.levels;
        Assert.False(manager.LoadingLevel);
        Assert.Equal(loaded, manager.CurrentLevelIndex);
        Assert.Equal(loaded == 0 ? "Stages" : "Row", manager.CurrentLevel.gameObject.name);
        Assert.True(manager.GetLevelData(0).unlocked);
        Assert.Equal(secondUnlocked, manager.GetLevelData(1).unlocked);
    }

    /// <summary>
    /// The driver is opened twice on one folder and one set of preferences: the first pays its way
    /// to the second stage and quits, the second must come up there with the tower still bought.
    /// </summary>
    [Fact]
    public void TheExitRefusesWhileTheFirstTowerIsLockedOpensWhenItIsBoughtAndPaysOnceThenTheNextStageSurvivesARestart()
    {
        using var files = new LevelFiles(("1.json", LevelFiles.Stages));
        using var folder = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        using (var d = Open(files, prefs, folder))
        {
            var level = d.Level.Level;
            var exit = level.GetComponentInChildren<NextLevelInteractionController>(true);
            var lookout = d.Level.Find("Lookout").GetComponent<UnlockableController>();
            d.Level.money.SetAmount(500f);

            // The player waits two metres in front of the exit, which stands at z 4.5, and stays
            // there through the refusal, the purchase and the payment.
            Assert.True(d.StopAt(new Vector3(3f, 0f, 2.5f), 0.4f));
            d.Host.StepSeconds(2f);
            Assert.True(exit.toolTip.ActiveSelf, "the tooltip asks for the tower");
            Assert.Equal(500f, d.Money);
            // Two seconds on the spot have not moved the interaction past its first state, so no
            // payment is under way when the tower is bought.
            Assert.Equal(InteractionState.Begin, exit.interactionState);

            // Bought while the player waits there: the exit opens and takes its price after its second.
            lookout.Unlock();
            Assert.True(d.Host.StepUntil(() => exit.completed, 150));
            // Unlocking the tower directly costs nothing, so only the exit's 100 leaves the 500.
            Assert.Equal(400f, d.Money);
            Assert.False(exit.toolTip.ActiveSelf);
            d.Host.StepSeconds(3f);
            // Three more seconds in the same place must not take the price again.
            Assert.Equal(400f, d.Money);
            Assert.Equal(0, level.currentLevel);

            // The stage switches 4.2 s after the payment, under the full-screen fade, with the player at the next start.
            float darkest = 0f;
            // About 3 of the 4.2 s have already passed, so the switch is due well within these 120
            // frames. The condition runs between frames and doubles as a sampler that keeps the
            // darkest alpha seen up to the switch.
            Assert.True(d.Host.StepUntil(() =>
            {
                darkest = MathF.Max(darkest, level.transitionImage.color.a);
                return level.currentLevel == 1;
            }, 120));
            Assert.True(darkest > 0.95f, $"the screen only darkened to {darkest}");
            Assert.True(d.Host.StepUntil(() => level.transitionImage.color.a == 0f, 90), "the screen did not clear again");
            Assert.True(level.levels[1].ActiveSelf);
            Assert.False(level.levels[0].ActiveSelf);
            Assert.True(Vector3.Distance(new Vector3(40f, 0f, 0f), d.PlayerPosition) < 0.5f, $"the player is at {d.PlayerPosition}");
            d.Host.Step(2);
            GameApplication.NotifyQuit(d.World);
            // The save is written in the background, so the second driver may open the folder only
            // after that work has ended.
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        }
        using var again = Open(files, prefs, folder);
        var restored = again.Level.Level;
        Assert.Equal(1, restored.currentLevel);
        Assert.True(restored.levels[1].ActiveSelf);
        Assert.False(restored.levels[0].ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(40f, 0f, 0f), again.PlayerPosition) < 0.5f, $"the player is at {again.PlayerPosition}");
        Assert.True(again.Level.Find("Lookout").GetComponent<UnlockableController>().Unlocked);
    }

    // Three stages, the first two with an exit each.
    private const string ThreeStages = """
        { "name": "Road", "id": "test.road", "stages": [
            { "start": [0, 0, -2], "grid": { "cell": 10, "columns": 1, "rows": 1, "open": [[0, 0]] },
              "exit": { "at": [3, 0, 4.5], "price": 100 } },
            { "start": [40, 0, 0], "grid": { "cell": 10, "columns": 1, "rows": 1, "origin": [40, 0, 0], "open": [[0, 0]] },
              "exit": { "at": [43, 0, 4.5], "price": 100 } },
            { "start": [80, 0, 0], "grid": { "cell": 10, "columns": 1, "rows": 1, "origin": [80, 0, 0], "open": [[0, 0]] } } ] }
        """;

    /// <summary>
    /// Both exits belong to one level, so a payment at the first could wrongly reach the second;
    /// the test watches the two doors separately.
    /// </summary>
    [Fact]
    public void APaidExitOpensItsOwnDoorAndTakesItsPriceAwayWhileTheNextStagesDoorStaysShut()
    {
        using var files = new LevelFiles(("1.json", ThreeStages));
        using var d = Open(files);
        var level = d.Level.Level;
        var exits = level.GetComponentsInChildren<NextLevelInteractionController>(true);
        // The search includes inactive objects, because the second stage is still switched off.
        // Each exit is then told apart by the stage root it sits under.
        var first = exits.Single(e => e.transform.IsChildOf(level.levels[0].transform));
        var second = exits.Single(e => e.transform.IsChildOf(level.levels[1].transform));
        StageDoor DoorOf(NextLevelInteractionController exit) => exit.transform.parent.GetComponent<StageDoor>();
        d.Level.money.SetAmount(500f);

        Assert.True(d.StopAt(new Vector3(3f, 0f, 2.5f), 0.4f));
        Assert.True(d.Host.StepUntil(() => first.completed, 150));
        Assert.False(first.valueLabel.gameObject.ActiveInHierarchy, "the paid price still shows");
        // Before the fade: the door the player paid for opens in sight.
        Assert.True(d.Host.StepUntil(() => DoorOf(first).opened, 60));
        // The door has opened while the first stage is still current, so the player gets to see
        // it.
        Assert.Equal(0, level.currentLevel);

        Assert.True(d.Host.StepUntil(() => level.currentLevel == 1, 60 * 6));
        // The wait gives the second door time to open by mistake once its stage is active.
        d.Host.StepSeconds(3f);
        Assert.False(DoorOf(second).opened, "the next stage's door opened without its price");
        Assert.True(second.valueLabel.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheLastStageHasNoWayOnAndTheTransitionLeavesThePlayerOnIt()
    {
        using var files = new LevelFiles(("1.json", LevelFiles.Stages));
        using var d = Open(files);
        var level = d.Level.Level;
        // Calling the transition directly skips the exit and its price; only the switch itself
        // matters here.
        level.NextLevel();
        Assert.True(d.Host.StepUntil(() => level.currentLevel == 1, 60 * 5));
        d.Host.Step(2);
        // Capturing starts after the first switch, so the message found below comes from the call
        // made on the last stage.
        using var log = new LogCapture();
        level.NextLevel();
        // Five seconds is as long as the first switch was allowed to take, so a second one would
        // have shown by now.
        d.Host.StepSeconds(5f);
        Assert.Equal(1, level.currentLevel);
        Assert.True(level.levels[1].ActiveSelf);
        Assert.Equal(new Vector3(40f, 0f, 0f), level.GetCurrentInitPos());
        Assert.Contains(log.Lines, l => l.Contains("last one"));
    }

    [Fact]
    public void SwitchingLevelsOnTheMapReplacesTheOldLevelAndItsWallsAndALockedLevelCannotBeChosen()
    {
        using var files = new LevelFiles(("1.json", LevelFiles.Stages), ("2.json", LevelFiles.Row));
        using var d = Open(files);
        var manager = d.Level.levels;
        var map = d.Level.map;
        map.Show();
        d.Host.StepSeconds(0.7f);
        map.Next();
        // The second level is locked: shown with its lock, never loaded.
        Assert.False(map.selectButton.interactable);
        Assert.True(map.lockIcon.gameObject.ActiveSelf);
        Assert.True(map.levels.GetChild(1).GetChild(0).gameObject.ActiveSelf);
        // With two levels the second card is the end of the row: there is a way back but none
        // onward.
        Assert.True(map.prevButton.interactable);
        Assert.False(map.nextButton.interactable);
        map.Select();
        // The locked level is refused on both routes, through the map's selection and through the
        // manager itself.
        manager.LoadLevel(1);
        d.Host.Step(2);
        Assert.Equal(0, manager.CurrentLevelIndex);

        Assert.True(manager.UnlockLevel(1));
        // Unlocking reports true only when it changes something, so the repeated call returns
        // false.
        Assert.False(manager.UnlockLevel(1));
        // The map is asked to refresh before its button and lock are read again, as the unlock
        // went through the manager and not the map.
        map.UpdateNavigation();
        Assert.True(map.selectButton.interactable);
        Assert.False(map.lockIcon.gameObject.ActiveSelf);
        map.Select();
        d.Host.Step(3);
        Assert.Equal(1, manager.CurrentLevelIndex);
        // A single child in the container shows that the old level was removed and not merely
        // hidden.
        Assert.Equal(1, manager.levelContainer.childCount);
        Assert.Equal("Row", manager.CurrentLevel.gameObject.name);
        // The list of tiles is static and outlives a level. Row has 3 columns and 1 row, so 3
        // tiles; any left over from the old level would raise the count.
        Assert.Equal(3, TileCollisionController.tiles.Count);
        Assert.True(Vector3.Distance(Vector3.Zero, d.PlayerPosition) < 0.5f);
        // The switch is stored (at once, or by the next save when one was already being written).
        var file = Path.Combine(DataFolder.Path, "save_data.json");
        // Each try first waits for background writes and then reads the file, for up to six
        // seconds of game time.
        Assert.True(d.Host.StepUntil(() =>
        {
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
            return File.Exists(file) && File.ReadAllText(file).Contains("\"current_level_index\":1");
        }, 60 * 6), "the level switch was not saved");
    }

    /// <summary>
    /// With a single file the first card is also the last, so neither direction leads anywhere.
    /// </summary>
    [Fact]
    public void WithOneLevelTheMapCannotMoveOrSelect()
    {
        using var files = new LevelFiles(("2.json", LevelFiles.Row));
        using var d = Open(files);
        var map = d.Level.map;
        map.Show();
        d.Host.Step();
        Assert.False(map.prevButton.interactable);
        Assert.False(map.nextButton.interactable);
        Assert.False(map.selectButton.interactable);
        Assert.Equal("1/1", map.levelLabel.text);
    }

    [Fact]
    public void ABrokenLevelFileStopsTheGameWithItsMessageAndLeavesTheSaveByteForByte()
    {
        // The first file is valid and only the second is broken, which is still enough to stop the
        // game. Two line breaks come before the misspelt template, hence the line number 3 in the
        // expected message.
        using var files = new LevelFiles(("1.json", LevelFiles.Row),
            ("2.json", "{ \"name\": \"Bad\", \"id\": \"bad\",\n  \"stages\": [ { \"start\": [0, 0, 0],\n    \"objects\": [ { \"template\": \"towr\", \"at\": [0, 0, 0] } ] } ] }"));
        using var folder = new TempDataFolder();
        WriteSave(folder, "{\"current_level_index\":0}");
        var before = File.ReadAllBytes(folder.File("save_data.json"));
        using var log = new LogCapture();
        using (var d = Open(files, folder: folder))
        {
            // Five seconds of running and then a quit give both a save during play and one on exit
            // the chance to touch the file.
            d.Host.StepSeconds(5f);
            GameApplication.NotifyQuit(d.World);
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
            var message = d.World.FindByName("Level Errors/Message").GetComponent<Text>().text;
            Assert.Contains("2.json:3: stages[0].objects[0].template: unknown template 'towr'", message);
            // No save component exists in the stopped world.
            Assert.Null(d.World.FindFirst<SaveImplementation>());
        }
        // The bytes are compared after the driver is disposed, so writes made while it shuts down
        // would be caught too.
        Assert.Equal(before, File.ReadAllBytes(folder.File("save_data.json")));
        Assert.Contains(log.Lines, l => l.Contains("error: [Levels] 2.json:3:"));
    }

    [Fact]
    public void WalkingThroughThePlaygroundsExitGateUnlocksTheNextLevelOnceWithTheBanner()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        // No level folder is passed here, so the driver opens its own levels, which include a
        // second one to unlock.
        using var d = new PlaygroundDriver(prefs);
        var manager = d.Level.levels;
        var banner = d.Level.banner;
        Assert.False(manager.GetLevelData(1).unlocked);
        // The banner is hidden by a scale of zero, so the later checks read its scale and not an
        // active flag.
        Assert.Equal(System.Numerics.Vector3.Zero, banner.content.localScale);

        // The walk ends as soon as the level is unlocked, so the banner's times below count from
        // about that moment.
        Assert.True(d.WalkTo(d.Level.ExitPosition, within: 0.6f, maxFrames: 1500, until: () => manager.GetLevelData(1).unlocked),
            $"never went through the gate, stopped at {d.PlayerPosition}");
        Assert.True(manager.GetLevelData(1).unlocked);
        d.Host.StepSeconds(1.2f);
        Assert.True(banner.content.localScale.X > 0.9f, "the banner shows");
        Assert.Equal(1f, banner.image.color.a);
        d.Host.StepSeconds(3.5f);
        Assert.True(banner.content.localScale.X < 0.05f, "the banner goes away");
        // Alpha is compared to three decimals, which leaves room for a tiny remainder of the fade.
        Assert.Equal(0f, banner.image.color.a, 3);
        // The map now offers the second level.
        d.Level.map.Show();
        d.Host.Step();
        d.Level.map.Next();
        Assert.True(d.Level.map.selectButton.interactable);
    }
}
