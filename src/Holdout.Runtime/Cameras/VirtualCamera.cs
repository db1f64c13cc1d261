using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// A camera placement that the main camera can take over: it follows a target at a world-space offset, aims at
/// a look-at target, and has a field of view and a priority. Of the enabled virtual cameras the one with the
/// highest priority drives the main camera (ties: the one enabled last); switching blends the view. Each frame
/// the computed placement is also written to this object's transform, so game code can read where it is.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public Transform Follow;
    public Transform LookAt;
    /// <summary>Position relative to <see cref="Follow"/>, in world axes.</summary>
    public Vector3 followOffset = new(0f, 10f, -10f);
    /// <summary>The point aimed at, relative to <see cref="LookAt"/>, in world axes (a point ahead of a walker).</summary>
    public Vector3 lookAtOffset;
    public float fieldOfView = 60f;
    public int Priority = 10;
    /// <summary>Seconds the position needs to catch up with a moving target (most of the way); 0 is rigid.</summary>
    public float damping;

    private CameraState state;
    private bool stateValid;
    internal int enableStamp;
    internal int systemIndex = -1;

    /// <summary>The placement computed in the last camera step.</summary>
    public CameraState State => state;

    /// <summary>This camera drives the main camera now (blending in included).</summary>
    public bool IsLive => World?.Cameras.ActiveVirtualCamera == this;

    /// <summary>Forgets the last placement: the next step snaps to the target instead of damping toward it.</summary>
    public void OnTargetObjectWarped() => stateValid = false;

    internal void UpdateState(float dt)
    {
        var t = transform;
        var s = new CameraState(t.position, t.rotation, fieldOfView);

        if (Follow.IsAlive())
        {
            var desired = Follow.position + followOffset;
            if (stateValid && damping > 0f)
            {
                // Frame-rate independent: after `damping` seconds about 1% of the gap is left; a paused frame moves nothing.
                float k = dt > 0f ? 1f - MathF.Exp(-4.6f * dt / damping) : 0f;
                s.position = state.position + (desired - state.position) * k;
            }
            else s.position = desired;
        }

        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CameraExtension e || !e.IsActiveAndEnabled) continue;
            try { e.PostBodyStage(this, ref s, dt); }
            catch (Exception ex) { World.Report(e, "PostBodyStage", ex); }
        }

        if (LookAt.IsAlive())
        {
            var d = LookAt.position + lookAtOffset - s.position;
            if (d.LengthSquared() > 1e-10f) s.rotation = MathUtil.LookRotation(d, Vector3.UnitY);
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CameraExtension e || !e.IsActiveAndEnabled) continue;
            try { e.PostAimStage(this, ref s, dt); }
            catch (Exception ex) { World.Report(e, "PostAimStage", ex); }
        }

        state = s;
        stateValid = true;
        t.SetPositionAndRotation(s.position, s.rotation);
    }

    protected internal override void OnEnable()
    {
        stateValid = false;
        World.Cameras.Register(this);
    }

    protected internal override void OnDisable() => World?.Cameras.Unregister(this);
}
