using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The sky: a vertical gradient over the whole window, drawn after the opaque shapes at the far plane with the
/// depth test on, so only the pixels nothing else covers are shaded. PERF: drawn first it shaded every pixel of the
/// window, most of them again under the ground a moment later; a software driver shades each on the processor.
/// </summary>
public sealed unsafe class SkyPass : IDisposable
{
    // The quad's corners come in clip space (x and y -1..1); z = w puts every fragment on the far plane, where only
    // the cleared depth passes the (less or equal) depth test.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform vec4 topColor;
        uniform vec4 bottomColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = mix(bottomColor, topColor, vertexPosition.y * 0.5 + 0.5);
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly Shader shader;
    private readonly int topLoc, bottomLoc;
    private Mesh quad;
    private Material material;

    public SkyPass()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        topLoc = Raylib.GetShaderLocation(shader, "topColor");
        bottomLoc = Raylib.GetShaderLocation(shader, "bottomColor");
        // raylib finds the vertex position by its name; the shader reads none of its per-draw matrices.
        quad = new Mesh { VertexCount = 4, TriangleCount = 2 };
        quad.Vertices = (float*)Raylib.MemAlloc(12 * sizeof(float));
        quad.Indices = (ushort*)Raylib.MemAlloc(6 * sizeof(ushort));
        ReadOnlySpan<float> corners = [-1f, -1f, 0f, 1f, -1f, 0f, 1f, 1f, 0f, -1f, 1f, 0f];
        ReadOnlySpan<ushort> triangles = [0, 1, 2, 0, 2, 3];
        corners.CopyTo(new Span<float>(quad.Vertices, 12));
        triangles.CopyTo(new Span<ushort>(quad.Indices, 6));
        Raylib.UploadMesh(ref quad, false);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public bool IsValid => Raylib.IsShaderValid(shader);

    /// <summary>Draws the gradient behind what is drawn so far; in the 3D pass, after the opaque shapes.</summary>
    public void Draw(Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Raylib.SetShaderValue(shader, topLoc, Normalised(top), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, bottomLoc, Normalised(bottom), ShaderUniformDataType.Vec4);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(quad, material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    // The colours as the window's 8-bit channels give them, as raylib's own gradient took them.
    private static Vector4 Normalised(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public void Dispose()
    {
        Raylib.UnloadMesh(quad);
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        Raylib.UnloadShader(shader);
    }
}
