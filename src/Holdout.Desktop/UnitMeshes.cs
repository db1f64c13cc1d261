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
    private Material material, flatMaterial;

    /// <summary>Detail of the round meshes: rings and slices of the sphere, slices of the cylinder and cone.</summary>
    public const int SphereRings = 16, SphereSlices = 24, RoundSlices = 24;
    public const int LowSphereRings = 6, LowSphereSlices = 10, LowRoundSlices = 10;
    public const int TinySphereRings = 4, TinySphereSlices = 6, TinyRoundSlices = 6;

    public UnitMeshes(LitShader shader)
    {
        meshes[(int)UnitMesh.Cube] = Upload(MeshShapes.FlatBox());
        meshes[(int)UnitMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        // PERF: the round meshes share their vertices (raylib's generators repeat each one for every triangle it
        // is in); a software driver shades every vertex it is given, and a crowd of figures is mostly spheres.
        meshes[(int)UnitMesh.Sphere] = Upload(MeshShapes.Sphere(SphereRings, SphereSlices));
        meshes[(int)UnitMesh.Cylinder] = Upload(MeshShapes.Cylinder(RoundSlices));
        meshes[(int)UnitMesh.Cone] = Upload(MeshShapes.Cone(RoundSlices));
        meshes[(int)UnitMesh.SphereLow] = Upload(MeshShapes.Sphere(LowSphereRings, LowSphereSlices));
        meshes[(int)UnitMesh.CylinderLow] = Upload(MeshShapes.Cylinder(LowRoundSlices));
        meshes[(int)UnitMesh.ConeLow] = Upload(MeshShapes.Cone(LowRoundSlices));
        meshes[(int)UnitMesh.SphereTiny] = Upload(MeshShapes.Sphere(TinySphereRings, TinySphereSlices));
        meshes[(int)UnitMesh.CylinderTiny] = Upload(MeshShapes.Cylinder(TinyRoundSlices));
        meshes[(int)UnitMesh.ConeTiny] = Upload(MeshShapes.Cone(TinyRoundSlices));
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        flatMaterial = Raylib.LoadMaterialDefault();
        flatMaterial.Shader = shader.FlatShader;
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
        // The shaders belong to LitShader; give the materials raylib's default back before unloading them.
        var fallback = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Shader = fallback;
        flatMaterial.Shader = fallback;
        Raylib.UnloadMaterial(material);
        Raylib.UnloadMaterial(flatMaterial);
    }
}
