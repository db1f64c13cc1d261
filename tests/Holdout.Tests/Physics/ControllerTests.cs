/*
 * Drives a CharacterController through small scenes built from boxes in a headless host and checks
 * how it falls, slides, climbs and steps, and what it passes through. Each test opens a host, lays
 * the ground, places a character and then steps the host. In the physics steps the Walker turns
 * its walk velocity and its own gravity into a Move and records the hits reported back. The tests
 * then read the controller's position and flags, or those records.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Physics;

public class ControllerTests
{
    public ControllerTests() => Log.ToStandardError = false;

    /// <summary>Walks at a fixed velocity with gravity in the physics steps, as the player's movement does.</summary>
    private sealed class Walker : Behaviour, IControllerColliderHitHandler
    {
        public Vector3 walk;
        public float fall;
        public readonly List<ControllerColliderHit> hits = new();
        public readonly List<string> touched = new();
        private CharacterController cc;
        /// <summary>
        /// Needs the controller to be on the object already, which is why Character adds it before
        /// the Walker.
        /// </summary>
        protected internal override void Awake() => cc = GetComponent<CharacterController>();
        protected internal override void FixedUpdate()
        {
            // Reads the grounded state left by the last Move, so it has to come before this step's
            // Move. On the ground a steady -1 keeps pressing the capsule down so that contact is
            // found again; in the air the speed builds up, by about 0.2 in a 0.02 s step.
            fall = cc.isGrounded ? -1f : fall - 9.81f * Time.deltaTime;
            cc.Move((walk + new Vector3(0, fall, 0)) * Time.deltaTime);
        }
        public void OnControllerColliderHit(ControllerColliderHit hit)
        {
            if (!touched.Contains(hit.collider.name)) touched.Add(hit.collider.name);
            hits.Add(new ControllerColliderHit { collider = hit.collider, point = hit.point, normal = hit.normal, moveDirection = hit.moveDirection });
        }
    }

    private static HeadlessHost Host() => new(frameTime: 0.02f);

    private static BoxCollider Box(string name, Vector3 at, Vector3 size, Quaternion? rot = null)
    {
        var o = SceneObject.Create(name, null, at);
        if (rot.HasValue) o.transform.rotation = rot.Value;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>
    /// Centred at -0.5 with a height of 1, so the walking surface is at y = 0 and position.Y reads
    /// as height above it.
    /// </summary>
    private static void Ground() => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));

    private static (CharacterController cc, Walker w) Character(Vector3 at, Vector3 walk)
    {
        var o = SceneObject.Create("player", null, at);
        var cc = o.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        var w = o.AddComponent<Walker>();
        w.walk = walk;
        return (cc, w);
    }

    [Fact]
    public void FallsToTheGroundAndStaysGrounded()
    {
        using var host = Host();
        Ground();
        var (cc, w) = Character(new Vector3(0, 3, 0), Vector3.Zero);
        host.Step(2); // the first frame starts the walker; it moves from the second
        Assert.False(cc.isGrounded);
        Assert.True(cc.velocity.Y < 0f);
        Assert.True(host.StepUntil(() => cc.isGrounded, 200));
        host.Step(50);
        Assert.True(cc.isGrounded);
        // It rests a skin width above the ground and no longer moves.
        Assert.InRange(cc.transform.position.Y, 0.0f, cc.skinWidth + 0.01f);
        Assert.True(cc.velocity.Length() < 0.05f);
        Assert.Contains("ground", w.touched);
        Assert.Equal(Vector3.UnitY, w.hits[^1].normal, new VecEq(1e-3f));

        // A jump: moving up leaves the ground.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0, 0.5f, 0)));
        Assert.False(cc.isGrounded);
    }

    [Fact]
    public void WallsBlockAndSlideAlongThem()
    {
        using var host = Host();
        Ground();
        var wall = Box("wall", new Vector3(3, 1, 0), new Vector3(1, 2, 40));
        var (cc, w) = Character(new Vector3(0, 0.05f, 0), new Vector3(3, 0, 3)); // diagonally into the wall
        host.Step(100);
        var p = cc.transform.position;
        // Stopped by the wall's face (x = 2.5) at the capsule radius plus skin, but went on along z.
        Assert.InRange(p.X, 2.5f - 0.5f - 0.1f, 2.5f - 0.5f + 0.01f);
        // 100 steps of 0.06 m give just under 6 m along z, so reaching 5 shows that the wall took
        // only the x part of the motion.
        Assert.InRange(p.Z, 5f, 6.1f);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        var hit = w.hits.First(h => h.collider.name == "wall");
        Assert.Equal(-Vector3.UnitX, hit.normal, new VecEq(1e-2f));
        Assert.Equal(2.5f, hit.point.X, 2);

        // Straight into it at a speed that would skip a thin wall in one step: still stopped.
        cc.transform.position = new Vector3(0, 0.05f, -30);
        // At z = -30 the long wall, which ends at z = -20, is out of the way. The thin one has its
        // near face at x = 1.475, and an unblocked 6 m move would end far behind it.
        Box("thin", new Vector3(1.5f, 1, -30), new Vector3(0.05f, 2, 4));
        cc.Move(new Vector3(6, 0, 0));
        Assert.True(cc.transform.position.X < 1.5f);
    }

    /// <summary>
    /// The angles bracket the controller's default slope limit, which Character leaves unchanged:
    /// it has to lie between 40 and 55 degrees.
    /// </summary>
    public static IEnumerable<object[]> Slopes() => new[]
    {
        new object[] { 20f, true },
        new object[] { 40f, true },
        new object[] { 55f, false },
        new object[] { 70f, false },
    };

    [Theory]
    [MemberData(nameof(Slopes))]
    public void WalksUpGentleSlopesAndIsStoppedBySteepOnes(float angle, bool climbs)
    {
        using var host = Host();
        Ground();
        // A ramp rising toward +x from x = 2.
        var rot = MathUtil.Euler(0, 0, angle);
        // Picks the sign of the turn by its result: a ramp that rises toward +x has its up vector
        // leaning toward -x.
        if (Vector3.Transform(Vector3.UnitY, rot).X > 0) rot = MathUtil.Euler(0, 0, -angle);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var along = Vector3.Transform(Vector3.UnitX, rot);
        const float length = 30f;
        // Going half the length along the slope and half the thickness down puts the lower end of
        // the top face at (2, 0, 0), level with the ground.
        Box("ramp", new Vector3(2, 0, 0) + along * (length / 2) - up * 0.5f, new Vector3(length, 1, 6), rot);
        var (cc, _) = Character(new Vector3(0, 0.05f, 0), new Vector3(3, 0, 0));
        host.Step(150); // 9 m of walking
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.Y > 1.5f, $"stayed at {p}");
            Assert.True(cc.isGrounded);
        }
        else
        {
            Assert.True(p.Y < 0.5f, $"climbed to {p}");
            Assert.True(p.X < 3f, $"went through to {p}");
        }
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void StepsUpLowLedgesOnly(float ledge, bool climbs)
    {
        using var host = Host();
        Ground();
        // The near face is at x = 3 and the top at y = ledge. A blocked capsule of radius 0.5
        // halts near x = 2.5, while a climbing one covers about 4.8 m and is still on top, which
        // ends at x = 7.
        Box("ledge", new Vector3(5, ledge / 2, 0), new Vector3(4, ledge, 4));
        var (cc, _) = Character(new Vector3(0, 0.05f, 0), new Vector3(3, 0, 0));
        host.Step(80);
        var p = cc.transform.position;
        if (climbs) { Assert.True(p.X > 4f, $"at {p}"); Assert.True(p.Y > ledge - 0.01f); }
        else Assert.InRange(p.X, 2.3f, 2.51f);
    }

    [Fact]
    public void ControllerIgnoresTriggersItsOwnPartsAndLoosePieces()
    {
        using var host = Host();
        Ground();
        var zone = Box("zone", new Vector3(2, 1, 0), new Vector3(1, 2, 4));
        zone.isTrigger = true;
        var (cc, _) = Character(new Vector3(0, 0.05f, 0), new Vector3(3, 0, 0));
        // A child collider ahead of the capsule travels with it and would hold it back if the
        // controller's own parts counted.
        SceneObject.Create("bag", cc.transform, new Vector3(0.6f, 1, 0)).AddComponent<BoxCollider>();
        var coin = Box("coin", new Vector3(3.5f, 0.1f, 0), new Vector3(0.3f, 0.2f, 0.3f));
        coin.gameObject.AddComponent<Rigidbody>();
        host.Step(100);
        Assert.True(cc.transform.position.X > 5.5f, $"stopped at {cc.transform.position}");

        cc.enabled = false;
        var before = cc.transform.position;
        // A disabled controller must report no contact and stay exactly where it was.
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.UnitX));
        Assert.Equal(before, cc.transform.position);
    }
}
