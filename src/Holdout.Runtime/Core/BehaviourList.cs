namespace Holdout.Runtime;

/// <summary>
/// The behaviours that run one per-frame step, in execution order. Adds and removes are allowed while the
/// list is walked: removed entries become holes and adds wait; both settle when the walk ends.
/// </summary>
internal sealed class BehaviourList(int kind)
{
    private Behaviour[] items = new Behaviour[64];
    private int count;
    private int holes;
    private bool walking;
    private readonly List<Behaviour> pendingAdds = new();

    public int Count => count;
    public Behaviour this[int i] => items[i];

    private ref int Slot(Behaviour b)
    {
        switch (kind)
        {
            case 0: return ref b.updateIndex;
            case 1: return ref b.fixedIndex;
            default: return ref b.lateIndex;
        }
    }

    public void Add(Behaviour b)
    {
        if (Slot(b) >= 0 || pendingAdds.Contains(b)) return;
        if (walking) { pendingAdds.Add(b); return; }
        Insert(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0)
        {
            if (pendingAdds.Count > 0) pendingAdds.Remove(b);
            return;
        }
        items[slot] = null;
        slot = -1;
        holes++;
        // PERF: holes are closed once, before the next walk; compacting on every remove made destroying a
        // wave of n behaviours cost n times the list.
    }

    /// <summary>Behaviours on the list, not counting the holes left by removes.</summary>
    public int LiveCount => count - holes;

    public void BeginWalk()
    {
        if (holes > 0 && !walking) Compact();
        walking = true;
    }

    public void EndWalk()
    {
        walking = false;
        if (holes > 0) Compact();
        if (pendingAdds.Count > 0)
        {
            for (int i = 0; i < pendingAdds.Count; i++) Insert(pendingAdds[i]);
            pendingAdds.Clear();
        }
    }

    private void Insert(Behaviour b)
    {
        if (holes > 0) Compact(); // the ordered insert below reads its neighbours
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        int at = count;
        // Most behaviours have order 0 and append; an ordered one is placed before the first with a higher order.
        while (at > 0 && items[at - 1].order > b.order) at--;
        if (at < count)
        {
            Array.Copy(items, at, items, at + 1, count - at);
            for (int i = at + 1; i <= count; i++) Slot(items[i]) = i;
        }
        items[at] = b;
        Slot(b) = at;
        count++;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            if (w != r) { items[w] = b; Slot(b) = w; }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
