using System.Numerics;

namespace Holdout.Desktop;

/// <summary>Clips a convex polygon to a triangle (Sutherland–Hodgman), for the visible part of a filled sprite.</summary>
public static class PolygonClip
{
    /// <summary>
    /// The part of <paramref name="polygon"/> (convex) inside triangle a, b, c (either winding), written to
    /// <paramref name="output"/>; returns its point count (0 when they do not meet). Both scratch spans need room
    /// for the polygon's points plus three.
    /// </summary>
    public static int ClipToTriangle(ReadOnlySpan<Vector2> polygon, Vector2 a, Vector2 b, Vector2 c, Span<Vector2> output, Span<Vector2> scratch)
    {
        float winding = Cross(b - a, c - a);
        if (MathF.Abs(winding) < 1e-9f || polygon.Length < 3) return 0;
        float sign = MathF.Sign(winding);
        polygon.CopyTo(output);
        int n = polygon.Length;
        n = ClipEdge(output, n, a, b, sign, scratch);
        scratch[..n].CopyTo(output);
        n = ClipEdge(output, n, b, c, sign, scratch);
        scratch[..n].CopyTo(output);
        n = ClipEdge(output, n, c, a, sign, scratch);
        scratch[..n].CopyTo(output);
        return n < 3 ? 0 : n;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    // Keeps the side of edge p→q where the triangle lies.
    private static int ClipEdge(Span<Vector2> input, int count, Vector2 p, Vector2 q, float sign, Span<Vector2> output)
    {
        int m = 0;
        if (count == 0) return 0;
        var edge = q - p;
        var prev = input[count - 1];
        float prevSide = sign * Cross(edge, prev - p);
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float side = sign * Cross(edge, cur - p);
            if (side >= 0f)
            {
                if (prevSide < 0f) output[m++] = Vector2.Lerp(prev, cur, prevSide / (prevSide - side));
                output[m++] = cur;
            }
            else if (prevSide >= 0f)
            {
                output[m++] = Vector2.Lerp(prev, cur, prevSide / (prevSide - side));
            }
            prev = cur;
            prevSide = side;
        }
        return m;
    }
}
