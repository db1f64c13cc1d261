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
    /// <summary>
    /// On a landscape screen the head-up display's top band covers more of the height: the camera stands farther
    /// back along its offset (by this share at 16:9 and wider, less on narrower landscape screens) and frames a
    /// little ahead, so what lies in front of the player still shows below the money counter. Portrait screens keep
    /// the authored framing. (The field of view is left alone: the turbo widens it.)
    /// </summary>
    public float wideZoom = 0.1f;
    public Vector3 wideLead = new(0f, 0f, 3.2f);

    [RuntimeState] public Vector3 lead;
    [RuntimeState] private Vector3 lastPosition;
    [RuntimeState] private bool hasLast;

    protected override void Start()
    {
        lead = restLead;
        Apply();
    }

    /// <summary>0 on a portrait or square screen, rising to 1 at 16:9 and staying there wider.</summary>
    public static float Wideness(int width, int height)
    {
        if (width <= 0 || height <= 0) return 0f;
        float aspect = width / (float)height;
        return Math.Clamp((aspect - 1f) / (16f / 9f - 1f), 0f, 1f);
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
        var screen = World.Screen;
        float wide = Wideness(screen.width, screen.height);
        var ahead = lead + wideLead * wide;
        vcam.followOffset = baseOffset * (1f + wideZoom * wide) + ahead;
        vcam.lookAtOffset = ahead;
    }
}
