/*
 * Covers the finer rules of the component lifecycle: inactive and disabled objects, delayed
 * destruction, failing steps, update order, routines, clock limits, physics steps and searches.
 * Most tests build small Behaviour types on a HeadlessHost, advance it frame by frame and compare
 * what was recorded with an exact sequence or count. Step writes to the static events list, which
 * the constructor empties before each test, while Ticker keeps its own list. Several expectations
 * rest on a frame time of 0.1 s, passed to the host, so changing it shifts the expected frames.
 */
using System.Collections;
using Holdout.Runtime;

namespace Holdout.Tests.Runtime;

public class LifecycleMoreTests
{
    /// <summary>
    /// Static so that Step instances anywhere in a test can write to it; xUnit runs the tests of
    /// one class one after another, so they don't mix their entries.
    /// </summary>
    private static readonly List<string> events = new();

    private class Step : Behaviour
    {
        public string label = "";
        public string throwIn = "";
        /// <summary>
        /// Records first and throws afterwards, so a step that fails still leaves its entry. The
        /// object's name stands in while label is empty, which matters for Awake: on an active
        /// object it runs inside AddComponent, before the caller can set a label.
        /// </summary>
        private void Note(string what)
        {
            events.Add($"{what} {(label.Length > 0 ? label : gameObject.name)}");
            if (throwIn == what) throw new InvalidOperationException($"{label} fails in {what}");
        }
        protected internal override void Awake() => Note("awake");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void Start() => Note("start");
        protected internal override void Update() => Note("update");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this empties the shared list
    /// every time.
    /// </summary>
    public LifecycleMoreTests() { events.Clear(); Log.ToStandardError = false; }

    [Fact]
    public void InactiveObjectsWaitAndDisabledComponentsSkipTheirSteps()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.SetActive(false);
        var s = o.AddComponent<Step>();
        s.label = "s";
        host.Step();
        Assert.Empty(events); // nothing runs on an inactive object, not even creation

        o.SetActive(true);
        Assert.Equal(new[] { "awake s", "enable s" }, events);
        host.Step();
        Assert.Equal(new[] { "awake s", "enable s", "start s", "update s" }, events);

        events.Clear();
        s.enabled = false;
        host.Step(2);
        s.enabled = true;
        host.Step();
        Assert.Equal(new[] { "disable s", "enable s", "update s" }, events); // start runs once only

        events.Clear();
        var parent = new SceneObject("parent");
        // Only the parent is switched off next: the child gets its disable step and is no longer
        // active in the hierarchy, yet its own ActiveSelf stays true.
        o.transform.SetParent(parent.transform, true);
        parent.SetActive(false);
        Assert.Equal(new[] { "disable s" }, events);
        Assert.False(o.ActiveInHierarchy);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void DelayedDestroyWaitsScaledTimeThenRunsAtTheEndOfAFrame()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var o = new SceneObject("o");
        o.AddComponent<Step>().label = "s";
        // Four frames of 0.1 s bring the countdown to 0.4 s. At half speed the next frame makes it
        // 0.45 and two more 0.55, which passes the 0.5 s delay.
        EngineObject.Destroy(o, 0.5f);
        host.Step(4);
        Assert.False(o.IsDestroyed);
        Time.timeScale = 0.5f; // slows the countdown
        host.Step(1);
        Assert.False(o.IsDestroyed);
        host.Step(2);
        Assert.True(o.IsDestroyed);
        Assert.Equal("destroy s", events[^1]);
        // Destroying an enabled component disables it first, so clean-up in OnDisable runs before
        // OnDestroy.
        Assert.Equal("disable s", events[^2]);
        Assert.Null(host.World.FindByName("o"));
    }

    [Fact]
    public void ComponentsThatFailInTheirStepsDoNotStopTheOthers()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        Action<string> listen = l => { if (l.StartsWith("error")) errors.Add(l); };
        Log.AddListener(listen);
        try
        {
            // One bad component per step, each throwing in a different one. All four record their
            // update before any throw, so two frames give 4 x 2 = 8 "update bad" entries.
            foreach (var step in new[] { "awake", "enable", "start", "update" })
            {
                var bad = new SceneObject("bad-" + step);
                bad.SetActive(false); // so that creation runs after the component is set up
                var b = bad.AddComponent<Step>();
                b.label = "bad"; b.throwIn = step;
                bad.SetActive(true);
            }
            var steps = new SceneObject("bad-steps").AddComponent<FailingSteps>();
            var good = new SceneObject("good").AddComponent<Step>();
            good.label = "good";
            host.Step(2);
            Assert.Equal(2, events.Count(e => e == "update good"));
            // The component's label is just "bad", so "bad-update" can only come from the object's
            // name: the log line has to name both the object and the step.
            Assert.Contains(errors, e => e.Contains("bad-update") && e.Contains("Update"));
            Assert.Contains(errors, e => e.Contains("bad-start") && e.Contains("Start"));
            Assert.Contains(errors, e => e.Contains("FixedUpdate on 'bad-steps'"));
            Assert.Contains(errors, e => e.Contains("LateUpdate on 'bad-steps'"));
            // The number of physics steps in two frames depends on the frame time, so this asks
            // for at least one, while late steps must match the frames exactly.
            Assert.True(steps.fixedCalls > 0);
            Assert.Equal(2, steps.lateCalls);
            // A logged fault does not take a component out: all four are still called every frame.
            Assert.Equal(8, events.Count(e => e == "update bad"));
        }
        finally
        {
            Log.RemoveListener(listen);
        }
    }

    /// <summary>
    /// Both counters rise before the throw, so they count calls and not successes.
    /// </summary>
    private sealed class FailingSteps : Behaviour
    {
        public int fixedCalls, lateCalls;
        protected internal override void FixedUpdate() { fixedCalls++; throw new InvalidOperationException("fails in its fixed step"); }
        protected internal override void LateUpdate() { lateCalls++; throw new InvalidOperationException("fails in its late step"); }
    }

    /// <summary>
    /// A lower order runs earlier: the object is created last in the test below, yet updates ahead
    /// of those with the default order.
    /// </summary>
    [ExecutionOrder(-5)]
    private sealed class EarlyStep : Step { }

    [Fact]
    public void UpdateOrderHoldsThroughRemovesAndOrderedAdds()
    {
        using var host = new HeadlessHost();
        var steps = new List<Step>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var s = new SceneObject(name).AddComponent<Step>();
            steps.Add(s);
        }
        host.Step();
        steps[1].enabled = false; // leaves a gap in the update list between frames
        var early = new SceneObject("early").AddComponent<EarlyStep>();
        host.Step();
        // Drops the entries of the two earlier frames, so the check sees one settled frame after
        // the gap and the ordered insert.
        events.Clear();
        host.Step();
        Assert.Equal(new[] { "update early", "update a", "update c" }, events);
        // a, c and early remain; the slot that b left must not be counted.
        Assert.Equal(3, host.World.UpdateCount);
    }

    private sealed class Spawner : Behaviour
    {
        protected internal override void Start()
        {
            // AddComponent runs awake and enable at once, before the label is set on the next
            // line. The expected text still says "spawned" because the object's name is the same.
            var child = new SceneObject("spawned").AddComponent<Step>();
            child.label = "spawned";
        }
    }

    [Fact]
    public void ObjectsMadeInAStartStartBeforeTheUpdatesOfThatFrame()
    {
        using var host = new HeadlessHost();
        new SceneObject("spawner").AddComponent<Spawner>();
        host.Step();
        // A single frame holds all four entries, so the starts are repeated for newcomers before
        // the updates begin.
        Assert.Equal(new[] { "awake spawned", "enable spawned", "start spawned", "update spawned" }, events);
    }

    private sealed class Ticker : Behaviour
    {
        public readonly List<string> seen = new();
        public bool real;
        protected internal override void Start() => StartCoroutine(Body());
        /// <summary>
        /// Notes the frame at each resumption. The field real is read only in the second frame, so
        /// a test can still set it after AddComponent.
        /// </summary>
        private IEnumerator Body()
        {
            seen.Add($"begin f{World.FrameCount}");
            yield return null;
            seen.Add($"next f{World.FrameCount}");
            if (real) yield return new WaitForSecondsRealtime(0.5f);
            else yield return new WaitForSeconds(0.5f);
            seen.Add($"waited f{World.FrameCount}");
        }
    }

    /// <summary>
    /// The wait begins in frame 2. Half a second takes five frames of 0.1 s at full speed, ending
    /// in frame 7, and ten at half speed, ending in frame 12. A real-time wait ignores the scale
    /// and ends in frame 7 even at scale 0.
    /// </summary>
    [Theory]
    // real-time routine?, time scale, frame (of 0.1 s) at which the half-second wait ends
    [InlineData(false, 1f, 7)]
    [InlineData(false, 0.5f, 12)]
    [InlineData(true, 0.5f, 7)]
    [InlineData(true, 0f, 7)]
    public void RoutinesWaitScaledOrRealTime(bool real, float timeScale, int endFrame)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var t = new SceneObject("t").AddComponent<Ticker>();
        t.real = real;
        Time.timeScale = timeScale;
        host.Step(30);
        Assert.Equal(new[] { "begin f1", "next f2", $"waited f{endFrame}" }, t.seen);
    }

    [Fact]
    public void ScaledRoutineHoldsWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var t = new SceneObject("t").AddComponent<Ticker>();
        Time.timeScale = 0f;
        host.Step(100);
        // A plain yield return null resumes despite a time scale of 0; the scaled wait is what
        // holds.
        Assert.Equal(new[] { "begin f1", "next f2" }, t.seen);
        Time.timeScale = 1f;
        // Five frames cover the 0.5 s wait at normal speed, and the sixth leaves room for
        // rounding.
        host.Step(6);
        Assert.Equal(3, t.seen.Count);
    }

    [Fact]
    public void RoutinesAndInvokesStopWithTheirComponent()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var t = new SceneObject("t").AddComponent<Ticker>();
        int invoked = 0;
        t.Invoke(() => invoked++, 0.3f);
        // Only 0.2 s have passed, so both the 0.3 s invoke and the routine's wait are still
        // pending when the object is switched off.
        host.Step(2);
        t.gameObject.SetActive(false); // a routine does not come back when its object is shown again
        host.Step(10);
        t.gameObject.SetActive(true);
        host.Step(10);
        Assert.Equal(new[] { "begin f1", "next f2" }, t.seen);
        Assert.Equal(0, invoked);
    }

    [Fact]
    public void ALongFrameIsClampedAndRealTimeStillCounts()
    {
        using var host = new HeadlessHost();
        var clock = host.World.Time;
        // Frame takes the raw length directly, so the test can pass values that a host with a
        // fixed frame time would not produce.
        host.World.Frame(5f); // a stall: five seconds in one frame
        Assert.Equal(clock.maximumDeltaTime, clock.unscaledDeltaTime, 5);
        Assert.Equal(clock.maximumDeltaTime, clock.deltaTime, 5);
        Assert.Equal(clock.maximumDeltaTime, clock.time, 5);
        Assert.Equal(5f, clock.realtimeSinceStartup, 5);
        // The scale is applied to deltaTime alone: 0.1 s becomes 0.2 s, while unscaledDeltaTime
        // stays at 0.1.
        Time.timeScale = 2f;
        host.World.Frame(0.1f);
        Assert.Equal(0.2f, clock.deltaTime, 5);
        Assert.Equal(0.1f, clock.unscaledDeltaTime, 5);
        host.World.Frame(-1f); // a clock going backwards counts as nothing
        Assert.Equal(0f, clock.deltaTime);
    }

    private sealed class Physical : Behaviour
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }

    [Fact]
    public void PhysicsStepsFollowScaledTime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var p = new SceneObject("p").AddComponent<Physical>();
        host.Step(); // its first physics step comes in the frame after its start
        Assert.Equal(0, p.steps);
        host.Step(10);
        // Ten frames of 0.1 s make about 50 steps; the margin of one allows for float rounding in
        // the accumulated time.
        Assert.InRange(p.steps, 49, 51); // one second at 0.02 s a step
        p.steps = 0;
        Time.timeScale = 0.5f;
        host.Step(10);
        Assert.InRange(p.steps, 24, 26);
        p.steps = 0;
        // The scale is still 0.5 here, so ten unclamped seconds would mean about 250 steps. Seven
        // to nine steps show that the frame was cut to a fraction of a second.
        host.World.Frame(10f); // clamped: no spiral of catch-up steps after a stall
        Assert.InRange(p.steps, 7, 9);
    }

    [Fact]
    public void FindsSkipTemplatesAndWhatIsSwitchedOffUnlessAskedAndStopOrGatherAlike()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var template = SceneObject.CreateTemplate("template");
        template.AddComponent<Step>().label = "in a template";
        template.tag = "Crate";
        var off = new SceneObject("off") { tag = "Crate" };
        off.AddComponent<Step>().label = "on an inactive object";
        off.SetActive(false);
        var disabled = new SceneObject("disabled").AddComponent<Step>();
        disabled.label = "disabled";
        disabled.enabled = false;
        var first = new SceneObject("first") { tag = "Crate" };
        var live = first.AddComponent<Step>();
        var second = new SceneObject("second") { tag = "Crate" };
        var live2 = second.AddComponent<Step>();

        // The template, the inactive object and the disabled component were all created earlier,
        // so a search that failed to skip one would list it first.
        Assert.Equal(new[] { live, live2 }, world.FindAll<Step>());
        Assert.Same(live, world.FindFirst<Step>());
        // Asking for inactive ones adds the inactive object and the disabled component in creation
        // order, but still not the template. The two empty strings are the unlabelled live ones.
        Assert.Equal(new[] { "on an inactive object", "disabled", "", "" }, world.FindAll<Step>(includeInactive: true).Select(x => x.label));
        Assert.Equal("on an inactive object", world.FindFirst<Step>(includeInactive: true).label);
        Assert.Null(world.FindFirst<LifecycleMoreTests>());

        // Tag searches follow the same rule: the template and the switched-off object carry this
        // tag too and are passed over.
        Assert.Same(first, world.FindWithTag("Crate"));
        Assert.Equal(new[] { first, second }, world.FindAllWithTag("Crate"));
        Assert.Null(world.FindWithTag("Barrel"));
        Assert.Empty(world.FindAllWithTag("Barrel"));
    }
}
