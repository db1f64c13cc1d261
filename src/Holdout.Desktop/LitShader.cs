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
    // The normal matrix is the inverse transpose; its cofactor matrix is that times the determinant, which the
    // normalize takes out but for its sign. PERF: a software driver runs this per vertex, and a 3x3 inverse there
    // was the dearest part of drawing a crowd.
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        vec4 instanceColor;
        vec3 worldNormal;
        vec4 placeVertex()
        {
            mat4 t = instanceTransform;
            instanceColor = vec4(t[0].w, t[1].w, t[2].w, t[3].w) * colDiffuse;
            t[0].w = 0.0; t[1].w = 0.0; t[2].w = 0.0; t[3].w = 1.0;
            vec3 c0 = t[0].xyz, c1 = t[1].xyz, c2 = t[2].xyz;
            vec3 x12 = cross(c1, c2);
            float det = dot(c0, x12);
            worldNormal = normalize(mat3(x12, cross(c2, c0), cross(c0, c1)) * vertexNormal) * (det < 0.0 ? -1.0 : 1.0);
            return t * vec4(vertexPosition, 1.0);
        }
        """;

    // Curved shapes: the normal is interpolated and lit per fragment.
    private const string RoundVertexSource = VertexCommon + """
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            vec4 world = placeVertex();
            fragColor = instanceColor;
            fragNormal = worldNormal;
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    // A whole figure in one mesh (see FigureShapes): the body's vertices take the instance's colour, the others
    // their own (skin, the kind's feature) with the instance's alpha. Lit as the round shapes are.
    private const string FigureVertexSource = VertexCommon + """
        in vec4 vertexColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            vec4 world = placeVertex();
            fragColor = vertexColor.a > 0.5 ? instanceColor : vec4(vertexColor.rgb * colDiffuse.rgb, instanceColor.a);
            fragNormal = worldNormal;
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private const string RoundFragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragColor;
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
            vec3 lit = fragColor.rgb * (ambient + lightColor * diffuse);
            // A soft edge light keeps dark shapes readable against dark ground.
            vec3 toEye = normalize(viewPosition - fragPosition);
            // PERF: a cube by multiplication; a software driver's pow is a log and an exp per fragment.
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge;
            lit += rimColor.rgb * rimColor.a * rim;
            finalColor = vec4(lit, fragColor.a);
        }
        """;

    // Flat-faced shapes (boxes, planes): a face is lit the same all over, by the normal its triangles' last vertex
    // carries (see MeshShapes.FlatBox), so the sun and the ambient are worked out per vertex and held flat over the
    // triangle; the edge light is the round shader's, term for term. PERF: the ground and the buildings are most of
    // the window's pixels, a box needs 8 vertices instead of 24, and a software driver shades each on the processor.
    // Drawn with back faces culled only: every fragment faces the viewer.
    private const string FlatVertexSource = VertexCommon + """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        flat out vec3 fragShade;
        flat out vec3 fragNormal;
        flat out float fragAlpha;
        out vec3 fragToEye;
        void main()
        {
            vec4 world = placeVertex();
            vec3 n = worldNormal;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragShade = instanceColor.rgb * (ambient + lightColor * diffuse);
            fragNormal = n;
            fragAlpha = instanceColor.a;
            fragToEye = viewPosition - world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private const string FlatFragmentSource = """
        #version 330
        flat in vec3 fragShade;
        flat in vec3 fragNormal;
        flat in float fragAlpha;
        in vec3 fragToEye;
        uniform vec4 rimColor;
        out vec4 finalColor;
        void main()
        {
            float edge = 1.0 - max(dot(fragNormal, fragToEye) * inversesqrt(dot(fragToEye, fragToEye)), 0.0);
            float rim = edge * edge * edge;
            finalColor = vec4(fragShade + rimColor.rgb * rimColor.a * rim, fragAlpha);
        }
        """;

    /// <summary>The shader of curved shapes (spheres, cylinders, cones).</summary>
    public Shader Shader => round.Shader;
    /// <summary>The shader of flat-faced shapes (boxes, planes): the same light, less work per pixel.</summary>
    public Shader FlatShader => flat.Shader;
    /// <summary>The shader of whole figures: the round shapes' light, colours from the mesh and the instance.</summary>
    public Shader FigureShader => figure.Shader;

    private readonly Variant round, flat, figure;
    private readonly Variant[] Both;

    private sealed class Variant
    {
        public readonly Shader Shader;
        public readonly int LightDirection, LightColor, Sky, Ground, Rim, View;

        public unsafe Variant(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            var s = Shader;
            s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(s, "mvp");
            // Instanced drawing sends the per-instance transforms to the attribute in the model-matrix slot.
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            s.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
            s.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(s, "colDiffuse");
            s.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(s, "vertexColor");
            LightDirection = Raylib.GetShaderLocation(s, "lightDirection");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Sky = Raylib.GetShaderLocation(s, "skyAmbient");
            Ground = Raylib.GetShaderLocation(s, "groundAmbient");
            Rim = Raylib.GetShaderLocation(s, "rimColor");
            View = Raylib.GetShaderLocation(s, "viewPosition");
        }

        public void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
        {
            if (location >= 0) Raylib.SetShaderValue(Shader, location, value, type);
        }
    }

    public LitShader()
    {
        round = new Variant(RoundVertexSource, RoundFragmentSource);
        flat = new Variant(FlatVertexSource, FlatFragmentSource);
        figure = new Variant(FigureVertexSource, RoundFragmentSource);
        Both = [round, flat, figure];
        // The sun stands high behind the viewer's left shoulder (game space), so fronts facing the default camera are lit.
        SetLight(GlSpace.Direction(Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f))), new Vector3(0.78f, 0.76f, 0.7f));
        SetAmbient(new Vector3(0.42f, 0.46f, 0.55f), new Vector3(0.28f, 0.26f, 0.24f));
        SetRim(new Vector4(1f, 1f, 1f, 0.12f));
    }

    public bool IsValid => Raylib.IsShaderValid(round.Shader) && Raylib.IsShaderValid(flat.Shader) && Raylib.IsShaderValid(figure.Shader);

    /// <summary>Direction the light travels, in GL space.</summary>
    public void SetLight(Vector3 direction, Vector3 color)
    {
        foreach (var v in Both)
        {
            v.Set(v.LightDirection, direction, ShaderUniformDataType.Vec3);
            v.Set(v.LightColor, color, ShaderUniformDataType.Vec3);
        }
    }

    public void SetAmbient(Vector3 sky, Vector3 ground)
    {
        foreach (var v in Both)
        {
            v.Set(v.Sky, sky, ShaderUniformDataType.Vec3);
            v.Set(v.Ground, ground, ShaderUniformDataType.Vec3);
        }
    }

    public void SetRim(Vector4 colorAndStrength)
    {
        foreach (var v in Both) v.Set(v.Rim, colorAndStrength, ShaderUniformDataType.Vec4);
    }

    /// <summary>The eye in GL space, once per frame.</summary>
    public void SetViewPosition(Vector3 glEye)
    {
        foreach (var v in Both) v.Set(v.View, glEye, ShaderUniformDataType.Vec3);
    }


    public void Dispose()
    {
        foreach (var v in Both) Raylib.UnloadShader(v.Shader);
    }
}
