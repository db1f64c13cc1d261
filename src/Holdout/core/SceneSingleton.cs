using Holdout.Runtime;

namespace Holdout;

/// <summary>A singleton that lives in the current scene only: found on first use, never created.</summary>
public abstract class SceneSingleton<T> : Behaviour where T : Behaviour
{
    private static T instance;

    /// <summary>The first active component of type T in the scene, or nothing outside a level scene.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            // A cache from another world or a destroyed object is stale: search again.
            if (!instance.IsAlive() || !ReferenceEquals(instance.World, world)) instance = world.FindFirst<T>();
            return instance;
        }
    }

    protected override void OnDestroy()
    {
        instance = null;
    }
}
