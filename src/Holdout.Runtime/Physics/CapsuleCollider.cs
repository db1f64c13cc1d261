namespace Holdout.Runtime;

/// <summary>A capsule along a local axis (<see cref="direction"/>: 0 x, 1 y, 2 z); height includes both caps.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    [Authored] private float heightValue = 2f;
    [Authored] private int directionValue = 1;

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
        base.DescribeShape(ref s);
        s.form = ShapeForm.Capsule;
        s.height = heightValue;
        s.direction = directionValue;
    }
}
