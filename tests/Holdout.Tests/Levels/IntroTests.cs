/*
 * Plays the opening of the playground with the intro left on, once from fresh preferences and once
 * with a stored tutorial index. The driver steps the world frame by frame, and the tests read the
 * two cameras, the transition image and the tutorial object between steps. Those checks follow one
 * timeline, so moving a step shifts the moment that later assertions look at.
 */
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Player;

namespace Holdout.Tests.Levels;

public class IntroTests
{
    [Fact]
    public void AFirstStartRunsTheIntroThenHandsOverToTheTutorial()
    {
        using var d = new PlaygroundDriver(watchIntro: true);
        var intro = d.World.FindFirst<IntroManager>();
        var onboarding = d.Level.onboarding;
        var crate = d.Level.Level.transform.Find("Intro/Intro Obstacle/Crate").gameObject;
        var wreck = d.Level.Level.transform.Find("Intro/Intro Obstacle/Wreck").gameObject;
        Assert.True(intro.introCamera.ActiveSelf);
        Assert.False(intro.playerCamera.ActiveSelf);
        Assert.False(onboarding.gameObject.ActiveSelf);
        Assert.Equal(0f, d.Level.Level.transitionImage.color.a);
        Assert.True(crate.ActiveSelf);

        // The horde sweeps through the crate in its way, which bursts into its wreck.
        d.Host.StepSeconds(9.5f);
        // By 9.5 s the crate has been swapped for its wreck, while the camera switch at about 10 s
        // is still to come.
        Assert.False(crate.ActiveSelf);
        Assert.True(wreck.ActiveSelf);
        Assert.False(onboarding.gameObject.ActiveSelf);
        // Past nine tenths of the way the screen is fading out.
        Assert.True(d.Level.Level.transitionImage.color.a > 0f);

        Assert.True(d.Host.StepUntil(() => intro.playerCamera.ActiveSelf, 60));
        Assert.False(intro.introCamera.ActiveSelf);
        Assert.InRange(d.World.Time.time, 10.05f, 10.3f);
        Assert.False(onboarding.gameObject.ActiveSelf);
        // The tutorial is still off in the frame that switches the cameras, so two more frames
        // pass before it is expected.
        d.Host.Step(2);
        Assert.True(onboarding.gameObject.ActiveSelf);
        Assert.Equal(0, onboarding.GetActionIndex());
        d.Host.StepSeconds(3.5f);
        Assert.False(intro.IsAlive());
    }

    [Fact]
    public void ALaterStartOnlyFadesIn()
    {
        var prefs = new MemoryPreferenceStore();
        // An index of 99 stored before the driver starts makes the tutorial count as complete, as
        // the last assertion confirms.
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        using var d = new PlaygroundDriver(prefs, watchIntro: true);
        var intro = d.World.FindFirst<IntroManager>();
        var image = d.Level.Level.transitionImage;
        Assert.False(intro.introCamera.ActiveSelf);
        Assert.True(intro.playerCamera.ActiveSelf);
        Assert.InRange(image.color.a, 0.5f, 1f);
        d.Host.StepSeconds(2.2f);
        Assert.Equal(0f, image.color.a);
        Assert.False(intro.IsAlive());
        Assert.True(d.Level.onboarding.onBoardingComplete);
    }
}
