namespace Holdout.Runtime;

public enum CameraBlendStyle { Cut, Linear, EaseInOut, EaseIn, EaseOut }

/// <summary>How the view moves from one virtual camera to the next.</summary>
public struct CameraBlend
{
    public CameraBlendStyle style;
    /// <summary>Seconds; 0 cuts.</summary>
    public float time;

    public CameraBlend(CameraBlendStyle style, float time)
    {
        this.style = style; this.time = time;
    }

    /// <summary>Slow start and end over two seconds: long enough to read where the view goes.</summary>
    public static CameraBlend Default => new(CameraBlendStyle.EaseInOut, 2f);

    public readonly bool IsCut => style == CameraBlendStyle.Cut || time <= 0f;

    /// <summary>The weight of the new camera at a fraction 0..1 of the blend.</summary>
    public readonly float Evaluate(float t)
    {
        t = MathUtil.Clamp01(t);
        return style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}
