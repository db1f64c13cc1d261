/*
 * Checks that changes made to colliders by code are seen by queries at once and by contacts in the
 * next step, and that settings carry over to copies and load from level files. The theory rests on
 * two helpers that share the same kind names: Make builds a trigger that stays clear of the
 * origin, and Reach changes one setting so that it covers the origin, or puts it back. A sensor at
 * the origin logs the trigger events, while OverlapSphere and Raycast ask for the same volume
 * directly.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using PhysicsApi = Holdout.Runtime.Physics;

namespace Holdout.Tests.Physics;

/// <summary>Colliders whose size or placement is changed by code, between steps and on copies.</summary>
public class ColliderSettingsTests
{
    public ColliderSettingsTests() => Log.ToStandardError = false;

    /// <summary>
    /// Keeps the events in order with the other object's name. The log is not cleared during a
    /// test, so each expected list also proves that no event came twice.
    /// </summary>
    private sealed class Heard : Behaviour
    {
        public readonly List<string> log = new();
        protected internal override void OnTriggerEnter(Collider other) => log.Add("enter " + other.gameObject.name);
        protected internal override void OnTriggerExit(Collider other) => log.Add("exit " + other.gameObject.name);
    }

    /// <summary>
    /// Has no behaviour of its own; it marks the sensor, which has no Rigidbody, as a physics
    /// mover.
    /// </summary>
    private sealed class Walker : Behaviour, IPhysicsMover { }

    /// <summary>A trigger standing 10 m from the origin, too small to reach it.</summary>
    private static Collider Make(string kind)
    {
        var o = SceneObject.Create("volume", null, new Vector3(10, 0, 0));
        Collider c;
        switch (kind)
        {
            case "box size":
            case "box centre":
                c = o.AddComponent<BoxCollider>();
                break;
            case "capsule direction":
                var upright = o.AddComponent<CapsuleCollider>();
                // Half of 22 is 11, so turned along x from its place at 10 it spans about -1 to
                // 21, while upright it stays near x = 10.
                upright.height = 22f; // lying along x it reaches the origin
                c = upright;
                break;
            case "controller height":
                // Upright, so standing 10 m above the origin instead.
                o.transform.position = new Vector3(0, 10, 0);
                c = o.AddComponent<CharacterController>();
                break;
            case "controller radius":
            case "controller centre":
                c = o.AddComponent<CharacterController>();
                break;
            // Takes both sphere kinds. An unknown kind would get a sphere too, but Reach would
            // leave it unchanged, so a new kind needs its case in both methods.
            default:
                c = o.AddComponent<SphereCollider>();
                break;
        }
        c.isTrigger = true;
        return c;
    }

    /// <summary>A change of one setting that makes the trigger reach over the origin; undone by <paramref name="undo"/>.</summary>
    private static void Reach(Collider c, string kind, bool undo)
    {
        // A radius of 11, or half of a length of 22, goes 1 m past the origin from 10 m away, and
        // a centre shifted by -10 lands right on it. The undo values leave the origin uncovered
        // again.
        switch (kind)
        {
            case "sphere radius": ((SphereCollider)c).radius = undo ? 0.5f : 11f; break;
            case "sphere centre": ((SphereCollider)c).center = undo ? Vector3.Zero : new Vector3(-10, 0, 0); break;
            case "box size": ((BoxCollider)c).size = undo ? Vector3.One : new Vector3(22, 1, 1); break;
            case "box centre": ((BoxCollider)c).center = undo ? Vector3.Zero : new Vector3(-10, 0, 0); break;
            case "capsule direction": ((CapsuleCollider)c).direction = undo ? 1 : 0; break;
            case "controller radius": ((CharacterController)c).radius = undo ? 0.5f : 11f; break;
            case "controller height": ((CharacterController)c).height = undo ? 2f : 22f; break;
            case "controller centre": ((CharacterController)c).center = undo ? Vector3.Zero : new Vector3(-10, 0, 0); break;
        }
    }

    [Theory]
    [InlineData("sphere radius")]
    [InlineData("sphere centre")]
    [InlineData("box size")]
    [InlineData("box centre")]
    [InlineData("capsule direction")]
    [InlineData("controller radius")]
    [InlineData("controller height")]
    [InlineData("controller centre")]
    public void AChangedSettingIsSeenByTheNextQueryAndStep(string kind)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var sensor = SceneObject.Create("sensor", null, Vector3.Zero);
        var ball = sensor.AddComponent<SphereCollider>();
        ball.radius = 0.2f;
        ball.isTrigger = true;
        sensor.AddComponent<Walker>();
        var heard = sensor.AddComponent<Heard>();
        var volume = Make(kind);
        // Lets the volume settle in its small form first, so the change below has to update a
        // collider that the physics already knows.
        host.Step(2);
        Assert.Empty(heard.log);
        Assert.DoesNotContain(volume, PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));

        // Seen by a query before any step: the collider is in its new cells, not only its old ones.
        Reach(volume, kind, undo: false);
        Assert.Contains(volume, PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));
        // The sensor's own ball of radius 0.2 lies on this ray as well, so the volume's surface
        // has to come first.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(volume, hit.collider);
        host.Step(1);
        Assert.Equal(new[] { "enter volume" }, heard.log);

        Reach(volume, kind, undo: true);
        // Shrinking away counts as leaving: the exit comes with the next step although neither
        // object has moved.
        host.Step(1);
        Assert.Equal(new[] { "enter volume", "exit volume" }, heard.log);
        Assert.DoesNotContain(volume, PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void AStaticColliderMovedByCodeIsFoundWhereItIsAtOnce()
    {
        using var host = new HeadlessHost();
        var wall = SceneObject.Create("wall", null, new Vector3(40, 0, 0)).AddComponent<BoxCollider>();
        // Registers the wall at its old place. No step follows the move, so the queries have to
        // notice the new position themselves.
        host.Step();
        wall.transform.position = new Vector3(0, 0, 5);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.collider);
        // The wall's centre is at 5 and its near face half a metre closer: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(40, 0, 0), 1f));
    }

    [Fact]
    public void ABodysColliderThatBecomesATriggerNoLongerHoldsItUp()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ground = SceneObject.Create("ground", null, new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
        ground.size = new Vector3(20, 1, 20);
        var piece = SceneObject.Create("piece", null, new Vector3(0, 1, 0));
        var box = piece.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 0.5f, 0.5f);
        piece.AddComponent<Rigidbody>();
        host.Step(100);
        // The ground's top is at -0.5 + 0.5 = 0, so the half-metre box rests with its centre near
        // 0.25.
        Assert.InRange(piece.transform.position.Y, 0.2f, 0.3f);

        // A trigger part is no body part: the piece falls through the ground.
        box.isTrigger = true;
        // The piece may have fallen asleep during the 100 steps, so it is woken by hand; the test
        // does not ask whether the trigger flag alone would wake it.
        piece.GetComponent<Rigidbody>().WakeUp();
        // 30 steps are 0.6 s, in which a free fall at 9.81 m/s² covers about 1.8 m: from 0.25 to
        // well below -1.
        host.Step(30);
        Assert.True(piece.transform.position.Y < -1f, $"at {piece.transform.position.Y}");
    }

    [Fact]
    public void CopiesOfATemplateKeepTheirCollidersSettings()
    {
        using var host = new HeadlessHost();
        // Each shape gets settings of its own, on the root and on two children, so a copy that
        // lost a value or mixed up the parts would fail the comparisons.
        var template = SceneObject.CreateTemplate("crate");
        var box = template.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 3, 4);
        box.center = new Vector3(0, 1.5f, 0);
        box.isTrigger = true;
        box.triggerMask = 1 << 5;
        var pole = SceneObject.Create("pole", template.transform, Vector3.Zero).AddComponent<CapsuleCollider>();
        pole.radius = 0.25f;
        pole.height = 5f;
        pole.direction = 2;
        pole.center = new Vector3(0, 0, 1);
        var ball = SceneObject.Create("ball", template.transform, Vector3.Zero).AddComponent<SphereCollider>();
        ball.radius = 0.75f;
        ball.center = Vector3.UnitY;

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var b = copy.GetComponent<BoxCollider>();
        Assert.Equal((new Vector3(2, 3, 4), new Vector3(0, 1.5f, 0), true, 1 << 5), (b.size, b.center, b.isTrigger, b.triggerMask));
        var p = copy.GetComponentInChildren<CapsuleCollider>();
        Assert.Equal((0.25f, 5f, 2, new Vector3(0, 0, 1)), (p.radius, p.height, p.direction, p.center));
        var s = copy.GetComponentInChildren<SphereCollider>();
        Assert.Equal((0.75f, Vector3.UnitY), (s.radius, s.center));
        // The copy's shapes are built from them: the box stands 3 m tall from the ground at its new place.
        Assert.Equal(new Vector3(9, 0, -2), b.bounds.min);
        // The copy stands at x = 10 with size (2, 3, 4) and centre (0, 1.5, 0), which gives 10 ±
        // 1, 1.5 ± 1.5 and 0 ± 2.
        Assert.Equal(new Vector3(11, 3, 2), b.bounds.max);
    }

    [Fact]
    public void ALevelFileSetsAColliderBySettingName()
    {
        using var host = new HeadlessHost(seed: 1);
        var context = new LevelContext { money = new CurrencyData { id = "money" } };
        // The keys under "set" name a component and one of its fields, joined by a dot. A number
        // fills a float field and a list of three fills a vector.
        const string text = """
            { "name": "A", "id": "a", "stages": [ { "start": [0, 0, 0],
              "objects": [ { "template": "coin", "name": "Big Coin", "at": [1, 0, 2],
                             "set": { "SphereCollider.radius": 2.5, "SphereCollider.center": [0, 1, 0] } } ] } ] }
            """;
        var level = LevelFileLoader.Load(System.Text.Encoding.UTF8.GetBytes(text), "t.json", context);
        // The stage has no name in the text and is found as "Stage 1", while the coin goes by its
        // "name" and not by its template.
        var sphere = level.template.transform.Find("Stage 1/Big Coin").GetComponent<SphereCollider>();
        Assert.Equal((2.5f, new Vector3(0, 1, 0)), (sphere.radius, sphere.center));
    }
}
