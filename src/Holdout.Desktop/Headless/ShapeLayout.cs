using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>The unit meshes the window builds once; every shape is drawn as one or more of them.</summary>
public enum UnitMesh
{
    Cube, Sphere, Cylinder, Cone, Plane,
    // The round ones at low detail, for shapes a few dozen pixels across: the same outline, a fifth of the vertices.
    SphereLow, CylinderLow, ConeLow,
    // And at the least detail, for shapes a few pixels across (a crowd seen from afar).
    SphereTiny, CylinderTiny, ConeTiny,
}

/// <summary>The unit meshes' kinds and detail levels.</summary>
public static class UnitMeshKinds
{
    public const int Count = 11;

    /// <summary>The stand-in of a round mesh at a detail (0 full, 1 low, 2 least); boxes and planes have one detail only.</summary>
    public static UnitMesh AtDetail(UnitMesh mesh, int detail) => (mesh, detail) switch
    {
        (_, <= 0) => mesh,
        (UnitMesh.Sphere, 1) => UnitMesh.SphereLow,
        (UnitMesh.Cylinder, 1) => UnitMesh.CylinderLow,
        (UnitMesh.Cone, 1) => UnitMesh.ConeLow,
        (UnitMesh.Sphere, _) => UnitMesh.SphereTiny,
        (UnitMesh.Cylinder, _) => UnitMesh.CylinderTiny,
        (UnitMesh.Cone, _) => UnitMesh.ConeTiny,
        _ => mesh,
    };
}

/// <summary>One mesh of a shape and where it sits in the renderer's object space.</summary>
public struct ShapePart
{
    public UnitMesh mesh;
    public Matrix4x4 local;
}

/// <summary>
/// How a renderer's shape maps onto the unit meshes. Every shape fills a 1×1×1 box centred on the object (a plane is
/// the 1×1 square of that box at y = 0), scaled by <c>size</c> and moved by <c>offset</c> in object space. A capsule
/// keeps round ends whatever its height: a cylinder between two squashed-to-fit spheres.
/// </summary>
public static class ShapeLayout
{
    public const int MaxParts = 3;

    // The generated cylinder and cone stand on y = 0 with a height of 1; the others are centred.
    private static readonly Matrix4x4 StandingToCentred = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    /// <summary>Writes the parts of a shape into <paramref name="into"/> (room for <see cref="MaxParts"/>) and returns how many.</summary>
    public static int Layout(PrimitiveShape shape, Vector3 size, Vector3 offset, Span<ShapePart> into)
    {
        switch (shape)
        {
            case PrimitiveShape.Box:
                into[0] = Part(UnitMesh.Cube, size, offset);
                return 1;
            case PrimitiveShape.Sphere:
                into[0] = Part(UnitMesh.Sphere, size, offset);
                return 1;
            case PrimitiveShape.Plane:
                into[0] = Part(UnitMesh.Plane, size, offset);
                return 1;
            case PrimitiveShape.Cylinder:
                into[0] = Standing(UnitMesh.Cylinder, size, offset);
                return 1;
            case PrimitiveShape.Cone:
                into[0] = Standing(UnitMesh.Cone, size, offset);
                return 1;
            case PrimitiveShape.Capsule:
                return Capsule(size, offset, into);
            default:
                into[0] = Part(UnitMesh.Cube, size, offset);
                return 1;
        }
    }

    private static int Capsule(Vector3 size, Vector3 offset, Span<ShapePart> into)
    {
        float ax = MathF.Abs(size.X), ay = MathF.Abs(size.Y), az = MathF.Abs(size.Z);
        // The ends are as tall as the capsule is thick, unless the whole capsule is shorter than that.
        float cap = MathF.Min(MathF.Min(ax, az), ay);
        float middle = ay - cap;
        if (middle <= 1e-5f)
        {
            into[0] = Part(UnitMesh.Sphere, new Vector3(size.X, cap * MathF.Sign(size.Y), size.Z), offset);
            return 1;
        }
        float sy = MathF.Sign(size.Y);
        var capSize = new Vector3(size.X, cap * sy, size.Z);
        float half = middle * 0.5f * sy;
        into[0] = Standing(UnitMesh.Cylinder, new Vector3(size.X, middle * sy, size.Z), offset);
        into[1] = Part(UnitMesh.Sphere, capSize, offset + new Vector3(0f, half, 0f));
        into[2] = Part(UnitMesh.Sphere, capSize, offset - new Vector3(0f, half, 0f));
        return 3;
    }

    private static ShapePart Part(UnitMesh mesh, Vector3 size, Vector3 centre)
        => new() { mesh = mesh, local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) };

    private static ShapePart Standing(UnitMesh mesh, Vector3 size, Vector3 centre)
        => new() { mesh = mesh, local = StandingToCentred * Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) };

    /// <summary>
    /// The world-space box around a shape's unit box under <paramref name="world"/> (object-to-world, row-vector):
    /// its centre and half extents.
    /// </summary>
    public static void WorldBox(Vector3 size, Vector3 offset, in Matrix4x4 world, out Vector3 centre, out Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * world;
        centre = new Vector3(m.M41, m.M42, m.M43);
        halfExtents = 0.5f * new Vector3(
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
    }
}
