namespace Holdout.Runtime;

/// <summary>A sphere; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : RoundCollider
{
    internal override void DescribeShape(ref ShapeSettings s)
    {
        base.DescribeShape(ref s);
        s.form = ShapeForm.Sphere;
    }
}
