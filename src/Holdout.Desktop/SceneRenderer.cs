using System.Numerics;
using System.Runtime.CompilerServices;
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
    private const float RingLift = 0.03f;
    private const float ShadowDarkness = 0.5f;

    private readonly LitShader lit;
    private readonly UnitMeshes meshes;
    private readonly ShadowPass shadows;
    private readonly RingPass rings;
    private readonly List<Collider> triggers = new(64);
    private readonly List<ParticleEffect> effects = new(32);
    private readonly TextRenderer text;

    // PERF: reused every frame so the walk over the scene allocates nothing.
    private readonly List<MeshRenderer> renderers = new(1024);
    private readonly List<MeshRenderer> seeThrough = new(64);
    private float[] depthKeys = new float[64];
    private MeshRenderer[] depthOrder = new MeshRenderer[64];
    private readonly List<WorldLabel> labels = new(64);
    private readonly List<HighlightEffect> highlights = new(16);
    private readonly List<MeshRenderer> glowTargets = new(16);

    private float frameTime;

    public ViewSetup View { get; private set; }
    public Camera3D GlCamera { get; private set; }

    /// <summary>Renderers drawn in the last frame, for the frame-rate line and the benchmarks.</summary>
    public int DrawnCount { get; private set; }
    public int DrawCalls => meshes.DrawCalls;

    public SceneRenderer(TextRenderer text)
    {
        this.text = text;
        lit = new LitShader();
        if (!lit.IsValid) Log.Warning("[Desktop] the lit shader did not compile; shapes will look flat");
        meshes = new UnitMeshes(lit);
        shadows = new ShadowPass();
        rings = new RingPass();
    }

    public void Draw(World world, int width, int height)
    {
        frameTime = world.Time.time;
        var view = ViewSetup.From(world.Cameras.Main);
        View = view;
        var cam = view.ToRaylib();
        GlCamera = cam;

        Raylib.ClearBackground(ColorConvert.ToRaylib(view.background.WithAlpha(1f)));
        Rlgl.SetClipPlanes(view.near, view.far);
        Raylib.BeginMode3D(cam);
        lit.SetViewPosition(cam.Position);
        meshes.BeginFrame();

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
            DrawRenderer(r, c);
            drawn++;
        }
        drawn += QueueParticles(world);
        meshes.Flush();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows();
        DrawTriggerRings(world);
        drawn += DrawSeeThrough(view);
        DrawHighlights(world);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        DrawnCount = drawn;

        DrawLabels(world, view, width, height);
    }

    /// <summary>A renderer in its own colours, or all in <paramref name="flat"/> when given (the glow pass).</summary>
    private void DrawRenderer(MeshRenderer r, Holdout.Runtime.Color color, Holdout.Runtime.Color? flat = null)
    {
        var world = r.transform.localToWorldMatrix;
        var kind = CharacterLook.KindOf(r.kind);
        if (kind != CharacterLook.Kind.None)
        {
            Span<LookPart> look = stackalloc LookPart[CharacterLook.MaxParts];
            int k = CharacterLook.Layout(kind, r.size, r.offset, look);
            var posed = PoseOf(r) * world;
            for (int i = 0; i < k; i++)
            {
                var c = flat ?? CharacterLook.ColorOf(kind, look[i].role, color);
                meshes.Queue(look[i].mesh, look[i].local * posed, c);
            }
            return;
        }
        Span<ShapePart> parts = stackalloc ShapePart[ShapeLayout.MaxParts];
        int n = ShapeLayout.Layout(r.shape, r.size, r.offset, parts);
        var rc = flat ?? color;
        for (int i = 0; i < n; i++) meshes.Queue(parts[i].mesh, parts[i].local * world, rc);
    }

    /// <summary>Particles are small spinning cubes in the effect's colour, shrinking as they age (the effect sets the size).</summary>
    private int QueueParticles(World world)
    {
        effects.Clear();
        world.FindAll(effects);
        int drawn = 0;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.IsDrawn || e.ParticleCount == 0) continue;
            var c = e.material != null ? e.material.color : Holdout.Runtime.Color.White;
            var particles = e.Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var q = ref particles[p];
                if (q.size <= 0.001f) continue;
                var m = Matrix4x4.CreateScale(q.size) * Matrix4x4.CreateFromYawPitchRoll(q.age * 6f + p, q.age * 4f, 0f)
                        * Matrix4x4.CreateTranslation(q.position);
                meshes.Queue(UnitMesh.Cube, m, c);
            }
            drawn++;
        }
        return drawn;
    }

    private Matrix4x4 PoseOf(MeshRenderer r)
    {
        var animator = r.GetComponentInParent<Animator>();
        if (animator == null || !animator.IsActiveAndEnabled) return Matrix4x4.Identity;
        float speed = MathF.Max(animator.GetFloat("WalkingSpeed"), animator.GetFloat("speed"));
        var action = CharacterPose.ActionOf(animator.GetCurrentStateName(0));
        // A steady phase per figure so a crowd does not bob in step.
        float phase = (RuntimeHelpers.GetHashCode(r) & 1023) * (MathF.Tau / 1024f);
        return CharacterPose.Pose(action, speed, frameTime, phase, r.size, r.offset);
    }

    /// <summary>
    /// Highlighted objects glow in their highlight colour; a see-through glow is drawn over whatever hides the
    /// object, so a character behind a wall still shows where it is.
    /// </summary>
    private void DrawHighlights(World world)
    {
        highlights.Clear();
        world.FindAll(highlights);
        for (int i = 0; i < highlights.Count; i++)
        {
            var h = highlights[i];
            if (!h.IsVisible) continue;
            float alpha = MathF.Min(1f, (h.highlighted ? 0.35f : 0f) + 0.45f * Math.Clamp(h.innerGlow, 0f, 1f));
            if (alpha <= 0.01f) continue;
            var glow = h.glowColor.WithAlpha(h.glowColor.a * alpha);
            glowTargets.Clear();
            h.gameObject.GetComponentsInChildren(glowTargets);
            Rlgl.DrawRenderBatchActive();
            if (h.seeThrough) Rlgl.DisableDepthTest();
            for (int j = 0; j < glowTargets.Count; j++)
            {
                var r = glowTargets[j];
                if (r.IsDrawn) DrawRenderer(r, r.material.color, glow);
            }
            meshes.Flush();
            Rlgl.DrawRenderBatchActive();
            if (h.seeThrough) Rlgl.EnableDepthTest();
        }
    }

    /// <summary>
    /// Translucent shapes far to near, each flushed on its own so the order holds (there are few of them: fading
    /// figures, glass, ghosts of things to build).
    /// </summary>
    private int DrawSeeThrough(in ViewSetup view)
    {
        int n = seeThrough.Count;
        if (n == 0) return 0;
        if (depthKeys.Length < n) { depthKeys = new float[n * 2]; depthOrder = new MeshRenderer[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            depthOrder[i] = seeThrough[i];
            // Negated so the ascending sort puts the farthest first.
            depthKeys[i] = -view.Depth(seeThrough[i].transform.position);
        }
        Array.Sort(depthKeys, depthOrder, 0, n);
        for (int i = 0; i < n; i++)
        {
            var r = depthOrder[i];
            DrawRenderer(r, r.material.color);
            meshes.Flush();
            depthOrder[i] = null;
        }
        return n;
    }

    private void DrawShadows()
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadow || !r.IsDrawn) continue;
            var world = r.transform.localToWorldMatrix;
            if (!BlobShadow.TryPlace(r.shape, r.size, r.offset, world, GroundY, out var centre, out var axisA, out var axisB, out float strength)) continue;
            float alpha = ShadowDarkness * strength * MathF.Min(1f, r.material?.color.a ?? 1f);
            shadows.Queue(centre + new Vector3(0f, ShadowLift, 0f), axisA, axisB, alpha);
        }
        shadows.Flush();
    }

    private void DrawTriggerRings(World world)
    {
        triggers.Clear();
        world.FindAll(triggers);
        for (int i = 0; i < triggers.Count; i++)
        {
            var c = triggers[i];
            if (!c.isTrigger) continue;
            // Volumes that ride on something moving (bite and pick-up checks on characters) are not places.
            if (c.GetComponentInParent<IPhysicsMover>() != null) continue;
            var world4 = c.transform.localToWorldMatrix;
            bool placed, square;
            Vector3 centre;
            Vector2 a, b;
            switch (c)
            {
                case BoxCollider box:
                    placed = TriggerFootprint.TryBox(box.center, box.size, world4, GroundY, out centre, out a, out b);
                    square = true;
                    break;
                case SphereCollider sphere:
                    placed = TriggerFootprint.TrySphere(sphere.center, sphere.radius, world4, GroundY, out centre, out a, out b);
                    square = false;
                    break;
                default:
                    continue;
            }
            if (placed) rings.Queue(centre + new Vector3(0f, RingLift, 0f), a, b, square, 1f);
        }
        rings.Flush();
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
        rings.Dispose();
        shadows.Dispose();
        meshes.Dispose();
        lit.Dispose();
    }
}
