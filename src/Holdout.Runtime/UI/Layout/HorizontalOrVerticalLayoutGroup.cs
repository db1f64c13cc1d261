/*
 * Lays children out one after another on a main axis and side by side with the padding on the
 * other. The input passes add up the children's minimum, preferred and flexible sizes and store
 * the totals, which a parent layout can read and which SetChildrenAlongAxis later uses to share
 * out the real size. Both steps get child sizes from ChildSizes, so totals and placement follow
 * the same rules. The two subclasses only choose the main axis.
 */
namespace Holdout.Runtime;

/// <summary>Places children in a row or a column with spacing; can size them from what they report.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Authored] protected float m_Spacing;
    /// <summary>Children with no flexible size still share the space left over.</summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    /// <summary>The group sets the children's sizes; otherwise it only moves them.</summary>
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    /// <summary>Place the children last to first.</summary>
    public bool reverseArrangement;

    public float spacing
    {
        get => m_Spacing;
        set { if (m_Spacing != value) { m_Spacing = value; SetDirty(); } }
    }

    /// <summary>True for a column, whose children follow each other top to bottom; false for a row.</summary>
    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // Gathers the children that all the later passes reuse, so it must run before any totals
        // are taken.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, IsVertical);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, IsVertical);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, IsVertical);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, IsVertical);

    private void ChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child counts with its present size as both minimum and preferred, so it
        // never shrinks or grows; only the slot around it can.
        if (!controlSize)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the weight to at least 1 but keeps larger ones: weights 0 and 3 become 1 and 3,
        // so a surplus of 80 is split 20 and 60.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>Totals along an axis; <paramref name="isVertical"/> tells which axis the children follow each other on.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? m_Padding.horizontal : m_Padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True on the cross axis: the width of a column or the height of a row. There the largest
        // child decides the total; on the main axis the children add up.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPreferred += preferred + m_Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // The loop added a spacing after every child, the last included. Three children of 50
            // with spacing 10 and padding 20 come to 200, less 10 is 190.
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }
        // Keeps preferred from falling below minimum, which the interpolation in
        // SetChildrenAlongAxis needs for its range.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rsize = rectTransform.rect.size;
        float size = axis == 0 ? rsize.X : rsize.Y;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        int n = children.Count;
        if (alongOtherAxis)
        {
            // The cross-axis space inside the padding. With size 200 and padding 20 it is 180: a
            // child preferring 50 gets 50, a flexible one 180, and one with minimum 190 gets 190
            // and sticks out.
            float inner = size - (axis == 0 ? m_Padding.horizontal : m_Padding.vertical);
            for (int k = 0; k < n; k++)
            {
                var child = children[reverseArrangement ? n - 1 - k : k];
                ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // Fill the inner size when flexible, otherwise up to the preferred size; never below the minimum.
                float required = MathF.Max(min, MathF.Min(inner, flexible > 0f ? size : preferred));
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    // Aligns the child at its own size inside its slot: a 50-wide child centred in
                    // a slot of 180 moves in by 65.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? m_Padding.left : m_Padding.top;
        // These totals come from the input pass for the same axis, which must have run since the
        // children or their sizes changed.
        float totalMin = GetTotalMinSize(axis), totalPreferred = GetTotalPreferredSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float flexibleMultiplier = 0f;
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the whole block is shifted by the alignment.
            // Padding is subtracted because GetStartOffset adds it back. Otherwise each unit of
            // weight gets an equal part: a surplus of 110 over weight 2 gives 55.
            if (totalFlexible == 0f) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? m_Padding.horizontal : m_Padding.vertical));
            else flexibleMultiplier = surplus / totalFlexible;
        }
        float minMaxLerp = 0f;
        // Places the real size between the two totals: 150 between 100 and 200 gives 0.5, so a
        // child with minimum 20 and preferred 60 gets 40. Below the minimum total it stays 0, and
        // children keep their minimum and overflow. The test avoids dividing by zero.
        if (totalMin != totalPreferred) minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        for (int k = 0; k < n; k++)
        {
            var child = children[reverseArrangement ? n - 1 - k : k];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not by the child's own size, so uncontrolled children keep
            // their even slots.
            pos += childSize + m_Spacing;
        }
    }
}

/// <summary>Places its children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Makes axis 1 the main axis, so heights add up and the widest child sets the width.
    /// </summary>
    protected override bool IsVertical => true;
}
