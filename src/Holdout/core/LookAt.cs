using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Keeps an object (a label in the world) turned toward a target, by default the main camera.</summary>
public sealed class LookAt : Behaviour
{
    public Transform target;
    /// <summary>Euler angles in degrees turned on top of facing the target (a label's text faces away without it).</summary>
    public Vector3 rotation;

    // The main camera taken as the default target; an authored target that is destroyed is not replaced.
    private Transform defaultTarget;

    protected override void Awake() => TakeMainCameraIfUnset();

    protected override void Update()
    {
        // Labels built before the camera exists still find it once it does.
        TakeMainCameraIfUnset();
        if (!target.IsAlive()) return;

        var self = transform;
        var d = target.position - self.position;
        if (d.LengthSquared() < 1e-12f) return;
        var up = Vector3.Cross(d, -target.right);
        self.rotation = MathUtil.LookRotation(d, up) * MathUtil.Euler(rotation);
    }

    private void TakeMainCameraIfUnset()
    {
        if (target != null && !(ReferenceEquals(target, defaultTarget) && !target.IsAlive())) return;
        defaultTarget = Camera.main?.transform;
        target = defaultTarget;
    }
}
