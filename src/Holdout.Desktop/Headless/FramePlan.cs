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

    private const int MeshCount = UnitMeshKinds.Count;
    /// <summary>Round shapes smaller than this on screen (pixels across) are drawn with the low-detail meshes.</summary>
    public const float LowDetailBelowPixels = 48f;
    /// <summary>And smaller than this with the least-detail ones.</summary>
    public const float TinyDetailBelowPixels = 20f;

    /// <summary>Opaque instances per unit mesh.</summary>
    public readonly InstanceList[] Opaque = new InstanceList[MeshCount];
    /// <summary>Opaque figures drawn whole, one list per shape of <see cref="FigureShapes"/> (the body's colour packed).</summary>
    public readonly List<InstanceList> Figures = new();
    /// <summary>The joined figure meshes the plan has asked for so far.</summary>
    public readonly FigureShapes FigureShapes = new();
    /// <summary>Translucent instances, farthest renderer first.</summary>
    public readonly InstanceList SeeThrough = new();
    /// <summary>Highlight glow instances, in <see cref="GlowRuns"/>.</summary>
    public readonly InstanceList Glow = new();
    public readonly List<GlowRun> GlowRuns = new(16);
    /// <summary>The glow instances by mesh, drawn over everything (see-through) or in place: a few calls for a crowd of glows.</summary>
    public readonly InstanceList[] GlowOver = new InstanceList[MeshCount], GlowInPlace = new InstanceList[MeshCount];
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
    private readonly List<MeshRenderer> translucent = new(64);
    private float[] depthKeys = new float[64];
    private MeshRenderer[] depthOrder = new MeshRenderer[64];
    private readonly List<MeshRenderer> glowTargets = new(16);
    private float frameTime;
    private int screenHeight;
    private ViewFrustum frustum;

    public FramePlan()
    {
        for (int i = 0; i < MeshCount; i++)
        {
            Opaque[i] = new InstanceList();
            GlowOver[i] = new InstanceList();
            GlowInPlace[i] = new InstanceList();
        }
    }

    public void Build(World world)
    {
        frameTime = world.Time.time;
        screenHeight = Math.Max(1, world.Screen.height);
        View = ViewSetup.From(world.Cameras.Main);
        frustum = View.Frustum(Math.Max(1, world.Screen.width) / (float)screenHeight);
        for (int i = 0; i < MeshCount; i++)
        {
            Opaque[i].Clear();
            GlowOver[i].Clear();
            GlowInPlace[i].Clear();
        }
        for (int i = 0; i < Figures.Count; i++) Figures[i].Clear();
        SeeThrough.Clear();
        Glow.Clear();
        GlowRuns.Clear();
        ShadowCount = RingCount = 0;
        ShadowRays = 0;
        planFrame++;
        PruneGrounds();

        translucent.Clear();
        // PERF: the world keeps its enabled renderers, effects, glows and colliders listed as they come and go;
        // walking the whole scene for each kind cost a pass over every object several times a frame.
        var renderers = world.Enabled<MeshRenderer>();
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null || !r.IsDrawn || !InView(r)) continue;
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
        BatchGlows();
        AddTriggerRings(world);
        DrawnCount = drawn;
    }

    private static Color ColorOf(Renderer r) => r.material != null ? r.material.color : Color.White;

    /// <summary>A renderer's instances in its own colours, or all in <paramref name="flat"/> (the glow pass).</summary>
    private void AddRenderer(MeshRenderer r, Color color, Color? flat, InstanceList into)
    {
        var world = r.transform.localToWorldMatrix;
        float pixelsPerUnit = PixelsPerUnitAt(r, world);
        var kind = CharacterLook.KindOf(r.kind);
        if (kind != CharacterLook.Kind.None)
        {
            Span<LookPart> look = stackalloc LookPart[CharacterLook.MaxParts];
            // PERF: a software driver pays for every instance as well as every vertex; a figure a few pixels tall
            // is drawn in fewer parts.
            bool simple = pixelsPerUnit * MathF.Abs(r.size.Y) * WorldScale(world) < TinyDetailBelowPixels * 2f;
            int k = CharacterLook.Layout(kind, r.size, r.offset, look, simple);
            var posed = PoseOf(r, kind) * world;
            if (into == null && flat == null)
            {
                Span<UnitMesh> meshes = stackalloc UnitMesh[k];
                for (int i = 0; i < k; i++) meshes[i] = UnitMeshKinds.AtDetail(look[i].mesh, DetailOf(look[i].mesh, look[i].local * posed, pixelsPerUnit));
                int id = FigureShapes.IdOf(kind, r.size, r.offset, look[..k], meshes);
                if (id >= 0)
                {
                    while (Figures.Count <= id) Figures.Add(new InstanceList());
                    Figures[id].Add(UnitMesh.Cube, posed, CharacterLook.ColorOf(kind, LookRole.Body, color));
                    return;
                }
            }
            for (int i = 0; i < k; i++)
            {
                var c = flat ?? CharacterLook.ColorOf(kind, look[i].role, color);
                var m = look[i].local * posed;
                var mesh = UnitMeshKinds.AtDetail(look[i].mesh, DetailOf(look[i].mesh, m, pixelsPerUnit));
                (into ?? Opaque[(int)mesh]).Add(mesh, m, c);
            }
            return;
        }
        Span<ShapePart> parts = stackalloc ShapePart[ShapeLayout.MaxParts];
        int n = ShapeLayout.Layout(r.shape, r.size, r.offset, parts);
        var rc = flat ?? color;
        for (int i = 0; i < n; i++)
        {
            var m = parts[i].local * world;
            var mesh = UnitMeshKinds.AtDetail(parts[i].mesh, DetailOf(parts[i].mesh, m, pixelsPerUnit));
            (into ?? Opaque[(int)mesh]).Add(mesh, m, rc);
        }
    }

    /// <summary>Screen pixels per world unit at the renderer's depth; infinite for something at or behind the eye.</summary>
    private float PixelsPerUnitAt(MeshRenderer r, in Matrix4x4 world)
    {
        ShapeLayout.WorldBox(r.size, r.offset, world, out var centre, out _);
        float depth = View.Depth(centre);
        // Something the camera stands in or next to is never small.
        return depth <= View.near ? float.PositiveInfinity : View.PixelsPerUnit(depth, screenHeight);
    }

    /// <summary>
    /// The detail a part is drawn at, from its own size on screen (a figure's head is far smaller than the figure):
    /// 0 full, 1 low (under <see cref="LowDetailBelowPixels"/> across), 2 least (under <see cref="TinyDetailBelowPixels"/>).
    /// A cylinder's or cone's roundness is in its width only (its mesh's x and z), however tall it stands: a figure's
    /// body is a tall, thin cylinder.
    /// </summary>
    private static int DetailOf(UnitMesh mesh, in Matrix4x4 part, float pixelsPerUnit)
    {
        float width = MathF.Max(new Vector3(part.M11, part.M12, part.M13).Length(), new Vector3(part.M31, part.M32, part.M33).Length());
        float across = mesh is UnitMesh.Cylinder or UnitMesh.Cone ? width : MathF.Max(width, new Vector3(part.M21, part.M22, part.M23).Length());
        float pixels = across * pixelsPerUnit;
        return pixels < TinyDetailBelowPixels ? 2 : pixels < LowDetailBelowPixels ? 1 : 0;
    }

    /// <summary>The largest scale of a transform's axes.</summary>
    private static float WorldScale(in Matrix4x4 m) => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>
    /// False for a shape wholly out of view, its shadow included: the box is stretched down to the ground and a
    /// little wider (a shadow's footprint, a figure's pose). PERF: a software driver shades every vertex it is sent,
    /// seen or not, and most of a level is off screen.
    /// </summary>
    private bool InView(MeshRenderer r)
    {
        ShapeLayout.WorldBox(r.size, r.offset, r.transform.localToWorldMatrix, out var c, out var half);
        float top = c.Y + half.Y, bottom = MathF.Min(c.Y - half.Y, GroundY);
        var extent = new Vector3(half.X * 1.5f + 0.3f, (top - bottom) * 0.5f + 0.3f, half.Z * 1.5f + 0.3f);
        return frustum.MayShow(new Vector3(c.X, (top + bottom) * 0.5f, c.Z), extent.Length());
    }

    // PERF: read for every figure every frame, so by id rather than by name.
    private static readonly int WalkingSpeedId = Animator.StringToHash("WalkingSpeed");
    private static readonly int SpeedId = Animator.StringToHash("speed");

    private Matrix4x4 PoseOf(MeshRenderer r, CharacterLook.Kind kind)
    {
        var animator = r.GetComponentInParent<Animator>();
        if (animator == null || !animator.IsActiveAndEnabled) return Matrix4x4.Identity;
        float speed = MathF.Max(animator.GetFloat(WalkingSpeedId), animator.GetFloat(SpeedId));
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
        var effects = world.Enabled<ParticleEffect>();
        int drawn = 0;
        var cubes = Opaque[(int)UnitMesh.Cube];
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e == null || !e.IsDrawn || e.ParticleCount == 0) continue;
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
        var highlights = world.Enabled<HighlightEffect>();
        for (int i = 0; i < highlights.Count; i++)
        {
            var h = highlights[i];
            if (h == null || !h.IsVisible) continue;
            float alpha = MathF.Min(1f, (h.highlighted ? 0.35f : 0f) + 0.45f * Math.Clamp(h.innerGlow, 0f, 1f));
            if (alpha <= 0.01f) continue;
            var glow = h.glowColor.WithAlpha(h.glowColor.a * alpha);
            glowTargets.Clear();
            h.gameObject.GetComponentsInChildren(glowTargets);
            int start = Glow.Count;
            for (int j = 0; j < glowTargets.Count; j++)
            {
                var r = glowTargets[j];
                if (r.IsDrawn && InView(r)) AddRenderer(r, ColorOf(r), glow, Glow);
            }
            if (Glow.Count > start) GlowRuns.Add(new GlowRun { start = start, count = Glow.Count - start, seeThrough = h.seeThrough });
        }
    }

    // PERF: one draw call per mesh and depth mode instead of one per glowing object: the glows are flat colours,
    // so their order among themselves does not show.
    private void BatchGlows()
    {
        for (int g = 0; g < GlowRuns.Count; g++)
        {
            var run = GlowRuns[g];
            var into = run.seeThrough ? GlowOver : GlowInPlace;
            for (int i = run.start; i < run.start + run.count; i++)
            {
                var list = into[(int)Glow.Meshes[i]];
                list.AddPacked(Glow.Meshes[i], Glow.Matrices[i]);
            }
        }
    }

    private void AddShadow(World w, MeshRenderer r, float alpha)
    {
        if (!r.castShadow) return;
        var world = r.transform.localToWorldMatrix;
        float ground = CachedGroundUnder(w, r, world);
        if (!BlobShadow.TryPlace(r.shape, r.size, r.offset, world, ground, out var centre, out var axisA, out var axisB, out float strength)) return;
        if (ShadowCount == Shadows.Length) Array.Resize(ref Shadows, ShadowCount * 2);
        float lift = ground > GroundY + 0.01f ? RaisedShadowLift : ShadowLift;
        var m = GlSpace.ToRaylib(GroundQuad(centre + new Vector3(0f, lift, 0f), axisA, axisB));
        m.M44 = ShadowDarkness * strength * MathF.Min(1f, alpha);
        Shadows[ShadowCount++] = m;
    }

    private struct GroundEntry
    {
        public Vector3 origin;
        public float ground;
        public int frame;
    }

    /// <summary>A raised shape that has not moved asks again after this many frames at the latest (plus up to as many again, spread per shape).</summary>
    public const int GroundRefreshFrames = 30;
    private readonly Dictionary<MeshRenderer, GroundEntry> grounds = new();
    private readonly List<MeshRenderer> groundsGone = new();
    private int planFrame;

    /// <summary>Rays cast for shadows in the last frame (the rest came from the cache).</summary>
    public int ShadowRays { get; private set; }

    // PERF: a ray per raised shape per frame was most of the plan for a level of stacked boxes and roofs. A shape
    // that stays where it is keeps its answer, checked again now and then (something may have moved in or out
    // under it); one that moves asks at once.
    private float CachedGroundUnder(World w, MeshRenderer r, in Matrix4x4 world)
    {
        ShapeLayout.WorldBox(r.size, r.offset, world, out var c, out var half);
        float bottom = c.Y - half.Y;
        if (bottom < GroundY + RaisedAbove) return GroundY;
        var origin = new Vector3(c.X, bottom, c.Z);
        int age = GroundRefreshFrames + (RuntimeHelpers.GetHashCode(r) & 0x7fffffff) % GroundRefreshFrames;
        if (grounds.TryGetValue(r, out var e) && Vector3.DistanceSquared(e.origin, origin) < 1e-6f && planFrame - e.frame < age)
            return e.ground;
        float ground = GroundUnder(w, r, c, bottom);
        ShadowRays++;
        grounds[r] = new GroundEntry { origin = origin, ground = ground, frame = planFrame };
        return ground;
    }

    /// <summary>Forgets the shadows of shapes that are gone, now and then.</summary>
    private void PruneGrounds()
    {
        if (planFrame % 600 != 0 || grounds.Count == 0) return;
        groundsGone.Clear();
        foreach (var (r, e) in grounds)
            if (r.IsDestroyed || planFrame - e.frame > 4 * GroundRefreshFrames) groundsGone.Add(r);
        for (int i = 0; i < groundsGone.Count; i++) grounds.Remove(groundsGone[i]);
        groundsGone.Clear();
    }

    /// <summary>
    /// The height of whatever a raised shape stands over (a roof, a table, a stack's bottom box), so its shadow
    /// falls there; the ground plane for shapes on the ground. Colliders of the shape's own hierarchy are looked
    /// through, so a figure does not shadow its own shoulders: those on the shape's own object, its parents and its
    /// children. Not everything under the same scene root: a level built inside one root object would look
    /// through every roof in it.
    /// </summary>
    private static float GroundUnder(World w, MeshRenderer r, Vector3 c, float bottom)
    {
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
        var colliders = world.Enabled<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null || !c.isTrigger) continue;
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
