/*
 * Checks the geometry helpers behind interface drawing: text line breaking and alignment, shapes
 * chosen from sprite names, polygon clipping, and the mapping between a unit square and a screen
 * quad. The tests need no window, font or game world: text is measured by a stub of fixed
 * character width, and the rest is plain coordinates with results worked out by hand. Several
 * helpers write into buffers or lists the caller passes in, so the tests allocate those first and
 * then read only the portion reported as filled. The classes share no state.
 */
using System.Numerics;
using Holdout.Desktop;

namespace Holdout.Tests.Desktop;

public class TextLayoutTests
{
    // Every character is 10 units wide at size 10.
    private sealed class Fixed : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size;
    }

    /// <summary>
    /// Cuts each line out of the source text by its start and length, so the expected strings also
    /// prove that line breaks and dropped spaces lie outside the reported ranges.
    /// </summary>
    private static string[] Lines(string text, bool wrap, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.Break(text, 10f, false, wrap, width, new Fixed(), lines);
        return lines.Select(l => text.Substring(l.start, l.length)).ToArray();
    }

    /// <summary>
    /// The limit is inclusive: "one two" has 7 characters, 70 wide, and stays together at width 70.
    /// A single word wider than the limit (110 against 50) is kept whole. With wrapping off the
    /// width plays no part, so 0 is harmless there.
    /// </summary>
    [Theory]
    [InlineData("one two three", false, 50f, new[] { "one two three" })]
    [InlineData("one two three", true, 70f, new[] { "one two", "three" })]
    [InlineData("one two three", true, 1000f, new[] { "one two three" })]
    [InlineData("a\nb", false, 0f, new[] { "a", "b" })]
    [InlineData("a\n\nb", true, 100f, new[] { "a", "", "b" })]
    [InlineData("a\r\nb", false, 0f, new[] { "a", "b" })]
    [InlineData("unbreakable word", true, 50f, new[] { "unbreakable", "word" })]
    [InlineData("  padded  words  ", true, 60f, new[] { "padded", "words" })]
    public void BreaksAtLineBreaksAndBeforeTheWordThatOverflows(string text, bool wrap, float width, string[] expected)
        => Assert.Equal(expected, Lines(text, wrap, width));

    [Fact]
    public void ReportsTheWidestLineAndAlignsLinesInTheBox()
    {
        var lines = new List<TextLine>();
        float widest = TextLayout.Break("ab\nabcd", 10f, false, false, 0f, new Fixed(), lines);
        Assert.Equal(40f, widest);
        Assert.Equal(20f, lines[0].width);
        // Two lines of 12 in a 100 x 100 box, centred both ways: the first starts 38 down, the short one 40 in.
        var o = TextLayout.LineOrigin(new Vector2(100f, 100f), lines[0].width, 0, 2, 12f, 0.5f, 0.5f);
        Assert.Equal(new Vector2(40f, 38f), o);
        Assert.Equal(new Vector2(60f, 88f), TextLayout.LineOrigin(new Vector2(100f, 100f), 40f, 1, 2, 12f, 1f, 1f));
    }
}

public class SpriteShapeTests
{
    /// <summary>
    /// Case does not matter, and a missing or empty name gives a plain rectangle. When a name holds
    /// two telling words the more specific one must win: "close_button" is a cross, although
    /// "button_green" is rounded.
    /// </summary>
    [Theory]
    [InlineData(null, SpriteShape.Rect)]
    [InlineData("", SpriteShape.Rect)]
    [InlineData("joystick_base", SpriteShape.Circle)]
    [InlineData("Circle", SpriteShape.Circle)]
    [InlineData("rounded_panel", SpriteShape.Rounded)]
    [InlineData("button_green", SpriteShape.Rounded)]
    [InlineData("tutorial_arrow", SpriteShape.Arrow)]
    [InlineData("progress_ring", SpriteShape.Ring)]
    [InlineData("checkmark", SpriteShape.Check)]
    [InlineData("close_button", SpriteShape.Cross)]
    [InlineData("white", SpriteShape.Rect)]
    [InlineData("icon_money", SpriteShape.Rounded)]
    public void PicksAShapeByTheWordsOfTheName(string name, SpriteShape expected)
        => Assert.Equal(expected, SpriteShapes.Classify(name));

    [Theory]
    [InlineData(SpriteShape.Rect)]
    [InlineData(SpriteShape.Rounded)]
    [InlineData(SpriteShape.Circle)]
    [InlineData(SpriteShape.Ring)]
    [InlineData(SpriteShape.Arrow)]
    [InlineData(SpriteShape.Check)]
    [InlineData(SpriteShape.Cross)]
    public void PiecesAreConvexAndInsideTheUnitBox(SpriteShape shape)
    {
        Span<Vector2> points = stackalloc Vector2[SpriteShapes.MaxPoints];
        Span<int> ends = stackalloc int[SpriteShapes.MaxPieces];
        int pieces = SpriteShapes.Pieces(shape, 0.2f, 0.2f, points, ends);
        Assert.InRange(pieces, 1, SpriteShapes.MaxPieces);
        int start = 0;
        for (int p = 0; p < pieces; p++)
        {
            // The pieces lie back to back in one buffer; each end is exclusive and is where the
            // next piece starts.
            var poly = points[start..ends[p]];
            Assert.True(poly.Length >= 3);
            float sign = 0f;
            for (int i = 0; i < poly.Length; i++)
            {
                Assert.InRange(poly[i].X, -1e-4f, 1.0001f);
                Assert.InRange(poly[i].Y, -1e-4f, 1.0001f);
                var a = poly[i]; var b = poly[(i + 1) % poly.Length]; var c = poly[(i + 2) % poly.Length];
                // The sign of the cross product of two successive edges tells which way the corner
                // turns; a convex outline turns the same way throughout.
                float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
                // Points on a straight run, or repeated ones, turn neither way and would otherwise
                // fail the sign comparison.
                if (MathF.Abs(cross) < 1e-7f) continue;
                // The first real turn sets the direction, so either winding is accepted, piece by
                // piece.
                if (sign == 0f) sign = MathF.Sign(cross);
                Assert.Equal(sign, MathF.Sign(cross));
            }
            start = ends[p];
        }
    }
}

public class PolygonClipTests
{
    /// <summary>
    /// Shoelace formula; the absolute value makes the result independent of winding.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++) { var u = p[i]; var v = p[(i + 1) % p.Length]; a += u.X * v.Y - v.X * u.Y; }
        return MathF.Abs(a) / 2f;
    }

    /// <summary>
    /// The first triangle has legs of 0.6, so its area is 0.18. The second one's long side passes
    /// exactly through the corner (1, 1), so the whole square remains.
    /// </summary>
    [Theory]
    // triangle fully inside the square, covering half of it, outside, and wound the other way
    [InlineData(0.2f, 0.2f, 0.8f, 0.2f, 0.2f, 0.8f, 0.18f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 2f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 0.5f)]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f, 0.5f)]
    [InlineData(2f, 2f, 3f, 2f, 2f, 3f, 0f)]
    public void KeepsThePartOfTheShapeInsideTheTriangle(float ax, float ay, float bx, float by, float cx, float cy, float expectedArea)
    {
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // Ample room: a square cut by three straight edges has at most 7 corners.
        Span<Vector2> output = stackalloc Vector2[16];
        Span<Vector2> scratch = stackalloc Vector2[16];
        int n = PolygonClip.ClipToTriangle(square, new(ax, ay), new(bx, by), new(cx, cy), output, scratch);
        Assert.Equal(expectedArea, n == 0 ? 0f : Area(output[..n]), 4);
    }
}

public class QuadMapTests
{
    [Theory]
    // a plain box, a turned one, and a panel seen in perspective (far edge shorter)
    [InlineData(10f, 20f, 110f, 20f, 110f, 70f, 10f, 70f)]
    [InlineData(50f, 0f, 100f, 50f, 50f, 100f, 0f, 50f)]
    [InlineData(140f, 100f, 260f, 100f, 320f, 220f, 80f, 220f)]
    public void CornersMapToTheSquareAndPointsRoundTrip(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        var map = new QuadMap(new(x0, y0), new(x1, y1), new(x2, y2), new(x3, y3));
        Assert.True(map.IsValid);
        void Near(Vector2 e, Vector2 a) => Assert.True(Vector2.Distance(e, a) < 1e-3f, $"expected {e}, got {a}");
        // Two corners are checked towards the screen and the other two back from it, which pins
        // down both directions and the corner order (0,0), (1,0), (1,1), (0,1).
        Near(new Vector2(x0, y0), map.ToScreen(Vector2.Zero));
        Near(new Vector2(x2, y2), map.ToScreen(Vector2.One));
        Near(new Vector2(1f, 0f), map.ToUnit(new Vector2(x1, y1)));
        Near(new Vector2(0f, 1f), map.ToUnit(new Vector2(x3, y3)));
        foreach (var uv in new[] { new Vector2(0.3f, 0.7f), new Vector2(0.5f, 0.5f), new Vector2(0.9f, 0.1f) })
            Near(uv, map.ToUnit(map.ToScreen(uv)));
    }

    [Fact]
    public void PerspectiveKeepsTheFarHalfSmallerOnScreen()
    {
        // The top edge is the far one: the middle of the square lies above the middle of the quad's height.
        var map = new QuadMap(new(140f, 100f), new(260f, 100f), new(320f, 220f), new(80f, 220f));
        // The centre must land where the diagonals cross. With edges 120 and 240 wide that is a
        // third of the way down, at 140; an even stretch would give 160.
        Assert.True(map.ToScreen(new Vector2(0.5f, 0.5f)).Y < 160f);
    }

    /// <summary>
    /// All four corners lie on one line, so the quad has no area and no way back to the square. The
    /// constructor still returns, and callers learn of it through IsValid.
    /// </summary>
    [Fact]
    public void ACollapsedQuadIsRefused()
        => Assert.False(new QuadMap(new(0f, 0f), new(10f, 0f), new(20f, 0f), new(30f, 0f)).IsValid);
}
