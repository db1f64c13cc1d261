/*
 * Covers three ways to reach a single instance, then the helpers ToggleActive, DestroyChildren and
 * FindObject. Singleton<T> creates its object on demand and keeps it across scene loads,
 * SceneSingleton<T> only finds an active and enabled one, and WorldSlot<T> holds whichever
 * component claimed it first. Each answers for the current world, so a new HeadlessHost starts
 * afresh. Timing matters throughout: destruction asked for from a test body takes effect at once,
 * but inside a frame it waits for the frame's end.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Economy;

public class SingletonTests
{
    private sealed class Service : Singleton<Service>
    {
        public int enables;
        protected internal override void OnEnable() => enables++;
    }

    private sealed class LevelThing : SceneSingleton<LevelThing> { }

    /// <summary>
    /// Counts notifications, so a test can tell a repeated or unwanted one from none.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int enables, disables;
        protected internal override void OnEnable() => enables++;
        protected internal override void OnDisable() => disables++;
    }

    /// <summary>
    /// Shows the pairing WorldSlot relies on: claim in Awake, release in OnDestroy. Both pass the
    /// component itself, which lets the slot tell its holder from a copy.
    /// </summary>
    private sealed class OnePerWorld : Behaviour
    {
        public static OnePerWorld Instance => WorldSlot<OnePerWorld>.Held;
        protected internal override void Awake() => WorldSlot<OnePerWorld>.Claim(this);
        protected internal override void OnDestroy() => WorldSlot<OnePerWorld>.Release(this);
    }

    public SingletonTests() => Log.ToStandardError = false;

    [Fact]
    public void TheFirstOfAKindToWakeHoldsItsWorldsSlotALaterCopyRemovesItselfAndAnotherWorldStartsEmpty()
    {
        OnePerWorld next;
        using (var host = new HeadlessHost())
        {
            // AddComponent on an active object runs Awake before it returns, so the order of these
            // two lines decides who holds the slot.
            var first = new SceneObject("first").AddComponent<OnePerWorld>();
            var later = new SceneObject("later").AddComponent<OnePerWorld>();
            host.Step();
            Assert.Same(first, OnePerWorld.Instance);
            Assert.True(later.gameObject.IsDestroyed);
            Assert.False(first.gameObject.IsDestroyed);

            // A later copy going does not empty the slot; the holder going does, and the next to wake takes it.
            EngineObject.Destroy(first.gameObject);
            host.Step();
            Assert.Null(OnePerWorld.Instance);
            // Awake has claimed the slot by the time this returns, so no step is needed before
            // reading it.
            next = new SceneObject("next").AddComponent<OnePerWorld>();
            Assert.Same(next, OnePerWorld.Instance);
        }
        using var other = new HeadlessHost();
        Assert.Null(OnePerWorld.Instance);
        var own = new SceneObject("own").AddComponent<OnePerWorld>();
        Assert.Same(own, OnePerWorld.Instance);
    }

    [Fact]
    public void CreatedOnDemandOncePerRunAndKeptAcrossSceneLoads()
    {
        using var host = new HeadlessHost();
        // The scene builds nothing, so a service alive after the load was kept and not made again.
        host.World.Scenes.Register(0, "a", _ => { });
        var first = Service.Instance;
        Assert.NotNull(first);
        // The name shows that Instance made the object itself; no test code added one.
        Assert.Equal("(singleton) Service", first.gameObject.name);
        Assert.Same(first, Service.Instance);
        host.World.Scenes.LoadScene(0);
        host.Step();
        Assert.True(first.IsAlive());
        Assert.Same(first, Service.Instance);

        // A new world is a new run: the old world's destruction flag does not carry over.
        EngineObject.Destroy(first);
        // Once the service has been destroyed, reading Instance in this world answers null and
        // does not create another.
        Assert.Null(Service.Instance);
        using var next = new HeadlessHost();
        Assert.NotNull(Service.Instance);
        Assert.NotSame(first, Service.Instance);
    }

    [Fact]
    public void DuplicateIsDestroyedAndAfterThatInstanceIsNothing()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Service>();
        var b = new SceneObject("b").AddComponent<Service>();
        host.Step();

        // Read inside a frame so that the duplicate is destroyed at its end, as in play.
        Service got = null;
        var probe = new SceneObject("probe").AddComponent<Reader>();
        // The read is what finds two services, keeps the first and asks for the second to be
        // destroyed.
        probe.read = () => got = Service.Instance;
        host.Step();
        Assert.Same(a, got);
        Assert.True(b.IsDestroyed);
        // The duplicate's destruction counts as the service's own: Instance now answers null
        // although a is still alive.
        Assert.Null(Service.Instance);
        Assert.True(a.IsAlive());
    }

    [Fact]
    public void ALevelsOwnSingletonGoesWithItsLevelAndTheNextLevelsOneIsFound()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("level 1 tuning").AddComponent<Service>();
        // Set after the component woke but before the first step. A service that is not persistent
        // belongs to its level, and its destruction does not stop a later one from being found.
        first.persistent = false;
        host.Step();
        Assert.Same(first, Service.Instance);
        EngineObject.Destroy(first.gameObject);
        host.Step();

        // Made before the second service to show that the search passes over templates: it must
        // neither be returned nor be removed as a duplicate.
        var template = SceneObject.CreateTemplate("level template");
        template.AddComponent<Service>().persistent = false;
        var second = new SceneObject("level 2 tuning").AddComponent<Service>();
        second.persistent = false;
        host.Step();
        Assert.Same(second, Service.Instance);
        Assert.False(template.IsDestroyed);
    }

    /// <summary>
    /// Runs the given delegate in the next Update and then drops it, so it runs once. This is how a
    /// test gets code to run inside a frame.
    /// </summary>
    private sealed class Reader : Behaviour
    {
        public Action read;
        protected internal override void Update() { read?.Invoke(); read = null; }
    }

    [Fact]
    public void InactiveSingletonInTheSceneIsFoundInsteadOfCreatingOne()
    {
        using var host = new HeadlessHost();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var s = hidden.AddComponent<Service>();
        Assert.Same(s, Service.Instance);
        // The search includes inactive objects, so a single hit means no second service was
        // created beside the hidden one.
        Assert.Single(host.World.FindAll<Service>(true));
    }

    [Fact]
    public void SceneSingletonIsFoundNotCreatedAndSearchedAgainAfterDestruction()
    {
        using var host = new HeadlessHost();
        Assert.Null(LevelThing.Instance);
        // Reading Instance must have no side effect here, unlike with Singleton<T>.
        Assert.Empty(host.World.FindAll<LevelThing>(true));
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<LevelThing>();
        Assert.Null(LevelThing.Instance); // only active ones count
        var live = new SceneObject("live").AddComponent<LevelThing>();
        Assert.Same(live, LevelThing.Instance);
        EngineObject.Destroy(live.gameObject);
        // The destroyed one was the last answer given; it must not be handed out again, and the
        // hidden one is still inactive.
        Assert.Null(LevelThing.Instance);
        hidden.SetActive(true);
        Assert.Same(hidden.GetComponent<LevelThing>(), LevelThing.Instance);
    }

    [Fact]
    public void SceneSingletonSkipsTemplatesAndOtherWorldsButFindsCopiesAndDisabledOnesOnceEnabled()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("thing");
        template.AddComponent<LevelThing>();
        Assert.Null(LevelThing.Instance); // a template is not in the scene

        var off = new SceneObject("off").AddComponent<LevelThing>();
        // The object stays active; disabling the component alone is enough to hide it from the
        // search.
        off.enabled = false;
        Assert.Null(LevelThing.Instance);
        off.enabled = true;
        Assert.Same(off, LevelThing.Instance);

        EngineObject.Destroy(off.gameObject);
        // Instantiating a template gives an ordinary object in the scene, so the copy counts where
        // the template did not.
        var copy = EngineObject.Instantiate(template).GetComponent<LevelThing>();
        Assert.Same(copy, LevelThing.Instance);

        // Another world sees only its own; the first world still finds its copy afterwards.
        using (var other = new HeadlessHost())
        {
            Assert.Null(LevelThing.Instance);
            var there = new SceneObject("there").AddComponent<LevelThing>();
            Assert.Same(there, LevelThing.Instance);
        }
        // Creating the inner host made its world the current one, so the first world has to be put
        // back before Instance is asked about it.
        host.World.MakeCurrent();
        Assert.Same(copy, LevelThing.Instance);

        // Two in the scene: the first in the scene's order, as a search of the scene gives.
        var second = new SceneObject("second").AddComponent<LevelThing>();
        // Destroying the remembered copy forces a new search. One candidate was added before this
        // point and one after, so the order in the scene decides, not which was added last.
        EngineObject.Destroy(copy.gameObject);
        var third = new SceneObject("third").AddComponent<LevelThing>();
        Assert.Same(host.World.FindFirst<LevelThing>(), LevelThing.Instance);
        Assert.Same(second, LevelThing.Instance);
        Assert.NotSame(third, LevelThing.Instance);
    }

    [Fact]
    public void ToggleActiveToTheCurrentStateSendsNoNotifications()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var c = o.AddComponent<Counter>();
        // Enabled once already, as adding a component to an active object enables it at once.
        Assert.Equal(1, c.enables);
        o.ToggleActive(true);
        o.transform.ToggleActive(true);
        Assert.Equal((1, 0), (c.enables, c.disables));
        // This call switches the object off; the next one finds it off already, so disables stays
        // at 1.
        o.transform.ToggleActive(false);
        o.ToggleActive(false);
        Assert.Equal((1, 1), (c.enables, c.disables));
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void DestroyChildrenDetachesEveryChildAndLeavesAChildlessTransformAlone()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        // DestroyChildren is an extension method, so it can also be called on a null transform, as
        // below; both calls must simply do nothing.
        root.transform.DestroyChildren();
        Assert.True(root.IsAlive());
        ((Transform)null).DestroyChildren();

        var kids = new[] { SceneObject.Create("a", root.transform), SceneObject.Create("b", root.transform) };
        var seen = new List<string>();
        var probe = new SceneObject("probe").AddComponent<Reader>();
        probe.read = () =>
        {
            // The callback gets each child after it has been detached, so its parent is already
            // null.
            root.transform.DestroyChildren(t => seen.Add(t.gameObject.name + (t.parent == null ? " detached" : "")));
            // Detaching is what brings the count to 0 within the frame; objects merely waiting for
            // destruction would still be children.
            Assert.Equal(0, root.transform.childCount);
            Assert.All(kids, k => Assert.False(k.IsDestroyed)); // destruction waits for the end of the frame
        };
        host.Step();
        // The children come in their order under the parent. An empty list here would mean the
        // probe never ran.
        Assert.Equal(new[] { "a detached", "b detached" }, seen);
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
    }

    [Fact]
    public void DestroyChildrenOfAHiddenParentDoesNotWakeThem()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        // The child is itself switched on and kept asleep only by its parent. Detached carelessly
        // it would become an active root and get OnEnable just before its destruction.
        root.SetActive(false);
        var child = SceneObject.Create("c", root.transform);
        var c = child.AddComponent<Counter>();
        root.transform.DestroyChildren();
        Assert.Equal(0, c.enables);
        // No frame is running here, so the destruction has already happened.
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void FindObjectFollowsAPathAndAnswersNothingWhenMissing()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = SceneObject.Create("mid", root.transform);
        var leaf = SceneObject.Create("leaf", mid.transform);
        var c = leaf.AddComponent<Counter>();
        Assert.Same(c, root.transform.FindObject<Counter>("mid/leaf"));
        Assert.Same(c, root.FindObject<Counter>("mid/leaf", deep: true));
        // mid exists but carries no Counter; the one on its child does not count.
        Assert.Null(root.transform.FindObject<Counter>("mid"));
        // A path that breaks at its first name answers null, not an exception.
        Assert.Null(root.transform.FindObject<Counter>("nope/leaf"));
    }
}
