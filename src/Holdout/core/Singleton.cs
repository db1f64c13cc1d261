using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A persistent singleton component: found in the scene or created on demand, and kept across scene loads.
/// Once a persistent component of the type has been destroyed, <see cref="Instance"/> yields nothing for the
/// rest of the run, so nothing re-creates it while the game shuts down. One placed in a level with
/// <see cref="persistent"/> off (a level's own tuning) goes with its level instead, and the next level's one is
/// found. A run is one world: a new world (a restart, a test, a benchmark) starts with a clean slate.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    /// <summary>When true the object survives scene loads.</summary>
    public bool persistent = true;

    // The run's state lives in its world: a new world (a restart, a test, a benchmark) starts with a clean slate,
    // and an instance of a finished world is never handed out.
    private sealed class State
    {
        public T instance;
        public bool isDestroyed;
    }

    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            var state = world.Locals.Get<State>();
            lock (state)
            {
                if (state.isDestroyed) return null;
                if (state.instance.IsAlive()) return state.instance;
                var found = world.FindAll<T>(includeInactive: true);
                // A level template waiting to be copied holds components of the type too: they are not the scene's.
                found.RemoveAll(static c => c.IsDestroyed || c.gameObject.IsTemplate);
                if (found.Count == 0)
                {
                    var o = new SceneObject("(singleton) " + typeof(T).Name);
                    state.instance = (T)o.AddComponent(typeof(T));
                    return state.instance;
                }
                state.instance = found[0];
                for (int i = 1; i < found.Count; i++) Destroy(found[i]);
                return state.instance;
            }
        }
    }

    protected override void Awake()
    {
        if (persistent) gameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        var state = World?.Locals.Get<State>();
        if (state == null) return;
        lock (state)
        {
            if (ReferenceEquals(state.instance, this)) state.instance = null;
            if (persistent) state.isDestroyed = true;
        }
    }
}
