/*
 * Covers two helpers: LockCameraY, which pins the height of a virtual camera, and LookAt, which
 * turns an object towards a target. The first is tested through the whole camera update, so both
 * the height and the aim made from it are seen on the main camera. The second is tested on plain
 * objects, with a target given by the test or with the main camera, which LookAt takes when it has
 * none. Directions are compared by dot products near 1, which leaves room for rounding.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.AnimationCameras;

public class CameraUtilityTests
{
    public CameraUtilityTests() { Log.ToStandardError = false; }

    private static Camera MainCamera(Vector3 at, Quaternion rotation)
    {
        var o = SceneObject.Create("Main Camera", null, at);
        o.transform.rotation = rotation;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void LockCameraYHoldsTheHeightWhileTheTargetJumpsAndAimsFromThere()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var main = MainCamera(Vector3.Zero, Quaternion.Identity);
        var player = SceneObject.Create("player");
        var rig = SceneObject.Create("player camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.Follow = player.transform;
        vcam.LookAt = player.transform;
        vcam.followOffset = new Vector3(0, 12, -8);
        var lockY = rig.AddComponent<LockCameraY>();
        // Despite its name, this field sets the height: the assertions below find its value in Y.
        Assert.Equal(16f, lockY.m_ZPosition);

        // Without the lock the offset of 12 would put the camera at 12, 15.5 and 10. X and Z still
        // follow the target: 4 + 0 and 2 - 8 = -6.
        foreach (var h in new[] { 0f, 3.5f, -2f })
        {
            player.transform.position = new Vector3(4, h, 2);
            host.Step();
            Assert.Equal(16f, main.transform.position.Y);
            Assert.Equal(new Vector3(4, 16, -6), vcam.State.position);
            var toPlayer = Vector3.Normalize(player.transform.position - main.transform.position);
            Assert.True(Vector3.Dot(main.transform.forward, toPlayer) > 0.9999f);
        }

        lockY.m_ZPosition = 9f;
        host.Step();
        Assert.Equal(9f, main.transform.position.Y);
    }

    /// <summary>
    /// A null target is not assigned, so that LookAt is left to find its default by itself.
    /// </summary>
    private static (SceneObject label, LookAt look) Label(Vector3 at, Transform target = null, Vector3 rotation = default)
    {
        var o = SceneObject.Create("label", null, at);
        var look = o.AddComponent<LookAt>();
        if (target != null) look.target = target;
        look.rotation = rotation;
        return (o, look);
    }

    [Fact]
    public void LookAtFacesTheTargetWithTheTargetsUp()
    {
        using var host = new HeadlessHost();
        // The roll tilts the camera's up away from the world's, so a label that used the world's
        // up would fail the second check.
        var cam = MainCamera(new Vector3(2, 5, -10), MathUtil.Euler(15, 10, 30)); // rolled
        var (label, _) = Label(new Vector3(1, 0, 3));
        host.Step();
        var t = label.transform;
        var d = Vector3.Normalize(cam.transform.position - t.position);
        Assert.True(Vector3.Dot(t.forward, d) > 0.9999f);
        // The up of the label is d × (−camera right): the camera's own up turned to be square to d.
        var up = Vector3.Normalize(Vector3.Cross(d, -cam.transform.right));
        Assert.True(Vector3.Dot(t.up, up) > 0.9999f);
    }

    [Fact]
    public void LookAtAppliesTheExtraRotationAfterFacing()
    {
        using var host = new HeadlessHost();
        var target = SceneObject.Create("target", null, new Vector3(0, 0, -10));
        // Facing the target means looking along -Z; the half turn about Y brings forward to +Z and
        // leaves up unchanged.
        var (label, _) = Label(Vector3.Zero, target.transform, new Vector3(0, 180, 0));
        host.Step();
        // Faces the target, then turned half round: readable text points away from it.
        Assert.True(Vector3.Dot(label.transform.forward, Vector3.UnitZ) > 0.9999f);
        Assert.True(Vector3.Dot(label.transform.up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void LookAtWithoutTargetAndWithoutMainCameraDoesNothing()
    {
        using var host = new HeadlessHost();
        var start = MathUtil.Euler(0, 37, 0);
        var (label, look) = Label(Vector3.Zero);
        label.transform.rotation = start;
        // Several frames without any camera must neither turn the label nor settle its target, or
        // the camera made later would not be picked up.
        host.Step(3);
        Assert.Null(look.target);
        Assert.Equal(start, label.transform.rotation);

        // A camera made after the label is still taken as its default target.
        var cam = MainCamera(new Vector3(0, 0, 5), Quaternion.Identity);
        host.Step();
        Assert.Same(cam.transform, look.target);
        Assert.True(Vector3.Dot(label.transform.forward, Vector3.UnitZ) > 0.9999f);
    }

    [Fact]
    public void LookAtStopsWhenItsAuthoredTargetIsGone()
    {
        using var host = new HeadlessHost();
        // Stands on +Z while the target lies on +X, so falling back to the camera would turn the
        // label by a visible 90 degrees.
        MainCamera(new Vector3(0, 0, 5), Quaternion.Identity);
        var target = SceneObject.Create("target", null, new Vector3(10, 0, 0));
        var (label, _) = Label(Vector3.Zero, target.transform);
        host.Step();
        var facing = label.transform.rotation;
        EngineObject.Destroy(target);
        host.Step(2);
        Assert.Equal(facing, label.transform.rotation); // does not turn to the camera instead
    }
}
