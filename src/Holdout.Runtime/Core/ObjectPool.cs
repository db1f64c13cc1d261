using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Copies of templates kept for reuse: <see cref="Spawn{T}"/> hands out a resting copy (shown again, placed) or a new
/// one, <see cref="Despawn"/> hides a copy and keeps it for the next spawn of its template. One pool per world; a
/// scene unload forgets the resting copies (they go with their scene).
/// </summary>
public sealed class ObjectPool : ISceneState
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> resting = new();
    private List<IPoolReuse> reuseScratch = new();
    private readonly List<SceneObject> deadScratch = new();
    // Copies destroyed elsewhere (a rescued survivor, a level unloaded) are forgotten when the map has doubled.
    private int sweepAt = 256;
    private readonly Dictionary<SceneObject, SceneObject> templateOf = new();

    /// <summary>The current world's pool.</summary>
    public static ObjectPool Current => PerWorld<ObjectPool>.Value;

    /// <summary>A copy of <paramref name="template"/>'s object at the position, reused when one is resting.</summary>
    public static T Spawn<T>(T template, Vector3 position, Quaternion rotation, Transform parent = null) where T : Component
    {
        if (template == null) return null;
        var pool = Current;
        if (pool == null) return EngineObject.Instantiate(template, position, rotation, parent);
        var key = template.gameObject;
        if (pool.resting.TryGetValue(key, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!o.IsAlive()) { pool.templateOf.Remove(o); continue; }
                o.transform.SetParent(parent, false);
                o.transform.SetPositionAndRotation(position, rotation);
                o.SetActive(true);
                pool.TellReuse(o);
                return o.GetComponent<T>();
            }
        }
        var copy = EngineObject.Instantiate(template, position, rotation, parent);
        if (copy != null)
        {
            pool.templateOf[copy.gameObject] = key;
            if (pool.templateOf.Count >= pool.sweepAt) pool.ForgetDestroyed();
        }
        return copy;
    }

    private void TellReuse(SceneObject o)
    {
        // A reuse that spawns another reused copy from its own reset gets a list of its own.
        var list = reuseScratch ?? new List<IPoolReuse>();
        reuseScratch = null;
        list.Clear();
        o.GetComponentsInChildren(list, true);
        for (int i = 0; i < list.Count; i++) list[i].OnReuse();
        list.Clear();
        reuseScratch = list;
    }

    /// <summary>Hides a spawned copy and keeps it for reuse; an object the pool did not make is destroyed.</summary>
    public static void Despawn(SceneObject o)
    {
        if (!o.IsAlive()) return;
        var pool = Current;
        if (pool == null || !pool.templateOf.TryGetValue(o, out var key))
        {
            EngineObject.Destroy(o);
            return;
        }
        o.SetActive(false);
        if (!pool.resting.TryGetValue(key, out var stack)) pool.resting[key] = stack = new Stack<SceneObject>();
        if (!stack.Contains(o)) stack.Push(o);
    }

    private void ForgetDestroyed()
    {
        deadScratch.Clear();
        foreach (var o in templateOf.Keys) if (!o.IsAlive()) deadScratch.Add(o);
        for (int i = 0; i < deadScratch.Count; i++) templateOf.Remove(deadScratch[i]);
        deadScratch.Clear();
        sweepAt = Math.Max(256, templateOf.Count * 2);
    }

    /// <summary>The copies the pool made that it still knows of, in use or resting.</summary>
    public int TrackedCount => templateOf.Count;

    /// <summary>Copies of <paramref name="template"/> resting in the pool.</summary>
    public int RestingCount(SceneObject template) => template != null && resting.TryGetValue(template, out var s) ? s.Count : 0;

    public void ClearForSceneUnload()
    {
        resting.Clear();
        templateOf.Clear();
    }
}

/// <summary>
/// A component of a pooled object that keeps state a fresh copy would not have (health, a dead pose, timers): told
/// when its object comes out of the pool again, after it is placed and shown, to put itself back as a new copy is.
/// </summary>
public interface IPoolReuse
{
    void OnReuse();
}
