using System.Numerics;

namespace Holdout.Desktop;

/// <summary>
/// The game's world is left-handed (+X right, +Y up, +Z forward) with row-vector System.Numerics matrices; OpenGL
/// (and so raylib) is right-handed with column-vector matrices. Everything crosses over by mirroring Z: a point
/// (x, y, z) is drawn at (x, y, -z) and a world matrix M becomes F·M·F with F = diag(1, 1, -1). Mirroring both
/// sides keeps the determinant, so triangle winding and back-face culling stay right.
/// </summary>
public static class GlSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Directions mirror the same way as points.</summary>
    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>A rotation about an axis mirrored in Z turns the other way: (x, y, z, w) becomes (-x, -y, z, w).</summary>
    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>F·M·F of a row-vector world matrix: every entry with exactly one Z index changes sign.</summary>
    public static Matrix4x4 Mirror(in Matrix4x4 m)
    {
        var r = m;
        r.M13 = -m.M13; r.M23 = -m.M23; r.M43 = -m.M43;
        r.M31 = -m.M31; r.M32 = -m.M32; r.M34 = -m.M34;
        return r;
    }

    /// <summary>The matrix raylib expects (column-vector, right-handed) for a row-vector world matrix of the game.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 worldRowVector) => Matrix4x4.Transpose(Mirror(worldRowVector));
}
