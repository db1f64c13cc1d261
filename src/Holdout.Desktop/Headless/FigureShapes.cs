using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>
/// A figure's parts (body, head, its kind's feature) joined into one mesh per kind, proportions and detail, so a
/// figure is one instance instead of four or five: the body takes the instance's colour, the skin and the feature
/// their kind's colours held in the mesh. PERF: a software driver pays for every instance it draws on top of its
/// vertices, and a crowd is most of a frame's instances. Built once per shape and kept while the plan lives.
/// </summary>
public sealed class FigureShapes
{
    /// <summary>Past this many shapes new ones are not joined (their figures are drawn part by part).</summary>
    public const int MaxShapes = 256;

    /// <summary>A body vertex: drawn in the instance's colour. Other vertices carry their colour with an alpha of 0.</summary>
    public const byte InstanceColour = 255;

    private readonly record struct Key(CharacterLook.Kind kind, Vector3 size, Vector3 offset, long meshes);

    private readonly Dictionary<Key, int> ids = new();
    private readonly List<MeshData> shapes = new();
    private readonly Dictionary<UnitMesh, MeshData> units = new();

    public int Count => shapes.Count;

    /// <summary>The joined mesh of a shape, in GL space about the figure's own origin.</summary>
    public MeshData this[int id] => shapes[id];

    /// <summary>
    /// The shape of a figure laid out in <paramref name="parts"/> drawn with <paramref name="meshes"/> (each part's
    /// unit mesh at the detail chosen for it), or -1 where it cannot be joined (too many shapes, a mirrored part).
    /// </summary>
    public int IdOf(CharacterLook.Kind kind, Vector3 size, Vector3 offset, ReadOnlySpan<LookPart> parts, ReadOnlySpan<UnitMesh> meshes)
    {
        long packed = 0;
        for (int i = 0; i < meshes.Length; i++) packed = packed * 16 + (int)meshes[i] + 1;
        var key = new Key(kind, size, offset, packed);
        if (ids.TryGetValue(key, out int id)) return id;
        if (shapes.Count >= MaxShapes) return -1;
        var data = Join(kind, parts, meshes);
        if (data == null) return -1;
        id = shapes.Count;
        shapes.Add(data);
        ids[key] = id;
        return id;
    }

    private MeshData Join(CharacterLook.Kind kind, ReadOnlySpan<LookPart> parts, ReadOnlySpan<UnitMesh> meshes)
    {
        int vertices = 0, indices = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].local.GetDeterminant() <= 0f) return null;
            var unit = Unit(meshes[i]);
            vertices += unit.VertexCount;
            indices += unit.Indices.Length;
        }
        if (vertices > ushort.MaxValue + 1) return null;
        var data = new MeshData
        {
            Positions = new float[vertices * 3], Normals = new float[vertices * 3], Colors = new byte[vertices * 4], Indices = new ushort[indices],
        };
        int v0 = 0, i0 = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            var unit = Unit(meshes[i]);
            // The unit meshes are in GL space; the part's placement is the game's (row vectors, Z mirrored).
            var local = parts[i].local;
            Matrix4x4.Invert(local, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var role = parts[i].role;
            var c = role == LookRole.Body ? default : CharacterLook.ColorOf(kind, role, Color.White);
            for (int v = 0; v < unit.VertexCount; v++)
            {
                var p = GlSpace.Point(Vector3.Transform(GlSpace.Point(At(unit.Positions, v)), local));
                var n = GlSpace.Direction(Vector3.Normalize(Vector3.TransformNormal(GlSpace.Direction(At(unit.Normals, v)), normalMatrix)));
                int o = (v0 + v) * 3;
                data.Positions[o] = p.X; data.Positions[o + 1] = p.Y; data.Positions[o + 2] = p.Z;
                data.Normals[o] = n.X; data.Normals[o + 1] = n.Y; data.Normals[o + 2] = n.Z;
                int k = (v0 + v) * 4;
                if (role == LookRole.Body)
                    data.Colors[k] = data.Colors[k + 1] = data.Colors[k + 2] = data.Colors[k + 3] = InstanceColour;
                else
                {
                    data.Colors[k] = Byte(c.r); data.Colors[k + 1] = Byte(c.g); data.Colors[k + 2] = Byte(c.b); data.Colors[k + 3] = 0;
                }
            }
            for (int t = 0; t < unit.Indices.Length; t++) data.Indices[i0 + t] = (ushort)(unit.Indices[t] + v0);
            v0 += unit.VertexCount;
            i0 += unit.Indices.Length;
        }
        return data;
    }

    // The kinds' colours are written as hex, so they are whole bytes.
    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    private static Vector3 At(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);

    /// <summary>A unit mesh as the per-pixel lit shader draws it (a box with a vertex per face corner).</summary>
    private MeshData Unit(UnitMesh mesh)
    {
        if (units.TryGetValue(mesh, out var data)) return data;
        data = MeshShapes.OfUnit(mesh, flatBox: false);
        units[mesh] = data;
        return data;
    }
}
