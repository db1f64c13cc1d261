/*
 * Checks what FramePlan.Build selects from a world for drawing. Each test sets up objects in a
 * headless host, steps it, builds a plan and reads its lists: opaque instances by unit mesh,
 * translucent ones in order, glow runs, floor rings and shadows. Matrices carry the colour too,
 * which InstanceList.ColorOf reads back. Shadow heights are remembered between builds of the same
 * plan, so the tests for ground rays and allocation reuse one plan, while the others build it
 * once.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Tests.Desktop;

public class FramePlanTests
{
    /// <summary>
    /// Sums over all the mesh lists, so a test can count opaque instances without knowing which
    /// mesh or detail was picked.
    /// </summary>
    private static int OpaqueCount(FramePlan plan) => plan.Opaque.Sum(l => l.Count);

    private static MeshRenderer Box(string name, Vector3 at, Color color)
        => MeshRenderer.Add(SceneObject.Create(name, null, at), PrimitiveShape.Box, color);

    [Fact]
    public void OnlyWhatIsShownIsPlanned()
    {
        using var host = new HeadlessHost();
        Box("shown", Vector3.Zero, Color.Red);
        Box("hidden", Vector3.Zero, Color.Red).visible = false;
        Box("disabled", Vector3.Zero, Color.Red).enabled = false;
        Box("inactive", Vector3.Zero, Color.Red).gameObject.SetActive(false);
        // A fully clear colour counts as hidden: it goes into neither the opaque nor the
        // translucent list, as DrawnCount below confirms.
        Box("clear", Vector3.Zero, Color.Red.WithAlpha(0f));
        host.Step();
        var plan = new FramePlan();
        plan.Build(host.World);
        Assert.Equal(1, OpaqueCount(plan));
        Assert.Equal(1, plan.DrawnCount);
        Assert.Equal(Color.Red, InstanceList.ColorOf(plan.Opaque[(int)UnitMesh.Cube].Matrices[0]));
        Assert.Equal(1, plan.ShadowCount);
    }

    [Fact]
    public void ShapesOutOfViewAreLeftOutAndSmallOnesGetLowerDetailMeshes()
    {
        using var host = new HeadlessHost(); // a 540 x 960 screen
        var cam = SceneObject.Create("Main Camera", null, new Vector3(0f, 1f, 0f));
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().fieldOfView = 60f;
        void Ball(string name, Vector3 at, float size) => MeshRenderer.Add(SceneObject.Create(name, null, at), PrimitiveShape.Sphere, Color.Red, new Vector3(size));
        Ball("ahead", new Vector3(0f, 1f, 4f), 1f);                   // about 200 px across: full detail
        Ball("further ahead", new Vector3(0f, 1f, 30f), 1f);          // about 28 px: low detail
        Ball("far ahead", new Vector3(0f, 1f, 90f), 1f);              // about 9 px: least detail
        // At depth 12 the view reaches about 3.84 to the side. The ball's centre at 4.2 is
        // outside, but its radius of 0.5 brings its edge to 3.7, so culling by centre alone would
        // wrongly drop it.
        Ball("on the left edge", new Vector3(-4.2f, 1f, 12f), 1f);    // half a ball in view (the view is 0.32 wide per unit of depth each side)
        Ball("behind", new Vector3(0f, 1f, -5f), 1f);
        Ball("far to the right", new Vector3(30f, 1f, 10f), 1f);
        Ball("past the far plane", new Vector3(0f, 1f, 1200f), 1f);
        host.Step();
        var plan = new FramePlan();
        plan.Build(host.World);
        Assert.Equal(4, plan.DrawnCount);
        // These are the ball ahead and the one on the left edge, which at depth 12 is still about
        // 69 px across.
        Assert.Equal(2, plan.Opaque[(int)UnitMesh.Sphere].Count);
        Assert.Equal(1, plan.Opaque[(int)UnitMesh.SphereLow].Count);
        Assert.Equal(1, plan.Opaque[(int)UnitMesh.SphereTiny].Count);
        // Shadows follow the same selection: the three balls out of view cast none in the plan.
        Assert.Equal(4, plan.ShadowCount);
    }

    [Fact]
    public void ACylindersDetailFollowsItsWidthNotItsHeight()
    {
        using var host = new HeadlessHost(); // a 540 x 960 screen
        var cam = SceneObject.Create("Main Camera", null, new Vector3(0f, 1f, 0f));
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().fieldOfView = 60f;
        // 30 units ahead a unit is about 28 px: a pole 0.5 wide and 4 tall is 14 px across, 110 px tall.
        MeshRenderer.Add(SceneObject.Create("pole", null, new Vector3(0f, 1f, 30f)), PrimitiveShape.Cylinder, Color.Red, new Vector3(0.5f, 4f, 0.5f));
        // A flat drum 4 wide and 0.5 tall is 110 px across.
        MeshRenderer.Add(SceneObject.Create("drum", null, new Vector3(3f, 1f, 30f)), PrimitiveShape.Cylinder, Color.Red, new Vector3(4f, 0.5f, 4f));
        host.Step();
        var plan = new FramePlan();
        plan.Build(host.World);
        // The pole's 110 px height would earn the full mesh. Its 14 px width decides, since
        // roundness shows only across the axis.
        Assert.Equal(1, plan.Opaque[(int)UnitMesh.CylinderTiny].Count);
        Assert.Equal(1, plan.Opaque[(int)UnitMesh.Cylinder].Count);
    }

    [Fact]
    public void TranslucentShapesComeFarthestFirstAfterTheOpaqueOnes()
    {
        using var host = new HeadlessHost();
        var cam = SceneObject.Create("cam", null, new Vector3(0f, 0f, -10f));
        cam.AddComponent<Camera>();
        // The boxes are created as near, far, middle, so neither creation order nor its reverse
        // gives the expected result. Their distances from the camera are 10, 18 and 14.
        Box("near", new Vector3(0f, 0f, 0f), new Color(1f, 0f, 0f, 0.5f));
        Box("far", new Vector3(0f, 0f, 8f), new Color(0f, 0f, 1f, 0.5f));
        Box("middle", new Vector3(0f, 0f, 4f), new Color(0f, 1f, 0f, 0.5f));
        host.Step();
        var plan = new FramePlan();
        plan.Build(host.World);
        Assert.Equal(0, OpaqueCount(plan));
        Assert.Equal(3, plan.SeeThrough.Count);
        var order = Enumerable.Range(0, 3).Select(i => InstanceList.ColorOf(plan.SeeThrough.Matrices[i])).ToArray();
        // Farthest first means blue, green, red, so the green channel reads 0, 1, 0; the next two
        // lines tell the outer boxes apart. Blending needs this order, because a nearer surface
        // has to be mixed over what lies behind it.
        Assert.Equal(new[] { 0f, 1f, 0f }, order.Select(c => c.g));
        Assert.Equal(1f, order[0].b);
        Assert.Equal(1f, order[2].r);
    }

    [Fact]
    public void HighlightedObjectsGetAGlowRunInTheirGlowColour()
    {
        using var host = new HeadlessHost();
        var r = Box("survivor", Vector3.Zero, Color.White);
        r.kind = "survivor";
        var glow = r.gameObject.AddComponent<HighlightEffect>();
        glow.highlighted = true;
        glow.glowColor = Color.Green;
        Box("plain", Vector3.One, Color.White).gameObject.AddComponent<HighlightEffect>(); // not highlighted
        host.Step();
        var plan = new FramePlan();
        plan.Build(host.World);
        // Only one run may exist, so the component alone is not enough: the plain box has one but
        // is not highlighted.
        var run = Assert.Single(plan.GlowRuns);
        Assert.True(run.seeThrough);
        Assert.True(run.count > 3); // the whole figure: body, head and arms
        // A run is a slice of the shared Glow list, given by start and count. Alpha is checked as
        // a range because only the hue is taken directly from glowColor.
        for (int i = run.start; i < run.start + run.count; i++)
        {
            var c = InstanceList.ColorOf(plan.Glow.Matrices[i]);
            Assert.Equal((0f, 1f, 0f), (c.r, c.g, c.b));
            Assert.InRange(c.a, 0.2f, 0.9f);
        }
    }

    [Fact]
    public void ZonesOnTheFloorGetRingsButVolumesOnMoversDoNot()
    {
        using var host = new HeadlessHost();
        var zone = SceneObject.Create("zone", null, new Vector3(0f, 0.5f, 0f)).AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(2f, 1f, 2f);
        SceneObject.Create("wall").AddComponent<BoxCollider>().size = new Vector3(3f, 2f, 1f); // solid: no ring
        var walker = SceneObject.Create("walker");
        // The trigger sits on a child, and the rigid body on its parent is what marks it as part
        // of a mover.
        walker.AddComponent<Rigidbody>().isKinematic = true;
        var bite = SceneObject.Create("bite", walker.transform).AddComponent<SphereCollider>();
        bite.isTrigger = true;
        bite.radius = 1f;
        host.Step();
        var plan = new FramePlan();
        plan.Build(host.World);
        Assert.Equal(1, plan.RingCount);
        var ring = plan.Rings[0];
        // In raylib's layout the translation is in the last column, which leaves these bottom row
        // cells free to carry ring data. The zone is 2 by 2, so both halves are 1.
        Assert.Equal((1f, 1f, 1f), (ring.M41, ring.M42, ring.M43)); // half size 1 by 1, square
    }

    /// <summary>
    /// With one shared root, the crate and the roof belong to the same hierarchy. A rule that
    /// skipped all colliders under the caster's root would then also skip the roof and drop the
    /// crate's shadow to the ground.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the way a level is built: everything inside one root object
    public void ShadowsFallOnWhatARaisedShapeStandsOverButNotOnItsOwnBody(bool underOneRoot)
    {
        using var host = new HeadlessHost();
        var level = underOneRoot ? SceneObject.Create("level").transform : null;
        // Centre 1.5 and height 3 put the top at 3, just under the crate, whose centre is at 3.5.
        var roof = SceneObject.Create("roof", level, new Vector3(0f, 1.5f, 0f)).AddComponent<BoxCollider>();
        roof.size = new Vector3(4f, 3f, 4f);
        Box("crate on the roof", new Vector3(0f, 3.5f, 0f), Color.Red).transform.SetParent(level, true);
        // A figure beside the building, with a head of its own above its body's collider.
        var body = SceneObject.Create("body", level, new Vector3(6f, 1f, 0f));
        body.AddComponent<CapsuleCollider>();
        // Straight below the head is the capsule of its own parent. That must be ignored, or the
        // shadow would lie on the figure's shoulders instead of the ground.
        MeshRenderer.Add(SceneObject.Create("head", body.transform, new Vector3(0f, 1.3f, 0f)), PrimitiveShape.Sphere, Color.White, new Vector3(0.5f));
        host.Step();
        var plan = new FramePlan();
        plan.Build(host.World);
        Assert.Equal(2, plan.ShadowCount);
        // Sorted by height, so the assertions do not depend on the order in which shadows are
        // planned: first the head's on the ground, then the crate's on the roof.
        var heights = Enumerable.Range(0, 2).Select(i => plan.Shadows[i].M24).OrderBy(y => y).ToArray(); // raylib keeps y in the last column
        Assert.Equal(FramePlan.GroundY + FramePlan.ShadowLift, heights[0], 3);
        Assert.Equal(3f + FramePlan.RaisedShadowLift, heights[1], 3);
    }

    [Fact]
    public void AStillShapeKeepsItsShadowWithoutARayAndAMovedOneOrAnOldAnswerAsksAgain()
    {
        using var host = new HeadlessHost();
        var roof = SceneObject.Create("roof", null, new Vector3(0f, 1.5f, 0f)).AddComponent<BoxCollider>();
        roof.size = new Vector3(4f, 3f, 4f);
        var crate = Box("crate", new Vector3(0f, 3.5f, 0f), Color.Red);
        host.Step();
        var plan = new FramePlan();
        // The crate is the only object with a renderer, so its shadow is at index 0. Read it only
        // after a build.
        float ShadowY() => plan.Shadows[0].M24;

        plan.Build(host.World);
        // Tuples compare exactly, so the height is rounded to three decimals first. This holds as
        // long as the lift constants have no finer decimals than that.
        Assert.Equal((1, 3f + FramePlan.RaisedShadowLift), (plan.ShadowRays, MathF.Round(ShadowY(), 3)));
        plan.Build(host.World);
        // Nothing moved between the two builds, so the remembered height is used and no ray is
        // cast.
        Assert.Equal(0, plan.ShadowRays);

        crate.transform.position = new Vector3(5f, 3.5f, 0f); // off the roof: asks at once, falls on the ground
        host.Step();
        plan.Build(host.World);
        Assert.Equal((1, FramePlan.GroundY + FramePlan.ShadowLift), (plan.ShadowRays, MathF.Round(ShadowY(), 3)));

        // Back over the roof, then the roof goes while the crate stands still: within two refresh periods the
        // shadow is back on the ground.
        crate.transform.position = new Vector3(0f, 3.5f, 0f);
        host.Step();
        // This build stores the roof's height again before the roof is destroyed; without it there
        // would be no outdated answer to replace.
        plan.Build(host.World);
        EngineObject.Destroy(roof.gameObject);
        host.Step();
        int builds = 0;
        // Stops at the first build that casts a ray. The upper limit keeps the test from hanging
        // if no refresh comes.
        do { plan.Build(host.World); builds++; } while (plan.ShadowRays == 0 && builds < 2 * FramePlan.GroundRefreshFrames);
        Assert.Equal(1, plan.ShadowRays);
        // The lower bound matters as well: a much earlier ray would mean that answers are not kept
        // for their full period.
        Assert.InRange(builds, FramePlan.GroundRefreshFrames - 1, 2 * FramePlan.GroundRefreshFrames);
        Assert.Equal(FramePlan.GroundY + FramePlan.ShadowLift, ShadowY(), 3);
        // And then it keeps that answer for a while again.
        int rays = 0;
        // The refresh above started a new period, so one build fewer than the period must pass
        // without a ray.
        for (int i = 0; i < FramePlan.GroundRefreshFrames - 1; i++) { plan.Build(host.World); rays += plan.ShadowRays; }
        Assert.Equal(0, rays);
    }

    [Fact]
    public void ParticlesAreSmallCubes()
    {
        using var host = new HeadlessHost();
        var fx = SceneObject.Create("fx").AddComponent<ParticleEffect>();
        fx.burstCount = 5;
        fx.color = Color.Yellow;
        host.Step();
        fx.Play();
        var plan = new FramePlan();
        plan.Build(host.World);
        // The scene has no other shapes, so the five cubes are the burst. They are planned right
        // after Play, without another step.
        Assert.Equal(5, plan.Opaque[(int)UnitMesh.Cube].Count);
    }

    // The window builds the plan every frame; garbage here is a collector pause on screen.
    [Fact]
    public void PlanningTheDemoSceneAllocatesNothingOnceWarm()
    {
        using var host = new HeadlessHost();
        GameScenes.Open(host.World, DemoScene.BuildIndex);
        // Lets the scene run for a while before planning, so the plan is measured on a world in
        // motion rather than on its first frame.
        host.Step(30);
        var plan = new FramePlan();
        // The first builds may grow lists and fill caches; the measured ones must get by with what
        // is already there.
        for (int i = 0; i < 3; i++) plan.Build(host.World);
        // Guards against an empty success: a plan with nothing opaque, translucent, glowing or
        // ringed could allocate nothing without proving much.
        Assert.True(OpaqueCount(plan) > 20 && plan.SeeThrough.Count > 0 && plan.GlowRuns.Count > 0 && plan.RingCount == 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The world is not stepped between these builds, so the count holds the planner's
        // allocations and not the simulation's.
        for (int i = 0; i < 10; i++) plan.Build(host.World);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
