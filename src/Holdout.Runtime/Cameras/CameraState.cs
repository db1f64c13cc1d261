using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Where a camera is, where it looks and how wide it sees: what virtual cameras compute and blends mix.</summary>
public struct CameraState
{
    public Vector3 position;
    public Quaternion rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView;

    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        this.position = position; this.rotation = rotation; this.fieldOfView = fieldOfView;
    }

    public readonly Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new CameraState(
            Vector3.Lerp(a.position, b.position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.rotation, b.rotation, t)),
            a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t);
    }

    public override readonly string ToString() => $"at {position}, fov {fieldOfView}";
}
