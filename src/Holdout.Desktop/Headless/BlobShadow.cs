using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>Where the soft dark patch under a shadow-casting shape goes, how it is turned and how dark it is.</summary>
public static class BlobShadow
{
    /// <summary>Bigger shapes are floors and slabs: a blob under them would only darken the ground.</summary>
    public const float MaxRadius = 3f;
    /// <summary>Height above the ground at which the blob has faded out.</summary>
    public const float FadeHeight = 6f;

    /// <summary>
    /// An ellipse on the ground under the shape, following its footprint and turn: <paramref name="axisA"/> and
    /// <paramref name="axisB"/> are its half axes in the ground plane (game x and z).
    /// </summary>
    public static bool TryPlace(PrimitiveShape shape, Vector3 size, Vector3 offset, in Matrix4x4 world, float groundY,
        out Vector3 centre, out Vector2 axisA, out Vector2 axisB, out float strength)
    {
        centre = default;
        axisA = axisB = default;
        strength = 0f;
        if (shape == PrimitiveShape.Plane) return false;
        ShapeLayout.WorldBox(size, offset, world, out var c, out var half);
        var m = Matrix4x4.CreateScale(size) * world;
        // The shape's own x and z half axes laid flat on the ground.
        axisA = new Vector2(m.M11, m.M13) * 0.5f;
        axisB = new Vector2(m.M31, m.M33) * 0.5f;
        float longest = MathF.Max(axisA.Length(), axisB.Length());
        if (longest > MaxRadius || longest < 1e-3f) return false;
        if (c.Y + half.Y < groundY) return false; // sunk into the ground
        float height = MathF.Max(0f, c.Y - half.Y - groundY);
        strength = 1f - height / FadeHeight;
        if (strength <= 0.02f) return false;
        // A little wider than the footprint so a standing shape shows a rim of shadow; smaller the higher it floats.
        float grow = 1.3f * (1f - 0.4f * (height / FadeHeight));
        axisA = Widen(axisA) * grow;
        axisB = Widen(axisB) * grow;
        centre = new Vector3(c.X, groundY, c.Z);
        return true;
    }

    // Very thin walls and poles still throw a visible strip.
    private static Vector2 Widen(Vector2 axis)
    {
        float len = axis.Length();
        const float min = 0.12f;
        if (len < 1e-5f) return new Vector2(min, 0f);
        return len >= min ? axis : axis * (min / len);
    }
}
