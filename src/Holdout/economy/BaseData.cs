using Holdout.Runtime;

namespace Holdout;

/// <summary>A shared data asset describing an idle entity for the interface; it mirrors a few computed values.</summary>
public abstract class BaseData<T> : DataAsset where T : IdleEntityController
{
    public string id;
    public string title;
    /// <summary>The sprite's name.</summary>
    public string icon;

    public readonly InvalidateEvent onInvalidate = new();
    [RuntimeState] public bool isDirty;

    public string Id => id;
    public string Title => title;
    public string Icon => icon;

    protected bool TrySetProperty(ref int field, int value)
    {
        if (field == value) return false;
        field = value;
        isDirty = true;
        return true;
    }

    protected bool TrySetProperty(ref float field, float value)
    {
        if (field.Equals(value)) return false;
        field = value;
        isDirty = true;
        return true;
    }

    protected bool TrySetProperty<TValue>(ref TValue field, TValue value) where TValue : class
    {
        if (ReferenceEquals(field, value)) return false;
        field = value;
        isDirty = true;
        return true;
    }

    /// <summary>Mirrors the controller's values; the base does nothing.</summary>
    public virtual void Validate(T controller) { }

    /// <summary>Raises the event once when a mirrored value changed since the last time.</summary>
    public void Validate()
    {
        if (!isDirty) return;
        isDirty = false;
        onInvalidate.Invoke();
    }
}
