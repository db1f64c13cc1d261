namespace Holdout.Runtime;

/// <summary>
/// Adjusts what the virtual camera on the same object computes. The hooks run every frame while both are
/// enabled, in the order the components were added.
/// </summary>
public abstract class CameraExtension : Behaviour
{
    /// <summary>After the body stage has placed the camera (following its target), before it aims.</summary>
    public virtual void PostBodyStage(VirtualCamera vcam, ref CameraState state, float dt) { }

    /// <summary>After the camera has aimed at its look-at target.</summary>
    public virtual void PostAimStage(VirtualCamera vcam, ref CameraState state, float dt) { }

    /// <summary>The virtual camera on the same object, or nothing.</summary>
    public VirtualCamera VirtualCamera => GetComponent<VirtualCamera>();
}
