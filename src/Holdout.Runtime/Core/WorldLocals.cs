using System.Threading;

namespace Holdout.Runtime;

/// <summary>
/// State that belongs to one world: a game's singletons, registries and class-wide lists live here instead of in
/// static fields, so a second world in the same process (a restart, the next test, a benchmark) never sees the
/// first one's objects. Values are made on first use. A value that implements <see cref="ISceneState"/> is
/// cleared when a scene is unloaded, so a level's registries go with its level.
/// </summary>
public sealed class WorldLocals
{
    // Slot numbers are handed out per type, once per process; the values in the slots are each world's own.
    private static int nextSlot;
    private object[] slots = new object[16];

    internal static int NewSlot() => Interlocked.Increment(ref nextSlot) - 1;

    /// <summary>This world's value of type <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int slot = Slot<T>.index;
        if (slot >= slots.Length) Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        return (T)(slots[slot] ??= new T());
    }

    /// <summary>This world's value of type <typeparamref name="T"/> if one was made, else nothing.</summary>
    public T Peek<T>() where T : class
    {
        int slot = Slot<T>.index;
        return slot < slots.Length ? (T)slots[slot] : null;
    }

    /// <summary>Forgets this world's value of type <typeparamref name="T"/>; the next use makes a new one.</summary>
    public void Remove<T>() where T : class
    {
        int slot = Slot<T>.index;
        if (slot < slots.Length) slots[slot] = null;
    }

    internal void ClearSceneState()
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is ISceneState s) s.ClearForSceneUnload();
    }

    internal void ClearAll()
    {
        ClearSceneState();
        Array.Clear(slots);
    }

    private static class Slot<T>
    {
        public static readonly int index = NewSlot();
    }
}

/// <summary>World-local state that a scene unload empties (the lists of a level's pick-ups, walls, queues).</summary>
public interface ISceneState
{
    void ClearForSceneUnload();
}

/// <summary>The current world's value of type <typeparamref name="T"/>: the per-world stand-in for a static field.</summary>
public static class PerWorld<T> where T : class, new()
{
    /// <summary>The current world's value (made on first use), or nothing when no world is running.</summary>
    public static T Value => World.Current?.Locals.Get<T>();
}

/// <summary>A list that belongs to one world and is emptied when its scene unloads.</summary>
public sealed class SceneList<T> : List<T>, ISceneState
{
    public void ClearForSceneUnload() => Clear();
}
