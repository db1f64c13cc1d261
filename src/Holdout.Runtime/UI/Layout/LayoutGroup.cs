using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Base of components that place their children. Positions are measured from the group's upper-left corner,
/// x to the right and y downward, inside the padding; children are taken in sibling order, active ones only.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    [Authored] protected RectOffset m_Padding = new();
    [Authored] protected TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    protected DrivenRectTransformTracker m_Tracker;
    private readonly List<RectTransform> children = new();
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset padding
    {
        get => m_Padding;
        set { m_Padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor childAlignment
    {
        get => m_ChildAlignment;
        set { if (m_ChildAlignment != value) { m_ChildAlignment = value; SetDirty(); } }
    }

    /// <summary>The children this group places, gathered by the horizontal input pass.</summary>
    protected List<RectTransform> rectChildren => children;

    protected void SetDirty() => owner?.world?.Interface.MarkDirty();

    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        var ch = owner.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var o = ch[i].owner;
            if (!o.ActiveInHierarchy) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (IgnoresLayout(o)) continue;
            children.Add(rt);
        }
        m_Tracker.Clear();
    }

    private static bool IgnoresLayout(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer ig && !comps[i].destroyed && (comps[i] is not Behaviour b || b.enabled) && ig.ignoreLayout) return true;
        return false;
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => totalMin.X;
    public virtual float preferredWidth => totalPreferred.X;
    public virtual float flexibleWidth => totalFlexible.X;
    public virtual float minHeight => totalMin.Y;
    public virtual float preferredHeight => totalPreferred.Y;
    public virtual float flexibleHeight => totalFlexible.Y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    /// <summary>Records what this group reports to its own parent along an axis.</summary>
    protected void SetLayoutInputForAxis(float totalMinValue, float totalPreferredValue, float totalFlexibleValue, int axis)
    {
        if (axis == 0) { totalMin.X = totalMinValue; totalPreferred.X = totalPreferredValue; totalFlexible.X = totalFlexibleValue; }
        else { totalMin.Y = totalMinValue; totalPreferred.Y = totalPreferredValue; totalFlexible.Y = totalFlexibleValue; }
    }

    /// <summary>0 for left/top, 0.5 for center/middle, 1 for right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)m_ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Where content of a size (without padding) starts along an axis so that it sits as aligned.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? m_Padding.horizontal : m_Padding.vertical);
        var size = rectTransform.rect.size;
        float available = axis == 0 ? size.X : size.Y;
        float surplus = available - required;
        return (axis == 0 ? m_Padding.left : m_Padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis at a distance from the upper-left corner, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect == null) return;
        float size = axis == 0 ? rect.sizeDelta.X : rect.sizeDelta.Y;
        Place(rect, axis, pos, size, false);
    }

    /// <summary>Places and sizes a child along an axis, measured from the upper-left corner.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect == null) return;
        Place(rect, axis, pos, size, true);
    }

    private void Place(RectTransform rect, int axis, float pos, float size, bool setSize)
    {
        m_Tracker.Add(this, rect, axis == 0
            ? DrivenTransformProperties.AnchoredPositionX | DrivenTransformProperties.AnchorMinX | DrivenTransformProperties.AnchorMaxX | (setSize ? DrivenTransformProperties.SizeDeltaX : 0)
            : DrivenTransformProperties.AnchoredPositionY | DrivenTransformProperties.AnchorMinY | DrivenTransformProperties.AnchorMaxY | (setSize ? DrivenTransformProperties.SizeDeltaY : 0));
        var amin = rect.anchorMin; var amax = rect.anchorMax; var ap = rect.anchoredPosition; var sd = rect.sizeDelta;
        var pv = rect.pivot;
        if (axis == 0)
        {
            amin.X = amax.X = 0f;
            if (setSize) sd.X = size;
            ap.X = pos + size * pv.X;
        }
        else
        {
            amin.Y = amax.Y = 1f;
            if (setSize) sd.Y = size;
            ap.Y = -pos - size * (1f - pv.Y);
        }
        rect.anchorMin = amin; rect.anchorMax = amax; rect.sizeDelta = sd; rect.anchoredPosition = ap;
    }

    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() { m_Tracker.Clear(); SetDirty(); }
}
