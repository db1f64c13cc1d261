using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A line at the top of the screen that names the tutorial's current step ("Walk to the coins"), so the arrow
/// comes with a word of what to do there. The step's object name is the line (a step may say something more
/// fitting for the moment); once the tutorial is over it names the step of a
/// lead where the player is (the cake shop's), and hides when there is none. The panel grows to hold its line: wider for a long one, up to the screen's width less a margin, and
/// taller, upward, when the line still has to wrap; it sits low in a window wide enough to hold it between the
/// upgrade buttons, and above them in a narrow one.
/// </summary>
public sealed class TutorialHint : Behaviour
{
    public OnboardingManager manager;
    public SceneObject panel;
    public Text label;
    /// <summary>The panel's narrowest width and lowest height, in canvas units.</summary>
    public Vector2 minSize = new(640f, 90f);
    /// <summary>Room between the panel's edges and its line, across and up-down.</summary>
    public Vector2 padding = new(40f, 12f);
    /// <summary>Room kept between the panel and the screen's sides.</summary>
    public float screenMargin = 30f;
    /// <summary>
    /// The width the upgrade buttons take at each lower corner: where the panel fits between them (a wide window)
    /// it sits at <see cref="lowY"/>, out of the way of the ground around the player; otherwise above them at
    /// <see cref="raisedY"/>.
    /// </summary>
    public float cornerWidth = 340f;
    public float lowY = 40f;
    public float raisedY = 295f;

    protected override void Update()
    {
        var step = manager != null ? manager.Guide : null;
        bool show = step != null;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
        if (show && label != null)
        {
            var line = step.Hint;
            if (label.text != line) label.text = line;
        }
        if (show) Fit();
    }

    /// <summary>Sizes the panel to the line and keeps the line inside the panel's padding.</summary>
    public void Fit()
    {
        if (panel == null || label == null) return;
        var box = RectTransform.Of(panel);
        var lineRect = label.rectTransform;
        if (box == null || lineRect == null) return;
        float screenWidth = box.parentRect is { } screen ? screen.rect.width : float.PositiveInfinity;
        float room = screenWidth - 2f * screenMargin;
        var measured = label.Measure();
        float width = MathF.Max(minSize.X, MathF.Min(measured.X + 2f * padding.X, room));
        float inner = MathF.Max(1f, width - 2f * padding.X);
        float lineHeight = label.fontSize * label.lineSpacing;
        int lines = Math.Max(Math.Max(1, (int)MathF.Round(measured.Y / lineHeight)), (int)MathF.Ceiling(measured.X / inner));
        float height = MathF.Max(minSize.Y, lines * lineHeight + 2f * padding.Y);
        var size = new Vector2(width, height);
        if (box.sizeDelta != size) box.sizeDelta = size;
        float y = width <= screenWidth - 2f * cornerWidth ? lowY : raisedY;
        if (box.anchoredPosition.Y != y) box.anchoredPosition = new Vector2(box.anchoredPosition.X, y);
        var inset = new Vector2(padding.X, padding.Y);
        if (lineRect.offsetMin != inset) lineRect.offsetMin = inset;
        if (lineRect.offsetMax != -inset) lineRect.offsetMax = -inset;
    }
}
