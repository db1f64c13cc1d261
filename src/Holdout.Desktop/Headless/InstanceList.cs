using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>
/// Unit-mesh instances ready for the GPU, in drawing order: each is raylib's (column-vector, right-handed)
/// transform with the instance colour in its projective row, which the lit shader reads and puts back to 0 0 0 1.
/// </summary>
public sealed class InstanceList
{
    public UnitMesh[] Meshes = new UnitMesh[256];
    public Matrix4x4[] Matrices = new Matrix4x4[256];
    public int Count;

    public void Clear() => Count = 0;

    public void Add(UnitMesh mesh, in Matrix4x4 gameWorld, Color color)
    {
        if (Count == Matrices.Length)
        {
            Array.Resize(ref Meshes, Count * 2);
            Array.Resize(ref Matrices, Count * 2);
        }
        Meshes[Count] = mesh;
        Matrices[Count] = Pack(gameWorld, color);
        Count++;
    }

    /// <summary>Adds an instance already in its GPU form.</summary>
    public void AddPacked(UnitMesh mesh, in Matrix4x4 packed)
    {
        if (Count == Matrices.Length)
        {
            Array.Resize(ref Meshes, Count * 2);
            Array.Resize(ref Matrices, Count * 2);
        }
        Meshes[Count] = mesh;
        Matrices[Count] = packed;
        Count++;
    }

    /// <summary>The GPU form of a game-space object-to-world matrix and a colour.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 gameWorld, Color color)
    {
        var m = GlSpace.ToRaylib(gameWorld);
        m.M41 = color.r; m.M42 = color.g; m.M43 = color.b; m.M44 = color.a;
        return m;
    }

    /// <summary>The colour packed into an instance (for tests and diagnostics).</summary>
    public static Color ColorOf(in Matrix4x4 packed) => new(packed.M41, packed.M42, packed.M43, packed.M44);
}

/// <summary>A stretch of the glow list drawn with or without the depth test.</summary>
public struct GlowRun
{
    public int start, count;
    public bool seeThrough;
}
