using System.Reflection;

namespace Holdout.Runtime;

/// <summary>
/// Marks a behaviour type whose enabled components its world keeps in a list as they come and go (enabled,
/// disabled, destroyed), so a renderer or a system asks for "all the enabled ones" without walking the scene:
/// <see cref="World.Enabled{T}"/>. Subclasses are listed under the marked type.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ListEnabledAttribute : Attribute
{
    /// <summary>The nearest type in <paramref name="t"/>'s line (itself first) that is marked, or null.</summary>
    internal static Type ListedAs(Type t)
    {
        for (var x = t; x != null && x != typeof(Behaviour); x = x.BaseType)
            if (x.GetCustomAttribute<ListEnabledAttribute>(false) != null) return x;
        return null;
    }
}

/// <summary>The enabled behaviours of one listed type in one world, in the order they were enabled.</summary>
internal sealed class EnabledList
{
    private Behaviour[] items = new Behaviour[64];
    private int count, holes;

    public int Count => count;
    public Behaviour this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (b.listedIndex >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        b.listedIndex = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.listedIndex;
        if (i < 0) return;
        // PERF: a hole, closed once before the next read; closing at once made a wave of removes cost n times the list.
        items[i] = null;
        b.listedIndex = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            b.listedIndex = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}

/// <summary>
/// A read-only view of a world's enabled behaviours of type <typeparamref name="T"/>. Entries disabled while it is
/// being walked read as null; ones enabled meanwhile are added at the end.
/// </summary>
public readonly struct EnabledView<T> where T : Behaviour
{
    private readonly EnabledList list;

    internal EnabledView(EnabledList list) => this.list = list;

    public int Count => list?.Count ?? 0;

    /// <summary>The entry at <paramref name="index"/>, or null for one disabled since the view was taken.</summary>
    public T this[int index] => (T)list[index];
}
