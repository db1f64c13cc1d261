using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A text label. The front end draws it inside the rectangle with the given alignment, wrapping when asked.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    [Authored] private string textValue = "";
    [Authored] private float fontSizeValue = 14f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;
    public bool outline;
    public Color outlineColor = Color.Black;
    /// <summary>Wrap lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool wrap = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;

    /// <summary>Set while an input field shows its caret in this label.</summary>
    internal bool caret;

    private string measuredText;
    private float measuredSize = -1f;
    private bool measuredBold;
    private Vector2 measured;

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (textValue == value) return;
            textValue = value;
            owner?.world?.Interface.MarkDirty();
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float fontSize
    {
        get => fontSizeValue;
        set
        {
            float v = value > 0f ? value : 1f;
            if (fontSizeValue != v) { fontSizeValue = v; owner?.world?.Interface.MarkDirty(); }
        }
    }

    /// <summary>The size of the text on one line per line break, in canvas units.</summary>
    public Vector2 Measure()
    {
        if (!ReferenceEquals(measuredText, textValue) || measuredSize != fontSizeValue || measuredBold != bold)
        {
            measuredText = textValue; measuredSize = fontSizeValue; measuredBold = bold;
            var measure = World?.Interface.TextMeasurer ?? InterfaceSystem.EstimateText;
            measured = measure(textValue, fontSizeValue, bold);
        }
        return measured;
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float preferredWidth => Measure().X;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;

    public float preferredHeight
    {
        get
        {
            var m = Measure();
            if (!wrap || m.X <= 0f) return m.Y;
            float width = rectTransform?.rect.width ?? 0f;
            if (width <= 0f) return m.Y;
            // Wrapping spreads the widest line over more lines; whole words are not tracked, so this is an estimate.
            float lineHeight = fontSizeValue * lineSpacing;
            int lines = Math.Max(1, (int)MathF.Round(m.Y / lineHeight));
            int wrapped = Math.Max(lines, (int)MathF.Ceiling(m.X / width));
            return wrapped * lineHeight;
        }
    }

    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}
