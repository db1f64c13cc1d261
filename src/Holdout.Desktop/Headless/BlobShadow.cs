using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>Where the soft dark disc under a shadow-casting shape goes, and how dark it is.</summary>
public static class BlobShadow
{
    /// <summary>Wider shapes are floors, walls and slabs: a blob under them would only darken the ground.</summary>
    public const float MaxRadius = 3f;
    /// <summary>Height above the ground at which the blob has faded out.</summary>
    public const float FadeHeight = 6f;

    public static bool TryPlace(PrimitiveShape shape, Vector3 size, Vector3 offset, in Matrix4x4 world, float groundY,
        out Vector3 centre, out float radius, out float strength)
    {
        centre = default;
        radius = strength = 0f;
        if (shape == PrimitiveShape.Plane) return false;
        ShapeLayout.WorldBox(size, offset, world, out var c, out var half);
        radius = MathF.Max(half.X, half.Z) * 1.1f;
        if (radius > MaxRadius || radius < 1e-3f) return false;
        float bottom = c.Y - half.Y;
        if (c.Y + half.Y < groundY) return false; // sunk into the ground
        float height = MathF.Max(0f, bottom - groundY);
        strength = 1f - height / FadeHeight;
        if (strength <= 0.02f) return false;
        // A higher object throws a smaller, fainter blob.
        radius *= 1f - 0.4f * (height / FadeHeight);
        centre = new Vector3(c.X, groundY, c.Z);
        return true;
    }
}
