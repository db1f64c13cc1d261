using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>Swings an object of the demo scene to and fro and spins it, so a still picture shows the frame ran.</summary>
public sealed class DemoMover : Behaviour
{
    public Vector3 axis = Vector3.UnitX;
    public float amplitude = 2f;
    /// <summary>Seconds for one full swing there and back.</summary>
    public float period = 3f;
    public float spinDegreesPerSecond;

    private Vector3 origin;
    private Quaternion startRotation;

    protected override void Start()
    {
        origin = transform.localPosition;
        startRotation = transform.localRotation;
    }

    protected override void Update()
    {
        float t = Time.time;
        float phase = period > 0f ? MathF.Sin(t * MathF.Tau / period) : 0f;
        transform.localPosition = origin + axis * (amplitude * phase);
        if (spinDegreesPerSecond != 0f)
            transform.localRotation = startRotation * MathUtil.Euler(0f, t * spinDegreesPerSecond, 0f);
    }
}
