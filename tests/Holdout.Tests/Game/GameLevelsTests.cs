/*
 * Plays the game scene without a window and checks level content, the intro and tutorial, saving
 * across restarts, unlocking the second level and the ending. Open starts a PlaygroundDriver on a
 * preference store and a data folder, and opening again with the same pair acts as a restart.
 * Before a restart, Quit must run so that the state is stored. Stage changes, fades and banners
 * take time, so tests step the host until a condition holds or a limit runs out. Levels and stages
 * are counted from 0, so index 1 is the second level.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;

namespace Holdout.Tests.Game;

/// <summary>The game as the window opens it: level 1 first, its stages and restarts, level 2 behind it on the map.</summary>
public class GameLevelsTests
{
    private static PlaygroundDriver Open(MemoryPreferenceStore prefs, TempDataFolder folder, bool watchIntro = false)
        => new(prefs, folder, watchIntro: watchIntro, scene: GameScene.BuildIndex);

    /// <summary>
    /// Steps two frames so that pending changes are processed, announces the quit, then waits up to
    /// ten seconds for background work. Without the wait, the next Open could read the folder
    /// before that work is done.
    /// </summary>
    private static void Quit(PlaygroundDriver d)
    {
        d.Host.Step(2);
        GameApplication.NotifyQuit(d.World);
        TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void TheWindowOpensTheGameAndTheGameHasLevelOneOfThreeFullStagesAndLevelTwo()
    {
        Assert.Equal(GameScene.BuildIndex, GameScenes.DefaultIndex);
        using var host = new HeadlessHost(seed: 1);
        var errors = new List<string>();
        // Problems are collected in the list, so an empty list is the proof that the content
        // loaded cleanly.
        var levels = LevelLibrary.LoadAll(new LevelContext { money = new CurrencyData { id = "money" } }, errors);
        Assert.Empty(errors);
        Assert.Equal(new[] { "Holdout", "Harbour" }, levels.Select(l => l.name));
        var one = levels[0];
        Assert.Equal(3, one.stages.Count);
        var stages = one.template.levels;
        for (int s = 0; s < 3; s++)
        {
            Assert.True(one.stages[s].tiles.Count >= 12, $"stage {s} has {one.stages[s].tiles.Count} tiles");
            var stage = stages[s];
            // Passing true includes inactive objects, which matters because stages that are not
            // being played are switched off.
            Assert.NotEmpty(stage.GetComponentsInChildren<TowerController>(true));
            Assert.NotEmpty(stage.GetComponentsInChildren<AmmoCreatorController>(true));
            var spawners = stage.GetComponentsInChildren<Spawner>(true);
            // Spawners are told apart by the unit they produce, so each stage needs at least one
            // for zombies and one for survivors.
            Assert.Contains(spawners, sp => sp.unitTemplate.GetComponent<ZombieController>() != null);
            Assert.Contains(spawners, sp => sp.unitTemplate.GetComponent<SurvivorController>() != null);
            Assert.NotEmpty(stage.GetComponentsInChildren<UnlockCashoutPlayerUpgrades>(true));
            Assert.NotEmpty(stage.GetComponentsInChildren<UpgradesController>(true));
            Assert.NotEmpty(stage.GetComponentsInChildren<UnlockCashoutAmmoUpgrades>(true));
        }
        // The shop is in the market, reached by the jump at its doors.
        Assert.NotNull(stages[1].GetComponentInChildren<CustomersManager>(true));
        Assert.NotNull(stages[1].GetComponentInChildren<BuildingMallJumpInteractionController>(true));
        Assert.NotNull(stages[2].GetComponentInChildren<LevelReachedUnlock>(true));
        // The loaded templates are live scene objects, so the test removes them itself.
        foreach (var l in levels) EngineObject.DestroyImmediate(l.template.gameObject);
    }

    [Fact]
    public void AFreshStartOpensLevelOneWithTheIntroAndTheTutorialTakesOverWithTheShopHeldBack()
    {
        using var folder = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        using var d = Open(prefs, folder, watchIntro: true);
        Assert.Equal(0, d.Level.levels.CurrentLevelIndex);
        Assert.Equal("Holdout", d.Level.Level.gameObject.name);
        Assert.Equal(0, d.Level.Level.currentLevel);
        var intro = d.World.FindFirst<IntroManager>();
        Assert.True(intro.introCamera.ActiveSelf, "the intro's camera is not on");
        // The arrow has to stay hidden while the intro has the camera. It is expected only once
        // the tutorial has started, further down.
        Assert.False(d.Level.onboarding.arrow.gameObject.ActiveInHierarchy);

        d.PlayOnAfterTheIntro();
        var tutorial = d.Level.onboarding;
        Assert.Equal(0, tutorial.GetActionIndex());
        Assert.IsType<GetSurvivorOnboardingAction>(tutorial.CurrentAction);
        Assert.True(d.Host.StepUntil(() => tutorial.arrow.gameObject.ActiveInHierarchy, 60 * 5), "the arrow never showed");
        // The steps found what the file names: the camp, the player's stacks, the stations, the first tile.
        var steps = tutorial.actions;
        Assert.NotNull(((GetSurvivorOnboardingAction)steps[0]).survivorsSpawners);
        // Same instance, not merely an equal one: the step has to watch the very stack the player
        // carries.
        Assert.Same(d.Player.stackSurvivors, ((GetSurvivorOnboardingAction)steps[0]).stack);
        Assert.IsType<AmmoCreatorController>(((AddToStationSurvivorOnboardingAction)steps[1]).station);
        Assert.Same(d.Player.stackAmmo, ((CheckStackOnboardingAction)steps[2]).stack);
        Assert.NotNull(((GetNextLevelTowerOnboardingAction)steps[3]).station);
        Assert.IsType<TileController>(((CheckUnlockedOnboardingAction)steps[^1]).unlockable);
        Assert.False(d.Level.Find("Mall Jump").ActiveSelf, "the shop's way in shows before the tutorial is done");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ARestartInEveryStageResumesThere(int stage)
    {
        using var folder = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        // Puts the stored tutorial progress far beyond the 0 of a fresh start, so the tutorial
        // does not hold back the stages.
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        Vector3 start;
        using (var d = Open(prefs, folder))
        {
            var level = d.Level.Level;
            // Stages are passed one at a time, waiting for each, because NextLevel does not switch
            // at once. For stage 0 the loop does nothing.
            for (int s = 1; s <= stage; s++)
            {
                level.NextLevel();
                Assert.True(d.Host.StepUntil(() => level.currentLevel == s, 60 * 6), $"stage {s} never came");
            }
            // Waits until the fade is fully transparent, so the start position is read after the
            // change of stage is over.
            Assert.True(d.Host.StepUntil(() => level.transitionImage.color.a == 0f, 120));
            start = level.GetCurrentInitPos();
            Assert.True(Vector3.Distance(start, d.PlayerPosition) < 0.5f);
            // Something bought in the stage is found again too.
            var tile = level.levels[stage].GetComponentsInChildren<TileController>(true).First(t => !t.unlocked);
            tile.Unlock();
            Quit(d);
        }
        using var again = Open(prefs, folder);
        var restored = again.Level.Level;
        Assert.Equal("Holdout", restored.gameObject.name);
        Assert.Equal(stage, restored.currentLevel);
        // The restored stage is the only one switched on, and the other two must be off.
        for (int s = 0; s < 3; s++) Assert.Equal(s == stage, restored.levels[s].ActiveSelf);
        Assert.True(Vector3.Distance(start, again.PlayerPosition) < 0.5f, $"the player is at {again.PlayerPosition}");
        // Some tiles may be unlocked from the outset, so the authored count is subtracted. What
        // remains must be exactly the one bought before the restart.
        Assert.Equal(1, restored.levels[stage].GetComponentsInChildren<TileController>(true).Count(t => t.unlocked)
            - Authored(again, stage).Count(t => t.unlocked));
    }

    /// <summary>
    /// Reads the first entry in the manager's list of levels, not the running copy, so purchases
    /// made in play do not affect this count.
    /// </summary>
    private static IEnumerable<TileController> Authored(PlaygroundDriver d, int stage)
        => d.Level.levels.levels[0].levels[stage].GetComponentsInChildren<TileController>(true);

    [Fact]
    public void LevelTwoIsLockedUntilLevelOnesLastStageIsReachedThenTheBannerShowsAndTheMapOpensIt()
    {
        using var folder = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        using (var d = Open(prefs, folder))
        {
            var manager = d.Level.levels;
            var level = d.Level.Level;
            var map = d.Level.map;
            level.NextLevel();
            Assert.True(d.Host.StepUntil(() => level.currentLevel == 1, 60 * 6));
            // Gives a wrong unlock time to happen; checking at once would prove little.
            d.Host.StepSeconds(1f);
            Assert.False(manager.GetLevelData(1).unlocked, "the market opened level 2");
            map.Show();
            d.Host.StepSeconds(0.7f);
            // Moves the map from the first level to the second, whose select button must be dead
            // and whose lock must show.
            map.Next();
            Assert.False(map.selectButton.interactable);
            Assert.True(map.lockIcon.gameObject.ActiveSelf);
            map.Hide();
            d.Host.StepSeconds(0.7f);

            level.NextLevel();
            Assert.True(d.Host.StepUntil(() => level.currentLevel == 2, 60 * 6));
            Assert.True(d.Host.StepUntil(() => manager.GetLevelData(1).unlocked, 10), "reaching the depot did not open level 2");
            // The banner grows from scale 0, so more than 0.9 means it is practically at full
            // size.
            Assert.True(d.Host.StepUntil(() => d.Level.banner.content.localScale.X > 0.9f, 90), "no banner");
            Quit(d);
        }
        // Stored at once: after a restart the map offers it and takes the player there.
        using var again = Open(prefs, folder);
        var m = again.Level.map;
        again.Host.StepSeconds(1f);
        // The banner belongs to the moment of unlocking. After a restart the level is open, but
        // the banner must not come up again.
        Assert.Equal(0f, again.Level.banner.content.localScale.X);
        m.Show();
        again.Host.StepSeconds(0.7f);
        m.Next();
        Assert.True(m.selectButton.interactable);
        m.Select();
        // The current level can be null while another one loads, so that is checked before its
        // name is read.
        Assert.True(again.Host.StepUntil(() => again.Level.levels.CurrentLevelIndex == 1 && again.Level.Level != null
            && again.Level.Level.gameObject.name == "Harbour", 60 * 3));
        Assert.True(again.Host.StepUntil(() => Vector3.Distance(again.Level.Level.GetCurrentInitPos(), again.PlayerPosition) < 0.5f, 60),
            $"the player is at {again.PlayerPosition}, the start at {again.Level.Level.GetCurrentInitPos()}");
    }

    [Fact]
    public void WalkingThroughTheLastLevelsGateSaysTheGameIsThrough()
    {
        using var folder = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        using var d = Open(prefs, folder);
        var manager = d.Level.levels;
        var banner = d.Level.banner;
        // Read before anything is cleared, so the different text at the end shows that the label
        // was changed on the way.
        Assert.Equal("NEW LEVEL UNLOCKED!", banner.label.text);
        // Opens the second level directly instead of playing the first one through; LoadLevel then
        // switches to it.
        Assert.True(manager.UnlockLevel(1));
        manager.LoadLevel(1);
        Assert.True(d.Host.StepUntil(() => d.Level.Level != null && d.Level.Level.gameObject.name == "Harbour", 60 * 3));
        var level = d.Level.Level;
        level.NextLevel();
        Assert.True(d.Host.StepUntil(() => level.currentLevel == 1, 60 * 6), "the pier never came");
        // The pier bought out, the lighthouse tile and its gate with it.
        foreach (var tile in level.levels[1].GetComponentsInChildren<TileController>(true))
            if (!tile.unlocked) tile.Unlock();
        d.Host.StepSeconds(1f);
        // Single also checks the content: no gate, or more than one, fails the test here.
        var gate = level.GetComponentsInChildren<LevelCompleteTrigger>().Single();
        // Just short of the gate, then on through it.
        var at = gate.transform.position;
        // Starts 2.5 short of the gate and aims 1.5 beyond it. Even stopping 0.6 early leaves the
        // player 0.9 past its centre, so arriving means having crossed it. The walk also ends as
        // soon as the banner begins to grow.
        d.Player.transform.position = at - new Vector3(0f, 0f, 2.5f);
        d.Host.Step(2);
        Assert.True(d.WalkTo(at + new Vector3(0f, 0f, 1.5f), within: 0.6f, maxFrames: 300, until: () => banner.content.localScale.X > 0.05f),
            $"never went through the gate, stopped at {d.PlayerPosition}");
        // The walk may stop when the banner has barely appeared, at a scale of 0.05, so it gets
        // time to grow before its size is checked.
        d.Host.StepSeconds(1.2f);
        Assert.True(banner.content.localScale.X > 0.9f, "no banner at the end");
        Assert.Equal("ALL LEVELS CLEARED!", banner.label.text);
    }
}
