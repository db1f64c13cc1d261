using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Moves the player camera's framing ahead of the walker: a little northward at rest (the levels open that way),
/// and up to <see cref="moveLead"/> metres along the way the walker goes, eased in and out, so the place the
/// player walks toward shows on screen before the player gets there, whichever way that is.
/// </summary>
public sealed class CameraLead : Behaviour
{
    public VirtualCamera vcam;
    /// <summary>The camera's offset from the walker with no lead.</summary>
    public Vector3 baseOffset = new(0f, 16f, -10.5f);
    /// <summary>The lead while the walker stands still, in world axes.</summary>
    public Vector3 restLead = new(0f, 0f, 2.5f);
    /// <summary>The lead at <see cref="referenceSpeed"/> or faster, along the walk.</summary>
    public float moveLead = 4f;
    public float referenceSpeed = 6f;
    /// <summary>Seconds the lead takes to follow a change of way (most of it).</summary>
    public float smoothing = 0.5f;
    /// <summary>A move longer than this in one frame is a jump to another place (a stage change), not a walk.</summary>
    public float warpDistance = 3f;

    [RuntimeState] public Vector3 lead;
    [RuntimeState] private Vector3 lastPosition;
    [RuntimeState] private bool hasLast;

    protected override void Start()
    {
        lead = restLead;
        Apply();
    }

    protected override void LateUpdate()
    {
        var target = vcam != null ? vcam.Follow : null;
        float dt = Time.deltaTime;
        if (target == null || dt <= 0f) return;
        var p = target.position;
        var wanted = restLead;
        if (hasLast)
        {
            var step = p - lastPosition;
            step.Y = 0f;
            float length = step.Length();
            if (length <= warpDistance && length > 1e-5f)
            {
                float share = MathF.Min(1f, length / dt / referenceSpeed);
                wanted = Vector3.Lerp(restLead, step / length * moveLead, share);
            }
        }
        lastPosition = p;
        hasLast = true;
        float k = 1f - MathF.Exp(-4.6f * dt / MathF.Max(smoothing, 1e-3f));
        lead += (wanted - lead) * k;
        Apply();
    }

    private void Apply()
    {
        if (vcam == null) return;
        vcam.followOffset = baseOffset + lead;
        vcam.lookAtOffset = lead;
    }
}
