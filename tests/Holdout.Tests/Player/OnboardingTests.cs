/*
 * Checks the tutorial's progress, its hint, its arrow and its compass on a playground built by
 * PlaygroundDriver. Progress is an index in the preference store under ActionIndexKey, and there
 * are five steps, so 5 means finished. A test that starts midway must store the index before it
 * creates the driver, because the constructor builds the level and already steps it. Steps are
 * completed through the player, by switching the jetpack or moving to the exit, and the tutorial
 * reacts in later frames.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Player;

public class OnboardingTests
{
    [Fact]
    public void TheTutorialResumesAtTheStoredStep()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 3);
        using var d = new PlaygroundDriver(prefs);
        var tutorial = d.Level.onboarding;
        Assert.Equal(3, tutorial.GetActionIndex());
        Assert.All(tutorial.actions.Take(3), a => Assert.True(a.IsDone));
        Assert.True(tutorial.actions[3].IsCurrent);
        Assert.False(tutorial.actions[3].IsDone);
        Assert.False(tutorial.onBoardingComplete);
        Assert.False(d.Level.finishSign.ActiveSelf);
        // Resuming must not advance or reset the stored index.
        Assert.Equal(3, prefs.GetInt(OnboardingManager.ActionIndexKey));
    }

    [Fact]
    public void TheHintNamesTheCurrentStepAndGoesAwayAtTheEnd()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 3);
        using var d = new PlaygroundDriver(prefs);
        var hint = d.World.FindFirst<TutorialHint>();
        Assert.True(hint.panel.ActiveSelf);
        Assert.Equal("Take the red jetpack", hint.label.text);

        d.Player.SwitchJetpack(1, d.Level.JetpackPosition + new Vector3(3f, 0f, 0f));
        // The tutorial and its label catch up as frames run, so the text is polled for up to 30
        // frames rather than read right after the switch.
        Assert.True(d.Host.StepUntil(() => hint.label.text == "Go to the exit", 30), $"the hint reads {hint.label.text}");
        d.Player.Move(d.Level.ExitPosition);
        Assert.True(d.Host.StepUntil(() => d.Level.onboarding.onBoardingComplete, 30));
        // The hint gets one more frame to react, since the wait above ends as soon as the tutorial
        // is complete.
        d.Host.Step();
        Assert.False(hint.panel.ActiveSelf);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    public void AStoredIndexAtOrPastTheEndIsACompletedTutorial(int stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, stored);
        using var d = new PlaygroundDriver(prefs);
        Assert.True(d.Level.onboarding.onBoardingComplete);
        Assert.Null(d.Level.onboarding.CurrentAction);
        Assert.True(d.Level.finishSign.ActiveSelf);
        Assert.False(d.Level.onboarding.arrow.gameObject.ActiveSelf);
    }

    [Fact]
    public void FinishingTheLastStepStoresTheCountReportsOnceAndShowsTheHeldBackObjects()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 4);
        using var d = new PlaygroundDriver(prefs);
        d.Player.Move(d.Level.ExitPosition);
        Assert.True(d.Host.StepUntil(() => d.Level.onboarding.onBoardingComplete, 30));
        // The last step has index 4, so finishing it stores 5, the value that the next start reads
        // as a completed tutorial.
        Assert.Equal(5, prefs.GetInt(OnboardingManager.ActionIndexKey));
        Assert.True(d.Level.finishSign.ActiveSelf);
        // The player stays at the exit for these frames, which would expose an end that is
        // reported again while the condition still holds.
        d.Host.Step(30);
        Assert.Single(d.Analytics.ServiceEvents, e => e == "LevelReached:1");
    }

    [Fact]
    public void ALastStepAlreadyMetWhenItStartsStillReportsTheEndOnce()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 3);
        using var d = new PlaygroundDriver(prefs);
        // Standing at the exit already, the last step is met the moment the jetpack step hands over to it.
        d.Player.Move(d.Level.ExitPosition);
        // Being at the exit must not count yet: the jetpack step is still the current one.
        d.Host.Step(2);
        d.Player.SwitchJetpack(1, d.Level.ExitPosition + new Vector3(3f, 0f, 0f));
        Assert.True(d.Host.StepUntil(() => d.Level.onboarding.onBoardingComplete, 30));
        Assert.Equal(5, prefs.GetInt(OnboardingManager.ActionIndexKey));
        d.Host.Step(30);
        Assert.Single(d.Analytics.ServiceEvents, e => e == "LevelReached:1");
    }

    [Fact]
    public void TheArrowHoversOverAnOnScreenTargetAndSitsOnTheEdgeForAnOffScreenOne()
    {
        using var d = new PlaygroundDriver();
        var tutorial = d.Level.onboarding;
        var arrow = tutorial.arrow.GetComponent<RectTransform>();
        var camera = Camera.main;
        var target = d.Level.pile.transform;
        d.Host.Step(2);
        // The arrow is expected over a point 1.5 units above the target, converted to screen
        // pixels, with a tolerance of 2 pixels.
        var expected = camera.WorldToScreenPoint(target.position + new Vector3(0f, 1.5f, 0f));
        var at = arrow.WorldRect.center;
        Assert.True(Vector2.Distance(at, new Vector2(expected.X, expected.Y)) < 2f, $"arrow at {at}, target at {expected}");
        // 270 degrees points down at the target; the off-screen case below, pointing left, is
        // around 180.
        Assert.Equal(270f, MathUtil.ToEuler(tutorial.arrow.localRotation).Z, 1);

        // Far to the left and off the screen: the arrow stands at the left edge of its safe area, wholly inside the
        // window, and points left.
        target.position = new Vector3(-60f, 0f, d.PlayerPosition.Z + 6f);
        d.Host.Step(2);
        // The margin is in canvas units while WorldRect is in screen pixels, so it is multiplied
        // by the scale factor before the two are added.
        float scale = d.Level.canvas.scaleFactor;
        Assert.Equal(tutorial.arrowSafeArea.WorldRect.xMin + tutorial.arrowMargin * scale, arrow.WorldRect.center.X, 1);
        float angle = MathUtil.ToEuler(tutorial.arrow.localRotation).Z;
        Assert.InRange(angle, 150f, 210f);
    }

    [Fact]
    public void ADestroyedTargetGivesWayToTheNextReferenceOfItsIdOrToNone()
    {
        using var d = new PlaygroundDriver();
        var tutorial = d.Level.onboarding;
        var action = tutorial.CurrentAction;
        // With no direct target, the action has to find one through targetId.
        action.target = null;
        action.targetId = "goal";
        OnboardingReference Mark(string name, Vector3 at)
        {
            var r = SceneObject.Create(name, null, at).AddComponent<OnboardingReference>();
            r.id = "goal";
            return r;
        }
        // 12 units is beyond the compass distance, so showCompass depends here on whether there is
        // a target at all.
        var first = Mark("First Goal", d.PlayerPosition + new Vector3(12f, 0f, 0f));
        d.Host.StepSeconds(0.4f);
        Assert.Same(first.transform, action.Target);
        Assert.True(tutorial.showCompass);

        // Gone with nothing in its place: no target, and the compass hides.
        EngineObject.Destroy(first.gameObject);
        d.Host.StepSeconds(0.4f);
        Assert.Null(action.Target);
        Assert.False(tutorial.showCompass);

        var second = Mark("Second Goal", d.PlayerPosition + new Vector3(-12f, 0f, 0f));
        // Nothing tells the action about the new reference; it has to pick it up by itself within
        // two frames.
        d.Host.Step(2);
        Assert.Same(second.transform, action.Target);
    }

    [Fact]
    public void TheCompassShowsOnlyBeyondItsDistanceAndTurnsToTheTarget()
    {
        using var d = new PlaygroundDriver();
        var tutorial = d.Level.onboarding;
        var compass = tutorial.compass;
        var target = d.Level.pile.transform;
        // Near: hidden.
        target.position = d.PlayerPosition + new Vector3(0f, 0f, 5f);
        d.Host.StepSeconds(0.5f);
        Assert.Equal(0f, compass.localScale.X, 3);
        // Beyond the distance: shown within 0.3 s and turned toward the target.
        target.position = d.PlayerPosition + new Vector3(12f, 0f, 0f);
        // Waiting 0.4 s lets the 0.3 s change of scale finish, so the scale can be compared with 1
        // to three decimals.
        d.Host.StepSeconds(0.4f);
        Assert.Equal(1f, compass.localScale.X, 3);
        // Both vectors have length 1, so a dot product above 0.99 means the compass is within
        // about 8 degrees of +x.
        Assert.True(Vector3.Dot(compass.forward, Vector3.UnitX) > 0.99f);
        // Back inside: hidden again.
        target.position = d.PlayerPosition + new Vector3(0f, 0f, 7.9f);
        d.Host.StepSeconds(0.4f);
        Assert.Equal(0f, compass.localScale.X, 3);
    }
}
