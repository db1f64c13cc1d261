using Holdout.Runtime;

namespace Holdout;

/// <summary>Base of the boxes that size one side of their own rectangle to what the layout system prefers for it.</summary>
public abstract class LayoutBox : UIBehaviour, ILayoutElement, ILayoutSelfController
{
    private RectTransform m_Rect;
    protected DrivenRectTransformTracker m_Tracker;

    protected RectTransform Rect => m_Rect ??= GetComponent<RectTransform>();

    /// <summary>The rectangle properties this box drives now.</summary>
    public DrivenTransformProperties Driven => m_Tracker.Driven(Rect);

    // A box adds nothing to its parent's sizes.
    public float minWidth => 0f;
    public float preferredWidth => 0f;
    public float flexibleWidth => 0f;
    public float minHeight => 0f;
    public float preferredHeight => 0f;
    public float flexibleHeight => 0f;
    public int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected override void OnEnable() => MarkForRebuild();

    protected override void OnDisable()
    {
        m_Tracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnRectTransformDimensionsChange() => MarkForRebuild();

    private void MarkForRebuild()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected void Fit(RectTransform.Axis axis)
    {
        var rect = Rect;
        m_Tracker.Add(this, rect, axis == RectTransform.Axis.Horizontal ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY);
        rect.SetSizeWithCurrentAnchors(axis, LayoutUtility.GetPreferredSize(rect, (int)axis));
    }
}

/// <summary>Sizes its own width to its preferred width (the width of what it holds), keeping its anchors.</summary>
public class HorizontalBox : LayoutBox
{
    // The size is set in the controller pass, once every element has reported its sizes.
    public override void SetLayoutHorizontal()
    {
        m_Tracker.Clear();
        Fit(RectTransform.Axis.Horizontal);
    }

    public override void SetLayoutVertical() { }
}

/// <summary>Sizes its own height to its preferred height, keeping its anchors.</summary>
public class VerticalBox : LayoutBox
{
    public override void SetLayoutHorizontal() => m_Tracker.Clear();

    public override void SetLayoutVertical() => Fit(RectTransform.Axis.Vertical);
}

/// <summary>
/// A two-column form: children in pairs of label and field, one pair a row, the labels on the left taking
/// <see cref="labelWidth"/> of the inner width and the fields the rest after a gap of <see cref="horizontalGap"/>.
/// </summary>
public class FormLayoutGroup : LayoutGroup
{
    public float labelWidth = 0.3f;
    public float horizontalGap = 0.1f;
    public float verticalGap;

    private float totalHeight;

    public override void CalculateLayoutInputVertical()
    {
        var children = rectChildren;
        int rows = (children.Count + 1) / 2;
        float tallest = 0f;
        for (int i = 0; i < children.Count; i++) tallest = MathF.Max(tallest, children[i].rect.height);
        totalHeight = rows * tallest + Math.Max(0, rows - 1) * verticalGap + padding.top + padding.bottom;
        SetLayoutInputForAxis(totalHeight, totalHeight, totalHeight, 1);
    }

    public override void SetLayoutHorizontal() => Place(0);
    public override void SetLayoutVertical() => Place(1);

    private void Place(int axis)
    {
        var children = rectChildren;
        var own = rectTransform.rect;
        float inner = own.width - padding.left - padding.right;
        float rowHeight = 0f;
        for (int i = 0; i < children.Count; i++) rowHeight = MathF.Max(rowHeight, LayoutUtility.GetPreferredSize(children[i], 1));
        float y = padding.top - rowHeight - verticalGap;
        for (int i = 0; i < children.Count; i++)
        {
            bool label = i % 2 == 0;
            if (label) y += rowHeight + verticalGap;
            if (axis == 0)
            {
                if (label) SetChildAlongAxis(children[i], 0, padding.left, inner * labelWidth);
                else SetChildAlongAxis(children[i], 0, padding.left + inner * (labelWidth + horizontalGap), inner * (1f - labelWidth - horizontalGap));
            }
            else SetChildAlongAxis(children[i], 1, y, rowHeight);
        }
    }
}
