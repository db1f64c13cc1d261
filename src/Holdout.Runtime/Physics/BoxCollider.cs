using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A box, in the object's local space, scaled and rotated with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    private Vector3 builtCenter, builtSize;

    internal override void BuildShape(out WorldShape s)
    {
        var t = transform;
        s = WorldShape.Box(t.TransformPoint(center), t.rotation, size * t.lossyScale * 0.5f);
    }

    internal override bool SettingsChanged()
    {
        if (builtCenter == center && builtSize == size) return false;
        builtCenter = center; builtSize = size;
        return true;
    }
}
