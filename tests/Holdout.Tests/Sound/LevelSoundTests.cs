/*
 * Checks the sounds of progress through a level: paying for a tile, opening it and moving on to
 * the next stage. Both tests build a small level by hand inside a DefenseFixture, step the host
 * through the timed sequence and count cues on the fixture's recording sound service. The counts
 * are taken again after extra time to show that nothing repeats.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Defense;

namespace Holdout.Tests.Sound;

public class LevelSoundTests
{
    [Fact]
    public void PayingIntoATileTicksPerStepAndItsOpeningChimesOnce()
    {
        using var f = new DefenseFixture();
        var sound = (RecordingSound)f.World.Services.Get<ISoundService>();
        var root = new SceneObject("Level");
        var tileObject = TileTemplate.Build(root.transform, "Tile", new Vector2(10f, 10f), false, new Amount(f.MoneyData, 40f), "tile.sound")
            .Place(new Vector3(0f, 0f, 20f));
        f.Host.Step();
        var tile = tileObject.GetComponent<TileController>();
        // Inactive children are included, so the trigger is found whether or not it is switched on
        // at this point.
        var zone = tileObject.GetComponentInChildren<TileUnlockInteractionTrigger>(true);
        f.Money.AddAmount(100f);
        f.Enter(zone);
        Assert.True(f.Host.StepUntil(() => tile.Unlocked, 60 * 20), "the tile was not paid for");
        int steps = sound.Count(SoundCues.Pay);
        Assert.InRange(steps, 2, 40); // paid in several steps, each heard
        // The tile costs 40 out of the 100 given, so 60 left shows that the steps together took
        // the exact price.
        Assert.Equal(60f, f.Money.Amount);
        Assert.Equal(1, sound.Count(SoundCues.Unlock));
        f.Host.StepSeconds(1f);
        Assert.Equal(steps, sound.Count(SoundCues.Pay)); // nothing more once open
    }

    [Fact]
    public void ReachingTheNextStagePlaysTheFanfareOnceAndTheLastStageNone()
    {
        using var f = new DefenseFixture();
        var sound = (RecordingSound)f.World.Services.Get<ISoundService>();
        var o = new SceneObject("Level");
        // The object stays inactive until the prefix and both stages are set, so the controller
        // does not start up with an empty stage list.
        o.SetActive(false);
        var level = o.AddComponent<LevelController>();
        level.prefixCurrentLevel = "level_sound";
        for (int i = 0; i < 2; i++) level.levels.Add(SceneObject.Create("Stage " + i, o.transform));
        o.SetActive(true);
        f.Host.Step();

        level.NextLevel();
        // Stops half a second before the switch is due, when silence is still expected; the next
        // wait then allows up to 120 frames for it.
        f.Host.StepSeconds(LevelController.DoorSeconds + LevelController.FadeToSwitchSeconds - 0.5f);
        Assert.Empty(sound.Requested); // the door opens and the screen fades first
        Assert.True(f.Host.StepUntil(() => level.currentLevel == 1, 120));
        Assert.Equal(new[] { SoundCues.Stage }, sound.Requested);
        Assert.True(level.levels[1].ActiveSelf);

        level.NextLevel(); // the last stage has no way on
        // Waits three seconds beyond the normal switch time, so a fanfare wrongly started by the
        // last stage would be counted.
        f.Host.StepSeconds(LevelController.DoorSeconds + LevelController.FadeToSwitchSeconds + 3f);
        Assert.Equal(1, sound.Count(SoundCues.Stage));
    }
}
