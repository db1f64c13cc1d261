using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>
/// The ring on the floor that shows a trigger volume (a zone the player walks into): where it lies, its half axes in
/// the ground plane (game x and z, including the object's turn and scale) and whether it is round or square.
/// </summary>
public static class TriggerFootprint
{
    /// <summary>Triggers narrower than twice this are pick-up and bite volumes (a coin's is 1.2 across), not places to walk into.</summary>
    public const float MinHalfExtent = 0.65f;

    public static bool TryBox(Vector3 center, Vector3 size, in Matrix4x4 world, float groundY,
        out Vector3 centre, out Vector2 axisA, out Vector2 axisB)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * world;
        axisA = new Vector2(m.M11, m.M13) * 0.5f;
        axisB = new Vector2(m.M31, m.M33) * 0.5f;
        ShapeLayout.WorldBox(size, center, world, out var c, out var half);
        return Finish(c, half.Y, groundY, axisA, axisB, out centre);
    }

    public static bool TrySphere(Vector3 center, float radius, in Matrix4x4 world, float groundY,
        out Vector3 centre, out Vector2 axisA, out Vector2 axisB)
    {
        var c = Vector3.Transform(center, world);
        // A sphere stays round under any turn: take the largest scale, as the physics does.
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float r = MathF.Abs(radius) * MathF.Max(sx, MathF.Max(sy, sz));
        axisA = new Vector2(r, 0f);
        axisB = new Vector2(0f, r);
        return Finish(c, r, groundY, axisA, axisB, out centre);
    }

    private static bool Finish(Vector3 c, float halfHeight, float groundY, Vector2 axisA, Vector2 axisB, out Vector3 centre)
    {
        centre = default;
        if (MathF.Min(axisA.Length(), axisB.Length()) < MinHalfExtent) return false;
        // On the floor under the volume, or on whatever it stands on when it is raised (a roof).
        float bottom = c.Y - halfHeight;
        centre = new Vector3(c.X, MathF.Max(groundY, bottom), c.Z);
        return true;
    }
}
