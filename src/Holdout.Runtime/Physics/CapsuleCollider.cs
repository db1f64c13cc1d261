using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A capsule along a local axis (<see cref="direction"/>: 0 x, 1 y, 2 z); height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [Authored] private Vector3 centerValue;
    [Authored] private float radiusValue = 0.5f;
    [Authored] private float heightValue = 2f;
    [Authored] private int directionValue = 1;

    /// <summary>The capsule's centre in the object's local space.</summary>
    [Authored]
    public Vector3 center
    {
        get => centerValue;
        set => SetShapeSetting(ref centerValue, value);
    }

    /// <summary>Radius in the object's local units.</summary>
    [Authored]
    public float radius
    {
        get => radiusValue;
        set => SetShapeSetting(ref radiusValue, value);
    }

    /// <summary>Full height, both caps included.</summary>
    [Authored]
    public float height
    {
        get => heightValue;
        set => SetShapeSetting(ref heightValue, value);
    }

    /// <summary>The local axis the capsule lies along: 0 x, 1 y, 2 z.</summary>
    [Authored]
    public int direction
    {
        get => directionValue;
        set => SetShapeSetting(ref directionValue, value);
    }

    internal override void BuildShape(out WorldShape s)
    {
        var t = transform;
        var sc = Vector3.Abs(t.lossyScale);
        int dir = Math.Clamp(direction, 0, 2);
        float along = dir == 0 ? sc.X : dir == 1 ? sc.Y : sc.Z;
        float across = dir == 0 ? MathF.Max(sc.Y, sc.Z) : dir == 1 ? MathF.Max(sc.X, sc.Z) : MathF.Max(sc.X, sc.Y);
        var axis = dir == 0 ? Vector3.UnitX : dir == 1 ? Vector3.UnitY : Vector3.UnitZ;
        s = Capsule(t.TransformPoint(center), Vector3.Transform(axis, t.rotation), radius * across, height * along);
    }

    /// <summary>A capsule around a centre along a unit axis; a height below the diameter makes a sphere.</summary>
    internal static WorldShape Capsule(Vector3 c, Vector3 axis, float r, float h)
    {
        float half = MathF.Max(0f, h * 0.5f - r);
        return WorldShape.Round(c - axis * half, c + axis * half, r);
    }
}
