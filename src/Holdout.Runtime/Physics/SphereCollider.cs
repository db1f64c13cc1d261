using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A sphere; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private Vector3 builtCenter;
    private float builtRadius = float.NaN;

    internal override void BuildShape(out WorldShape s)
    {
        var t = transform;
        var sc = t.lossyScale;
        float r = radius * MathF.Max(MaxAbs(sc.X, sc.Y), MathF.Abs(sc.Z));
        var c = t.TransformPoint(center);
        s = WorldShape.Round(c, c, r);
    }

    internal override bool SettingsChanged()
    {
        if (builtCenter == center && builtRadius == radius) return false;
        builtCenter = center; builtRadius = radius;
        return true;
    }
}
