using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A collider with a centre and a radius: a sphere, a capsule, a character's upright capsule.</summary>
public abstract class RoundCollider : Collider
{
    [Authored] private Vector3 centerValue;
    [Authored] private float radiusValue = 0.5f;

    /// <summary>The shape's centre in the object's local space.</summary>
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

    internal override void DescribeShape(ref ShapeSettings s)
    {
        s.center = centerValue;
        s.radius = radiusValue;
    }
}
