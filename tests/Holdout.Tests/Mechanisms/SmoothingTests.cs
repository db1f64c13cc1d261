/*
 * Checks Smoothing.SmoothDamp by feeding each result and its velocity back in, as a frame loop
 * would. The velocity passed by reference is the only memory between calls, so each motion needs
 * its own variable.
 */
using System.Numerics;

namespace Holdout.Tests.Mechanisms;

public class SmoothingTests
{
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(5f, -3f)]
    public void ScalarEasesInWithoutOvershootAndArrivesInAboutTheSmoothTime(float from, float to)
    {
        float value = from, velocity = 0f;
        // Lets the same checks serve both directions: from 5 to -3 a step of -0.1 times -1 counts
        // as progress.
        float sign = MathF.Sign(to - from);
        for (int i = 0; i < 120; i++) // two seconds at 60 frames a second
        {
            float next = Smoothing.SmoothDamp(value, to, ref velocity, 0.3f, 1f / 60f);
            Assert.True((next - value) * sign >= 0f, "moved away from the target");
            Assert.True((to - next) * sign >= -1e-5f, "passed the target");
            value = next;
        }
        Assert.Equal(to, value, 0.01f);
    }

    [Fact]
    public void SpeedCapAndZeroTimeStep()
    {
        float velocity = 0f;
        float capped = 0f;
        // Ten steps of 0.1 s at speed 2 cover at most 2 units; the lower bound shows that the
        // value moves at all.
        for (int i = 0; i < 10; i++) capped = Smoothing.SmoothDamp(capped, 100f, ref velocity, 0.1f, 0.1f, maxSpeed: 2f);
        Assert.InRange(capped, 0.5f, 2.01f); // one second at no more than 2 units a second

        // With no time passed, both value and velocity must come back unchanged.
        velocity = 3f;
        Assert.Equal(1f, Smoothing.SmoothDamp(1f, 5f, ref velocity, 0.3f, 0f));
        Assert.Equal(3f, velocity);
    }

    [Fact]
    public void VectorFollowsTheSameCurveAlongEachAxis()
    {
        Vector2 v = Vector2.Zero, vel = Vector2.Zero;
        float x = 0f, xVel = 0f;
        for (int i = 0; i < 30; i++)
        {
            v = Smoothing.SmoothDamp(v, new Vector2(4f, 0f), ref vel, 0.25f, 1f / 60f);
            x = Smoothing.SmoothDamp(x, 4f, ref xVel, 0.25f, 1f / 60f);
            Assert.Equal(x, v.X, 0.0001f);
            Assert.Equal(0f, v.Y);
        }
        // Turns to a new target in mid-motion, keeping the velocity gathered so far.
        for (int i = 0; i < 200; i++) v = Smoothing.SmoothDamp(v, new Vector2(-1f, 2f), ref vel, 0.25f, 1f / 60f);
        Assert.True(Vector2.Distance(v, new Vector2(-1f, 2f)) < 0.01f);
    }
}
