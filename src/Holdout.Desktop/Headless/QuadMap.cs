using System.Numerics;

namespace Holdout.Desktop;

/// <summary>
/// The projective map between the unit square (u right, v down) and a quad on screen, both ways. A world-space
/// panel seen in perspective is such a quad; its fill polygon arrives in screen points and is taken back to the
/// panel's own square this way, then drawn on the panel in the world.
/// </summary>
public readonly struct QuadMap
{
    // unit → screen: x = (a u + b v + c) / (g u + h v + 1), y = (d u + e v + f) / (g u + h v + 1)
    private readonly float a, b, c, d, e, f, g, h;
    // screen → unit: the inverse matrix.
    private readonly float ia, ib, ic, id, ie, iff, ig, ih, ii;

    public bool IsValid { get; }

    /// <summary>Corners clockwise from the top left: (0,0), (1,0), (1,1), (0,1) of the square.</summary>
    public QuadMap(Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft)
    {
        float sx = topLeft.X - topRight.X + bottomRight.X - bottomLeft.X;
        float sy = topLeft.Y - topRight.Y + bottomRight.Y - bottomLeft.Y;
        if (MathF.Abs(sx) < 1e-6f && MathF.Abs(sy) < 1e-6f)
        {
            g = h = 0f;
        }
        else
        {
            float dx1 = topRight.X - bottomRight.X, dx2 = bottomLeft.X - bottomRight.X;
            float dy1 = topRight.Y - bottomRight.Y, dy2 = bottomLeft.Y - bottomRight.Y;
            float den = dx1 * dy2 - dx2 * dy1;
            if (MathF.Abs(den) < 1e-9f) { this = default; return; }
            g = (sx * dy2 - dx2 * sy) / den;
            h = (dx1 * sy - sx * dy1) / den;
        }
        a = topRight.X - topLeft.X + g * topRight.X;
        b = bottomLeft.X - topLeft.X + h * bottomLeft.X;
        c = topLeft.X;
        d = topRight.Y - topLeft.Y + g * topRight.Y;
        e = bottomLeft.Y - topLeft.Y + h * bottomLeft.Y;
        f = topLeft.Y;

        // The inverse by the adjugate of [[a b c] [d e f] [g h 1]].
        float A = e - f * h, B = f * g - d, C = d * h - e * g;
        float det = a * A + b * B + c * C;
        if (MathF.Abs(det) < 1e-12f) { this = default; return; }
        float k = 1f / det;
        ia = A * k; ib = (c * h - b) * k; ic = (b * f - c * e) * k;
        id = B * k; ie = (a - c * g) * k; iff = (c * d - a * f) * k;
        ig = C * k; ih = (b * g - a * h) * k; ii = (a * e - b * d) * k;
        IsValid = true;
    }

    public Vector2 ToScreen(Vector2 unit)
    {
        float w = g * unit.X + h * unit.Y + 1f;
        return new Vector2((a * unit.X + b * unit.Y + c) / w, (d * unit.X + e * unit.Y + f) / w);
    }

    public Vector2 ToUnit(Vector2 screen)
    {
        float w = ig * screen.X + ih * screen.Y + ii;
        return new Vector2((ia * screen.X + ib * screen.Y + ic) / w, (id * screen.X + ie * screen.Y + iff) / w);
    }
}
