using System.Numerics;
using Holdout.Desktop;

namespace Holdout.Tests.Desktop;

public class MeshShapesTests
{
    public static TheoryData<string, int> Meshes => new()
    {
        { "sphere", 16 }, { "sphere", 4 }, { "cylinder", 24 }, { "cylinder", 6 }, { "cone", 24 }, { "cone", 6 },
    };

    private static MeshData Make(string kind, int detail) => kind switch
    {
        "sphere" => MeshShapes.Sphere(detail, detail + detail / 2),
        "cylinder" => MeshShapes.Cylinder(detail),
        _ => MeshShapes.Cone(detail),
    };

    private static Vector3 At(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);

    [Theory]
    [MemberData(nameof(Meshes))]
    public void FillTheUnitShapeFaceOutwardAndShareTheirVertices(string kind, int detail)
    {
        var m = Make(kind, detail);
        // Where the shape layout expects it: the sphere about the origin, the others standing on y = 0.
        var centre = kind == "sphere" ? Vector3.Zero : new Vector3(0f, kind == "cone" ? 0.25f : 0.5f, 0f);
        float minY = float.MaxValue, maxY = float.MinValue, maxR = 0f;
        for (int v = 0; v < m.VertexCount; v++)
        {
            var p = At(m.Positions, v);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            maxR = MathF.Max(maxR, new Vector2(p.X, p.Z).Length());
            Assert.Equal(1f, At(m.Normals, v).Length(), 3);
        }
        Assert.Equal(kind == "sphere" ? (-0.5f, 0.5f) : (0f, 1f), (MathF.Round(minY, 4), MathF.Round(maxY, 4)));
        Assert.Equal(0.5f, maxR, 3);

        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = At(m.Positions, m.Indices[t * 3]);
            var b = At(m.Positions, m.Indices[t * 3 + 1]);
            var c = At(m.Positions, m.Indices[t * 3 + 2]);
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"triangle {t} is degenerate");
            // Counter-clockwise seen from outside: the face normal points away from the middle, as do the normals.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"triangle {t} of the {kind} faces inward");
            Assert.True(Vector3.Dot(face, At(m.Normals, m.Indices[t * 3])) > 0f, $"triangle {t} of the {kind} disagrees with its normals");
        }
        // Shared vertices: fewer than two per triangle (an unshared mesh has three).
        Assert.True(m.VertexCount < m.TriangleCount * 2, $"{m.VertexCount} vertices for {m.TriangleCount} triangles");
    }

    [Fact]
    public void TheFlatBoxEndsEveryTriangleOnACornerCarryingItsFaceNormal()
    {
        var m = MeshShapes.FlatBox();
        Assert.Equal((8, 12), (m.VertexCount, m.TriangleCount));
        var faces = new HashSet<Vector3>();
        var owners = new Dictionary<Vector3, int>();
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = At(m.Positions, m.Indices[t * 3]);
            var b = At(m.Positions, m.Indices[t * 3 + 1]);
            var c = At(m.Positions, m.Indices[t * 3 + 2]);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Outward (counter-clockwise from outside), on the box's surface, lit by the last vertex's normal.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"triangle {t} faces inward");
            Assert.Equal(0.5f, Vector3.Dot(face, a), 5);
            Assert.Equal(face, At(m.Normals, m.Indices[t * 3 + 2]));
            faces.Add(face);
            // Both triangles of a face end on the same corner, and no corner serves two faces.
            int owner = m.Indices[t * 3 + 2];
            if (owners.TryGetValue(face, out int seen)) Assert.Equal(seen, owner);
            else Assert.DoesNotContain(owner, owners.Values);
            owners[face] = owner;
        }
        Assert.Equal(6, faces.Count);
        for (int v = 0; v < 8; v++)
            Assert.Equal(new Vector3(0.5f), Vector3.Abs(At(m.Positions, v)));
    }
}
