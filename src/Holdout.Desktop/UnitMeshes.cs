using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The unit meshes, generated and uploaded once, and the lit material they are drawn with. Instances are drawn
/// with one instanced call per mesh: a software GL driver pays dearly per draw call, far less per triangle.
/// </summary>
public sealed unsafe class UnitMeshes : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[UnitMeshKinds.Count];
    private Material material, flatMaterial, figureMaterial;
    private readonly List<Mesh> figures = new();

    public UnitMeshes(LitShader shader)
    {
        // PERF: the round meshes share their vertices (raylib's generators repeat each one for every triangle it
        // is in); a software driver shades every vertex it is given, and a crowd of figures is mostly spheres.
        for (int k = 0; k < meshes.Length; k++)
            meshes[k] = (UnitMesh)k == UnitMesh.Plane ? Raylib.GenMeshPlane(1f, 1f, 1, 1) : Upload(MeshShapes.OfUnit((UnitMesh)k, flatBox: true));
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        flatMaterial = Raylib.LoadMaterialDefault();
        flatMaterial.Shader = shader.FlatShader;
        figureMaterial = Raylib.LoadMaterialDefault();
        figureMaterial.Shader = shader.FigureShader;
    }

    /// <summary>Boxes and planes are lit by the flat-face shader, the round meshes by the per-pixel one.</summary>
    private Material MaterialOf(UnitMesh mesh) => mesh is UnitMesh.Cube or UnitMesh.Plane ? flatMaterial : material;

    /// <summary>Copies a mesh into raylib's memory (UnloadMesh frees it there) and onto the GPU.</summary>
    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.Positions.Length * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.Normals.Length * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        data.Positions.CopyTo(new Span<float>(mesh.Vertices, data.Positions.Length));
        data.Normals.CopyTo(new Span<float>(mesh.Normals, data.Normals.Length));
        data.Indices.CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        if (data.Colors != null)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)data.Colors.Length);
            data.Colors.CopyTo(new Span<byte>(mesh.Colors, data.Colors.Length));
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Number of instanced draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame() => DrawCalls = 0;

    /// <summary>Draws every instance of a list that holds one mesh only, in one call.</summary>
    public void DrawAll(UnitMesh mesh, InstanceList list)
    {
        if (list.Count == 0) return;
        Raylib.DrawMeshInstanced(meshes[(int)mesh], MaterialOf(mesh), list.Matrices, list.Count);
        DrawCalls++;
    }

    /// <summary>Draws the plan's whole figures, one call per shape; a shape's mesh goes to the GPU the first time it is drawn.</summary>
    public void DrawFigures(FramePlan plan)
    {
        for (int id = 0; id < plan.Figures.Count; id++)
        {
            var list = plan.Figures[id];
            if (list.Count == 0) continue;
            while (figures.Count <= id) figures.Add(Upload(plan.FigureShapes[figures.Count]));
            Raylib.DrawMeshInstanced(figures[id], figureMaterial, list.Matrices, list.Count);
            DrawCalls++;
        }
    }

    /// <summary>Draws a stretch of an ordered list, one call per run of the same mesh, keeping the order.</summary>
    public void DrawOrdered(InstanceList list, int start, int count)
    {
        int end = start + count;
        fixed (Matrix4x4* all = list.Matrices)
        {
            int i = start;
            while (i < end)
            {
                var mesh = list.Meshes[i];
                int j = i + 1;
                while (j < end && list.Meshes[j] == mesh) j++;
                Raylib.DrawMeshInstanced(meshes[(int)mesh], MaterialOf(mesh), all + i, j - i);
                DrawCalls++;
                i = j;
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
        foreach (var f in figures) Raylib.UnloadMesh(f);
        // The shaders belong to LitShader; give the materials raylib's default back before unloading them.
        var fallback = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Shader = fallback;
        flatMaterial.Shader = fallback;
        figureMaterial.Shader = fallback;
        Raylib.UnloadMaterial(material);
        Raylib.UnloadMaterial(flatMaterial);
        Raylib.UnloadMaterial(figureMaterial);
    }
}
