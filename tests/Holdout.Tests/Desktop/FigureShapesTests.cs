/*
 * Checks that a figure joined into one mesh looks the same as its parts drawn one by one, and that
 * such meshes are reused. CharacterLook.Layout gives the parts, AtDetail picks a mesh for each,
 * and FigureShapes.IdOf returns the id under which the joined vertices can be fetched. The last
 * test follows the result into FramePlan, where opaque figures become single instances and
 * translucent ones stay in parts.
 */
using System.Numerics;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Tests.Desktop;

public class FigureShapesTests
{
    /// <summary>
    /// Positions and normals are flat arrays with three floats per vertex, so vertex 2 starts at
    /// index 6.
    /// </summary>
    private static Vector3 At(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);

    [Fact]
    public void AJoinedFigureIsItsPartsWhereTheInstancedPartsWouldBe()
    {
        var kind = CharacterLook.Kind.Zombie;
        var size = new Vector3(0.7f, 1.8f, 0.6f);
        var offset = new Vector3(0f, 0.9f, 0.1f);
        Span<LookPart> parts = stackalloc LookPart[CharacterLook.MaxParts];
        int n = CharacterLook.Layout(kind, size, offset, parts);
        var meshes = new UnitMesh[n];
        for (int i = 0; i < n; i++) meshes[i] = UnitMeshKinds.AtDetail(parts[i].mesh, 1);
        var shapes = new FigureShapes();
        int id = shapes.IdOf(kind, size, offset, parts[..n], meshes);
        // Ids count from 0 in a new store, so 0 is a valid id and only -1 means that no shape was
        // given.
        Assert.Equal(0, id);
        var joined = shapes[id];

        // Part by part, as instanced drawing places a unit mesh: raylib's matrix of the part's placement.
        var reference = new FigureShapes();
        // Index of the current part's first vertex in the joined mesh. Parts must be appended in
        // layout order, since this moves on by each part's vertex count.
        int v0 = 0;
        var skin = CharacterLook.SkinColor(kind);
        for (int i = 0; i < n; i++)
        {
            var place = Matrix4x4.Transpose(GlSpace.ToRaylib(parts[i].local)); // back to row vectors, in GL space
            // Builds a one-part shape with no placement to get the bare unit mesh. Kind, size and
            // offset are the same on each pass, so the loop relies on IdOf telling shapes apart by
            // their meshes.
            var unit = reference[reference.IdOf(kind, Vector3.One, Vector3.Zero, [new LookPart { mesh = meshes[i], local = Matrix4x4.Identity, role = LookRole.Body }], [meshes[i]])];
            for (int v = 0; v < unit.VertexCount; v++)
            {
                var expected = Vector3.Transform(At(unit.Positions, v), place);
                Assert.True(Vector3.Distance(expected, At(joined.Positions, v0 + v)) < 1e-5f, $"part {i} vertex {v}");
                // The normal still faces the same way across the surface.
                Assert.True(Vector3.Dot(At(joined.Normals, v0 + v), Vector3.TransformNormal(At(unit.Normals, v), place)) > 0f);
                // Four bytes per vertex. Alpha is not opacity here: 255 goes with white body
                // vertices, which take the instance's colour, and 0 with vertices that carry a
                // fixed colour of their own.
                var c = joined.Colors.AsSpan((v0 + v) * 4, 4).ToArray();
                if (parts[i].role == LookRole.Body) Assert.Equal(new byte[] { 255, 255, 255, 255 }, c);
                else if (parts[i].role == LookRole.Skin) Assert.Equal(new[] { (byte)(skin.r * 255 + 0.5f), (byte)(skin.g * 255 + 0.5f), (byte)(skin.b * 255 + 0.5f), (byte)0 }, c);
                else Assert.Equal(0, c[3]);
            }
            v0 += unit.VertexCount;
        }
        // Catches surplus vertices after the last part, which the comparisons above would not
        // reach.
        Assert.Equal(v0, joined.VertexCount);
    }

    [Fact]
    public void ShapesAreKeptByKindProportionsAndDetailUpToALimit()
    {
        var shapes = new FigureShapes();
        var parts = new LookPart[CharacterLook.MaxParts];
        // Lays out and requests a figure as a caller would. The detail level is not passed to
        // IdOf; it reaches it only through the chosen meshes.
        int Ask(CharacterLook.Kind kind, float height, int detail)
        {
            var size = new Vector3(0.6f, height, 0.6f);
            int n = CharacterLook.Layout(kind, size, Vector3.Zero, parts);
            var meshes = new UnitMesh[n];
            for (int i = 0; i < n; i++) meshes[i] = UnitMeshKinds.AtDetail(parts[i].mesh, detail);
            return shapes.IdOf(kind, size, Vector3.Zero, parts.AsSpan(0, n), meshes);
        }
        int zombie = Ask(CharacterLook.Kind.Zombie, 1.8f, 2);
        Assert.Equal(zombie, Ask(CharacterLook.Kind.Zombie, 1.8f, 2));
        Assert.NotEqual(zombie, Ask(CharacterLook.Kind.Zombie, 1.8f, 1));
        Assert.NotEqual(zombie, Ask(CharacterLook.Kind.Zombie, 1.7f, 2));
        Assert.NotEqual(zombie, Ask(CharacterLook.Kind.Survivor, 1.8f, 2));
        while (shapes.Count < FigureShapes.MaxShapes) Ask(CharacterLook.Kind.Soldier, 1f + shapes.Count * 0.01f, 0);
        // The loop above adds a new height each time because the height follows Count, for example
        // 1.04 when four shapes are held. With the store full, a new shape gets -1, while the next
        // line shows that a stored one is still found.
        Assert.Equal(-1, Ask(CharacterLook.Kind.Soldier, 9f, 0));
        Assert.Equal(zombie, Ask(CharacterLook.Kind.Zombie, 1.8f, 2));
    }

    [Fact]
    public void AnOpaqueFigureIsOneInstanceAndASeeThroughOneStaysInParts()
    {
        using var host = new HeadlessHost();
        var cam = SceneObject.Create("Main Camera", null, new Vector3(0f, 2f, -6f));
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        MeshRenderer Figure(string kind, Vector3 at, Color color)
        {
            var r = MeshRenderer.Add(SceneObject.Create(kind, null, at), PrimitiveShape.Capsule, color, new Vector3(0.6f, 1.8f, 0.6f));
            r.kind = kind;
            return r;
        }
        Figure("zombie", new Vector3(-1f, 0.9f, 0f), Color.White);
        Figure("zombie", new Vector3(1f, 0.9f, 0f), Color.White);
        Figure("survivor", new Vector3(0f, 0.9f, 0f), new Color(0.2f, 0.4f, 0.9f));
        Figure("survivor", new Vector3(0f, 0.9f, 2f), Color.White.WithAlpha(0.5f));
        host.Step();
        var plan = new FramePlan();
        plan.Build(host.World);
        // The opaque figures must not also appear as loose parts, or they would be drawn twice.
        Assert.Equal(0, plan.Opaque.Sum(l => l.Count));
        Assert.Equal(3, plan.Figures.Sum(l => l.Count));
        // The two zombies share kind, size and detail, so they land in one list as two instances;
        // the coloured survivor has a list of its own.
        var zombies = Assert.Single(plan.Figures, l => l.Count == 2);
        Assert.Equal(CharacterLook.BodyColor(CharacterLook.Kind.Zombie), InstanceList.ColorOf(zombies.Matrices[0]));
        // A team colour set on the body is the instance's colour.
        Assert.Contains(plan.Figures, l => l.Count == 1 && InstanceList.ColorOf(l.Matrices[0]) == new Color(0.2f, 0.4f, 0.9f));
        // The half transparent survivor adds several entries, one for a part, instead of a single
        // joined instance.
        Assert.True(plan.SeeThrough.Count > 2);
    }
}
