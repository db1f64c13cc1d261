using System.Numerics;

namespace Holdout.Desktop;

/// <summary>A triangle mesh as the GPU takes it: positions and normals (x, y, z each) and indices, counter-clockwise from outside.</summary>
public sealed class MeshData
{
    public float[] Positions;
    public float[] Normals;
    public ushort[] Indices;
    /// <summary>Colours (r, g, b, a bytes each), or null for a mesh drawn in its instances' colours only.</summary>
    public byte[] Colors;

    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// The round unit meshes built with shared vertices at a chosen detail, in GL space (right-handed, y up): a sphere
/// of diameter 1 about the origin, and a cylinder and a cone of diameter 1 standing on y = 0 with a height of 1, as
/// the shape layout expects. raylib's own generators repeat every vertex of every triangle, which a software driver
/// shades each time: a figure of spheres cost thousands of vertices.
/// </summary>
public static class MeshShapes
{
    /// <summary>Detail of the round meshes: rings and slices of the sphere, slices of the cylinder and cone.</summary>
    public const int SphereRings = 16, SphereSlices = 24, RoundSlices = 24;
    public const int LowSphereRings = 6, LowSphereSlices = 10, LowRoundSlices = 10;
    public const int TinySphereRings = 4, TinySphereSlices = 6, TinyRoundSlices = 6;

    /// <summary>
    /// A unit mesh's geometry at its detail; a box as the flat-face shader draws it (8 corners) or with a vertex per
    /// face corner for the per-pixel one. Planes are raylib's.
    /// </summary>
    public static MeshData OfUnit(UnitMesh mesh, bool flatBox) => mesh switch
    {
        UnitMesh.Sphere => Sphere(SphereRings, SphereSlices),
        UnitMesh.SphereLow => Sphere(LowSphereRings, LowSphereSlices),
        UnitMesh.SphereTiny => Sphere(TinySphereRings, TinySphereSlices),
        UnitMesh.Cylinder => Cylinder(RoundSlices),
        UnitMesh.CylinderLow => Cylinder(LowRoundSlices),
        UnitMesh.CylinderTiny => Cylinder(TinyRoundSlices),
        UnitMesh.Cone => Cone(RoundSlices),
        UnitMesh.ConeLow => Cone(LowRoundSlices),
        UnitMesh.ConeTiny => Cone(TinyRoundSlices),
        UnitMesh.Cube => flatBox ? FlatBox() : Box(),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "no generated mesh"),
    };

    private sealed class Builder
    {
        public readonly List<float> p = new(), n = new();
        public readonly List<ushort> i = new();

        public ushort Vertex(float x, float y, float z, float nx, float ny, float nz)
        {
            int index = p.Count / 3;
            if (index > ushort.MaxValue) throw new ArgumentException("too many vertices for 16-bit indices");
            p.Add(x); p.Add(y); p.Add(z);
            float len = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
            n.Add(nx / len); n.Add(ny / len); n.Add(nz / len);
            return (ushort)index;
        }

        // Counter-clockwise as given.
        public void Triangle(ushort a, ushort b, ushort c) { i.Add(a); i.Add(b); i.Add(c); }

        public MeshData Done() => new() { Positions = p.ToArray(), Normals = n.ToArray(), Indices = i.ToArray() };
    }

    public static MeshData Sphere(int rings, int slices)
    {
        if (rings < 2 || slices < 3) throw new ArgumentOutOfRangeException(nameof(rings), "a sphere needs at least 2 rings and 3 slices");
        var b = new Builder();
        // Rows from the top pole (r = 0) to the bottom one (r = rings), a seam column repeated at j = slices.
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int j = 0; j <= slices; j++)
            {
                float theta = MathF.Tau * j / slices;
                float x = MathF.Sin(phi) * MathF.Cos(theta), y = MathF.Cos(phi), z = MathF.Sin(phi) * MathF.Sin(theta);
                b.Vertex(0.5f * x, 0.5f * y, 0.5f * z, x, y, z);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int j = 0; j < slices; j++)
            {
                ushort a = (ushort)(r * row + j), c = (ushort)(a + 1), d = (ushort)(a + row), e = (ushort)(d + 1);
                if (r > 0) b.Triangle(a, c, d);
                if (r < rings - 1) b.Triangle(c, e, d);
            }
        return b.Done();
    }

    /// <summary>The unit box (1 across, about the origin) with a vertex per face corner, each carrying its face's normal.</summary>
    public static MeshData Box()
    {
        var b = new Builder();
        foreach (var (n, u, v) in BoxFaces)
        {
            var c = n * 0.5f;
            ushort first = 0;
            for (int k = 0; k < 4; k++)
            {
                // Counter-clockwise seen from outside: u × v = n.
                float su = k is 1 or 2 ? 0.5f : -0.5f, sv = k >= 2 ? 0.5f : -0.5f;
                var p = c + su * u + sv * v;
                ushort i = b.Vertex(p.X, p.Y, p.Z, n.X, n.Y, n.Z);
                if (k == 0) first = i;
            }
            b.Triangle(first, (ushort)(first + 1), (ushort)(first + 2));
            b.Triangle(first, (ushort)(first + 2), (ushort)(first + 3));
        }
        return b.Done();
    }

    // A box's faces: the normal and two edge directions with u × v = normal.
    private static readonly (Vector3 n, Vector3 u, Vector3 v)[] BoxFaces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    /// <summary>
    /// The unit box (1 across, about the origin) in its 8 corners, for drawing with flat shading: each face's two
    /// triangles end on one corner of that face whose normal is the face's own, a different corner for each face, so
    /// a shader that takes the last vertex's normal for the whole triangle lights every face square on. PERF: a box
    /// with a normal per face corner is 24 vertices, and a software driver shades every one.
    /// </summary>
    public static MeshData FlatBox()
    {
        var b = new Builder();
        // Corner i has x, y, z = +0.5 where bits 0, 1, 2 of i are set.
        static Vector3 Corner(int i) => new((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f);
        // Each face by its normal, two edge directions with u × v = normal, and its own corner.
        ReadOnlySpan<(Vector3 n, Vector3 u, Vector3 v, int corner)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0b001), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0b110),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, 0b010), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0b101),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0b111), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 0b000),
        ];
        Span<Vector3> normals = stackalloc Vector3[8];
        normals.Fill(Vector3.UnitY); // the two corners that are no face's own: their normal is never used
        foreach (var f in faces) normals[f.corner] = f.n;
        for (int i = 0; i < 8; i++)
        {
            var p = Corner(i);
            b.Vertex(p.X, p.Y, p.Z, normals[i].X, normals[i].Y, normals[i].Z);
        }
        static int IndexOf(Vector3 p) => (p.X > 0 ? 1 : 0) | (p.Y > 0 ? 2 : 0) | (p.Z > 0 ? 4 : 0);
        Span<int> ring = stackalloc int[4];
        foreach (var f in faces)
        {
            // The face's corners counter-clockwise seen from outside, turned to start at its own corner.
            var c = f.n * 0.5f;
            ring[0] = IndexOf(c - 0.5f * f.u - 0.5f * f.v);
            ring[1] = IndexOf(c + 0.5f * f.u - 0.5f * f.v);
            ring[2] = IndexOf(c + 0.5f * f.u + 0.5f * f.v);
            ring[3] = IndexOf(c - 0.5f * f.u + 0.5f * f.v);
            int start = ring.IndexOf(f.corner);
            ushort own = (ushort)ring[start], a = (ushort)ring[(start + 1) % 4], m = (ushort)ring[(start + 2) % 4], z = (ushort)ring[(start + 3) % 4];
            b.Triangle(a, m, own);
            b.Triangle(m, z, own);
        }
        return b.Done();
    }

    public static MeshData Cylinder(int slices) => Round(slices, cone: false);

    public static MeshData Cone(int slices) => Round(slices, cone: true);

    private static MeshData Round(int slices, bool cone)
    {
        if (slices < 3) throw new ArgumentOutOfRangeException(nameof(slices), "a round mesh needs at least 3 slices");
        var b = new Builder();
        const float r = 0.5f;
        // The side: a bottom and a top vertex per column (the top is the apex for a cone, one per column so each
        // face keeps its own slope).
        for (int j = 0; j <= slices; j++)
        {
            float theta = MathF.Tau * j / slices;
            float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
            // A cone's side leans in by its radius over its height of 1.
            float ny = cone ? r : 0f;
            b.Vertex(r * cx, 0f, r * cz, cx, ny, cz);
            if (cone)
            {
                float mid = MathF.Tau * (j + 0.5f) / slices;
                b.Vertex(0f, 1f, 0f, MathF.Cos(mid), ny, MathF.Sin(mid));
            }
            else b.Vertex(r * cx, 1f, r * cz, cx, 0f, cz);
        }
        for (int j = 0; j < slices; j++)
        {
            ushort lo = (ushort)(j * 2), hi = (ushort)(lo + 1), lo2 = (ushort)(lo + 2), hi2 = (ushort)(lo + 3);
            b.Triangle(lo, hi, lo2);
            if (!cone) b.Triangle(hi, hi2, lo2);
        }
        Cap(b, slices, 0f, down: true);
        if (!cone) Cap(b, slices, 1f, down: false);
        return b.Done();
    }

    private static void Cap(Builder b, int slices, float y, bool down)
    {
        float ny = down ? -1f : 1f;
        ushort centre = b.Vertex(0f, y, 0f, 0f, ny, 0f);
        ushort first = 0;
        for (int j = 0; j < slices; j++)
        {
            float theta = MathF.Tau * j / slices;
            ushort v = b.Vertex(0.5f * MathF.Cos(theta), y, 0.5f * MathF.Sin(theta), 0f, ny, 0f);
            if (j == 0) first = v;
        }
        for (int j = 0; j < slices; j++)
        {
            ushort a = (ushort)(first + j), c = (ushort)(first + (j + 1) % slices);
            if (down) b.Triangle(centre, a, c);
            else b.Triangle(centre, c, a);
        }
    }
}
