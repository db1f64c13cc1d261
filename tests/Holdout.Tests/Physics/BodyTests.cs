/*
 * Runs rigid bodies in a headless host and checks where they end up, how fast they move and
 * whether they sleep. Each test opens its host before it creates objects, then places ground and
 * pieces and advances the simulation. A step lasts 0.02 s, so step counts are times: 50 steps make
 * one second. Ground has its top at height 0, which lets the tests read resting heights directly.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Physics;

public class BodyTests
{
    public BodyTests() => Log.ToStandardError = false;

    private static HeadlessHost Host() => new(frameTime: 0.02f);

    private static void Ground(float thickness = 1f)
    {
        // Centred half its thickness below zero, so the top face lies at Y = 0 whatever the
        // thickness: 0.2 gives a centre at -0.1 and faces at 0 and -0.2.
        var g = SceneObject.Create("ground", null, new Vector3(0, -thickness / 2, 0)).AddComponent<BoxCollider>();
        g.size = new Vector3(100, thickness, 100);
    }

    private static Rigidbody Piece(string shape, Vector3 at, Quaternion rot)
    {
        var o = SceneObject.Create(shape, null, at);
        o.transform.rotation = rot;
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.2f, 0.4f); break;
            case "sphere": o.AddComponent<SphereCollider>().radius = 0.15f; break;
            // Any other name gives a capsule, lying along its local z axis because direction is 2.
            default:
                var c = o.AddComponent<CapsuleCollider>();
                c.radius = 0.1f; c.height = 0.6f; c.direction = 2;
                break;
        }
        return o.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void FallingPiecesComeToRestOnTheGround(string shape)
    {
        using var host = Host();
        Ground();
        // Starts tilted and is pushed and spun, so it has to tumble and settle rather than drop
        // flat.
        var body = Piece(shape, new Vector3(0, 3, 0), MathUtil.Euler(25, 40, 10));
        body.AddForce(new Vector3(1, 0, 0.5f), ForceMode.Impulse);
        body.AddTorque(new Vector3(0, 0.2f, 0.3f), ForceMode.Impulse);
        host.Step(5);
        Assert.True(body.transform.position.Y < 3f);
        // The five steps before this show that the piece really falls; 500 more allow it up to 10
        // simulated seconds to fall asleep.
        Assert.True(host.StepUntil(body.IsSleeping, 500), $"still moving at {body.transform.position}, v {body.velocity}");
        var col = body.GetComponent<Collider>();
        var b = col.bounds;
        // Resting on top of the ground, not sunk into it nor floating above.
        Assert.InRange(b.min.Y, -0.03f, 0.03f);
        // A sleeping body has to stay exactly where it is, so one more second is compared without
        // a tolerance.
        var rest = body.transform.position;
        host.Step(50);
        Assert.Equal(rest, body.transform.position);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Fact]
    public void FastPiecesDoNotPassThroughThinGround()
    {
        using var host = Host();
        Ground(0.2f);
        var body = Piece("sphere", new Vector3(0, 2, 0), Quaternion.Identity);
        // At 40 m/s the ball covers 0.8 m per step, more than its own 0.3 m and the ground's 0.2 m
        // together. Leaving gravity aside it would go from 2 by 1.2 and 0.4 to -0.4 without ever
        // overlapping the ground at the end of a step, so the path between steps has to be
        // checked.
        body.velocity = new Vector3(0, -40, 0);
        host.Step(20);
        Assert.True(body.transform.position.Y > 0f, $"fell through to {body.transform.position}");
    }

    [Fact]
    public void ForcesImpulsesAndKinematicBodies()
    {
        using var host = Host();
        var free = Piece("sphere", new Vector3(0, 10, 0), Quaternion.Identity);
        free.useGravity = false;
        free.mass = 2f;
        // An impulse is divided by the mass: 4 / 2 = 2 m/s.
        free.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        host.Step();
        Assert.Equal(2f, free.velocity.X, 4);
        // A velocity change ignores the mass of 2, so 3 goes in and 3 m/s comes out.
        free.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        free.drag = 0f;
        host.Step();
        Assert.Equal(3f, free.velocity.Z, 4);
        // A continuous force over one step: a = F / m for 0.02 s.
        free.AddForce(new Vector3(0, 100, 0), ForceMode.Force);
        host.Step();
        // 100 / 2 × 0.02 = 1 m/s.
        Assert.Equal(1f, free.velocity.Y, 3);
        // Turning pushes take the same modes: a change of spin at once, an angular acceleration over the step.
        free.angularDrag = 0f;
        free.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        host.Step();
        Assert.Equal(2f, free.angularVelocity.Y, 3);
        free.AddTorque(new Vector3(0, 50, 0), ForceMode.Acceleration);
        host.Step();
        // With angular drag off the earlier spin of 2 is kept, and 50 × 0.02 adds 1.
        Assert.Equal(3f, free.angularVelocity.Y, 3);

        var kin = Piece("box", new Vector3(5, 5, 0), Quaternion.Identity);
        kin.isKinematic = true;
        kin.AddForce(Vector3.UnitX * 100f, ForceMode.Impulse);
        host.Step(10);
        // Neither the impulse nor gravity moves a kinematic body; only MovePosition does, and it
        // takes effect in the next step.
        Assert.Equal(new Vector3(5, 5, 0), kin.transform.position);
        kin.MovePosition(new Vector3(6, 5, 0));
        host.Step();
        Assert.Equal(new Vector3(6, 5, 0), kin.transform.position);
    }

    [Fact]
    public void BodiesUnderBodiesMoveOnlyByTheirOwnMotion()
    {
        using var host = Host();
        // A ragdoll-like chain: both fall freely side by side, so the child keeps its offset from the parent.
        var hips = Piece("sphere", new Vector3(0, 50, 0), Quaternion.Identity);
        var leg = SceneObject.Create("leg", hips.transform, new Vector3(0, -0.5f, 0));
        leg.AddComponent<SphereCollider>().radius = 0.1f;
        var legBody = leg.AddComponent<Rigidbody>();
        legBody.velocity = new Vector3(1, 0, 0);
        host.Step(25);
        var offset = leg.transform.position - hips.transform.position;
        // 25 steps are half a second, so 1 m/s sideways gives 0.5 m. If the parent's fall were
        // passed on to the child as well, the child would fall about twice as far and Y would
        // leave -0.5.
        Assert.Equal(new Vector3(0.5f, -0.5f, 0), offset, new VecEq(0.02f));
        Assert.Equal(hips.velocity.Y, legBody.velocity.Y, 3);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("moved")]
    [InlineData("its centre moved")]
    public void SleepingPiecesWakeWhenTheGroundGoes(string how)
    {
        using var host = Host();
        Ground();
        var shelf = SceneObject.Create("shelf", null, new Vector3(0, 1, 0)).AddComponent<BoxCollider>();
        shelf.size = new Vector3(2, 0.2f, 2);
        var body = Piece("box", new Vector3(0, 1.5f, 0), Quaternion.Identity);
        Assert.True(host.StepUntil(body.IsSleeping, 300));
        // The shelf's top is at 1 + 0.1 = 1.1, so a height above 1 means that the piece sleeps on
        // the shelf and not on the ground below.
        Assert.True(body.transform.position.Y > 1f);
        // The support goes in three ways: the object is switched off, its transform moves, or only
        // the collider's centre moves while the transform stays. None of them touches the sleeping
        // body, which still has to wake within one step.
        if (how == "hidden") shelf.gameObject.SetActive(false);
        else if (how == "moved") shelf.transform.position = new Vector3(5, 1, 0);
        else shelf.center = new Vector3(5, 0, 0);
        host.Step();
        Assert.False(body.IsSleeping());
        Assert.True(host.StepUntil(body.IsSleeping, 300));
        // Lying flat on the ground the box has its centre near 0.1, so this height shows that it
        // fell the whole way.
        Assert.True(body.transform.position.Y < 0.3f);
    }
}
