using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Base of currencies, upgrades, modifiers and products: an id, a key prefix for saved values, and an
/// invalidate event raised after every recomputation. Entities that depend on another bind
/// <see cref="SetDirty"/> to its event, so a change ripples through the economy at once.
/// </summary>
public abstract class IdleEntityController : Behaviour
{
    public string id = "default";
    /// <summary>Prefix of this entity's keys in its saved record.</summary>
    public string prefix;

    public readonly InvalidateEvent onInvalidate = new();

    private bool inSetDirty;
    private Action setDirtyAction;

    public string Id => id;
    public virtual string EntityType => "Entity";

    /// <summary>The cached delegate of <see cref="SetDirty"/>, so it can be bound and unbound.</summary>
    protected Action SetDirtyAction => setDirtyAction ??= SetDirty;

    protected override void Start() => Validate();
    protected override void OnEnable() => Validate();
    protected override void OnDisable() { }

    /// <summary>Raises the invalidate event.</summary>
    public virtual void Invalidate() => onInvalidate.Invoke();

    /// <summary>Recomputes derived values; overrides recompute first, then call the base.</summary>
    public virtual void Validate() => Invalidate();

    /// <summary>Recomputes because an input changed.</summary>
    public void SetDirty()
    {
        // A chain authored in a loop would otherwise recurse until the stack runs out.
        if (inSetDirty) return;
        inSetDirty = true;
        try { Validate(); }
        finally { inSetDirty = false; }
    }

    protected void SetProperty(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        SetDirty();
    }

    protected void SetProperty(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        SetDirty();
    }

    protected void SetProperty(ref float field, float value)
    {
        if (field.Equals(value)) return;
        field = value;
        SetDirty();
    }

    protected void SetProperty<TValue>(ref TValue field, TValue value) where TValue : class
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        SetDirty();
    }
}
