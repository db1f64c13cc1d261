using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>The unit meshes, generated and uploaded once, and the lit material they are drawn with.</summary>
public sealed unsafe class UnitMeshes : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[5];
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

    /// <summary>Draws a unit mesh with a game-space (left-handed, row-vector) object-to-world matrix.</summary>
    public void Draw(UnitMesh mesh, in Matrix4x4 gameWorld, Raylib_cs.Color color)
    {
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        Raylib.DrawMesh(meshes[(int)mesh], material, GlSpace.ToRaylib(gameWorld));
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
        // The shader belongs to LitShader; give the material raylib's default back before unloading it.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
    }
}
