/*
 * Each ring is one quad instance whose matrix carries both its placement and its shape data. The
 * vertex shader unpacks that data, and the fragment shader turns it into a distance from the
 * outline that sets the opacity.
 */
using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Trigger zones drawn as rings on the floor, instanced like the shadows: a quad over the footprint, shaded into a
/// rounded-square or round band of even width plus a faint fill.
/// </summary>
public sealed class RingPass : InstancedQuadPass
{
    /// <summary>
    /// The bottom row of an affine matrix is constant, so it carries half size, shape flag and
    /// alpha; it must be reset to 0, 0, 0, 1 before the multiply, or positions come out distorted.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 local;
        out vec2 halfSize;
        out float square;
        out float alpha;
        void main()
        {
            mat4 t = instanceTransform;
            halfSize = vec2(t[0].w, t[1].w);
            square = t[2].w;
            alpha = t[3].w;
            t[0].w = 0.0; t[1].w = 0.0; t[2].w = 0.0; t[3].w = 1.0;
            local = vertexPosition.xz;
            gl_Position = mvp * (t * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// d is negative inside the outline. With half sizes 1 and 2 the band is 0.12 wide: full to a
    /// depth of 0.072, then fading to the 0.12 fill.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 local;
        in vec2 halfSize;
        in float square;
        in float alpha;
        uniform vec4 ringColor;
        out vec4 finalColor;
        void main()
        {
            vec2 p = local * halfSize;
            float band = clamp(min(halfSize.x, halfSize.y) * 0.12, 0.06, 0.16);
            float d;
            if (square > 0.5)
            {
                float corner = min(0.35, min(halfSize.x, halfSize.y) * 0.3);
                vec2 q = abs(p) - (halfSize - vec2(corner));
                d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - corner;
            }
            else
            {
                d = (length(local) - 1.0) * min(halfSize.x, halfSize.y);
            }
            if (d > 0.0) discard;
            float edge = 1.0 - smoothstep(band * 0.6, band, -d);
            float a = mix(0.12, 1.0, edge) * smoothstep(0.0, -0.02, d);
            finalColor = vec4(ringColor.rgb, ringColor.a * alpha * a);
        }
        """;

    public RingPass() : base(VertexSource, FragmentSource)
    {
        // Set once for all rings; instance alpha scales it, so 0.5 gives a band opacity of 0.4.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ringColor"), new Vector4(1f, 0.97f, 0.88f, 0.8f), ShaderUniformDataType.Vec4);
    }
}
