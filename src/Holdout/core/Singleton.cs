using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A persistent singleton component: found in the scene or created on demand, and kept across scene loads.
/// Once any component of the type has been destroyed, <see cref="Instance"/> yields nothing for the rest of
/// the run, so nothing re-creates it while the game shuts down. A run is one world: a new world (a restart,
/// a test, a benchmark) starts with a clean slate.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    /// <summary>When true the object survives scene loads.</summary>
    public bool persistent = true;

    private static bool isDestroyed;
    private static T instance;
    private static readonly object lockObject = new();
    // The world whose run the state above belongs to.
    private static World owningWorld;

    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            lock (lockObject)
            {
                if (!ReferenceEquals(owningWorld, world)) Reset(world);
                if (isDestroyed) return null;
                if (instance.IsAlive()) return instance;
                var found = world.FindAll<T>(includeInactive: true);
                if (found.Count == 0)
                {
                    var o = new SceneObject("(singleton) " + typeof(T).Name);
                    instance = (T)o.AddComponent(typeof(T));
                    return instance;
                }
                instance = found[0];
                for (int i = 1; i < found.Count; i++) Destroy(found[i]);
                return instance;
            }
        }
    }

    private static void Reset(World world)
    {
        owningWorld = world;
        instance = null;
        isDestroyed = false;
    }

    protected override void Awake()
    {
        if (persistent) gameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        lock (lockObject)
        {
            if (!ReferenceEquals(owningWorld, World)) Reset(World);
            if (ReferenceEquals(instance, this)) instance = null;
            isDestroyed = true;
        }
    }
}
