using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Something with an opacity that tweens can fade (a canvas group, a renderer's colour).</summary>
public interface IFadeTarget
{
    float Alpha { get; set; }
}

/// <summary>
/// A tween of a value read and written through delegates, from where it stands when the tween starts (or from a
/// fixed start) to an end; a relative end is added to the start. The kinds differ only in how their values add
/// and blend.
/// </summary>
internal abstract class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private T from, to;

    protected ValueTween(Func<T> getter, Action<T> setter, T to, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    /// <summary>A value tween from a fixed start.</summary>
    protected ValueTween(T from, T to, float duration, Action<T> setter) : base(duration)
    {
        this.from = from;
        this.to = to;
        this.setter = setter;
    }

    protected abstract T Add(T a, T b);

    /// <summary>The value at <paramref name="k"/> of the way from <paramref name="a"/> to <paramref name="b"/>; k leaves 0..1 for loops that add up and eases that overshoot.</summary>
    protected abstract T Blend(T a, T b, float k);

    protected internal sealed override void Startup()
    {
        if (getter != null) from = getter();
        if (relative) to = Add(from, to);
    }

    protected internal sealed override void Apply(float eased, float linear, int increments) => setter(Blend(from, to, eased + increments));
}

internal sealed class FloatTween : ValueTween<float>
{
    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration) : base(getter, setter, to, duration) { }

    public FloatTween(float from, float to, float duration, Action<float> setter) : base(from, to, duration, setter) { }

    protected override float Add(float a, float b) => a + b;
    protected override float Blend(float a, float b, float k) => a + (b - a) * k;
}

internal sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    : ValueTween<Vector3>(getter, setter, to, duration)
{
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Blend(Vector3 a, Vector3 b, float k) => a + (b - a) * k;
}

internal sealed class Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    : ValueTween<Vector2>(getter, setter, to, duration)
{
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Blend(Vector2 a, Vector2 b, float k) => a + (b - a) * k;
}

internal sealed class ColorTween(Func<Color> getter, Action<Color> setter, Color to, float duration)
    : ValueTween<Color>(getter, setter, to, duration)
{
    protected override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    protected override Color Blend(Color a, Color b, float k)
        => new(a.r + (b.r - a.r) * k, a.g + (b.g - a.g) * k, a.b + (b.b - a.b) * k, a.a + (b.a - a.a) * k);
}

internal sealed class FadeTween : Tween
{
    private readonly IFadeTarget fade;
    private float from, to;

    public FadeTween(IFadeTarget fade, float to, float duration) : base(duration)
    {
        this.fade = fade;
        this.to = to;
        SetTarget(fade);
    }

    protected internal override void Startup()
    {
        from = fade.Alpha;
        if (relative) to += from;
    }

    protected internal override void Apply(float eased, float linear, int increments) => fade.Alpha = from + (to - from) * (eased + increments);
}
