using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A box, in the object's local space, scaled and rotated with it.</summary>
public sealed class BoxCollider : Collider
{
    [Authored] private Vector3 centerValue;
    [Authored] private Vector3 sizeValue = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
    [Authored]
    public Vector3 center
    {
        get => centerValue;
        set => SetShapeSetting(ref centerValue, value);
    }

    /// <summary>The box's full size along the object's local axes.</summary>
    [Authored]
    public Vector3 size
    {
        get => sizeValue;
        set => SetShapeSetting(ref sizeValue, value);
    }

    internal override void DescribeShape(ref ShapeSettings s)
    {
        s.form = ShapeForm.Box;
        s.center = centerValue;
        s.size = sizeValue;
    }
}
