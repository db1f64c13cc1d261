/*
 * Holds one node's state and component list, and leaves lifecycle work to the World it belongs to.
 * Construction attaches a transform as the first component and then registers the object; adding a
 * component or switching activity updates the state here first and then notifies the world. Parent
 * and child links live in Transform, so searches through the hierarchy walk transforms and return
 * to objects through gameObject. Components are kept in the order they were added, and lookups
 * pass over those already marked destroyed.
 */
using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A node of the scene graph: a transform, components, an active flag, a tag and a layer.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal World world;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool awakened;
    internal bool surviveSceneLoad;
    internal int sceneHandle;
    internal bool isTemplate;

    internal bool IsTemplateRoot => isTemplate && transform.parentTransform == null;
    /// <summary>
    /// CreateTemplate flags only the object it makes, so a descendant finds out by climbing to its
    /// root; moving it under another root can change the answer.
    /// </summary>
    internal bool IsInTemplate => transform.root.owner.isTemplate;

    /// <summary>True for a prepared template (or a part of one): it never runs, only its copies do.</summary>
    public bool IsTemplate => IsInTemplate;

    public string tag = "Untagged";
    private int layer;

    public Transform transform { get; }

    /// <summary>Creates an object in the current world, active, at the origin.</summary>
    public SceneObject(string name = "SceneObject") : this(World.Current ?? throw new InvalidOperationException("no running world"), name, true)
    {
    }

    internal SceneObject(World world, string name, bool register)
    {
        this.name = name;
        this.world = world;
        transform = new Transform();
        transform.AttachTo(this);
        // Being added first, the transform is also what GetComponent<Component>() finds before
        // anything else.
        components.Add(transform);
        if (register) world.RegisterObject(this);
    }

    public World World => world;

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (value == layer) return;
            layer = value;
            // The transform's copy must match before the physics hears of the change, since moves
            // are queued by that copy. Children keep their own layers.
            transform.layer = value;
            if (transform.colliderCount != 0) world?.Physics.LayerChanged(this);
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Shows or hides the object; enable/disable notifications run for every component whose state changes.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        // Only this object's own flag is set here; activeInHierarchy is left to RefreshActive,
        // which therefore has to run after it.
        activeSelf = value;
        world.RefreshActive(this);
    }

    public void DontDestroyOnLoad() => world.MarkSurviveSceneLoad(this);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The type needs a public parameterless constructor, and the cast throws if it is not a
    /// Component.
    /// </summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type));

    internal Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        // The component is attached and listed before the world is told, so code run by
        // OnComponentAdded can already find its owner and siblings.
        c.AttachTo(this);
        components.Add(c);
        world.OnComponentAdded(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T result) where T : class => (result = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Matches are appended and the list is not cleared, which lets the recursive search gather
        // a whole subtree into one list; a caller reusing a list must empty it first.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch. Otherwise the order is
        // depth-first: with children B (holding C) and D, C is tried before D.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            // Starts at this object and skips inactive ones without stopping, so an inactive child
            // can still find a component on an active parent.
            if (!includeInactive && !t.gameObject.ActiveInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal override void DestroyNow() => world.DestroyObjectNow(this);

    /// <summary>Makes an object under a parent (before any component is added), optionally at a local position.</summary>
    public static SceneObject Create(string name, Transform parent = null, Vector3? localPosition = null)
    {
        var o = new SceneObject(name);
        // Passing false keeps the local pose, so the object lands on the parent's origin: under an
        // unrotated, unscaled parent at (5,0,0), a localPosition of (1,0,0) gives world (6,0,0).
        if (parent != null) o.transform.SetParent(parent, false);
        if (localPosition.HasValue) o.transform.localPosition = localPosition.Value;
        return o;
    }

    /// <summary>Makes a template: a prepared object that never runs; <see cref="EngineObject.Instantiate{T}(T)"/> makes live copies.</summary>
    public static SceneObject CreateTemplate(string name)
    {
        var world = World.Current ?? throw new InvalidOperationException("no running world");
        // Registration is held back because the initialiser sets isTemplate only after the
        // constructor returns, and RegisterObject must see the flag already set.
        var o = new SceneObject(world, name, false) { isTemplate = true };
        world.RegisterObject(o);
        return o;
    }
}
