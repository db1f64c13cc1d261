/*
 * Checks how TriggerFootprint turns a box or sphere trigger into a flat outline: a centre and two
 * half axes, whose Y is world z. Each call takes the volume, its world matrix and the floor
 * height, and returns false for a volume too small to show.
 */
using System.Numerics;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Tests.Desktop;

public class TriggerFootprintTests
{
    [Fact]
    public void TurnedBoxZoneLiesOnTheFloorTurnedWithIt()
    {
        var world = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(2f, 1f, 3f);
        Assert.True(TriggerFootprint.TryBox(new Vector3(0f, 0f, 1f), new Vector3(4f, 2f, 1.6f), world, 0f, out var c, out var a, out var b));
        // The local +Z offset turns to +X; the 4-wide side now runs along z.
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 3f), c) < 1e-4f, c.ToString());
        Assert.Equal(2f, MathF.Abs(a.Y), 4);
        Assert.Equal(0.8f, MathF.Abs(b.X), 4);
    }

    [Fact]
    public void RaisedZoneSitsUnderItselfAndScaledSphereGrows()
    {
        var raised = Matrix4x4.CreateTranslation(0f, 5f, 0f);
        Assert.True(TriggerFootprint.TryBox(Vector3.Zero, new Vector3(2f, 1f, 2f), raised, 0f, out var c, out _, out _));
        // Half the height of 1 below the centre at 5: a raised zone is drawn at its underside, not
        // on the floor.
        Assert.Equal(4.5f, c.Y, 4);

        var scaled = Matrix4x4.CreateScale(1f, 3f, 1f);
        Assert.True(TriggerFootprint.TrySphere(Vector3.Zero, 0.5f, scaled, 0f, out _, out var a, out var b));
        // The largest scale counts, even the vertical one: 0.5 * 3. The size limit therefore
        // applies after scaling, as an unscaled 0.5 is smaller than the 0.6 refused below.
        Assert.Equal(1.5f, a.Length(), 4);
        Assert.Equal(1.5f, b.Length(), 4);
    }

    [Fact]
    public void TinyVolumesAreNotZones()
    {
        Assert.False(TriggerFootprint.TrySphere(Vector3.Zero, 0.6f, Matrix4x4.Identity, 0f, out _, out _, out _)); // a coin's pick-up
        Assert.True(TriggerFootprint.TrySphere(Vector3.Zero, 0.9f, Matrix4x4.Identity, 0f, out _, out _, out _));
        // One narrow side is enough to refuse a box, however long the other is.
        Assert.False(TriggerFootprint.TryBox(Vector3.Zero, new Vector3(3f, 1f, 0.3f), Matrix4x4.Identity, 0f, out _, out _, out _));
    }
}
