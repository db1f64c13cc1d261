namespace Holdout.Desktop;

/// <summary>Where a world label is drawn across the window.</summary>
public static class LabelPlacement
{
    /// <summary>Pixels kept between a label pulled inside and the window's side.</summary>
    public const float Margin = 4f;

    /// <summary>
    /// The left edge of a label of <paramref name="labelWidth"/> pixels centred on <paramref name="anchorX"/>
    /// (<paramref name="left"/>), kept inside the window: a label whose words would run past a side ("UPGRADES" by
    /// a zone at the window's edge) is pulled in to show whole. Once its point nears the side the label's end
    /// stays on the point, so it slides out with its object, with no jump; a label wider than the window stays
    /// centred.
    /// </summary>
    public static float KeepInside(float anchorX, float left, float labelWidth, float windowWidth)
    {
        float lowest = MathF.Min(Margin, anchorX);
        float highest = MathF.Max(windowWidth - Margin - labelWidth, anchorX - labelWidth);
        if (lowest > highest) return left;
        return Math.Clamp(left, lowest, highest);
    }
}
