namespace Holdout.Runtime;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject owner;

    public SceneObject gameObject => owner;
    public Transform transform => owner?.transform;
    public string tag { get => owner.tag; set => owner.tag = value; }
    public World World => owner?.world;

    internal virtual void AttachTo(SceneObject o)
    {
        owner = o;
        if (string.IsNullOrEmpty(name)) name = o.name;
    }

    public T GetComponent<T>() where T : class => owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T result) where T : class => owner.TryGetComponent(out result);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string t) => owner.tag == t;

    internal override void DestroyNow()
    {
        if (this is Transform) { owner.world.DestroyObjectNow(owner); return; }
        owner.world.DestroyComponentNow(this);
    }

    /// <summary>The effective enabled state: a plain component is on while its object is active.</summary>
    public virtual bool IsActiveAndEnabled => owner != null && owner.ActiveInHierarchy && !destroyed;
}

/// <summary>
/// A component with lifecycle steps. Override only what is needed: the world calls a per-frame step only on
/// the types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool enabledSelf = true;
    internal bool awakeDone;
    internal bool startDone;
    internal bool startQueued;
    internal bool enabledNotified;
    internal int order;
    internal BehaviourHooks hooks;
    internal int updateIndex = -1, fixedIndex = -1, lateIndex = -1;
    /// <summary>Place in its world's enabled list (see <see cref="ListEnabledAttribute"/>), -1 when not on it.</summary>
    internal int listedIndex = -1;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            owner?.world?.RefreshBehaviour(this);
        }
    }

    public override bool IsActiveAndEnabled => enabledSelf && base.IsActiveAndEnabled;

    internal bool worldUpdates = true;

    /// <summary>
    /// Whether the world calls this behaviour's <see cref="Update"/> itself (on by default). A behaviour that
    /// another one steps as part of its own frame (a character's state machine, stepped by the character) is
    /// taken off the world's pass, so a big crowd's pass visits one object a character instead of two.
    /// </summary>
    public bool updatedByWorld
    {
        get => worldUpdates;
        set
        {
            if (worldUpdates == value) return;
            worldUpdates = value;
            owner?.world?.RefreshUpdate(this);
        }
    }

    /// <summary>At creation: when added, or when its object first becomes active.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Before its first frame, just before the first per-frame call.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- timed routines -----------------------------------------------------------------------------
    public Routine StartCoroutine(IEnumerator<object> routine) => World.Routines.Start(this, routine);
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopCoroutine(Routine routine) => World?.Routines.Stop(routine);
    public void StopAllCoroutines() => World?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time (or real time), unless this component is destroyed first.</summary>
    public Routine Invoke(Action action, float delay, bool realTime = false) => World.Routines.Delay(this, delay, action, realTime);
}
