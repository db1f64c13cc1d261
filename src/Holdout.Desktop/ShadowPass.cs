namespace Holdout.Desktop;

/// <summary>
/// Blob shadows drawn instanced: one quad per shadow, stretched and turned to the shape's footprint, shaded into a
/// soft ellipse in the fragment shader. All of a frame's shadows are one draw call.
/// </summary>
public sealed class ShadowPass : InstancedQuadPass
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 local;
        out float strength;
        void main()
        {
            mat4 t = instanceTransform;
            strength = t[3].w;
            t[0].w = 0.0; t[1].w = 0.0; t[2].w = 0.0; t[3].w = 1.0;
            local = vertexPosition.xz;
            gl_Position = mvp * (t * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 local;
        in float strength;
        out vec4 finalColor;
        void main()
        {
            float r = length(local);
            if (r >= 1.0) discard;
            finalColor = vec4(0.0, 0.0, 0.0, strength * (1.0 - smoothstep(0.45, 1.0, r)));
        }
        """;

    public ShadowPass() : base(VertexSource, FragmentSource) { }
}
