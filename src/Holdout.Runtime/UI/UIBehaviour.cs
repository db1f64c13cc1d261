namespace Holdout.Runtime;

/// <summary>Base of interface components: they sit on an object with a <see cref="RectTransform"/> (added when missing).</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform rectCache;

    public RectTransform rectTransform
    {
        get
        {
            if (rectCache == null || rectCache.destroyed) rectCache = owner?.GetComponent<RectTransform>();
            return rectCache;
        }
    }

    internal override void AttachTo(SceneObject o)
    {
        base.AttachTo(o);
        RectTransform.Of(o);
    }

    /// <summary>True while enabled on an active object.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>Called after layout when this object's rectangle changed size.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }
}

/// <summary>Fades and gates a subtree: alpha multiplies down, and it can turn off clicks and hits below it.</summary>
public sealed class CanvasGroup : UIBehaviour, IFadeTarget
{
    [Authored] private float alphaValue = 1f;
    [Authored] private bool interactableValue = true;
    [Authored] private bool blocksValue = true;
    [Authored] private bool ignoreParentsValue;

    /// <summary>False makes every widget below ignore the pointer (they still block hits).</summary>
    public bool interactable { get => interactableValue; set => Set(ref interactableValue, value); }
    /// <summary>False lets the pointer pass through everything below, as if it were not there.</summary>
    public bool blocksRaycasts { get => blocksValue; set => Set(ref blocksValue, value); }
    /// <summary>True stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups { get => ignoreParentsValue; set => Set(ref ignoreParentsValue, value); }

    private void Set(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        owner?.world?.Interface.MarkRedraw();
    }

    protected internal override void OnEnable() => World.Interface.MarkDirty();
    protected internal override void OnDisable() => World.Interface.MarkDirty();

    public float alpha
    {
        get => alphaValue;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == alphaValue) return;
            alphaValue = v;
            owner?.world?.Interface.MarkRedraw();
        }
    }

    public float Alpha { get => alpha; set => alpha = value; }
}
