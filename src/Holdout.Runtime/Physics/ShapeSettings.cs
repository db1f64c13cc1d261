using System.Numerics;

namespace Holdout.Runtime;

/// <summary>The form of a collider's shape as its settings describe it.</summary>
internal enum ShapeForm : byte
{
    /// <summary>A collider of no known shape: a point at the object.</summary>
    Point,
    Box,
    Sphere,
    /// <summary>A capsule along one of the object's local axes, turning with it.</summary>
    Capsule,
    /// <summary>A capsule that stays upright whatever the object's rotation (a character controller).</summary>
    Upright,
}

/// <summary>
/// A collider's shape settings in local space, and the transform version its world shape was last built at. The
/// physics keeps one per registered collider, by slot, so bringing a moved collider up to date reads this and the
/// transform, never the collider.
/// </summary>
internal struct ShapeSettings
{
    public Vector3 center;
    /// <summary>A box's full size.</summary>
    public Vector3 size;
    public float radius, height;
    public ShapeForm form;
    /// <summary>A capsule's local axis: 0 x, 1 y, 2 z.</summary>
    public int direction;
    /// <summary>The transform's version the world shape was built at.</summary>
    public int version;
    /// <summary>The settings changed since the world shape was built.</summary>
    public bool changed;

    /// <summary>The world shape these settings give on a transform.</summary>
    public readonly void Build(Transform t, out WorldShape s)
    {
        t.GetWorldPose(out var m, out var position, out var rotation, out var scale);
        switch (form)
        {
            case ShapeForm.Box:
                s = WorldShape.Box(Vector3.Transform(center, m), rotation, size * scale * 0.5f);
                return;
            case ShapeForm.Sphere:
            {
                var sc = Vector3.Abs(scale);
                var c = Vector3.Transform(center, m);
                s = WorldShape.Round(c, c, radius * MathF.Max(MathF.Max(sc.X, sc.Y), sc.Z));
                return;
            }
            case ShapeForm.Capsule:
            {
                var sc = Vector3.Abs(scale);
                int dir = Math.Clamp(direction, 0, 2);
                float along = dir == 0 ? sc.X : dir == 1 ? sc.Y : sc.Z;
                float across = dir == 0 ? MathF.Max(sc.Y, sc.Z) : dir == 1 ? MathF.Max(sc.X, sc.Z) : MathF.Max(sc.X, sc.Y);
                var axis = dir == 0 ? Vector3.UnitX : dir == 1 ? Vector3.UnitY : Vector3.UnitZ;
                s = Capsule(Vector3.Transform(center, m), Vector3.Transform(axis, rotation), radius * across, height * along);
                return;
            }
            case ShapeForm.Upright:
            {
                var sc = Vector3.Abs(scale);
                s = Capsule(Vector3.Transform(center, m), Vector3.UnitY, radius * MathF.Max(sc.X, sc.Z), height * sc.Y);
                return;
            }
            default:
                s = WorldShape.Round(position, position, 0f);
                return;
        }
    }

    /// <summary>A capsule around a centre along a unit axis; a height below the diameter makes a sphere.</summary>
    public static WorldShape Capsule(Vector3 c, Vector3 axis, float r, float h)
    {
        float half = MathF.Max(0f, h * 0.5f - r);
        return WorldShape.Round(c - axis * half, c + axis * half, r);
    }
}
