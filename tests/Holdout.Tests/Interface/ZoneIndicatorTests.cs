/*
 * Tests what reacts to an actor in a zone: the growing ring, the floating label, the progress
 * gauge and the zone that opens a popup. Actor makes a body with an interaction type and a tag,
 * and Enter and Exit call the trigger handlers directly, so no physics or movement is involved.
 * Each test then steps the host long enough for the animation or wait to finish and reads scale,
 * alpha, angle or popup state.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Interface;

public class ZoneIndicatorTests
{
    /// <summary>
    /// An empty subclass is enough, because the handlers are handed this collider directly and no
    /// overlap has to be computed.
    /// </summary>
    public sealed class ProbeCollider : Collider { }

    /// <summary>
    /// The defaults give an untagged actor of the default type: the ring admits it, the label
    /// ignores it. The collider is returned too because the trigger handlers take that and not the
    /// actor.
    /// </summary>
    private static (InteractionActorController actor, Collider body) Actor(string name, InteractionType type = InteractionType.Default, string tag = "Untagged")
    {
        var o = new SceneObject(name) { tag = tag };
        var actor = o.AddComponent<InteractionActorController>();
        actor.interactionType = type;
        return (actor, o.AddComponent<ProbeCollider>());
    }

    private static void Enter(Behaviour b, Collider c) => b.OnTriggerEnter(c);
    private static void Exit(Behaviour b, Collider c) => b.OnTriggerExit(c);

    [Fact]
    public void ARingGrowsForAdmittedActorsOnlyAndStaysLargeUntilTheLastHasLeft()
    {
        using var host = new HeadlessHost();
        var zoneObject = new SceneObject("Zone");
        zoneObject.SetActive(false);
        var zone = zoneObject.AddComponent<InteractionController>();
        var trigger = zoneObject.AddComponent<InteractionTrigger>();
        trigger.controller = zone;
        var ring = SceneObject.Create("Ring", zoneObject.transform);
        var shape = ring.AddComponent<Shape2D>();
        var hint = zoneObject.AddComponent<TriggerRingController>();
        hint.ring = ring.transform;
        hint.ringShape = shape;
        hint.minScale = 0.5f;
        hint.maxScale = 1f;
        zoneObject.SetActive(true);
        host.Step();
        Assert.Equal(0.5f, ring.transform.localScale.X);
        Assert.Equal(0.6f, shape.InnerCutout.X, 3); // the band keeps its width: 1 - 0.2 / 0.5

        // The zone does not admit a worker, so the ring must stay at its minimum scale.
        var worker = Actor("Worker", InteractionType.Worker);
        Enter(hint, worker.body);
        host.StepSeconds(0.5f);
        Assert.Equal(0.5f, ring.transform.localScale.X);

        var a = Actor("A");
        var b = Actor("B");
        Enter(hint, a.body);
        Enter(hint, b.body);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, ring.transform.localScale.X);
        // At full scale the same band of 0.2 leaves a cutout of 1 - 0.2 / 1 = 0.8.
        Assert.Equal(0.8f, shape.InnerCutout.X, 3);
        // One of two actors leaves and the ring stays large, so the controller has to keep track
        // of who is inside and not shrink at the first exit.
        Exit(hint, a.body);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, ring.transform.localScale.X);
        Exit(hint, b.body);
        host.StepSeconds(0.5f);
        Assert.Equal(0.5f, ring.transform.localScale.X);
    }

    [Fact]
    public void AFloatingLabelAnswersOnlyThePlayer()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Label");
        o.SetActive(false);
        var content = SceneObject.Create("Content", o.transform);
        content.AddComponent<RectTransform>();
        var group = content.AddComponent<CanvasGroup>();
        var label = o.AddComponent<WorldSpaceUIController>();
        o.SetActive(true);
        host.Step();
        Assert.Equal(0f, content.transform.localScale.X);
        Assert.Equal(0f, group.alpha);

        // This actor differs from the one below in name and tag, and the label answers the one
        // tagged Player.
        var stranger = Actor("Zombie");
        Enter(label, stranger.body);
        host.StepSeconds(0.5f);
        Assert.Equal(0f, group.alpha);
        var player = Actor("Player", tag: "Player");
        Enter(label, player.body);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, content.transform.localScale.X);
        Assert.Equal(1f, group.alpha);
        Exit(label, player.body);
        host.StepSeconds(0.5f);
        Assert.Equal(0f, group.alpha);
    }

    /// <summary>
    /// The arc shrinks as progress grows: 360 × (1 - 0.5) = 180 at half and 0 when complete. Empty
    /// progress gives 359, not 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 359f)]
    [InlineData(0.5f, 180f)]
    [InlineData(1f, 0f)]
    public void AGaugeDrawsItsEndAngleFromItsProgress(float progress, float endAngle)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Gauge");
        o.SetActive(false);
        var ring = SceneObject.Create("Ring", o.transform);
        var fill = SceneObject.Create("Fill", ring.transform).AddComponent<Shape2D>();
        var gauge = o.AddComponent<ProgressCircleController>();
        gauge.ring = ring.transform;
        gauge.fill = fill;
        o.SetActive(true);
        host.Step();
        gauge.SetProgress(progress, true);
        host.StepSeconds(0.4f);
        Assert.Equal(endAngle, fill.EndAngle, 3);
        Assert.Equal(1f, ring.transform.localScale.X);
        // Switching the gauge off shrinks the ring to zero over time, hence the wait before the
        // check.
        gauge.Active = false;
        host.StepSeconds(0.4f);
        Assert.Equal(0f, ring.transform.localScale.X);
    }

    /// <summary>
    /// Closes the generic zone over UpgradePopup, so that it can be added as a component.
    /// </summary>
    public sealed class ProbeZone : TriggerPopupController<UpgradePopup> { }

    [Fact]
    public void APopupZoneOpensAfterItsWaitDoesNotReopenAfterACloseAndCancelsWhenLeftEarly()
    {
        using var host = new HeadlessHost();
        var popup = PopupTests.Build<UpgradePopup>();
        var o = new SceneObject("Upgrade Zone");
        var zone = o.AddComponent<ProbeZone>();
        var trigger = o.AddComponent<InteractionTrigger>();
        trigger.controller = zone;
        var player = Actor("Player", tag: "Player");
        host.Step();

        Enter(trigger, player.body);
        host.World.Time.timeScale = 0.25f; // the wait is real time
        // The popup opens between 0.9 and 1.1 s of real time. At a quarter of the speed, 1.1 s is
        // only 0.275 s of game time, so a wait on the game clock would not be over.
        host.StepSeconds(0.9f);
        Assert.False(popup.IsShown);
        host.StepSeconds(0.2f);
        Assert.True(popup.IsShown);
        host.StepSeconds(0.7f);

        // The player has not left, so two seconds are ample for the wait to run again if closing
        // did not end the interaction.
        popup.Hide();
        host.StepSeconds(2f);
        Assert.False(popup.IsShown);
        Assert.False(zone.IsInteracting);

        // Out and back in: a new interaction, left before the wait is over, never opens the popup.
        Exit(trigger, player.body);
        host.Step();
        Enter(trigger, player.body);
        // Half a second is less than the wait. The two seconds after the exit would let a pending
        // opening that was not cancelled come through.
        host.StepSeconds(0.5f);
        Exit(trigger, player.body);
        host.StepSeconds(2f);
        Assert.False(popup.IsShown);
    }
}
