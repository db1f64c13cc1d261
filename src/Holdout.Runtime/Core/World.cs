using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// One running game: the scene graph, the clock, input, and the subsystems that step every frame. Exactly one
/// world is current at a time (<see cref="Current"/>); the static facades (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="Rng"/>) read it.
/// </summary>
public sealed partial class World : IDisposable
{
    /// <summary>The world that the game code runs in.</summary>
    public static World Current { get; private set; }

    internal readonly List<SceneObject> objects = new(1024);
    private int objectHoles;

    private readonly BehaviourList updates = new(0);
    private readonly BehaviourList fixedUpdates = new(1);
    private readonly BehaviourList lateUpdates = new(2);
    private readonly List<Behaviour> pendingStarts = new(256);
    private readonly List<Behaviour> startBatch = new(256);
    private readonly List<Behaviour> activationScratch = new(64);
    private readonly List<EngineObject> destroyQueue = new(64);
    private readonly List<(EngineObject obj, double at)> delayedDestroys = new();

    public Clock Time { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public ScreenInfo Screen { get; } = new();
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public NavigationWorld Navigation { get; }
    public AnimationSystem Animation { get; }
    public CameraSystem Cameras { get; }
    public InterfaceSystem Interface { get; }
    public Services Services { get; }
    /// <summary>Work queued from other threads; run at the start of every frame.</summary>
    public MainThreadQueue MainThread { get; } = new();
    /// <summary>The game's per-world state: singletons, registries and class-wide lists.</summary>
    public WorldLocals Locals { get; } = new();

    /// <summary>The number of frames run so far.</summary>
    public int FrameCount { get; private set; }

    internal int currentSceneHandle = 1;
    internal bool inFrame;

    public World(int seed = 0, Services services = null)
    {
        Time = new Clock();
        Input = new InputState();
        Random = new GameRandom(seed);
        Services = services ?? new Services();
        var previous = Current;
        Current = this;
        try
        {
            Routines = new RoutineRunner(this);
            Scenes = new SceneManager(this);
            Physics = new PhysicsWorld(this);
            Tweens = new TweenEngine(this);
            Navigation = new NavigationWorld(this);
            Animation = new AnimationSystem(this);
            Cameras = new CameraSystem(this);
            Interface = new InterfaceSystem(this);
        }
        catch
        {
            Current = previous;
            throw;
        }
    }

    /// <summary>Makes this world the one the game code runs in.</summary>
    public void MakeCurrent() => Current = this;

    public void Dispose()
    {
        Locals.ClearAll();
        if (Current == this) Current = null;
    }

    // ---- the frame -----------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time. Input must be fed before.</summary>
    public void Frame(float realDelta)
    {
        Current = this;
        inFrame = true;
        try
        {
            Time.Advance(realDelta);
            FrameCount++;
            MainThread.RunPending();
            // Holes left by the last frame's disables are closed here too, before anyone walks a list this frame:
            // a list nobody reads (headless, nothing draws) would otherwise grow with every enable for ever.
            foreach (var list in enabledLists.Values) list.Compact();

            while (Time.TakeFixedStep())
            {
                RunStep(fixedUpdates, FrameStep.FixedUpdate);
                try { Physics.Step(Time.fixedDeltaTime); } catch (Exception e) { StepFailed("physics", e); }
            }
            Time.EndFixedSteps();

            RunStarts();

            RunStep(updates, FrameStep.Update);

            try { Navigation.Step(Time.deltaTime); } catch (Exception e) { StepFailed("navigation", e); }
            Routines.Resume();
            try { Tweens.Advance(Time.deltaTime); } catch (Exception e) { StepFailed("tweens", e); }
            try { Animation.Step(Time.deltaTime); } catch (Exception e) { StepFailed("animation", e); }

            RunStep(lateUpdates, FrameStep.LateUpdate);
            try { Cameras.LateStep(Time.deltaTime); } catch (Exception e) { StepFailed("cameras", e); }
            try { Interface.Step(Time.unscaledDeltaTime); } catch (Exception e) { StepFailed("interface", e); }

            RunDeferredDestroys();
            Scenes.EndOfFrame();
            CompactObjects();
        }
        finally
        {
            inFrame = false;
            Input.EndFrame();
        }
    }

    private enum FrameStep { FixedUpdate, Update, LateUpdate }

    /// <summary>Runs one per-frame step over its list; a behaviour that throws is reported and the others go on.</summary>
    private static void RunStep(BehaviourList list, FrameStep step)
    {
        list.BeginWalk();
        for (int i = 0; i < list.Count; i++)
        {
            // PERF: a big crowd's behaviours lie scattered over the heap; the ones a few places on start loading now.
            if (i + 8 < list.Count) Prefetch.Object(list[i + 8], 2);
            var b = list[i];
            if (b == null) continue;
            try
            {
                switch (step)
                {
                    case FrameStep.FixedUpdate: b.FixedUpdate(); break;
                    case FrameStep.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Report(b, step.ToString(), e); }
        }
        list.EndWalk();
    }

    // PERF: the subsystem steps are called directly, not through Action<float>: a method group turned into a
    // delegate allocates on every frame.
    private static void StepFailed(string what, Exception e) => Log.Error($"[World] {what} step failed: {e}");

    internal static void Report(Component c, string step, Exception e)
    {
        Log.Error($"[{c.GetType().Name}] {step} on '{c.gameObject?.name}' failed: {e}");
    }

    private void RunStarts()
    {
        // Starts can create objects whose starts must also run before the per-frame steps of this frame.
        int guard = 0;
        while (pendingStarts.Count > 0 && guard++ < 64)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (int i = 0; i < startBatch.Count; i++) startBatch[i].startQueued = false;
            for (int i = 0; i < startBatch.Count; i++)
            {
                var b = startBatch[i];
                if (b.destroyed || b.startDone) continue;
                if (!b.IsActiveAndEnabled) continue; // started when it is next enabled
                b.startDone = true;
                try { b.Start(); } catch (Exception e) { Report(b, "Start", e); }
                if (!b.destroyed && b.IsActiveAndEnabled) AddToFrameLists(b);
            }
        }
        startBatch.Clear();
    }

    // ---- registration and activation -----------------------------------------------------------------

    internal void RegisterObject(SceneObject o)
    {
        o.sceneHandle = currentSceneHandle;
        objects.Add(o);
        o.activeInHierarchy = o.activeSelf && !o.IsTemplateRoot;
    }

    internal void OnComponentAdded(Component c)
    {
        Physics?.OnComponentAdded(c);
        if (c is not Behaviour b) return;
        b.hooks = BehaviourHooks.For(b.GetType());
        b.order = b.hooks.Order;
        if (!c.owner.ActiveInHierarchy || creationSuspended > 0) return;
        Awaken(b);
        if (!b.destroyed && b.IsActiveAndEnabled) Enable(b);
    }

    /// <summary>While above zero, components added to active objects wait for <see cref="ActivateCreated"/>.</summary>
    internal int creationSuspended;

    internal void OnParentChanged(SceneObject o)
    {
        Physics?.OnHierarchyChanged(o);
        RefreshActive(o);
    }

    /// <summary>Recomputes the active state of a subtree and runs the creation and enable/disable steps that follow.</summary>
    internal void RefreshActive(SceneObject root)
    {
        bool parentActive = root.transform.parentTransform == null
            ? !root.IsTemplateRoot
            : root.transform.parentTransform.owner.activeInHierarchy;
        var changed = activationScratch;
        int start = changed.Count;
        Propagate(root, parentActive, changed);
        int end = changed.Count;
        if (creationSuspended > 0) { changed.RemoveRange(start, end - start); return; }
        // Creation steps for the whole subtree first, then the enable steps, so that components created
        // together see each other prepared.
        for (int i = start; i < end; i++)
        {
            var b = changed[i];
            if (!b.awakeDone && !b.destroyed && b.owner.activeInHierarchy) Awaken(b);
        }
        for (int i = start; i < end; i++)
        {
            var b = changed[i];
            if (b.destroyed) continue;
            if (b.IsActiveAndEnabled) Enable(b);
            else Disable(b);
        }
        changed.RemoveRange(start, end - start);
    }

    private static void Propagate(SceneObject o, bool parentActive, List<Behaviour> changed)
    {
        bool now = parentActive && o.activeSelf && !o.destroyed;
        if (now != o.activeInHierarchy || (now && !o.awakened))
        {
            o.activeInHierarchy = now;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) changed.Add(b);
        }
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) Propagate(ch[i].owner, now, changed);
    }

    /// <summary>Runs the creation and enable steps of a copied hierarchy after all of it is in place.</summary>
    internal void ActivateCreated(SceneObject root) => RefreshActive(root);

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.destroyed || !b.owner.ActiveInHierarchy || creationSuspended > 0) return;
        if (!b.awakeDone) Awaken(b);
        if (b.IsActiveAndEnabled) Enable(b); else Disable(b);
    }

    private void Awaken(Behaviour b)
    {
        if (b.awakeDone) return;
        b.awakeDone = true;
        b.owner.awakened = true;
        try { b.Awake(); } catch (Exception e) { Report(b, "Awake", e); }
    }

    private void Enable(Behaviour b)
    {
        if (b.enabledNotified) return;
        b.enabledNotified = true;
        if (b.hooks.ListedAs != null) ListOf(b.hooks.ListedAs).Add(b);
        try { b.OnEnable(); } catch (Exception e) { Report(b, "OnEnable", e); }
        if (b.destroyed || !b.IsActiveAndEnabled) return;
        if (!b.startDone) { if (!b.startQueued) { b.startQueued = true; pendingStarts.Add(b); } }
        else AddToFrameLists(b);
    }

    private void Disable(Behaviour b)
    {
        if (!b.enabledNotified) return;
        b.enabledNotified = false;
        Unlist(b);
        RemoveFromFrameLists(b);
        if (!b.owner.activeInHierarchy || b.owner.destroyed) Routines.StopAll(b);
        try { b.OnDisable(); } catch (Exception e) { Report(b, "OnDisable", e); }
    }

    // ---- per-kind lists --------------------------------------------------------------------------------

    private readonly Dictionary<Type, EnabledList> enabledLists = new();

    /// <summary>Slots of a listed type's enabled list, holes included (for tests).</summary>
    internal int EnabledSlots(Type listed) => enabledLists.TryGetValue(listed, out var l) ? l.Count : 0;

    private EnabledList ListOf(Type listed)
    {
        if (!enabledLists.TryGetValue(listed, out var list)) enabledLists[listed] = list = new EnabledList();
        return list;
    }

    private void Unlist(Behaviour b)
    {
        if (b.listedIndex >= 0 && b.hooks?.ListedAs != null) ListOf(b.hooks.ListedAs).Remove(b);
    }

    /// <summary>
    /// The enabled components of a type marked <see cref="ListEnabledAttribute"/> (and its subclasses), in the order
    /// they were enabled: kept as they come and go, so reading it costs nothing like a walk of the scene.
    /// </summary>
    public EnabledView<T> Enabled<T>() where T : Behaviour
    {
        var listed = ListedTypes<T>.Type
            ?? throw new InvalidOperationException($"{typeof(T).Name} is not listed by its world; mark it [ListEnabled]");
        var list = ListOf(listed);
        list.Compact();
        return new EnabledView<T>(list);
    }

    private static class ListedTypes<T>
    {
        // Only the marked type itself is listed whole; a subclass's list would miss its siblings.
        public static readonly Type Type = ListEnabledAttribute.ListedAs(typeof(T)) == typeof(T) ? typeof(T) : null;
    }

    private void AddToFrameLists(Behaviour b)
    {
        if (b.hooks.Update && b.worldUpdates) updates.Add(b);
        if (b.hooks.FixedUpdate) fixedUpdates.Add(b);
        if (b.hooks.LateUpdate) lateUpdates.Add(b);
    }

    /// <summary>Puts a behaviour on the world's per-frame pass or takes it off, after <see cref="Behaviour.updatedByWorld"/> changed.</summary>
    internal void RefreshUpdate(Behaviour b)
    {
        if (b.hooks == null || !b.hooks.Update) return;
        if (!b.worldUpdates) updates.Remove(b);
        else if (b.enabledNotified && b.startDone && !b.destroyed && b.IsActiveAndEnabled) updates.Add(b);
    }

    private void RemoveFromFrameLists(Behaviour b)
    {
        updates.Remove(b);
        fixedUpdates.Remove(b);
        lateUpdates.Remove(b);
    }

    // ---- destruction ---------------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { delayedDestroys.Add((obj, Time.time + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        if (!inFrame) { obj.DestroyNow(); return; }
        destroyQueue.Add(obj);
    }

    private void RunDeferredDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (Time.time + 1e-9 >= at)
            {
                delayedDestroys.RemoveAt(i);
                if (!obj.destroyed && !obj.destroyQueued) { obj.destroyQueued = true; destroyQueue.Add(obj); }
            }
        }
        // Destroy steps can queue more destroys; they run in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (!obj.destroyed) obj.DestroyNow();
        }
        destroyQueue.Clear();
    }

    private readonly List<SceneObject> destroyScratch = new();

    internal void DestroyObjectNow(SceneObject root)
    {
        if (root.destroyed) return;
        var all = destroyScratch;
        int start = all.Count;
        Collect(root, all);
        int end = all.Count;
        // Disable everything first, then the destroy steps, then unlink.
        for (int i = start; i < end; i++)
        {
            var o = all[i];
            var comps = o.components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is Behaviour b && b.enabledNotified) { b.enabledNotified = false; Unlist(b); RemoveFromFrameLists(b); SafeCall(b, "OnDisable", static x => x.OnDisable()); }
            o.activeInHierarchy = false;
        }
        for (int i = start; i < end; i++)
        {
            var o = all[i];
            var comps = o.components;
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                if (comp is Behaviour b)
                {
                    Routines.StopAll(b);
                    if (b.awakeDone) SafeCall(b, "OnDestroy", static x => x.OnDestroy());
                    if (b.startQueued) { b.startQueued = false; pendingStarts.Remove(b); }
                }
                comp.destroyed = true;
            }
            o.destroyed = true;
        }
        root.transform.parentTransform?.children.Remove(root.transform);
        root.transform.parentTransform = null;
        for (int i = start; i < end; i++) objectHoles++;
        all.RemoveRange(start, end - start);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].owner, into);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.enabledNotified) { b.enabledNotified = false; Unlist(b); RemoveFromFrameLists(b); SafeCall(b, "OnDisable", static x => x.OnDisable()); }
            Routines.StopAll(b);
            if (b.awakeDone) SafeCall(b, "OnDestroy", static x => x.OnDestroy());
            if (b.startQueued) { b.startQueued = false; pendingStarts.Remove(b); }
        }
        c.destroyed = true;
        Physics?.OnComponentDestroyed(c);
        c.owner.RemoveComponent(c);
    }

    private static void SafeCall(Behaviour b, string step, Action<Behaviour> call)
    {
        try { call(b); } catch (Exception e) { Report(b, step, e); }
    }

    private void CompactObjects()
    {
        if (objectHoles == 0) return;
        objects.RemoveAll(static o => o.destroyed);
        objectHoles = 0;
    }

    internal void MarkSurviveSceneLoad(SceneObject o)
    {
        var root = o.transform.root.owner;
        root.surviveSceneLoad = true;
    }

    // ---- finding -------------------------------------------------------------------------------------

    /// <summary>Every live component of type T in the scene (templates excluded), in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        FindAll(result, includeInactive);
        return result;
    }

    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
        => Find(into ?? throw new ArgumentNullException(nameof(into)), includeInactive);

    public T FindFirst<T>(bool includeInactive = false) where T : class => Find<T>(null, includeInactive);

    /// <summary>Walks the live components of type T in creation order: into a list when given one, else up to the first.</summary>
    private T Find<T>(List<T> into, bool includeInactive) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.destroyed || o.IsInTemplate) continue;
            if (!includeInactive && !o.activeInHierarchy) continue;
            var comps = o.components;
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                if (comp.destroyed || comp is not T t) continue;
                if (!includeInactive && comp is Behaviour b && !b.enabledSelf) continue;
                if (into == null) return t;
                into.Add(t);
            }
        }
        return null;
    }

    public SceneObject FindWithTag(string tag) => FindTagged(tag, null);

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        FindTagged(tag, result);
        return result;
    }

    /// <summary>Walks the active objects with a tag: into a list when given one, else up to the first.</summary>
    private SceneObject FindTagged(string tag, List<SceneObject> into)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.destroyed || !o.activeInHierarchy || o.tag != tag) continue;
            if (into == null) return o;
            into.Add(o);
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a path of names from a root.</summary>
    public SceneObject FindByName(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        string head = slash < 0 ? nameOrPath : nameOrPath[..slash];
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.destroyed || !o.activeInHierarchy || o.name != head) continue;
            if (slash < 0) return o;
            if (o.transform.parentTransform != null) continue;
            var t = o.transform.Find(nameOrPath[(slash + 1)..]);
            if (t != null) return t.owner;
        }
        return null;
    }

    /// <summary>The live scene objects without a parent (templates excluded).</summary>
    public void GetRoots(List<SceneObject> into)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.destroyed && o.transform.parentTransform == null && !o.isTemplate) into.Add(o);
        }
    }

    /// <summary>All live objects in creation order; for renderers and diagnostics. Do not modify.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Number of behaviours that run a per-frame step.</summary>
    public int UpdateCount => updates.LiveCount;

    internal void DestroyForSceneLoad()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.destroyed || o.transform.parentTransform != null) continue;
            if (o.surviveSceneLoad) continue;
            DestroyObjectNow(o);
        }
        delayedDestroys.RemoveAll(static d => d.obj.destroyed);
        CompactObjects();
        Locals.ClearSceneState();
        // A scene's request to show the frame figures goes with it.
        Screen.showFrameStats = false;
    }
}
