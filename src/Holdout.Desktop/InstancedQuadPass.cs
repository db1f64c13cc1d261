using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// A pass of flat quads drawn instanced with its own shader: one quad mesh (-1..1 in x and z) placed by each
/// instance's matrix, whose unused fourth row carries the instance's own values to the shader. A frame's quads
/// are one draw call.
/// </summary>
public abstract unsafe class InstancedQuadPass : IDisposable
{
    protected readonly Shader shader;
    private readonly Mesh quad;
    private Material material;

    protected InstancedQuadPass(string vertexSource, string fragmentSource)
    {
        shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        quad = Raylib.GenMeshPlane(2f, 2f, 1, 1);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Draws prepared quads (see <see cref="FramePlan"/>) in one call.</summary>
    public void Draw(Matrix4x4[] quads, int count)
    {
        if (count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMeshInstanced(quad, material, quads, count);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(quad);
        // Unloading the material would unload its shader too; it gets the default one back, ours goes below.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        Raylib.UnloadShader(shader);
    }
}
