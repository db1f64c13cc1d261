/*
 * Sets its own rectangle's width and height during the layout pass to the minimum or preferred
 * size that LayoutUtility reads from the elements on the same object. The horizontal call has to
 * come first, because it empties the tracker into which both axes then record what they drive.
 */
namespace Holdout.Runtime;

/// <summary>Sizes its own rectangle to what the layout elements on it report (a label's text, a group's content).</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
    private DrivenRectTransformTracker tracker;

    public void SetLayoutHorizontal()
    {
        tracker.Clear();
        Fit(0, horizontalFit);
    }

    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        tracker.Add(this, rt, axis == 0 ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY);
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // Takes the wanted size, not a sizeDelta: with anchors spanning a 400-unit parent, 150 is
        // stored as -250.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected internal override void OnEnable() => World.Interface.MarkDirty();
    protected internal override void OnDisable() { tracker.Clear(); World.Interface.MarkDirty(); }
}
