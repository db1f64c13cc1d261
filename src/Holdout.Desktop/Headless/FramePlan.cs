using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>
/// Everything one frame draws in 3D, worked out from the world without touching the GPU: the opaque instances by
/// unit mesh (one draw call each), translucent instances far to near, glow passes, blob shadows, zone rings. The
/// window uploads it; tests and benchmarks build it headless. Reads the scene, never changes it.
/// </summary>
public sealed class FramePlan
{
    public const float GroundY = 0f;
    public const float ShadowLift = 0.02f;
    /// <summary>
    /// Over a raised surface the shadow floats higher: the look of a roof or counter often stands a little above
    /// its collider, and a shadow under the look would not show.
    /// </summary>
    public const float RaisedShadowLift = 0.12f;
    public const float RingLift = 0.03f;
    public const float ShadowDarkness = 0.5f;
    /// <summary>Shapes whose bottom is this far above the ground plane look for what they stand over.</summary>
    public const float RaisedAbove = 0.25f;

    private const int MeshCount = 5;

    /// <summary>Opaque instances per unit mesh.</summary>
    public readonly InstanceList[] Opaque = new InstanceList[MeshCount];
    /// <summary>Translucent instances, farthest renderer first.</summary>
    public readonly InstanceList SeeThrough = new();
    /// <summary>Highlight glow instances, in <see cref="GlowRuns"/>.</summary>
    public readonly InstanceList Glow = new();
    public readonly List<GlowRun> GlowRuns = new(16);
    /// <summary>Shadow quads: ground-plane transforms with the strength in the projective row's last entry.</summary>
    public Matrix4x4[] Shadows = new Matrix4x4[256];
    public int ShadowCount;
    /// <summary>Zone ring quads: half size, squareness and strength in the projective row.</summary>
    public Matrix4x4[] Rings = new Matrix4x4[64];
    public int RingCount;

    public ViewSetup View { get; private set; }
    /// <summary>Renderers and particle effects drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    // PERF: reused every frame so the walk over the scene allocates nothing.
    private readonly List<MeshRenderer> renderers = new(1024);
    private readonly List<MeshRenderer> translucent = new(64);
    private float[] depthKeys = new float[64];
    private MeshRenderer[] depthOrder = new MeshRenderer[64];
    private readonly List<HighlightEffect> highlights = new(16);
    private readonly List<MeshRenderer> glowTargets = new(16);
    private readonly List<Collider> triggers = new(64);
    private readonly List<ParticleEffect> effects = new(32);
    private float frameTime;

    public FramePlan()
    {
        for (int i = 0; i < MeshCount; i++) Opaque[i] = new InstanceList();
    }

    public void Build(World world)
    {
        frameTime = world.Time.time;
        View = ViewSetup.From(world.Cameras.Main);
        for (int i = 0; i < MeshCount; i++) Opaque[i].Clear();
        SeeThrough.Clear();
        Glow.Clear();
        GlowRuns.Clear();
        ShadowCount = RingCount = 0;

        renderers.Clear();
        translucent.Clear();
        world.FindAll(renderers);
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawn) continue;
            var c = Faded(r, ColorOf(r));
            if (c.a <= 0.003f) continue;
            if (c.a < 0.997f) { translucent.Add(r); continue; }
            AddRenderer(r, c, null, null);
            drawn++;
            AddShadow(world, r, c.a);
        }
        drawn += AddParticles(world);
        drawn += AddTranslucent(world);
        AddHighlights(world);
        AddTriggerRings(world);
        DrawnCount = drawn;
    }

    private static Color ColorOf(Renderer r) => r.material != null ? r.material.color : Color.White;

    /// <summary>A renderer's instances in its own colours, or all in <paramref name="flat"/> (the glow pass).</summary>
    private void AddRenderer(MeshRenderer r, Color color, Color? flat, InstanceList into)
    {
        var world = r.transform.localToWorldMatrix;
        var kind = CharacterLook.KindOf(r.kind);
        if (kind != CharacterLook.Kind.None)
        {
            Span<LookPart> look = stackalloc LookPart[CharacterLook.MaxParts];
            int k = CharacterLook.Layout(kind, r.size, r.offset, look);
            var posed = PoseOf(r, kind) * world;
            for (int i = 0; i < k; i++)
            {
                var c = flat ?? CharacterLook.ColorOf(kind, look[i].role, color);
                (into ?? Opaque[(int)look[i].mesh]).Add(look[i].mesh, look[i].local * posed, c);
            }
            return;
        }
        Span<ShapePart> parts = stackalloc ShapePart[ShapeLayout.MaxParts];
        int n = ShapeLayout.Layout(r.shape, r.size, r.offset, parts);
        var rc = flat ?? color;
        for (int i = 0; i < n; i++) (into ?? Opaque[(int)parts[i].mesh]).Add(parts[i].mesh, parts[i].local * world, rc);
    }

    private Matrix4x4 PoseOf(MeshRenderer r, CharacterLook.Kind kind)
    {
        var animator = r.GetComponentInParent<Animator>();
        if (animator == null || !animator.IsActiveAndEnabled) return Matrix4x4.Identity;
        float speed = MathF.Max(animator.GetFloat("WalkingSpeed"), animator.GetFloat("speed"));
        var action = CharacterPose.ActionOf(animator.GetCurrentStateName(0));
        // A steady phase per figure so a crowd does not bob in step.
        float phase = (RuntimeHelpers.GetHashCode(r) & 1023) * (MathF.Tau / 1024f);
        float progress = animator.GetCurrentStateTime(0);
        return CharacterPose.Pose(action, speed, frameTime, phase, r.size, r.offset, progress, kind == CharacterLook.Kind.Zombie);
    }

    /// <summary>The key of a body's fade to a dead grey (0: alive colours, 1: faded), set on its material by the game.</summary>
    public const string FadeKey = "_Color_Transition";
    private static readonly Color DeadColor = Color.FromHex("#5E5A52");

    /// <summary>A renderer's colour, faded toward a dead grey as far as its material's fade value says.</summary>
    public static Color Faded(Renderer r, Color c)
    {
        var m = r.material;
        if (m == null || !m.HasFloat(FadeKey)) return c;
        float t = Math.Clamp(m.GetFloat(FadeKey), 0f, 1f);
        return new Color(c.r + (DeadColor.r - c.r) * t, c.g + (DeadColor.g - c.g) * t, c.b + (DeadColor.b - c.b) * t, c.a);
    }

    /// <summary>Particles are small spinning cubes in the effect's colour, at the size the effect gives them.</summary>
    private int AddParticles(World world)
    {
        effects.Clear();
        world.FindAll(effects);
        int drawn = 0;
        var cubes = Opaque[(int)UnitMesh.Cube];
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.IsDrawn || e.ParticleCount == 0) continue;
            var c = ColorOf(e);
            var particles = e.Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var q = ref particles[p];
                if (q.size <= 0.001f) continue;
                var m = Matrix4x4.CreateScale(q.size) * Matrix4x4.CreateFromYawPitchRoll(q.age * 6f + p, q.age * 4f, 0f)
                        * Matrix4x4.CreateTranslation(q.position);
                cubes.Add(UnitMesh.Cube, m, c);
            }
            drawn++;
        }
        return drawn;
    }

    /// <summary>Translucent shapes far to near (there are few: fading figures, glass, ghosts of things to build).</summary>
    private int AddTranslucent(World world)
    {
        int n = translucent.Count;
        if (n == 0) return 0;
        if (depthKeys.Length < n) { depthKeys = new float[n * 2]; depthOrder = new MeshRenderer[n * 2]; }
        var view = View;
        for (int i = 0; i < n; i++)
        {
            depthOrder[i] = translucent[i];
            // Negated so the ascending sort puts the farthest first.
            depthKeys[i] = -view.Depth(translucent[i].transform.position);
        }
        Array.Sort(depthKeys, depthOrder, 0, n);
        for (int i = 0; i < n; i++)
        {
            var r = depthOrder[i];
            var c = ColorOf(r);
            AddRenderer(r, c, null, SeeThrough);
            AddShadow(world, r, c.a);
            depthOrder[i] = null;
        }
        return n;
    }

    /// <summary>
    /// Highlighted objects glow in their highlight colour; a see-through glow is drawn over whatever hides the
    /// object, so a character behind a wall still shows where it is.
    /// </summary>
    private void AddHighlights(World world)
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
            int start = Glow.Count;
            for (int j = 0; j < glowTargets.Count; j++)
            {
                var r = glowTargets[j];
                if (r.IsDrawn) AddRenderer(r, ColorOf(r), glow, Glow);
            }
            if (Glow.Count > start) GlowRuns.Add(new GlowRun { start = start, count = Glow.Count - start, seeThrough = h.seeThrough });
        }
    }

    private void AddShadow(World w, MeshRenderer r, float alpha)
    {
        if (!r.castShadow) return;
        var world = r.transform.localToWorldMatrix;
        float ground = GroundUnder(w, r, world);
        if (!BlobShadow.TryPlace(r.shape, r.size, r.offset, world, ground, out var centre, out var axisA, out var axisB, out float strength)) return;
        if (ShadowCount == Shadows.Length) Array.Resize(ref Shadows, ShadowCount * 2);
        float lift = ground > GroundY + 0.01f ? RaisedShadowLift : ShadowLift;
        var m = GlSpace.ToRaylib(GroundQuad(centre + new Vector3(0f, lift, 0f), axisA, axisB));
        m.M44 = ShadowDarkness * strength * MathF.Min(1f, alpha);
        Shadows[ShadowCount++] = m;
    }

    /// <summary>
    /// The height of whatever a raised shape stands over (a roof, a table, a stack's bottom box), so its shadow
    /// falls there; the ground plane for shapes on the ground. Colliders of the shape's own hierarchy are looked
    /// through, so a figure does not shadow its own shoulders: those on the shape's own object, its parents and its
    /// children. Not everything under the same scene root: a level built inside one root object would look
    /// through every roof in it.
    /// </summary>
    private static float GroundUnder(World w, MeshRenderer r, in Matrix4x4 world)
    {
        ShapeLayout.WorldBox(r.size, r.offset, world, out var c, out var half);
        float bottom = c.Y - half.Y;
        if (bottom < GroundY + RaisedAbove) return GroundY;
        var self = r.transform;
        var origin = new Vector3(c.X, bottom + 0.05f, c.Z);
        for (int tries = 0; tries < 4; tries++)
        {
            if (!w.Physics.Raycast(origin, new Vector3(0f, -1f, 0f), out var hit, 60f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                return GroundY;
            var t = hit.transform;
            if (t == null || !(self.IsChildOf(t) || t.IsChildOf(self))) return hit.point.Y;
            // Start again just inside the own collider: a ray from inside a shape does not hit it.
            origin = hit.point - new Vector3(0f, 0.01f, 0f);
        }
        return GroundY;
    }

    private static readonly int TileTemplateLayer = LayerMask.NameToLayer("Tile");

    private void AddTriggerRings(World world)
    {
        triggers.Clear();
        world.FindAll(triggers);
        for (int i = 0; i < triggers.Count; i++)
        {
            var c = triggers[i];
            if (!c.isTrigger) continue;
            // Volumes that ride on something moving (bite and pick-up checks on characters) are not places.
            if (c.GetComponentInParent<IPhysicsMover>() != null) continue;
            // Nor are whole areas (the safe yard) or a rocket's blast.
            if (c.GetComponent<AreaDetector>() != null || c.GetComponent<Bullet>() != null) continue;
            // A tile's own volume (by which its neighbours find it) is ground, not a place; its pay zone is one only
            // while its price sign shows (a locked tile beside open ground).
            if (c.gameObject.Layer == TileTemplateLayer) continue;
            if (c.GetComponent<TileUnlockInteractionTrigger>() is { } pay && (pay.costContainer == null || !pay.costContainer.gameObject.ActiveInHierarchy)) continue;
            // Something bought once is no place to pay any more.
            if (c.GetComponent<UnlockController>() is { unlockable: { Unlocked: true } }) continue;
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
            if (!placed) continue;
            if (RingCount == Rings.Length) Array.Resize(ref Rings, RingCount * 2);
            var m = GlSpace.ToRaylib(GroundQuad(centre + new Vector3(0f, RingLift, 0f), a, b));
            m.M41 = a.Length(); m.M42 = b.Length(); m.M43 = square ? 1f : 0f; m.M44 = 1f;
            Rings[RingCount++] = m;
        }
    }

    /// <summary>The game-space transform that lays the unit quad (-1..1 in x and z) on the ground with these half axes.</summary>
    public static Matrix4x4 GroundQuad(Vector3 centre, Vector2 axisA, Vector2 axisB) => new(
        axisA.X, 0f, axisA.Y, 0f,
        0f, 1f, 0f, 0f,
        axisB.X, 0f, axisB.Y, 0f,
        centre.X, centre.Y, centre.Z, 1f);
}
