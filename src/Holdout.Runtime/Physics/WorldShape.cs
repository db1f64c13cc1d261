using System.Numerics;

namespace Holdout.Runtime;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape in world space, rebuilt only when its transform or settings change. Spheres and capsules
/// share one form (a segment with a radius; a sphere's segment has zero length) so most tests handle both at once.
/// </summary>
internal struct WorldShape
{
    // PERF: the bounds first, so a test that fails on them reads one cache line of the shape.
    /// <summary>World-aligned bounds.</summary>
    public Vector3 min, max;
    public ShapeKind kind;
    /// <summary>Centre of the box, sphere or capsule.</summary>
    public Vector3 center;
    public Quaternion rotation;
    /// <summary>Unit axes of a box.</summary>
    public Vector3 axisX, axisY, axisZ;
    /// <summary>Half extents of a box along its axes.</summary>
    public Vector3 half;
    /// <summary>Ends of the core segment of a sphere or capsule.</summary>
    public Vector3 p0, p1;
    public float radius;

    public readonly bool IsRound => kind != ShapeKind.Box;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            kind = ShapeKind.Box,
            center = center,
            rotation = rotation,
            axisX = Vector3.Transform(Vector3.UnitX, rotation),
            axisY = Vector3.Transform(Vector3.UnitY, rotation),
            axisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            half = Vector3.Abs(half),
        };
        s.p0 = s.p1 = center;
        s.ComputeBounds();
        return s;
    }

    public static WorldShape Round(Vector3 a, Vector3 b, float radius)
    {
        var s = new WorldShape
        {
            kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule,
            center = (a + b) * 0.5f,
            rotation = Quaternion.Identity,
            axisX = Vector3.UnitX, axisY = Vector3.UnitY, axisZ = Vector3.UnitZ,
            p0 = a, p1 = b,
            radius = MathF.Abs(radius),
        };
        s.ComputeBounds();
        return s;
    }

    public void ComputeBounds()
    {
        if (kind == ShapeKind.Box)
        {
            var e = Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;
            min = center - e;
            max = center + e;
        }
        else
        {
            var r = new Vector3(radius);
            min = Vector3.Min(p0, p1) - r;
            max = Vector3.Max(p0, p1) + r;
        }
    }

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - center;
        return new Vector3(Vector3.Dot(d, axisX), Vector3.Dot(d, axisY), Vector3.Dot(d, axisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => center + axisX * local.X + axisY * local.Y + axisZ * local.Z;

    public readonly Vector3 Axis(int i) => i == 0 ? axisX : i == 1 ? axisY : axisZ;

    public static bool BoundsOverlap(in WorldShape a, in WorldShape b)
        => a.min.X <= b.max.X && a.max.X >= b.min.X && a.min.Y <= b.max.Y && a.max.Y >= b.min.Y && a.min.Z <= b.max.Z && a.max.Z >= b.min.Z;

    public static bool BoundsOverlap(in WorldShape a, Vector3 min, Vector3 max)
        => a.min.X <= max.X && a.max.X >= min.X && a.min.Y <= max.Y && a.max.Y >= min.Y && a.min.Z <= max.Z && a.max.Z >= min.Z;
}
