using System.Numerics;

namespace Holdout;

/// <summary>
/// Critically damped smoothing toward a moving target: the value eases in without overshooting, and the caller
/// keeps the velocity between frames. Every ramp, stick and follower of the game that smooths uses this one step.
/// </summary>
public static class Smoothing
{
    /// <summary>
    /// One step of <paramref name="dt"/> seconds from <paramref name="current"/> toward <paramref name="target"/>,
    /// reaching it in roughly <paramref name="smoothTime"/> seconds; <paramref name="maxSpeed"/> caps the rate.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt,
        float maxSpeed = float.PositiveInfinity)
    {
        if (!(dt > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Decay(omega * dt);

        float offset = current - target;
        float maxOffset = maxSpeed * smoothTime;
        if (offset > maxOffset) offset = maxOffset;
        else if (offset < -maxOffset) offset = -maxOffset;
        float goal = current - offset;

        float impulse = (velocity + omega * offset) * dt;
        velocity = (velocity - omega * impulse) * decay;
        float next = goal + (offset + impulse) * decay;

        // The polynomial decay is an approximation; never let it carry the value past the target.
        if (target - current > 0f == next > target)
        {
            next = target;
            velocity = 0f;
        }
        return next;
    }

    /// <summary>The same step for a 2D value; the speed cap applies to the length of the offset.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float dt,
        float maxSpeed = float.PositiveInfinity)
    {
        if (!(dt > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Decay(omega * dt);

        Vector2 offset = current - target;
        float maxOffset = maxSpeed * smoothTime;
        float lengthSquared = offset.LengthSquared();
        if (lengthSquared > maxOffset * maxOffset) offset *= maxOffset / MathF.Sqrt(lengthSquared);
        Vector2 goal = current - offset;

        Vector2 impulse = (velocity + omega * offset) * dt;
        velocity = (velocity - omega * impulse) * decay;
        Vector2 next = goal + (offset + impulse) * decay;

        // Passing the target shows as the step pointing the other way from the way we were asked to go.
        if (Vector2.Dot(target - current, next - target) > 0f)
        {
            next = target;
            velocity = Vector2.Zero;
        }
        return next;
    }

    // A cubic fit of e^-x that is cheap and stable for any step length.
    private static float Decay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
}
