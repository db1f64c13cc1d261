using System.Runtime.CompilerServices;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A singleton that lives in the current scene only: found on first use, never created.</summary>
public abstract class SceneSingleton<T> : Behaviour where T : Behaviour
{
    private static T instance;

    // PERF: every component of the type made in a world, so a scene without one (the test ground has no game
    // manager, yet each of its characters asks for it every frame) answers from this short list instead of
    // walking the whole scene for each caller. Weakly keyed: a finished world takes its list with it.
    private static readonly ConditionalWeakTable<World, List<SceneSingleton<T>>> made = new();

    protected SceneSingleton()
    {
        // Components are made in the world that is current, template copies included.
        var world = World.Current;
        if (world != null) made.GetOrCreateValue(world).Add(this);
    }

    /// <summary>The first active component of type T in the scene, or nothing outside a level scene.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            // A cache from another world or a destroyed object is stale: search again.
            if (!instance.IsAlive() || !ReferenceEquals(instance.World, world)) instance = Find(world);
            return instance;
        }
    }

    private static T Find(World world)
    {
        if (!made.TryGetValue(world, out var list)) return null;
        T found = null;
        int count = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.IsDestroyed) { list.RemoveAt(i); continue; }
            // What the scene search counts: active and enabled, in this world, not part of a template.
            if (c is not T t || !c.IsActiveAndEnabled || !ReferenceEquals(c.World, world) || c.gameObject.IsTemplate) continue;
            found = t;
            count++;
        }
        // Of several, the scene's own order names the first, as it always has.
        return count > 1 ? world.FindFirst<T>() : found;
    }

    protected override void OnDestroy()
    {
        instance = null;
    }
}
