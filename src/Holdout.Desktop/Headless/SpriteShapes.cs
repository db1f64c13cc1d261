using System.Numerics;

namespace Holdout.Desktop;

/// <summary>How the window draws a named sprite: the game ships no bitmaps, so sprites are shapes picked by name.</summary>
public enum SpriteShape { Rect, Rounded, Circle, Ring, Arrow, Check, Cross }

/// <summary>
/// Sprite names to shapes, and each shape as convex pieces in the unit box (0..1, y down). The rule is by words in
/// the name: "circle", "round", "dot", "knob", "joystick", "coin", "avatar" → circle; "ring", "outline_circle" →
/// ring; "arrow", "pointer" → arrow pointing up; "check", "tick" → check mark; "close", "cross" → cross; "panel",
/// "button", "frame", "bg", "background", "rounded", "popup", "card", "bar" → rounded box; no sprite → plain box;
/// any other name → rounded box.
/// </summary>
public static class SpriteShapes
{
    public const int CircleSegments = 32;
    public const int CornerSegments = 6;
    /// <summary>Room for the points of any shape: a ring is the most, 32 quads.</summary>
    public const int MaxPoints = CircleSegments * 4;
    public const int MaxPieces = CircleSegments;

    public static SpriteShape Classify(string sprite)
    {
        if (string.IsNullOrEmpty(sprite)) return SpriteShape.Rect;
        // "joystick" holds "tick": the joystick's parts are round.
        if (Has(sprite, "joystick") || Has(sprite, "knob")) return SpriteShape.Circle;
        if (Has(sprite, "ring") || Has(sprite, "outline_circle")) return SpriteShape.Ring;
        if (Has(sprite, "arrow") || Has(sprite, "pointer")) return SpriteShape.Arrow;
        if (Has(sprite, "check") || Has(sprite, "tick")) return SpriteShape.Check;
        if (Has(sprite, "close") || Has(sprite, "cross")) return SpriteShape.Cross;
        if (Has(sprite, "circle") || Has(sprite, "round") && !Has(sprite, "rounded") || Has(sprite, "dot") || Has(sprite, "knob")
            || Has(sprite, "joystick") || Has(sprite, "coin") || Has(sprite, "avatar")) return SpriteShape.Circle;
        if (Has(sprite, "white") || Has(sprite, "square") || Has(sprite, "fill") || Has(sprite, "pixel")) return SpriteShape.Rect;
        return SpriteShape.Rounded;
    }

    private static bool Has(string s, string word) => s.Contains(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Writes the convex pieces of a shape: points into <paramref name="points"/> and, for each piece, the index just
    /// past its last point into <paramref name="pieceEnds"/>. <paramref name="cornerU"/> and <paramref name="cornerV"/>
    /// are a rounded box's corner radius as a fraction of the width and height. Returns the number of pieces.
    /// </summary>
    public static int Pieces(SpriteShape shape, float cornerU, float cornerV, Span<Vector2> points, Span<int> pieceEnds)
    {
        int n = 0, pieces = 0;
        switch (shape)
        {
            case SpriteShape.Circle:
                for (int i = 0; i < CircleSegments; i++) points[n++] = OnCircle(i, 0.5f);
                pieceEnds[pieces++] = n;
                break;
            case SpriteShape.Ring:
                // Quads around the band, each convex.
                for (int i = 0; i < CircleSegments; i++)
                {
                    points[n++] = OnCircle(i, 0.5f);
                    points[n++] = OnCircle(i + 1, 0.5f);
                    points[n++] = OnCircle(i + 1, 0.36f);
                    points[n++] = OnCircle(i, 0.36f);
                    pieceEnds[pieces++] = n;
                }
                break;
            case SpriteShape.Rounded:
                cornerU = Math.Clamp(cornerU, 0f, 0.5f);
                cornerV = Math.Clamp(cornerV, 0f, 0.5f);
                if (cornerU <= 1e-4f || cornerV <= 1e-4f) goto default;
                Corner(points, ref n, new Vector2(1f - cornerU, cornerV), cornerU, cornerV, -MathF.PI / 2f);  // top right
                Corner(points, ref n, new Vector2(1f - cornerU, 1f - cornerV), cornerU, cornerV, 0f);        // bottom right
                Corner(points, ref n, new Vector2(cornerU, 1f - cornerV), cornerU, cornerV, MathF.PI / 2f);   // bottom left
                Corner(points, ref n, new Vector2(cornerU, cornerV), cornerU, cornerV, MathF.PI);             // top left
                pieceEnds[pieces++] = n;
                break;
            case SpriteShape.Arrow:
                points[n++] = new Vector2(0.5f, 0f);
                points[n++] = new Vector2(1f, 0.5f);
                points[n++] = new Vector2(0f, 0.5f);
                pieceEnds[pieces++] = n;
                points[n++] = new Vector2(0.32f, 0.5f);
                points[n++] = new Vector2(0.68f, 0.5f);
                points[n++] = new Vector2(0.68f, 1f);
                points[n++] = new Vector2(0.32f, 1f);
                pieceEnds[pieces++] = n;
                break;
            case SpriteShape.Check:
                Bar(points, ref n, new Vector2(0.1f, 0.55f), new Vector2(0.4f, 0.85f), 0.09f);
                pieceEnds[pieces++] = n;
                Bar(points, ref n, new Vector2(0.36f, 0.85f), new Vector2(0.9f, 0.2f), 0.09f);
                pieceEnds[pieces++] = n;
                break;
            case SpriteShape.Cross:
                Bar(points, ref n, new Vector2(0.15f, 0.15f), new Vector2(0.85f, 0.85f), 0.09f);
                pieceEnds[pieces++] = n;
                Bar(points, ref n, new Vector2(0.85f, 0.15f), new Vector2(0.15f, 0.85f), 0.09f);
                pieceEnds[pieces++] = n;
                break;
            default:
                points[n++] = new Vector2(0f, 0f);
                points[n++] = new Vector2(1f, 0f);
                points[n++] = new Vector2(1f, 1f);
                points[n++] = new Vector2(0f, 1f);
                pieceEnds[pieces++] = n;
                break;
        }
        return pieces;
    }

    private static Vector2 OnCircle(int i, float r)
    {
        float a = i * MathF.Tau / CircleSegments;
        return new Vector2(0.5f + MathF.Cos(a) * r, 0.5f + MathF.Sin(a) * r);
    }

    private static void Corner(Span<Vector2> points, ref int n, Vector2 centre, float ru, float rv, float from)
    {
        for (int i = 0; i <= CornerSegments; i++)
        {
            float a = from + i * (MathF.PI / 2f) / CornerSegments;
            points[n++] = centre + new Vector2(MathF.Cos(a) * ru, MathF.Sin(a) * rv);
        }
    }

    private static void Bar(Span<Vector2> points, ref int n, Vector2 a, Vector2 b, float halfWidth)
    {
        var d = Vector2.Normalize(b - a);
        var side = new Vector2(-d.Y, d.X) * halfWidth;
        points[n++] = a + side;
        points[n++] = b + side;
        points[n++] = b - side;
        points[n++] = a - side;
    }

    /// <summary>A point of the unit box on a screen quad (corners clockwise from the top left), mapped bilinearly.</summary>
    public static Vector2 OnQuad(Vector2 uv, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft)
    {
        var top = Vector2.Lerp(topLeft, topRight, uv.X);
        var bottom = Vector2.Lerp(bottomLeft, bottomRight, uv.X);
        return Vector2.Lerp(top, bottom, uv.Y);
    }
}
