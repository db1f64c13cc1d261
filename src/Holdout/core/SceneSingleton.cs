using Holdout.Runtime;

namespace Holdout;

/// <summary>A singleton that lives in the current scene only: found on first use, never created.</summary>
public abstract class SceneSingleton<T> : Behaviour where T : Behaviour
{
    // PERF: every component of the type made in a world, so a scene without one (the test ground has no game
    // manager, yet each of its characters asks for it every frame) answers from this short list instead of
    // walking the whole scene for each caller. The list and the found one belong to the world that made them.
    private sealed class State : ISceneState
    {
        public T instance;
        public readonly List<SceneSingleton<T>> made = new();

        // The level's objects go with it; a survivor of the load (kept across scenes) stays in the list.
        public void ClearForSceneUnload()
        {
            instance = null;
            made.RemoveAll(static c => c.IsDestroyed);
        }
    }

    protected SceneSingleton()
    {
        // Components are made in the world that is current, template copies included.
        World.Current?.Locals.Get<State>().made.Add(this);
    }

    /// <summary>The first active component of type T in the scene, or nothing outside a level scene.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            var state = world.Locals.Get<State>();
            // A destroyed object is searched again.
            if (!state.instance.IsAlive()) state.instance = Find(world, state.made);
            return state.instance;
        }
    }

    private static T Find(World world, List<SceneSingleton<T>> list)
    {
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
        var state = World?.Locals.Peek<State>();
        if (state != null && ReferenceEquals(state.instance, this)) state.instance = null;
    }
}
