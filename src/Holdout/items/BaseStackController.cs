using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// An ordered pile of items, bottom (index 0) to top, with a capacity. Concrete stacks only decide where their
/// items sit; the rules (capacity, push, pop, remove, the change event) live here.
/// </summary>
public abstract class BaseStackController<T> : Behaviour where T : class
{
    /// <summary>The items, bottom to top. Change it only through Push, Pop and Remove.</summary>
    public List<T> items = new();

    /// <summary>Raised after every push and remove, once the list, the placement and the layout are updated.</summary>
    public event EventHandler<StackChangedEventArgs<T>> OnStackChanged;

    /// <summary>The capacity; -1 (any negative) is unlimited, 0 accepts nothing.</summary>
    public virtual int Size => -1;

    public int Count => items.Count;

    public T GetItemAt(int index) => items[index];

    public bool IsEmpty() => items.Count == 0;

    /// <summary>True when the stack holds as many items as its capacity allows, or more after the capacity shrank.</summary>
    public bool HasMaxItems()
    {
        int size = Size;
        // At least, not exactly: a stack whose capacity was lowered below its count must stay closed.
        return size >= 0 && items.Count >= size;
    }

    /// <summary>Whether <paramref name="numItems"/> more items would fit; callers pass their items in flight + 1.</summary>
    public bool CanFit(int numItems)
    {
        int size = Size;
        if (size == 0) return false;
        if (size < 0) return true;
        return size >= items.Count + numItems;
    }

    /// <summary>Puts an item on top; false, with nothing changed, when the stack is full or the item is already in it.</summary>
    public virtual bool Push(T item)
    {
        if (item == null || HasMaxItems() || items.Contains(item)) return false;
        items.Add(item);
        OnAddItem(item);
        UpdateStack();
        Raise(item, added: true);
        return true;
    }

    /// <summary>Takes the top item off, or null when empty.</summary>
    public virtual T Pop()
    {
        if (items.Count == 0) return null;
        var top = items[^1];
        Remove(top);
        return top;
    }

    /// <summary>
    /// Takes an item out. The hooks and the event run even when the item was not in the stack, so a caller that
    /// lost track of an item still gets it detached and its listeners told.
    /// </summary>
    public virtual void Remove(T item)
    {
        items.Remove(item);
        OnRemoveItem(item);
        UpdateStack();
        Raise(item, added: false);
    }

    protected virtual void OnAddItem(T item) { }

    protected virtual void OnRemoveItem(T item) { }

    /// <summary>Places the items; run after every change.</summary>
    public virtual void UpdateStack() { }

    // PERF: one change's arguments are kept per stack and refilled, so the busy stacks of a store or a tower
    // raise their event without garbage. A listener that changes the same stack while it is told gets fresh ones.
    private StackChangedEventArgs<T> reusedArgs;
    private bool raising;

    private void Raise(T item, bool added)
    {
        var handler = OnStackChanged;
        // PERF: the argument lists are only built when someone listens.
        if (handler == null) return;
        if (raising)
        {
            var one = new List<T>(1) { item };
            handler(this, added ? new StackChangedEventArgs<T>(one, null) : new StackChangedEventArgs<T>(null, one));
            return;
        }
        var args = reusedArgs ??= new StackChangedEventArgs<T>();
        args.SetOne(item, added);
        raising = true;
        try { handler(this, args); }
        finally { raising = false; }
    }
}
