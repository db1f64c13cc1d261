using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The unit meshes, generated and uploaded once, and the lit material they are drawn with. Shapes are queued
/// during a pass and drawn with one instanced call per mesh at <see cref="Flush"/>: a software GL driver pays
/// dearly per draw call, far less per triangle.
/// </summary>
public sealed unsafe class UnitMeshes : IDisposable
{
    private const int MeshCount = 5;
    private readonly Mesh[] meshes = new Mesh[MeshCount];
    private readonly Matrix4x4[][] queued = new Matrix4x4[MeshCount][];
    private readonly int[] counts = new int[MeshCount];
    private Material material;

    public UnitMeshes(LitShader shader)
    {
        meshes[(int)UnitMesh.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)UnitMesh.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[(int)UnitMesh.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        meshes[(int)UnitMesh.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        meshes[(int)UnitMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        for (int i = 0; i < MeshCount; i++) queued[i] = new Matrix4x4[256];
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Number of instanced draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame() => DrawCalls = 0;

    /// <summary>Queues a unit mesh with a game-space (left-handed, row-vector) object-to-world matrix.</summary>
    public void Queue(UnitMesh mesh, in Matrix4x4 gameWorld, Holdout.Runtime.Color color)
    {
        int k = (int)mesh;
        var list = queued[k];
        if (counts[k] == list.Length) Array.Resize(ref queued[k], list.Length * 2);
        var m = GlSpace.ToRaylib(gameWorld);
        // The projective row carries the colour; the shader puts 0 0 0 1 back.
        m.M41 = color.r; m.M42 = color.g; m.M43 = color.b; m.M44 = color.a;
        queued[k][counts[k]++] = m;
    }

    /// <summary>Draws everything queued since the last flush.</summary>
    public void Flush()
    {
        for (int k = 0; k < MeshCount; k++)
        {
            if (counts[k] == 0) continue;
            Raylib.DrawMeshInstanced(meshes[k], material, queued[k], counts[k]);
            counts[k] = 0;
            DrawCalls++;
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
