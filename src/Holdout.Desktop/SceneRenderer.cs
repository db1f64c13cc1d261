using System.Numerics;
using Holdout.Runtime;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Draws the world as the runtime holds it: the frame's plan (lit instanced shapes, blob shadows, zone rings,
/// translucent shapes, highlight glows), then the world labels as screen text facing the viewer.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly LitShader lit;
    private readonly UnitMeshes meshes;
    private readonly ShadowPass shadows;
    private readonly RingPass rings;
    private readonly SkyPass skyPass;
    private readonly TextRenderer text;
    private readonly FramePlan plan = new();
    private readonly char[] digits = new char[16];
    private readonly LabelLayout labelLayout = new();
    private readonly List<CanvasShift> canvasShifts = new();

    public Camera3D GlCamera { get; private set; }

    /// <summary>Renderers drawn in the last frame, for the frame-rate line.</summary>
    public int DrawnCount => plan.DrawnCount;
    public int DrawCalls => meshes.DrawCalls;

    public SceneRenderer(TextRenderer text)
    {
        this.text = text;
        lit = new LitShader();
        if (!lit.IsValid) Log.Warning("[Desktop] the lit shader did not compile; shapes will look flat");
        meshes = new UnitMeshes(lit);
        shadows = new ShadowPass();
        rings = new RingPass();
        skyPass = new SkyPass();
        if (!skyPass.IsValid) Log.Warning("[Desktop] the sky shader did not compile; the sky is one colour");
    }

    public static Camera3D ToCamera(in ViewSetup view) => new()
    {
        Position = GlSpace.Point(view.position),
        Target = GlSpace.Point(view.position + view.forward),
        Up = GlSpace.Direction(view.up),
        FovY = view.fieldOfView,
        Projection = CameraProjection.Perspective,
    };

    /// <param name="hud">Draws the images of world-space panels inside the 3D pass.</param>
    public void Draw(World world, int width, int height, InterfaceRenderer hud)
    {
        // The plan is only read from here on: a fault while building it leaves what was planned so far.
        try { plan.Build(world); }
        catch (Exception e) { DrawErrors.Report("scene", e); }
        var view = plan.View;
        var cam = ToCamera(view);
        GlCamera = cam;

        // The sky: the camera's colour, a little lighter at the top of the window than at the bottom. Cleared to
        // that colour here, and the gradient drawn once the opaque shapes are in, behind them.
        // Labels are laid out before the world is drawn: a canvas drawn with a label (a tower's level bar) moves with it.
        try { LayOutLabels(world, view, width, height); }
        catch (Exception e) { DrawErrors.Report("world labels", e); }

        var sky = view.background.WithAlpha(1f);
        Raylib.ClearBackground(ColorConvert.ToRaylib(sky));
        Rlgl.SetClipPlanes(view.near, view.far);
        Raylib.BeginMode3D(cam);
        lit.SetViewPosition(cam.Position);
        meshes.BeginFrame();

        // PERF: the opaque shapes are drawn without blending: the same pixels without a read of the frame under
        // each (a software driver's dearest part of a pixel after its shading).
        Rlgl.DisableColorBlend();
        for (int k = 0; k < plan.Opaque.Length; k++) meshes.DrawAll((UnitMesh)k, plan.Opaque[k]);
        meshes.DrawFigures(plan);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (skyPass.IsValid) skyPass.Draw(ColorConvert.ToRaylib(Tint(sky, 1.12f)), ColorConvert.ToRaylib(Tint(sky, 0.9f)));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        shadows.Draw(plan.Shadows, plan.ShadowCount);
        rings.Draw(plan.Rings, plan.RingCount);
        meshes.DrawOrdered(plan.SeeThrough, 0, plan.SeeThrough.Count);
        Rlgl.DisableBackfaceCulling();
        hud.DrawWorldImages(world, view, height, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(canvasShifts));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        for (int k = 0; k < plan.GlowInPlace.Length; k++) meshes.DrawAll((UnitMesh)k, plan.GlowInPlace[k]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (int k = 0; k < plan.GlowOver.Length; k++) meshes.DrawAll((UnitMesh)k, plan.GlowOver[k]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        try { DrawLabels(world, width, height); }
        catch (Exception e) { DrawErrors.Report("world labels", e); }
    }

    private static Holdout.Runtime.Color Tint(Holdout.Runtime.Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    private void LayOutLabels(World world, in ViewSetup view, int width, int height)
    {
        var labels = world.Enabled<WorldLabel>();
        labelLayout.Clear();
        canvasShifts.Clear();
        var keepOut = world.Enabled<LabelKeepOut>();
        for (int i = 0; i < keepOut.Count; i++)
            if (keepOut[i] != null) labelLayout.AddPanel(keepOut[i].ScreenRect, keepOut[i].floating);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l == null || !l.IsDrawn) continue;
            var shown = Shown(l);
            if (shown.IsEmpty) continue;
            var p = l.transform.position;
            float depth = view.Depth(p);
            if (depth <= view.near) continue;
            float px = LabelLayout.LetterHeight(l.size * view.PixelsPerUnit(depth, height), height);
            if (px <= 0f) continue;
            // One faded out (or not yet in) takes no room from the others.
            if (l.material != null && l.material.color.a < 0.05f) continue;
            var screen = Raylib.GetWorldToScreen(GlSpace.Point(p), GlCamera);
            var ground = new System.Numerics.Vector3(p.X, 0f, p.Z);
            float foot = p.Y > 0.5f && view.Depth(ground) > view.near ? Raylib.GetWorldToScreen(GlSpace.Point(ground), GlCamera).Y : screen.Y;
            labelLayout.Add(i, screen, text.Measure(shown, px, true), px, foot, l.pinned);
        }
        var followers = world.Enabled<FollowsLabel>();
        if (followers.Count > 0) AttachFollowers(world, labels, followers);
        labelLayout.Place(width, height);
        for (int f = 0; f < canvasShifts.Count; f++)
        {
            var cs = canvasShifts[f];
            ref readonly var e = ref labelLayout.Entries[cs.entry];
            cs.shift = e.Shift;
            cs.clipTop = e.clipTop;
            cs.clipBottom = e.clipBottom;
            canvasShifts[f] = cs;
        }
    }

    /// <summary>Each canvas drawn with a label joins the label's entry with the box its images cover on screen.</summary>
    private void AttachFollowers(World world, EnabledView<WorldLabel> labels, EnabledView<FollowsLabel> followers)
    {
        var lists = world.Interface.GetDrawList();
        for (int f = 0; f < followers.Count; f++)
        {
            var follower = followers[f];
            if (follower == null || follower.label == null || follower.Canvas == null) continue;
            int entry = -1;
            var entries = labelLayout.Entries;
            for (int k = 0; k < entries.Length; k++)
                if (labels[entries[k].label] == follower.label) { entry = k; break; }
            if (entry < 0) continue;
            for (int l = 0; l < lists.Count; l++)
            {
                if (lists[l].canvas != follower.Canvas || lists[l].renderMode != RenderMode.WorldSpace) continue;
                bool any = false;
                var box = default(Rect);
                foreach (ref readonly var item in lists[l].Items)
                {
                    // Its texts (drawn upright in the overlay pass) go with it as well as its images.
                    if (item.kind == InterfaceDrawKind.Image ? !item.inWorld : string.IsNullOrEmpty(item.text)) continue;
                    if (item.color.a <= 0.003f) continue;
                    box = any ? Rect.MinMaxRect(MathF.Min(box.xMin, item.bounds.xMin), MathF.Min(box.yMin, item.bounds.yMin),
                        MathF.Max(box.xMax, item.bounds.xMax), MathF.Max(box.yMax, item.bounds.yMax)) : item.bounds;
                    any = true;
                }
                if (!any) break;
                labelLayout.Attach(entry, box);
                canvasShifts.Add(new CanvasShift { canvas = follower.Canvas, entry = entry });
                break;
            }
        }
    }

    private void DrawLabels(World world, int width, int height)
    {
        var labels = world.Enabled<WorldLabel>();
        var outline = new Raylib_cs.Color(20, 20, 28, 200);
        foreach (ref readonly var e in labelLayout.Entries)
        {
            if (e.hidden) continue;
            var topLeft = e.topLeft;
            if (topLeft.X > width || topLeft.Y > height || topLeft.X + e.size.X < 0 || topLeft.Y + e.size.Y < 0) continue;
            var l = labels[e.label];
            if (l == null) continue;
            var c = l.material != null ? l.material.color : Holdout.Runtime.Color.White;
            // One sliding out behind a panel is cut at the panel's edge.
            bool cut = e.clipTop > e.topLeft.Y || e.clipBottom < e.Bottom;
            if (cut)
            {
                int top = (int)MathF.Max(0f, MathF.Ceiling(MathF.Max(e.clipTop, -1f)));
                int bottom = (int)MathF.Min(height, MathF.Floor(MathF.Min(e.clipBottom, height + 1f)));
                if (bottom <= top) continue;
                Raylib.BeginScissorMode(0, top, width, bottom - top);
            }
            text.DrawOutlined(Shown(l), e.TextTopLeft, e.fontSize, ColorConvert.ToRaylib(c), outline, true);
            if (cut) Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// What a label reads. A number label is formatted here, into a buffer of the frame, so a count that changes
    /// every frame (a tower's bullets) makes no string.
    /// </summary>
    private ReadOnlySpan<char> Shown(WorldLabel l)
    {
        if (l.showNumber && l.number.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture))
            return digits.AsSpan(0, written);
        return l.text;
    }

    public void Dispose()
    {
        skyPass.Dispose();
        rings.Dispose();
        shadows.Dispose();
        meshes.Dispose();
        lit.Dispose();
    }
}
