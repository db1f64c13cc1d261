using System.Numerics;

namespace Holdout.Runtime;

public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Turns through the difference of the angles, so 0 to 360 is a full turn.</summary>
    FastBeyond360,
    /// <summary>The angles are added about the object's own axes.</summary>
    LocalAxisAdd,
}

internal enum TransformChannel
{
    Position, LocalPosition,
    PositionX, PositionY, PositionZ,
    LocalPositionX, LocalPositionY, LocalPositionZ,
    Scale,
    Rotation, LocalRotation,
}

/// <summary>Moves, scales or turns a transform. PERF: one class switching on the channel, so no delegate per tween.</summary>
internal sealed class TransformTween : Tween
{
    private Transform tr;
    private TransformChannel channel;
    private RotateMode mode;
    private Vector3 from, to;
    private Quaternion fromRot, toRot;
    private bool eulerPath;

    public TransformTween() : base(0f) { }

    public TransformTween Init(Transform tr, TransformChannel channel, Vector3 to, float duration, RotateMode mode = RotateMode.Fast)
    {
        ResetForReuse(duration);
        this.tr = tr;
        this.channel = channel;
        this.to = to;
        this.mode = mode;
        toRot = Quaternion.Identity;
        eulerPath = false;
        SetTarget(tr);
        return this;
    }

    public TransformTween Init(Transform tr, TransformChannel channel, Quaternion to, float duration)
    {
        Init(tr, channel, MathUtil.ToEuler(to), duration);
        toRot = to;
        return this;
    }

    internal void Release()
    {
        // Pooled tweens must not keep a destroyed scene alive.
        tr = null;
        SetTarget(null);
    }

    private static float Axis(Vector3 v, TransformChannel c) => c switch
    {
        TransformChannel.PositionX or TransformChannel.LocalPositionX => v.X,
        TransformChannel.PositionY or TransformChannel.LocalPositionY => v.Y,
        _ => v.Z,
    };

    protected internal override void Startup()
    {
        switch (channel)
        {
            case TransformChannel.Position: from = tr.position; if (relative) to += from; break;
            case TransformChannel.LocalPosition: from = tr.localPosition; if (relative) to += from; break;
            case TransformChannel.Scale: from = tr.localScale; if (relative) to += from; break;
            case TransformChannel.PositionX or TransformChannel.PositionY or TransformChannel.PositionZ:
            {
                float f = Axis(tr.position, channel);
                from = new Vector3(f);
                if (relative) to = new Vector3(to.X + f);
                break;
            }
            case TransformChannel.LocalPositionX or TransformChannel.LocalPositionY or TransformChannel.LocalPositionZ:
            {
                float f = Axis(tr.localPosition, channel);
                from = new Vector3(f);
                if (relative) to = new Vector3(to.X + f);
                break;
            }
            case TransformChannel.Rotation or TransformChannel.LocalRotation:
            {
                bool local = channel == TransformChannel.LocalRotation || mode == RotateMode.LocalAxisAdd;
                fromRot = local ? tr.localRotation : tr.rotation;
                var fromEuler = MathUtil.ToEuler(fromRot);
                if (mode == RotateMode.LocalAxisAdd) { eulerPath = true; from = Vector3.Zero; break; }
                // The shortest way unless asked otherwise; relative turns and incremental loops add angles,
                // and angles keep a full turn that a quaternion would lose.
                eulerPath = mode == RotateMode.FastBeyond360 || relative || loopType == LoopType.Incremental;
                if (!eulerPath) { toRot = MathUtil.Euler(to); break; }
                from = fromEuler;
                if (relative) to = fromEuler + to;
                else if (mode == RotateMode.Fast)
                    to = fromEuler + new Vector3(MathUtil.DeltaAngle(fromEuler.X, to.X), MathUtil.DeltaAngle(fromEuler.Y, to.Y), MathUtil.DeltaAngle(fromEuler.Z, to.Z));
                break;
            }
        }
    }

    // PERF: a root's world position is its local one; reading it through the world getter would rebuild the
    // transform's matrices every frame after the last set.
    private Vector3 GetWorld() => tr.parentTransform == null ? tr.localPosition : tr.position;

    private void SetWorld(Vector3 p)
    {
        if (tr.parentTransform == null) tr.localPosition = p;
        else tr.position = p;
    }

    protected internal override void Apply(float eased, float linear, int increments)
    {
        float k = eased + increments;
        switch (channel)
        {
            case TransformChannel.Position: SetWorld(from + (to - from) * k); break;
            case TransformChannel.LocalPosition: tr.localPosition = from + (to - from) * k; break;
            case TransformChannel.Scale: tr.localScale = from + (to - from) * k; break;
            case TransformChannel.PositionX: { var p = GetWorld(); p.X = from.X + (to.X - from.X) * k; SetWorld(p); break; }
            case TransformChannel.PositionY: { var p = GetWorld(); p.Y = from.X + (to.X - from.X) * k; SetWorld(p); break; }
            case TransformChannel.PositionZ: { var p = GetWorld(); p.Z = from.X + (to.X - from.X) * k; SetWorld(p); break; }
            case TransformChannel.LocalPositionX: { var p = tr.localPosition; p.X = from.X + (to.X - from.X) * k; tr.localPosition = p; break; }
            case TransformChannel.LocalPositionY: { var p = tr.localPosition; p.Y = from.X + (to.X - from.X) * k; tr.localPosition = p; break; }
            case TransformChannel.LocalPositionZ: { var p = tr.localPosition; p.Z = from.X + (to.X - from.X) * k; tr.localPosition = p; break; }
            case TransformChannel.Rotation or TransformChannel.LocalRotation:
            {
                Quaternion q;
                if (mode == RotateMode.LocalAxisAdd) q = fromRot * MathUtil.Euler(to * k);
                else if (eulerPath) q = MathUtil.Euler(from + (to - from) * k);
                else q = Quaternion.Slerp(fromRot, toRot, k);
                if (channel == TransformChannel.LocalRotation || mode == RotateMode.LocalAxisAdd) tr.localRotation = q;
                else tr.rotation = q;
                break;
            }
        }
    }
}

internal enum PunchChannel { Position, Scale, Rotation }

/// <summary>
/// A shake that starts in the punch direction, swings back and forth with shrinking strength, and comes to rest
/// at the start value. <c>vibrato</c> is swings per second; <c>elasticity</c> 0..1 is how far each swing goes
/// back past the rest value.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Transform tr;
    private readonly PunchChannel channel;
    private readonly Vector3 punch;
    private readonly int swings;
    private readonly float elasticity;
    private Vector3 start;
    private Quaternion startRot;

    public PunchTween(Transform tr, PunchChannel channel, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        this.tr = tr;
        this.channel = channel;
        this.punch = punch;
        this.elasticity = MathUtil.Clamp01(elasticity);
        swings = Math.Max(2, (int)MathF.Round(Math.Max(vibrato, 1) * this.duration));
        ease = Ease.Linear; // the shape is in the swings
        SetTarget(tr);
    }

    /// <summary>The share of the punch at time t (0..1): swing k ends at ±(swings - k) / swings, the last at 0.</summary>
    internal static float Shape(float t, int swings, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float x = t * swings;
        int k = (int)x;
        float u = x - k;
        float a = k == 0 ? 0f : Point(k - 1, swings, elasticity);
        float b = Point(k, swings, elasticity);
        // Smooth in and out of each turning point.
        float s = (1f - MathF.Cos(u * MathF.PI)) * 0.5f;
        return a + (b - a) * s;
    }

    private static float Point(int k, int swings, float elasticity)
    {
        if (k >= swings - 1) return 0f;
        float strength = (swings - k) / (float)swings;
        return (k & 1) == 0 ? strength : -strength * elasticity;
    }

    protected internal override void Startup()
    {
        start = channel == PunchChannel.Scale ? tr.localScale : tr.localPosition;
        startRot = tr.localRotation;
    }

    protected internal override void Apply(float eased, float linear, int increments)
    {
        float f = Shape(eased, swings, elasticity);
        switch (channel)
        {
            case PunchChannel.Position: tr.localPosition = start + punch * f; break;
            case PunchChannel.Scale: tr.localScale = start + punch * f; break;
            default: tr.localRotation = startRot * MathUtil.Euler(punch * f); break;
        }
    }
}

/// <summary>Moves to a point in <c>jumps</c> hops, each rising <c>power</c> above the straight line.</summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform tr;
    private Vector3 from, to;
    private readonly float power;
    private readonly int jumps;

    public JumpTween(Transform tr, Vector3 to, float power, int jumps, float duration) : base(duration)
    {
        this.tr = tr;
        this.to = to;
        this.power = power;
        this.jumps = Math.Max(1, jumps);
        SetTarget(tr);
    }

    protected internal override void Startup()
    {
        from = tr.position;
        if (relative) to += from;
    }

    protected internal override void Apply(float eased, float linear, int increments)
    {
        var p = from + (to - from) * (eased + increments);
        float hop = linear * jumps;
        float u = hop - MathF.Floor(hop);
        if (linear >= 1f) u = 0f;
        p.Y += power * 4f * u * (1f - u);
        tr.position = p;
    }
}
