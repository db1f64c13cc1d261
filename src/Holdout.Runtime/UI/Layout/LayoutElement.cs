namespace Holdout.Runtime;

/// <summary>Overrides the sizes layout sees for its object; values below zero leave them to the other elements.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [Authored] private bool ignore;
    [Authored] private float minW = -1f, minH = -1f, prefW = -1f, prefH = -1f, flexW = -1f, flexH = -1f;
    [Authored] private int priority = 1;

    public float minWidth { get => minW; set => minW = value; }
    public float minHeight { get => minH; set => minH = value; }
    public float preferredWidth { get => prefW; set => prefW = value; }
    public float preferredHeight { get => prefH; set => prefH = value; }
    public float flexibleWidth { get => flexW; set => flexW = value; }
    public float flexibleHeight { get => flexH; set => flexH = value; }
    public int layoutPriority { get => priority; set => priority = value; }

    /// <summary>True takes the object out of its parent's layout group.</summary>
    public bool ignoreLayout { get => ignore; set => ignore = value; }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
