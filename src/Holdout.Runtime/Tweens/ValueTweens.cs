using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Something with an opacity that tweens can fade (a canvas group, a renderer's colour).</summary>
public interface IFadeTarget
{
    float Alpha { get; set; }
}

internal sealed class FloatTween : Tween
{
    private readonly Func<float> getter;
    private readonly Action<float> setter;
    private readonly bool fixedStart;
    private float from, to;

    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    /// <summary>A value tween from a fixed start.</summary>
    public FloatTween(float from, float to, float duration, Action<float> setter) : base(duration)
    {
        this.from = from;
        this.to = to;
        this.setter = setter;
        fixedStart = true;
    }

    protected internal override void Startup()
    {
        if (!fixedStart) from = getter();
        if (relative) to += from;
    }

    protected internal override void Apply(float eased, float linear, int increments) => setter(from + (to - from) * (eased + increments));
}

internal sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private Vector3 from, to;

    public Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    protected internal override void Startup()
    {
        from = getter();
        if (relative) to += from;
    }

    protected internal override void Apply(float eased, float linear, int increments) => setter(from + (to - from) * (eased + increments));
}

internal sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2> getter;
    private readonly Action<Vector2> setter;
    private Vector2 from, to;

    public Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    protected internal override void Startup()
    {
        from = getter();
        if (relative) to += from;
    }

    protected internal override void Apply(float eased, float linear, int increments) => setter(from + (to - from) * (eased + increments));
}

internal sealed class ColorTween : Tween
{
    private readonly Func<Color> getter;
    private readonly Action<Color> setter;
    private Color from, to;

    public ColorTween(Func<Color> getter, Action<Color> setter, Color to, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    protected internal override void Startup()
    {
        from = getter();
        if (relative) to = new Color(from.r + to.r, from.g + to.g, from.b + to.b, from.a + to.a);
    }

    protected internal override void Apply(float eased, float linear, int increments)
    {
        float k = eased + increments;
        setter(new Color(from.r + (to.r - from.r) * k, from.g + (to.g - from.g) * k, from.b + (to.b - from.b) * k, from.a + (to.a - from.a) * k));
    }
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
