/*
 * Small data types that interface layout computes with: rectangles, padding and alignment. Rect
 * fixes no y direction: RectTransform.rect uses it with y up, so yMin is the bottom, while
 * WorldRect uses it with y down, so yMin is the top. LayoutGroup combines RectOffset and
 * TextAnchor to find where its children start.
 */
using System.Numerics;

namespace Holdout.Runtime;

/// <summary>An axis-aligned rectangle: a corner (<see cref="x"/>, <see cref="y"/>) at its minimum and a size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// The edges are not sorted: xMin 5 with xMax 2 gives width -3, and Contains is then false for
    /// every point.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>True for a point inside or on the edge.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Strict comparisons, unlike Contains, so rectangles that only share an edge do not overlap: x
    /// 0 to 10 against 10 to 20 gives false.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.x < xMax && o.xMax > x && o.y < yMax && o.yMax > y;

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})";
}

/// <summary>Insets of a layout group's content from its edges, in canvas units.</summary>
public sealed class RectOffset
{
    /// <summary>
    /// Writing these fields notifies nothing; assigning LayoutGroup.padding is what marks the
    /// layout dirty.
    /// </summary>
    public int left, right, top, bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Where content sits inside a rectangle: rows upper/middle/lower, columns left/center/right.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order is relied on: LayoutGroup takes value % 3 as column and value / 3 as row, so
    /// MiddleRight (5) aligns at 1 across and 0.5 down.
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
