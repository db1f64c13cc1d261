using Holdout.Runtime;

namespace Holdout;

/// <summary>Holds the virtual camera at a fixed height whatever its follow target does (jumps, ramps).</summary>
public sealed class LockCameraY : CameraExtension
{
    /// <summary>The height at which the camera is held.</summary>
    public float m_ZPosition = 16f;

    public override void PostBodyStage(VirtualCamera vcam, ref CameraState state, float dt)
    {
        state.position.Y = m_ZPosition;
    }
}
