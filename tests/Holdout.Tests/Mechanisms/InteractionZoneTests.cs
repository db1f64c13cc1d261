/*
 * Exercises interaction zones inside a headless host, with trigger contacts delivered by hand and
 * time advanced by explicit frame steps. A test builds a zone with its trigger volume and some
 * actors, calls Enter or Exit between steps, and reads the zone's state, timer, queue and
 * instances. A contact can change the state at once, but opening, timing and closing need further
 * frames, so the step counts are part of what is tested. The host is made per test and disposed
 * after it, and the counting subclasses turn the zone's callbacks into numbers that can be
 * asserted.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Mechanisms;

public class InteractionZoneTests : IDisposable
{
    // 1/8 s frames add up exactly, so timer counts are whole frames.
    private const float Frame = 0.125f;
    private readonly HeadlessHost host;

    public InteractionZoneTests()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost(frameTime: Frame);
    }

    public void Dispose() => host.Dispose();

    public sealed class ProbeCollider : Collider { }

    /// <summary>
    /// Counts the callbacks of a timer zone. The counters belong to one component, so in a shared
    /// zone each instance counts for itself.
    /// </summary>
    public class CountingZone : TimerInteractionController
    {
        public int timeouts, failures, begins;
        /// <summary>
        /// Read through TimerEnabled, so a test can pause and resume the timer in the middle of an
        /// interaction.
        /// </summary>
        public bool timerOn = true;
        public override bool TimerEnabled => timerOn;
        protected override void OnTimeout() => timeouts++;
        protected override void OnInteractionFailed() => failures++;
        /// <summary>
        /// The base call is kept so that counting does not replace what the timer zone does when an
        /// interaction begins.
        /// </summary>
        protected override void OnInteractionBegin() { begins++; base.OnInteractionBegin(); }
    }

    public class CountingStepZone : StepInteractionController
    {
        /// <summary>
        /// Frame numbers of the steps, in order; the differences between neighbours are the step
        /// intervals in frames.
        /// </summary>
        public readonly List<int> stepFrames = new();
        public bool allowSteps = true;
        protected override bool CanStepInteraction() => allowSteps;
        protected override void OnStepInteraction() => stepFrames.Add(Time.frameCount);
    }

    /// <summary>
    /// Builds the zone on a parent object and its trigger on a child, so the volume can be hidden
    /// without deactivating the zone. Both get the same type here; a test that needs them to differ
    /// overwrites one afterwards.
    /// </summary>
    private static (T zone, InteractionTrigger trigger) Zone<T>(InteractionType type = InteractionType.Default) where T : InteractionController, new()
    {
        var o = new SceneObject("zone");
        var zone = o.AddComponent<T>();
        zone.interactionType = type;
        var trigger = SceneObject.Create("volume", o.transform).AddComponent<InteractionTrigger>();
        trigger.controller = zone;
        trigger.interactionType = type;
        return (zone, trigger);
    }

    /// <summary>
    /// Puts the collider on the actor's own object. Enter and Exit pass only this collider, so the
    /// trigger has to find the actor from it.
    /// </summary>
    private static (InteractionActorController actor, Collider body) Actor(string name, InteractionType type = InteractionType.Default)
    {
        var o = new SceneObject(name);
        var actor = o.AddComponent<InteractionActorController>();
        actor.interactionType = type;
        return (actor, o.AddComponent<ProbeCollider>());
    }

    /// <summary>
    /// Delivers the contact by a direct call through the Behaviour base type, which lets a test
    /// place it exactly between two frames.
    /// </summary>
    private static void Enter(InteractionTrigger t, Collider c) => ((Behaviour)t).OnTriggerEnter(c);
    private static void Exit(InteractionTrigger t, Collider c) => ((Behaviour)t).OnTriggerExit(c);

    /// <summary>
    /// An actor needs all the zone's flags, and extra flags do no harm. A zone asking for Default
    /// and Customer refuses an actor with Customer alone, while a zone asking for None admits even
    /// an actor with None.
    /// </summary>
    [Theory]
    [InlineData(InteractionType.None, InteractionType.None, true)]
    [InlineData(InteractionType.None, InteractionType.Worker, true)]
    [InlineData(InteractionType.Default, InteractionType.None, false)]
    [InlineData(InteractionType.Default, InteractionType.Default | InteractionType.Worker, true)]
    [InlineData(InteractionType.Default | InteractionType.Customer, InteractionType.Default, false)]
    [InlineData(InteractionType.Default | InteractionType.Customer, InteractionType.Customer, false)]
    [InlineData(InteractionType.Default | InteractionType.Customer, InteractionType.Default | InteractionType.Customer, true)]
    public void ActorsAreAdmittedWhenTheyHoldEveryFlagTheZoneAsksFor(InteractionType zoneType, InteractionType actorType, bool admitted)
    {
        var (zone, trigger) = Zone<CountingZone>(zoneType);
        var (actor, body) = Actor("a", actorType);
        Assert.Equal(admitted, trigger.CanInteractWith(actor));
        Enter(trigger, body);
        Assert.Equal(admitted ? InteractionState.Begin : InteractionState.None, zone.interactionState);
        Assert.Equal(admitted ? actor : null, zone.currentActor);
        // The queue is empty in both cases: an admitted actor starts at once because the zone is
        // free, and a refused one is not left waiting.
        Assert.Empty(trigger.queue);
    }

    [Fact]
    public void TheTriggerAndTheZoneBothHaveToAdmit()
    {
        var (zone, trigger) = Zone<CountingZone>(InteractionType.Default);
        // The zone still asks for Default while its trigger now asks for Worker. The worker passes
        // the trigger but not the zone; the actor with both flags passes both.
        trigger.interactionType = InteractionType.Worker;
        var (worker, workerBody) = Actor("worker", InteractionType.Worker);
        var (both, bothBody) = Actor("both", InteractionType.Worker | InteractionType.Default);
        Enter(trigger, workerBody);
        Assert.False(zone.IsInteracting);
        Enter(trigger, bothBody);
        Assert.Same(both, zone.currentActor);
    }

    [Fact]
    public void AnInteractionWalksThroughItsStatesOneFrameEachAndEndsWhenTheActorLeaves()
    {
        var (zone, trigger) = Zone<CountingZone>();
        // At 1/8 s a frame this is 800 frames, so no timeout can fall within the test.
        zone.timeout = 100f;
        var (actor, body) = Actor("a");
        Enter(trigger, body);
        Assert.Same(trigger, zone.currentTrigger);
        // The first entry is sampled before any step, which shows that Begin is set inside the
        // contact call itself. Each later entry is one frame on.
        var states = new List<InteractionState> { zone.interactionState };
        for (int i = 0; i < 3; i++) { host.Step(); states.Add(zone.interactionState); }
        Assert.Equal(new[] { InteractionState.Begin, InteractionState.TransitionIn, InteractionState.Interacting, InteractionState.Interacting }, states);
        Assert.Equal(1, zone.begins);

        // Leaving only marks the interaction as ending. The actor, trigger and timer are cleared
        // by the next frame, so code that reads them right after an exit must expect End and not
        // None.
        Exit(trigger, body);
        Assert.Equal(InteractionState.End, zone.interactionState);
        host.Step();
        Assert.Equal(InteractionState.None, zone.interactionState);
        Assert.Null(zone.currentActor);
        Assert.Null(zone.currentTrigger);
        Assert.Equal(0f, zone.timer);

        Exit(trigger, body); // leaving again changes nothing
        Assert.Equal(InteractionState.None, zone.interactionState);
    }

    /// <summary>
    /// The queue is kept in order of arrival and served from its end. With second, third and fourth
    /// waiting, fourth leaves by itself, so third is next when first goes, and second comes last.
    /// </summary>
    [Fact]
    public void WaitingActorsAreServedLastInFirstOutAndLeaversAreForgotten()
    {
        var (zone, trigger) = Zone<CountingZone>();
        zone.timeout = 100f;
        var (first, firstBody) = Actor("first");
        var (second, secondBody) = Actor("second");
        var (third, thirdBody) = Actor("third");
        var (fourth, fourthBody) = Actor("fourth");
        Enter(trigger, firstBody);
        Enter(trigger, secondBody);
        Enter(trigger, thirdBody);
        Enter(trigger, fourthBody);
        Enter(trigger, fourthBody); // a second contact of the same actor does not queue it twice
        Enter(trigger, firstBody);  // nor does the actor already interacting
        Assert.Equal(new[] { second, third, fourth }, trigger.queue);
        Exit(trigger, fourthBody);  // gave up waiting
        Assert.Equal(new[] { second, third }, trigger.queue);

        host.Step(3);
        // The actor being served leaves while two others wait, so the exit has to end the
        // interaction without touching the queue.
        Exit(trigger, firstBody);
        host.Step(2); // the zone closes, then takes the most recent arrival
        Assert.Same(third, zone.currentActor);
        Assert.Equal(new[] { second }, trigger.queue);

        Exit(trigger, thirdBody);
        host.Step(3);
        Assert.Same(second, zone.currentActor);
        Assert.Empty(trigger.queue);
    }

    /// <summary>
    /// With allowMultiple set, the zone itself stays idle and holds one instance per actor in a
    /// map. Each instance has its own state and timer and points back to the zone through main.
    /// </summary>
    [Fact]
    public void EveryActorOfASharedZoneRunsItsOwnInteraction()
    {
        var (zone, trigger) = Zone<CountingZone>();
        zone.allowMultiple = true;
        zone.timeout = 0.5f;
        var (a, aBody) = Actor("a");
        var (b, bBody) = Actor("b");
        Enter(trigger, aBody);
        host.Step(2);
        Enter(trigger, bBody);
        Assert.Empty(trigger.queue);
        // The shared zone reports no actor and no interaction of its own although two are running.
        // Code that needs to know has to ask IsInteractingWith or look at the instances.
        Assert.Null(zone.currentActor);
        Assert.False(zone.IsInteracting);

        var ia = (CountingZone)zone.instances[a];
        var ib = (CountingZone)zone.instances[b];
        Assert.NotSame(ia, ib);
        Assert.Same(zone, ia.main);
        Assert.Equal(0.5f, ib.timeout); // the timer settings travel with the instance
        Assert.True(zone.IsInteractingWith(a) && zone.IsInteractingWith(b));

        // Actor b entered two frames after a. Of these four frames b spends two opening and two
        // timing, which puts its timer at 0.25 s, while a has already had four timer frames, a
        // whole timeout.
        host.Step(4);
        Assert.True(ia.timer != ib.timer);
        Exit(trigger, aBody);
        host.Step();
        Assert.True(ia.IsDestroyed);
        Assert.False(zone.instances.ContainsKey(a));
        // Removing a's instance leaves b's alone. It has timed three frames, 0.375 s, and is still
        // short of its 0.5 s timeout.
        Assert.Equal(InteractionState.Interacting, ib.interactionState);
        Assert.Same(b, ib.currentActor);
    }

    /// <summary>
    /// Covers an exit and a new entry that both arrive before the zone has run a frame. The old
    /// interaction is still closing then, so the entry cannot start at once and must not be lost
    /// either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnActorBackInsideWhileItsInteractionClosesStartsANewOne(bool shared)
    {
        var (zone, trigger) = Zone<CountingZone>();
        zone.allowMultiple = shared;
        zone.timeout = 100f;
        var (actor, body) = Actor("a");
        Enter(trigger, body);
        host.Step(3);
        // Looked up again at each call, because in a shared zone the instance found after the
        // return need not be the one that was closing.
        InteractionController Running() => shared ? zone.FindInstance(actor) : zone;

        // Out and back in before the zone's next frame: the close still runs, then a fresh interaction.
        Exit(trigger, body);
        Enter(trigger, body);
        // Four frames cover the close, the new start and the two frames of opening.
        host.Step(4);
        Assert.NotNull(Running());
        Assert.Equal(InteractionState.Interacting, Running().interactionState);
        Assert.Same(actor, Running().currentActor);
        // One instance only: the closing one must be gone and not sit beside its successor.
        if (shared) Assert.Single(zone.instances);
        Assert.Empty(trigger.queue);

        // Out, in and out again: it is gone, and is not served.
        Exit(trigger, body);
        Enter(trigger, body);
        Exit(trigger, body);
        // The second exit has to cancel the pending return. If it did not, these frames would
        // start an interaction for an actor who is outside.
        host.Step(4);
        Assert.Null(zone.FindInstance(actor));
        Assert.False(zone.IsInteracting);
        Assert.Empty(trigger.queue);
        Assert.Empty(zone.instances);
        // The one component found is the zone itself, so no instance was left on its object.
        Assert.Single(zone.GetComponents<CountingZone>());
    }

    /// <summary>
    /// Runs the same story for a zone that serves one actor with another waiting, and for a shared
    /// zone where both are being served.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HidingTheVolumeEndsTheInteractionsItStartedAndEmptiesTheQueue(bool shared)
    {
        var (zone, trigger) = Zone<CountingZone>();
        zone.allowMultiple = shared;
        zone.timeout = 100f;
        var (_, aBody) = Actor("a");
        var (b, bBody) = Actor("b");
        Enter(trigger, aBody);
        Enter(trigger, bBody);
        host.Step(3);
        // In a shared zone both actors have an instance and nobody waits; otherwise a is served
        // and b is the one in the queue.
        Assert.Equal(shared ? 0 : 1, trigger.queue.Count);

        // A hidden volume hears no one leave, so the actors inside are let go.
        trigger.gameObject.SetActive(false);
        // The queue is emptied within the SetActive call. The running interactions still need
        // frames to close, hence the steps before the next checks.
        Assert.Empty(trigger.queue);
        host.Step(2);
        Assert.Null(zone.currentActor);
        Assert.False(zone.IsInteracting);
        Assert.Empty(zone.instances);
        Assert.Single(zone.GetComponents<CountingZone>());

        // Shown again, whoever is inside then is admitted afresh.
        trigger.gameObject.SetActive(true);
        Enter(trigger, bBody);
        host.Step(3);
        // FindInstance serves both modes here. The null-conditional makes a missing interaction
        // fail the comparison instead of throwing.
        Assert.Equal(InteractionState.Interacting, zone.FindInstance(b)?.interactionState);
    }

    [Theory]
    [InlineData(true, 5)]  // 2 frames to open, then one timeout every 4 frames: 22 frames -> 5
    [InlineData(false, 1)] // once per stay, then it ends although the actor stays
    public void TimerZonesFireOncePerTimeout(bool repeats, int expected)
    {
        var (zone, trigger) = Zone<CountingZone>();
        zone.timeout = 0.5f;
        zone.repeats = repeats;
        var (_, body) = Actor("a");
        Enter(trigger, body);
        // Without repeats the single timeout falls on frame 6, and the remaining 16 frames show
        // that an actor who merely stays is not admitted again.
        host.Step(22);
        Assert.Equal(expected, zone.timeouts);
        Assert.Equal(repeats ? InteractionState.Interacting : InteractionState.None, zone.interactionState);
    }

    [Fact]
    public void APausedTimerKeepsItsTimeAndProgressNeverPassesOne()
    {
        var (zone, trigger) = Zone<CountingZone>();
        zone.timeout = 1f;
        var (_, body) = Actor("a");
        Enter(trigger, body);
        host.Step(2 + 3); // open, then 3 frames of timer
        Assert.Equal(0.375f, zone.timer);
        // Switching the timer off must neither reset it nor end the interaction: ten frames later
        // it still reads 0.375.
        zone.timerOn = false;
        host.Step(10);
        Assert.Equal(0.375f, zone.timer);
        Assert.Equal(InteractionState.Interacting, zone.interactionState);
        zone.timerOn = true;
        // The remaining 0.625 s is exactly five frames, so the timeout comes on the last one. A
        // timer that had restarted from zero would not have fired yet.
        host.Step(5);
        Assert.Equal(1, zone.timeouts);

        // Set by hand beyond the timeout: 3 / 1 has to be reported as 1.
        zone.timer = 3f;
        Assert.Equal(1f, zone.Progress);
        zone.timeout = 0f;
        // Zero over zero would be NaN, so a zone without a timeout has to count as complete.
        zone.timer = 0f;
        Assert.Equal(1f, zone.Progress); // not NaN
    }

    /// <summary>
    /// A zone that is not interactable reports the failure once and keeps nothing of the actor,
    /// neither as current nor in the queue, so it is free for the next one when switched on.
    /// </summary>
    [Fact]
    public void ARefusedActorDoesNotHoldTheZone()
    {
        var (zone, trigger) = Zone<CountingZone>();
        zone.interactable = false;
        var (a, aBody) = Actor("a");
        var (b, bBody) = Actor("b");
        Enter(trigger, aBody);
        Assert.Equal(1, zone.failures);
        Assert.Equal(InteractionState.None, zone.interactionState);
        Assert.Null(zone.currentActor);
        Assert.Empty(trigger.queue);

        zone.interactable = true;
        Enter(trigger, bBody);
        Assert.Same(b, zone.currentActor);
        // The exit has to be matched against the current actor; ending on any exit would cut b
        // off.
        Exit(trigger, aBody); // the refused actor leaving does not end b's interaction
        Assert.Equal(InteractionState.Begin, zone.interactionState);
    }

    [Fact]
    public void ASharedZoneSwitchedOffRefusesNewActorsAndLeavesNoInstanceBehind()
    {
        var (zone, trigger) = Zone<CountingZone>();
        zone.allowMultiple = true;
        zone.interactable = false;
        var (a, aBody) = Actor("a");
        Enter(trigger, aBody);
        // Checked after a frame, so what counts is that no instance stays, in the map or as a
        // component on the zone's object.
        host.Step();
        Assert.Empty(zone.instances);
        Assert.Single(zone.GetComponents<CountingZone>());
    }

    /// <summary>
    /// Interact can start the zone with no actor at all, and EndInteraction then takes the place of
    /// the exit contact.
    /// </summary>
    [Fact]
    public void InteractWithoutAnActorAndEndingFromCode()
    {
        var (zone, _) = Zone<CountingZone>();
        zone.interactable = false;
        zone.Interact();
        Assert.Equal(1, zone.failures);
        // Ending an idle zone leaves it at None; it must not pass into End.
        zone.EndInteraction();
        Assert.Equal(InteractionState.None, zone.interactionState);

        zone.interactable = true;
        zone.Interact();
        Assert.Equal(InteractionState.Begin, zone.interactionState);
        zone.Interact(); // already running
        host.Step();
        zone.EndInteraction();
        host.Step();
        Assert.Equal(InteractionState.None, zone.interactionState);
    }

    /// <summary>
    /// No exit contact is sent for either actor. The zone has to notice by itself that its current
    /// actor is gone, and must not then serve b, who was destroyed while waiting.
    /// </summary>
    [Fact]
    public void AnActorDestroyedInsideTheZoneEndsItsInteraction()
    {
        var (zone, trigger) = Zone<CountingZone>();
        zone.timeout = 100f;
        var (a, aBody) = Actor("a");
        var (b, bBody) = Actor("b");
        Enter(trigger, aBody);
        Enter(trigger, bBody);
        host.Step(3);
        EngineObject.Destroy(a.gameObject);
        EngineObject.Destroy(b.gameObject);
        host.Step(3);
        Assert.Equal(InteractionState.None, zone.interactionState);
        Assert.Null(zone.currentActor);
        Assert.Empty(trigger.queue);
    }

    [Fact]
    public void StepsComeFasterUntilOnePerFrameAndTheRampRestartsAfterwards()
    {
        // Smaller frames than in the other tests, so that there is room for the interval to shrink
        // over many steps.
        host.FrameTime = 1f / 60f;
        var (zone, trigger) = Zone<CountingStepZone>();
        var (_, body) = Actor("a");
        Enter(trigger, body);
        // The frame on which the zone will be open, since opening takes two frames; the first
        // interval is measured from here.
        int opened = host.World.Time.frameCount + 2;
        host.Step(2 + 240);
        var gaps = new List<int>();
        for (int i = 1; i < zone.stepFrames.Count; i++) gaps.Add(zone.stepFrames[i] - zone.stepFrames[i - 1]);
        // Guards the loop below, which would pass without checking anything if there were too few
        // gaps.
        Assert.True(gaps.Count > 10);
        for (int i = 1; i < gaps.Count; i++) Assert.True(gaps[i] <= gaps[i - 1], $"gap {i} grew: {string.Join(",", gaps)}");
        Assert.True(zone.stepFrames[0] - opened >= 30, "the very first ramp starts from a full interval");
        Assert.Equal(1, gaps[^1]);
        // The two names follow the ramp and not the length. The interval starts at minTimeout,
        // with CurrentStepPercent at 0, and ends at maxTimeout, with it at 1, although the gaps
        // get shorter on the way.
        Assert.Equal(zone.maxTimeout, zone.timeout);
        Assert.InRange(zone.CurrentStepPercent, 0.999f, 1.001f);

        Exit(trigger, body);
        host.Step();
        Assert.Equal(zone.minTimeout, zone.timeout);
        Assert.Equal(0f, zone.CurrentStepPercent);

        // A step that is no longer allowed ends the interaction.
        Enter(trigger, body);
        zone.allowSteps = false;
        // Four frames are far fewer than the 30 or more before a first step, so the refusal must
        // be noticed without waiting for a step to fall due.
        host.Step(4);
        Assert.False(zone.IsInteracting);
    }

    [Fact]
    public void ATransferZoneMovesOneItemPerTimeoutAndWaitsForRoom()
    {
        var (zone, trigger) = Zone<StackTransferInteractionController>();
        zone.timeout = 0.5f;
        zone.from = new SceneObject("supply").AddComponent<ResourceStackController>();
        var shelf = new SceneObject("shelf").AddComponent<ResourceStackController>();
        // Room for two of the four boxes, so the transfer has to stop with boxes still in the
        // supply.
        shelf.SetSize(2);
        zone.to = shelf;
        for (int i = 0; i < 4; i++) zone.from.Push(new SceneObject("box").AddComponent<ResourceController>());
        int moved = 0;
        zone.onItemMoved += _ => moved++;

        var (_, body) = Actor("a");
        Enter(trigger, body);
        host.Step(2 + 4);
        Assert.Equal((3, 1), (zone.from.Count, shelf.Count));
        // Twenty frames would be enough for five timeouts, but only one more box fits on the
        // shelf.
        host.Step(20);
        Assert.Equal((2, 2), (zone.from.Count, shelf.Count));
        Assert.Equal(2, moved);
        Assert.Equal(0f, zone.timer); // nothing to do: the timer waits
        Assert.Equal(InteractionState.Interacting, zone.interactionState);

        shelf.SetSize(3);
        // The waiting timer starts from zero once there is room, so the next box takes a full
        // timeout of four frames.
        host.Step(4);
        Assert.Equal((1, 3), (zone.from.Count, shelf.Count));
    }
}
