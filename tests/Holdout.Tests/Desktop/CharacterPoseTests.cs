/*
 * Checks the matrices that pose a figure and the colour fade of a body. ActionOf turns an
 * animation state's name into a PoseAction, and Pose turns an action plus motion values into a
 * matrix. The tests send the foot point (y -0.9) and head point (y 0.9) of a 1.8 tall figure
 * through that matrix and look at where they land. Faded is tested apart from this, with a real
 * renderer and its material.
 */
using System.Numerics;
using Holdout.Desktop;

namespace Holdout.Tests.Desktop;

public class CharacterPoseTests
{
    private static readonly Vector3 Size = new(0.7f, 1.8f, 0.7f);

    /// <summary>
    /// Matching goes by meaning, not by exact enum name: both Shooting and Attack give Shoot. Walk,
    /// an empty name and null fall back to None, so a missing state must not throw.
    /// </summary>
    [Theory]
    [InlineData("Dead", PoseAction.Dead)]
    [InlineData("ZombieDeath", PoseAction.Dead)]
    [InlineData("Shooting", PoseAction.Shoot)]
    [InlineData("Attack", PoseAction.Shoot)]
    [InlineData("Eating", PoseAction.Eat)]
    [InlineData("Zombie_out-of-ground", PoseAction.Rise)]
    [InlineData("Scratch", PoseAction.Scratch)]
    [InlineData("Work", PoseAction.Work)]
    [InlineData("Run", PoseAction.Run)]
    [InlineData("Walk", PoseAction.None)]
    [InlineData("", PoseAction.None)]
    [InlineData(null, PoseAction.None)]
    public void ReadsTheActionFromTheStateName(string state, PoseAction expected)
        => Assert.Equal(expected, CharacterPose.ActionOf(state));

    [Fact]
    public void ARisingFigureClimbsOutOfTheGroundAsItsStatePlays()
    {
        float HeadAt(float progress) => Vector3.Transform(new Vector3(0f, 0.9f, 0f),
            CharacterPose.Pose(PoseAction.Rise, 0f, 0f, 0f, Size, Vector3.Zero, progress, lurch: true)).Y;
        Assert.True(HeadAt(0f) < 0f, "at the start the head is still under the ground");
        Assert.True(HeadAt(0f) < HeadAt(0.5f) && HeadAt(0.5f) < HeadAt(1f));
        // At full progress the head is back at its standing height, so the end of the rise joins
        // the normal pose without a jump.
        Assert.Equal(0.9f, HeadAt(1f), 3);
    }

    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(1f, 0.369f)]
    public void ABodyFadesTowardGreyAsItsMaterialSays(float fade, float red)
    {
        using var host = new Holdout.Runtime.HeadlessHost();
        var o = new Holdout.Runtime.SceneObject("body");
        var r = o.AddComponent<Holdout.Runtime.MeshRenderer>();
        r.material.color = new Holdout.Runtime.Color(0.2f, 0.8f, 0.2f);
        // This has to run before SetFloat, because it covers a material on which the fade key was
        // never set.
        Assert.Equal(0.2f, FramePlan.Faded(r, r.material.color).r, 3); // no fade value: its own colour
        r.material.SetFloat(FramePlan.FadeKey, fade);
        Assert.Equal(red, FramePlan.Faded(r, r.material.color).r, 2);
    }

    [Fact]
    public void StandingStillIsNoPose()
        => Assert.Equal(Matrix4x4.Identity, CharacterPose.Pose(PoseAction.None, 0f, 3f, 1f, Size, Vector3.Zero));

    [Fact]
    public void TheDeadLieOnTheGround()
    {
        var m = CharacterPose.Pose(PoseAction.Dead, 0f, 0f, 0f, Size, Vector3.Zero);
        var feet = Vector3.Transform(new Vector3(0f, -0.9f, 0f), m);
        var head = Vector3.Transform(new Vector3(0f, 0.9f, 0f), m);
        Assert.Equal(feet.Y, head.Y, 3);                 // level
        // The allowed heights are -0.9 to -0.5: on the ground, or raised by at most 0.4 so that
        // the lying body does not sink in.
        Assert.InRange(head.Y, 0f - 0.9f, -0.9f + 0.4f); // down at the feet's height, lifted by its thickness
        // Feet and head stay 1.8 apart, so the body is turned and moved but not stretched.
        Assert.Equal(1.8f, Vector3.Distance(feet, head), 3);
    }

    [Fact]
    public void WalkingBobsOffTheGroundButKeepsTheFeetNearIt()
    {
        // Tracks the largest lift over the samples. The range check alone would also pass for a
        // figure that never bobs, so the last assertion demands more than 0.05.
        float highest = 0f;
        for (float t = 0f; t < 2f; t += 0.05f)
        {
            var m = CharacterPose.Pose(PoseAction.None, 1f, t, 0f, Size, Vector3.Zero);
            var feet = Vector3.Transform(new Vector3(0f, -0.9f, 0f), m);
            Assert.InRange(feet.Y, -0.9f - 1e-4f, -0.9f + 0.1f);
            highest = MathF.Max(highest, feet.Y + 0.9f);
        }
        Assert.True(highest > 0.05f);
    }
}
