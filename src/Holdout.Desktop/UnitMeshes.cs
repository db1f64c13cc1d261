using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The unit meshes, generated and uploaded once, and the lit material they are drawn with. Instances are drawn
/// with one instanced call per mesh: a software GL driver pays dearly per draw call, far less per triangle.
/// </summary>
public sealed unsafe class UnitMeshes : IDisposable
{
    private const int MeshCount = 5;
    private readonly Mesh[] meshes = new Mesh[MeshCount];
    private Material material;

    public UnitMeshes(LitShader shader)
    {
        meshes[(int)UnitMesh.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)UnitMesh.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[(int)UnitMesh.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        meshes[(int)UnitMesh.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        meshes[(int)UnitMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Number of instanced draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame() => DrawCalls = 0;

    /// <summary>Draws every instance of a list that holds one mesh only, in one call.</summary>
    public void DrawAll(UnitMesh mesh, InstanceList list)
    {
        if (list.Count == 0) return;
        Raylib.DrawMeshInstanced(meshes[(int)mesh], material, list.Matrices, list.Count);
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
                Raylib.DrawMeshInstanced(meshes[(int)mesh], material, all + i, j - i);
                DrawCalls++;
                i = j;
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
        // The shader belongs to LitShader; give the material raylib's default back before unloading it.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
    }
}
