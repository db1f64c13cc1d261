using System.Numerics;
using Holdout.Runtime;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Draws the world as the runtime holds it: every drawn mesh renderer as lit unit meshes, blob shadows under the
/// shadow casters, then the world labels as screen text facing the viewer. Reads the scene, never changes it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const float GroundY = 0f;
    private const float ShadowLift = 0.02f;
    private const int ShadowSegments = 20;
    private const float ShadowDarkness = 0.42f;

    private readonly LitShader lit;
    private readonly UnitMeshes meshes;
    private readonly TextRenderer text;

    // PERF: reused every frame so the walk over the scene allocates nothing.
    private readonly List<MeshRenderer> renderers = new(1024);
    private readonly List<MeshRenderer> seeThrough = new(64);
    private readonly List<WorldLabel> labels = new(64);
    private readonly Vector2[] circle = new Vector2[ShadowSegments + 1];

    public ViewSetup View { get; private set; }
    public Camera3D GlCamera { get; private set; }

    /// <summary>Renderers drawn in the last frame, for the frame-rate line and the benchmarks.</summary>
    public int DrawnCount { get; private set; }

    public SceneRenderer(TextRenderer text)
    {
        this.text = text;
        lit = new LitShader();
        if (!lit.IsValid) Log.Warning("[Desktop] the lit shader did not compile; shapes will look flat");
        meshes = new UnitMeshes(lit);
        for (int i = 0; i <= ShadowSegments; i++)
        {
            float a = i * MathF.Tau / ShadowSegments;
            circle[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    public void Draw(World world, int width, int height)
    {
        var view = ViewSetup.From(world.Cameras.Main);
        View = view;
        var cam = view.ToRaylib();
        GlCamera = cam;

        Raylib.ClearBackground(ColorConvert.ToRaylib(view.background.WithAlpha(1f)));
        Rlgl.SetClipPlanes(view.near, view.far);
        Raylib.BeginMode3D(cam);
        lit.SetViewPosition(cam.Position);

        renderers.Clear();
        seeThrough.Clear();
        world.FindAll(renderers);
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawn) continue;
            var c = r.material != null ? r.material.color : Holdout.Runtime.Color.White;
            if (c.a <= 0.003f) continue;
            if (c.a < 0.997f) { seeThrough.Add(r); continue; }
            DrawShape(r, ColorConvert.ToRaylib(c));
            drawn++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows();
        for (int i = 0; i < seeThrough.Count; i++)
        {
            var r = seeThrough[i];
            DrawShape(r, ColorConvert.ToRaylib(r.material.color));
            drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        DrawnCount = drawn;

        DrawLabels(world, view, width, height);
    }

    private void DrawShape(MeshRenderer r, Raylib_cs.Color color)
    {
        Span<ShapePart> parts = stackalloc ShapePart[ShapeLayout.MaxParts];
        int n = ShapeLayout.Layout(r.shape, r.size, r.offset, parts);
        var world = r.transform.localToWorldMatrix;
        for (int i = 0; i < n; i++) meshes.Draw(parts[i].mesh, parts[i].local * world, color);
    }

    private void DrawShadows()
    {
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadow || !r.IsDrawn) continue;
            var world = r.transform.localToWorldMatrix;
            if (!BlobShadow.TryPlace(r.shape, r.size, r.offset, world, GroundY, out var centre, out float radius, out float strength)) continue;
            float alpha = ShadowDarkness * strength * MathF.Min(1f, r.material?.color.a ?? 1f);
            DrawDisc(GlSpace.Point(centre) + new Vector3(0f, ShadowLift, 0f), radius, (byte)(alpha * 255f));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A flat disc dark in the middle and clear at the rim: a dark core, then a ring fading out.</summary>
    private void DrawDisc(Vector3 c, float radius, byte alpha)
    {
        const float core = 0.55f;
        Rlgl.CheckRenderBatchLimit(ShadowSegments * 9);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < ShadowSegments; i++)
        {
            var a = circle[i];
            var b = circle[i + 1];
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.Vertex3f(c.X + a.X * radius * core, c.Y, c.Z + a.Y * radius * core);
            Rlgl.Vertex3f(c.X + b.X * radius * core, c.Y, c.Z + b.Y * radius * core);

            Rlgl.Vertex3f(c.X + a.X * radius * core, c.Y, c.Z + a.Y * radius * core);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Vertex3f(c.X + a.X * radius, c.Y, c.Z + a.Y * radius);
            Rlgl.Vertex3f(c.X + b.X * radius, c.Y, c.Z + b.Y * radius);

            Rlgl.Vertex3f(c.X + b.X * radius, c.Y, c.Z + b.Y * radius);
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.Vertex3f(c.X + b.X * radius * core, c.Y, c.Z + b.Y * radius * core);
            Rlgl.Vertex3f(c.X + a.X * radius * core, c.Y, c.Z + a.Y * radius * core);
        }
        Rlgl.End();
    }

    private void DrawLabels(World world, in ViewSetup view, int width, int height)
    {
        labels.Clear();
        world.FindAll(labels);
        var outline = new Raylib_cs.Color(20, 20, 28, 200);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.IsDrawn || string.IsNullOrEmpty(l.text)) continue;
            var p = l.transform.position;
            float depth = view.Depth(p);
            if (depth <= view.near) continue;
            float px = l.size * view.PixelsPerUnit(depth, height);
            if (px < 6f) continue;
            px = MathF.Min(px, height * 0.25f);
            var screen = Raylib.GetWorldToScreen(GlSpace.Point(p), GlCamera);
            var extent = text.Measure(l.text, px, true);
            var topLeft = new Vector2(screen.X - extent.X * 0.5f, screen.Y - extent.Y * 0.5f);
            if (topLeft.X > width || topLeft.Y > height || topLeft.X + extent.X < 0 || topLeft.Y + extent.Y < 0) continue;
            var c = l.material != null ? l.material.color : Holdout.Runtime.Color.White;
            text.DrawOutlined(l.text, topLeft, px, ColorConvert.ToRaylib(c), outline, true);
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        lit.Dispose();
    }
}
