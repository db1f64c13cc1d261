using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// One directional light with a sky/ground ambient, a colour per draw. Enough to read the shape of every primitive
/// without textures.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Drawn instanced: each instance's colour rides in the projective row of its transform (always 0 0 0 1 for
    // the affine transforms of the scene), so one draw call covers every shape of a kind with its own colour.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            mat4 t = instanceTransform;
            fragColor = vec4(t[0].w, t[1].w, t[2].w, t[3].w);
            t[0].w = 0.0; t[1].w = 0.0; t[2].w = 0.0; t[3].w = 1.0;
            // The normal matrix is the inverse transpose; its cofactor matrix is that times the determinant, which the
            // normalize takes out but for its sign. PERF: a software driver runs this per vertex, and a 3x3 inverse
            // there was the dearest part of drawing a crowd.
            vec3 c0 = t[0].xyz, c1 = t[1].xyz, c2 = t[2].xyz;
            vec3 x12 = cross(c1, c2);
            float det = dot(c0, x12);
            fragNormal = normalize(mat3(x12, cross(c2, c0), cross(c0, c1)) * vertexNormal) * (det < 0.0 ? -1.0 : 1.0);
            vec4 world = t * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec4 rimColor;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec4 base = fragColor * colDiffuse;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            // A soft edge light keeps dark shapes readable against dark ground.
            vec3 toEye = normalize(viewPosition - fragPosition);
            // PERF: a cube by multiplication; a software driver's pow is a log and an exp per fragment.
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge;
            lit += rimColor.rgb * rimColor.a * rim;
            finalColor = vec4(lit, base.a);
        }
        """;

    public Shader Shader { get; }
    private readonly int lightDirectionLoc, lightColorLoc, skyLoc, groundLoc, rimLoc, viewLoc;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        var s = Shader;
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(s, "mvp");
        // Instanced drawing sends the per-instance transforms to the attribute in the model-matrix slot.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        s.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(s, "colDiffuse");
        lightDirectionLoc = Raylib.GetShaderLocation(s, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(s, "lightColor");
        skyLoc = Raylib.GetShaderLocation(s, "skyAmbient");
        groundLoc = Raylib.GetShaderLocation(s, "groundAmbient");
        rimLoc = Raylib.GetShaderLocation(s, "rimColor");
        viewLoc = Raylib.GetShaderLocation(s, "viewPosition");

        // The sun stands high behind the viewer's left shoulder (game space), so fronts facing the default camera are lit.
        SetLight(GlSpace.Direction(Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f))), new Vector3(0.78f, 0.76f, 0.7f));
        SetAmbient(new Vector3(0.42f, 0.46f, 0.55f), new Vector3(0.28f, 0.26f, 0.24f));
        SetRim(new Vector4(1f, 1f, 1f, 0.12f));
    }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Direction the light travels, in GL space.</summary>
    public void SetLight(Vector3 direction, Vector3 color)
    {
        Raylib.SetShaderValue(Shader, lightDirectionLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
    }

    public void SetAmbient(Vector3 sky, Vector3 ground)
    {
        Raylib.SetShaderValue(Shader, skyLoc, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, groundLoc, ground, ShaderUniformDataType.Vec3);
    }

    public void SetRim(Vector4 colorAndStrength) => Raylib.SetShaderValue(Shader, rimLoc, colorAndStrength, ShaderUniformDataType.Vec4);

    /// <summary>The eye in GL space, once per frame.</summary>
    public void SetViewPosition(Vector3 glEye) => Raylib.SetShaderValue(Shader, viewLoc, glEye, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
