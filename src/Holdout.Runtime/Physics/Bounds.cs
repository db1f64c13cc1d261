/*
 * Keeps a box as centre and half size and works out size, min and max from them on each read, so
 * nothing else needs updating when either changes.
 */
using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A world-aligned box given by its centre and half size.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p)
        => p.X >= center.X - extents.X && p.X <= center.X + extents.X
        && p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y
        && p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    public readonly bool Intersects(Bounds o)
    {
        // Boxes overlap when their centres lie no further apart on each axis than both half sizes
        // added; touching counts, so half sizes 1 and 2 still meet at distance 3.
        var d = Vector3.Abs(center - o.center);
        var e = extents + o.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public void Encapsulate(Vector3 p)
    {
        // Both corners are taken before center is written, because min and max are computed from
        // it.
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
