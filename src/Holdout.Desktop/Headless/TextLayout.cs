using System.Numerics;

namespace Holdout.Desktop;

/// <summary>Measures a run of text in a font; the window's font implements it, tests use a fixed advance.</summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float size, bool bold);
}

public struct TextLine
{
    public int start, length;
    public float width;
}

/// <summary>
/// Breaks a text into lines for a box: at every line break, and with <c>wrap</c> also before the word that would
/// overflow the box width (a word longer than the box stays whole on its own line). No strings are made.
/// </summary>
public static class TextLayout
{
    /// <summary>The advance from one line to the next, as the interface's layout assumes.</summary>
    public static float LineAdvance(float size, float lineSpacing) => size * (lineSpacing > 0f ? lineSpacing : 1.15f);

    /// <summary>Fills <paramref name="lines"/> (cleared first) and returns the widest line's width.</summary>
    public static float Break(string text, float size, bool bold, bool wrap, float maxWidth, ITextMeasure measure, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return 0f;
        float widest = 0f;
        int paragraph = 0;
        while (paragraph <= text.Length)
        {
            int end = text.IndexOf('\n', paragraph);
            if (end < 0) end = text.Length;
            int len = end - paragraph;
            // A carriage return before the line break is not drawn.
            if (len > 0 && text[paragraph + len - 1] == '\r') len--;
            if (!wrap || maxWidth <= 0f) widest = MathF.Max(widest, Add(text, paragraph, len, size, bold, measure, lines));
            else widest = MathF.Max(widest, Wrap(text, paragraph, len, size, bold, maxWidth, measure, lines));
            paragraph = end + 1;
        }
        return widest;
    }

    private static float Add(string text, int start, int length, float size, bool bold, ITextMeasure measure, List<TextLine> lines)
    {
        float w = length > 0 ? measure.Width(text.AsSpan(start, length), size, bold) : 0f;
        lines.Add(new TextLine { start = start, length = length, width = w });
        return w;
    }

    private static float Wrap(string text, int start, int length, float size, bool bold, float maxWidth, ITextMeasure measure, List<TextLine> lines)
    {
        int end = start + length;
        float widest = 0f;
        int lineStart = start;
        int before = lines.Count;
        while (true)
        {
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end)
            {
                if (lines.Count == before) Add(text, start, 0, size, bold, measure, lines); // an empty line keeps its place
                return widest;
            }
            // Grow the line word by word while it fits.
            int fitEnd = -1;
            float fitWidth = 0f;
            int i = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                float w = measure.Width(text.AsSpan(lineStart, wordEnd - lineStart), size, bold);
                if (w > maxWidth && fitEnd >= 0) break;
                fitEnd = wordEnd;
                fitWidth = w;
                if (w > maxWidth) break; // a single word wider than the box
                i = wordEnd;
                while (i < end && text[i] == ' ') i++;
            }
            lines.Add(new TextLine { start = lineStart, length = fitEnd - lineStart, width = fitWidth });
            widest = MathF.Max(widest, fitWidth);
            lineStart = fitEnd;
            if (lineStart >= end) return widest;
        }
    }

    /// <summary>Where line <paramref name="index"/> of <paramref name="count"/> starts in a box, for an alignment (0 left/top, 0.5 centre, 1 right/bottom).</summary>
    public static Vector2 LineOrigin(Vector2 boxSize, float lineWidth, int index, int count, float advance, float alignX, float alignY)
    {
        float blockHeight = count * advance;
        float y = (boxSize.Y - blockHeight) * alignY + index * advance;
        float x = (boxSize.X - lineWidth) * alignX;
        return new Vector2(x, y);
    }
}
