/*
 * Covers the core lifecycle: the order of creation and frame steps, copying templates, destruction
 * at the end of a frame, fault isolation, reparenting and scene loading. Probe writes each step to
 * the static events list, which the constructor clears for every test, and the tests compare it
 * with an exact sequence. Killer and Loader instead keep what they saw in fields, since they check
 * state from inside a running frame or routine.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Runtime;

public class LifecycleTests
{
    private static readonly List<string> events = new();

    private sealed class Probe : Behaviour
    {
        public string label = "";
        /// <summary>
        /// Refers to another component so a test can tell whether a copy points at its sibling copy
        /// or back into the template.
        /// </summary>
        public Probe partner;
        public bool throwOnUpdate;
        public readonly List<int> own = new();
        /// <summary>
        /// Writes the partner's label as well, which proves that references and field values are
        /// already in place when Awake runs on a copy.
        /// </summary>
        protected internal override void Awake() => events.Add($"awake {label} partner={(partner == null ? "-" : partner.label)}");
        protected internal override void OnEnable() => events.Add($"enable {label}");
        protected internal override void Start() => events.Add($"start {label}");
        protected internal override void Update()
        {
            // Throws before recording, so a failing probe leaves no update entry, only those of
            // its other steps.
            if (throwOnUpdate) throw new InvalidOperationException("boom");
            events.Add($"update {label}");
        }
        protected internal override void OnDisable() => events.Add($"disable {label}");
        protected internal override void OnDestroy() => events.Add($"destroy {label}");
    }

    public LifecycleTests() { events.Clear(); Log.ToStandardError = false; }

    [Fact]
    public void CopiedHierarchyRunsAllCreationStepsBeforeAnyFirstFrameStep()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("t");
        var child = SceneObject.Create("c", template.transform);
        var a = template.AddComponent<Probe>(); a.label = "a";
        var b = child.AddComponent<Probe>(); b.label = "b";
        // A reference cycle, so copying must map each object once and cannot simply follow the
        // references.
        a.partner = b; b.partner = a;
        host.Step();
        Assert.Empty(events); // templates never run

        var copy = EngineObject.Instantiate(template);
        var ca = copy.GetComponent<Probe>();
        Assert.NotSame(a, ca);
        Assert.NotSame(b, ca.partner);
        Assert.Same(ca, ca.partner.partner); // references inside the template point into the copy
        // The list is duplicated too; if it were shared, a change in one copy would show up in the
        // template and in later copies.
        Assert.NotSame(a.own, ca.own);
        host.Step();
        // Each kind of step finishes for the whole hierarchy, parent before child, before the next
        // begins, so OnEnable and Start can rely on every Awake having run.
        Assert.Equal(new[] { "awake a partner=b", "awake b partner=a", "enable a", "enable b", "start a", "start b", "update a", "update b" }, events);
    }

    [Fact]
    public void ToggleAndDestroyAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>(); p.label = "p";
        host.Step();
        events.Clear();
        o.SetActive(false);
        // Switching off twice has no further effect: the expected list holds one disable, not two.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new[] { "disable p", "enable p" }, events);
        events.Clear();
        var killer = new SceneObject("k").AddComponent<Killer>();
        killer.victim = o;
        host.Step();
        Assert.True(killer.sawAliveAfterDestroy);
        Assert.True(o.IsDestroyed);
        // The victim was created before the killer, so its update runs first; the disable and
        // destroy steps follow once the updates are over.
        Assert.Equal(new[] { "update p", "disable p", "destroy p" }, events);
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject victim;
        public bool sawAliveAfterDestroy;
        protected internal override void Update()
        {
            // After the victim is gone this returns early, so later frames leave the recorded
            // result alone.
            if (victim == null || victim.IsDestroyed) return;
            Destroy(victim);
            // Read right after Destroy in the same update: the object and its component must still
            // be usable until the frame ends.
            sawAliveAfterDestroy = !victim.IsDestroyed && victim.GetComponent<Probe>() != null;
        }
    }

    [Fact]
    public void AThrowingComponentDoesNotStopTheOthers()
    {
        using var host = new HeadlessHost();
        var bad = new SceneObject("bad").AddComponent<Probe>();
        bad.label = "bad"; bad.throwOnUpdate = true;
        var good = new SceneObject("good").AddComponent<Probe>();
        good.label = "good";
        host.Step(2);
        Assert.Equal(2, events.Count(e => e == "update good"));
    }

    [Fact]
    public void ReparentKeepsWorldPosition()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.transform.position = new Vector3(5, 0, 0);
        parent.transform.rotation = MathUtil.Euler(0, 90, 0);
        var child = new SceneObject("c");
        child.transform.position = new Vector3(1, 2, 3);
        // With true the local position is recalculated so that the child stays at (1, 2, 3) under
        // a parent that is both moved and turned.
        child.transform.SetParent(parent.transform, true);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.transform.position) < 1e-4f);
        // Fixes the turning direction: 90 degrees about Y takes the Z axis to the X axis.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), MathUtil.Euler(0, 90, 0).Rotate(Vector3.UnitZ)) < 1e-5f);
    }

    private sealed class Loader : Behaviour
    {
        public readonly List<string> seen = new();
        public SceneLoadOperation op;
        protected internal override void Start() => StartCoroutine(Load());
        private System.Collections.IEnumerator Load()
        {
            op = SceneManagerOf(this).LoadSceneAsync(2);
            // With activation refused the load stops at 0.9, which ends the loop below. The extra
            // yield then shows that the scene isn't switched before permission is given.
            op.allowSceneActivation = false;
            while (op.progress < 0.9f) { seen.Add($"{op.progress:0.###}"); yield return null; }
            seen.Add("held at 0.9");
            yield return null;
            op.allowSceneActivation = true;
            yield return op;
            seen.Add($"done f{World.FrameCount} scene {World.Scenes.ActiveSceneIndex}");
        }
        private static SceneManager SceneManagerOf(Component c) => c.World.Scenes;
    }

    [Fact]
    public void AnAsyncSceneLoadReportsProgressWaitsForActivationAndKeepsSurvivors()
    {
        using var host = new HeadlessHost();
        var scenes = host.World.Scenes;
        scenes.Register(1, "first", _ => new SceneObject("first"));
        scenes.Register(2, "second", _ => new SceneObject("second"));
        scenes.LoadScene(1);
        var keeper = new SceneObject("keeper");
        var loader = keeper.AddComponent<Loader>();
        // The routine that drives the load lives on this object, so it has to outlast the scene
        // change to write its final entry.
        keeper.DontDestroyOnLoad();
        int built = 0;
        scenes.sceneLoaded += i => built = i;

        Assert.True(host.StepUntil(() => loader.op is { isDone: true }, 30));
        // The operation can be done before the routine waiting on it has resumed; one more frame
        // lets it write the "done" line.
        host.Step();
        // Progress rises by a quarter of 0.9 per frame, 0.225 each time; at 0.9 the loop ends
        // without recording a number.
        Assert.Equal(new[] { "0", "0.225", "0.45", "0.675", "held at 0.9" }, loader.seen.Take(5));
        Assert.Matches(@"^done f\d+ scene 2$", loader.seen[^1]);
        Assert.Equal(1f, loader.op.progress);
        Assert.Equal(2, built);
        Assert.Null(host.World.FindByName("first"));
        Assert.NotNull(host.World.FindByName("second"));
        Assert.True(keeper.IsAlive() && loader.IsActiveAndEnabled); // the survivor and its routine came through
    }
}
