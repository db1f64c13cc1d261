using System.Globalization;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A count floating over a carried stack: "n / capacity", "MAX" when full, hidden while the stack is empty.</summary>
public class StackCountLabel : Behaviour
{
    public ResourceStackController stack;
    public WorldLabel label;
    /// <summary>Where the count floats, from the top of the stack.</summary>
    public Vector3 offset = new(0f, 0.45f, 0f);
    public string maxText = "MAX";

    private int shownCount = -1, shownSize = int.MinValue;

    protected override void LateUpdate()
    {
        if (stack == null || label == null) return;
        int count = stack.Count, size = stack.Size;
        bool show = count > 0;
        if (label.visible != show) label.visible = show;
        var top = stack.GetNextPositionTransform();
        label.transform.position = (top != null ? top.position : stack.transform.position) + offset;
        // PERF: the text is only rebuilt when the count or the capacity changes.
        if (count == shownCount && size == shownSize) return;
        shownCount = count;
        shownSize = size;
        label.text = size >= 0 && count >= size ? maxText
            : size >= 0 ? count.ToString(CultureInfo.InvariantCulture) + " / " + size.ToString(CultureInfo.InvariantCulture)
            : count.ToString(CultureInfo.InvariantCulture);
    }
}
