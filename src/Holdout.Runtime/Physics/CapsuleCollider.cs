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

    internal override void DescribeShape(ref ShapeSettings s)
    {
        s.form = ShapeForm.Capsule;
        s.center = centerValue;
        s.radius = radiusValue;
        s.height = heightValue;
        s.direction = directionValue;
    }
}
