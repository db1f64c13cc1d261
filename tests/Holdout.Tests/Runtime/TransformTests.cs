/*
 * Checks that setting position and rotation together gives the same pose as setting them
 * separately, while the transform and its child change version just once. Two siblings, a and b,
 * start alike under a turned, scaled parent; a takes the combined call and b the two setters, so b
 * serves as the yardstick.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Runtime;

public class TransformTests
{
    [Fact]
    public void SetPositionAndRotationUnderATurnedScaledParentMovesTheChildrenOnce()
    {
        using var host = new HeadlessHost();
        var parent = SceneObject.Create("parent", null, new Vector3(3, 1, -2));
        parent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var a = SceneObject.Create("a", parent.transform, Vector3.Zero).transform;
        var b = SceneObject.Create("b", parent.transform, Vector3.Zero).transform;
        var below = SceneObject.Create("below", a, Vector3.Zero).transform;
        below.localPosition = new Vector3(0, 0, 1);
        var at = new Vector3(5, 0, 4);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        // Read after the setup, since building the tree may itself raise the versions.
        int version = a.Version, belowVersion = below.Version;
        a.SetPositionAndRotation(at, turn);
        b.position = at;
        b.rotation = turn;
        Assert.Equal(version + 1, a.Version);
        Assert.Equal(belowVersion + 1, below.Version);
        Assert.True(Vector3.Distance(b.position, a.position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(b.rotation, a.rotation)) > 0.9999f);
        Assert.True(Vector3.Distance(at, a.position) < 1e-4f);
        // The grandchild follows: one metre along the child's forward, scaled by the parent.
        Assert.True(Vector3.Distance(at + Vector3.Transform(Vector3.UnitZ * 2, turn), below.position) < 1e-4f);
    }
}
