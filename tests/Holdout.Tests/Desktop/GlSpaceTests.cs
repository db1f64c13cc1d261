using System.Numerics;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Tests.Desktop;

public class GlSpaceTests
{
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // A point moved by a game matrix and then mirrored must land where the mirrored matrix takes the mirrored point;
    // otherwise objects drift, spin the wrong way or turn inside out on screen.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, 0f, 0f, 1f, 2f, 1f)]
    [InlineData(0f, 75f, 0f, 0.5f, 1f, 3f)]
    [InlineData(20f, -40f, 65f, 2f, 0.5f, 1.5f)]
    public void MirroredMatrixAgreesWithMirroredPoints(float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(ex, ey, ez))
                * Matrix4x4.CreateTranslation(1.5f, -2f, 4f);
        var gl = GlSpace.Mirror(m);
        foreach (var p in new[] { new Vector3(1, 2, 3), new Vector3(-0.5f, 0.25f, 0.75f), Vector3.Zero })
            Near(GlSpace.Point(Vector3.Transform(p, m)), Vector3.Transform(GlSpace.Point(p), gl));
        // Same handedness of the object on both sides, so culling keeps the outside faces.
        Assert.Equal(MathF.Sign(m.GetDeterminant()), MathF.Sign(gl.GetDeterminant()));
    }

    [Fact]
    public void QuaternionMirrorMatchesMatrixMirror()
    {
        var q = MathUtil.Euler(25f, 110f, -30f);
        var viaQuaternion = Matrix4x4.CreateFromQuaternion(GlSpace.Rotation(q));
        var viaMatrix = GlSpace.Mirror(Matrix4x4.CreateFromQuaternion(q));
        var p = new Vector3(0.3f, -1.2f, 2f);
        Near(Vector3.Transform(p, viaMatrix), Vector3.Transform(p, viaQuaternion));
    }

    [Fact]
    public void RaylibMatrixCarriesTheTranslationInItsLastColumn()
    {
        var r = GlSpace.ToRaylib(Matrix4x4.CreateTranslation(1f, 2f, 3f));
        Assert.Equal((1f, 2f, -3f), (r.M14, r.M24, r.M34));
        Assert.Equal(0f, r.M41);
    }

    [Fact]
    public void TurningRightInTheGameTurnsRightOnScreen()
    {
        // Yaw +90 turns forward (+Z) to the right (+X) in the game. Seen from above in GL (+X right, -Z ahead) the
        // mirrored rotation must also take "ahead" to the right.
        var gl = GlSpace.Mirror(Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 90f, 0f)));
        Near(new Vector3(1f, 0f, 0f), Vector3.Transform(new Vector3(0f, 0f, -1f), gl));
    }
}
