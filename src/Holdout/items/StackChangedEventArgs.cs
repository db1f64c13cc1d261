namespace Holdout;

/// <summary>What one change of a stack added and removed; both lists are never null.</summary>
public class StackChangedEventArgs<T> : EventArgs
{
    public readonly List<T> added;
    public readonly List<T> removed;

    public StackChangedEventArgs(List<T> added, List<T> removed)
    {
        this.added = added == null ? new List<T>() : new List<T>(added);
        this.removed = removed == null ? new List<T>() : new List<T>(removed);
    }

    // A stack's own reusable arguments: one item added or removed.
    internal StackChangedEventArgs()
    {
        added = new List<T>(1);
        removed = new List<T>(1);
    }

    internal void SetOne(T item, bool wasAdded)
    {
        added.Clear();
        removed.Clear();
        (wasAdded ? added : removed).Add(item);
    }
}
