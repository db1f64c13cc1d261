/*
 * Exercises how virtual cameras drive the main camera: which one is chosen, how the view blends
 * between them, and how following, aiming, extensions and impulses shape the result. Tests set up
 * virtual cameras, step the host, then read the main camera's transform and field of view, because
 * changes reach it during a frame. The brain and the active camera are taken from the host's own
 * world, so each test starts with fresh ones. The last tests leave virtual cameras out and check
 * the projection between world and screen.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.AnimationCameras;

public class CameraTests
{
    public CameraTests() { Log.ToStandardError = false; }

    private static Camera MainCamera()
    {
        var o = SceneObject.Create("Main Camera");
        o.tag = "MainCamera";
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The priority is given after the component has been added, so among cameras of equal priority
    /// made here the order of creation decides which was enabled last.
    /// </summary>
    private static VirtualCamera Vcam(string name, Vector3 at, int priority, float fov = 60f)
    {
        var o = SceneObject.Create(name, null, at);
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.fieldOfView = fov;
        return v;
    }

    [Fact]
    public void HighestPriorityDrivesTheMainCameraAndTiesGoToTheLastEnabled()
    {
        using var host = new HeadlessHost();
        var cameras = host.World.Cameras;
        // A cut shows the chosen camera's exact position after one step; with a blend the view
        // would still be on its way.
        cameras.Brain.defaultBlend = new CameraBlend(CameraBlendStyle.Cut, 0f);
        var main = MainCamera();
        var low = Vcam("low", new Vector3(1, 0, 0), 10);
        var high = Vcam("high", new Vector3(2, 0, 0), 20);
        host.Step();
        Assert.Same(high, cameras.ActiveVirtualCamera);
        Assert.Equal(new Vector3(2, 0, 0), main.transform.position);

        high.gameObject.SetActive(false);
        host.Step();
        Assert.Same(low, cameras.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), main.transform.position);

        // Same priority as low, which is already enabled, so the newcomer wins the tie.
        var tie = Vcam("tie", new Vector3(3, 0, 0), 10);
        host.Step();
        Assert.Same(tie, cameras.ActiveVirtualCamera);
        low.enabled = false;
        low.enabled = true; // enabled again: now the most recent of the two
        host.Step();
        Assert.Same(low, cameras.ActiveVirtualCamera);

        tie.Priority = 11; // a change of priority is seen at once
        host.Step();
        Assert.Same(tie, cameras.ActiveVirtualCamera);
        Assert.True(tie.IsLive);
    }

    [Fact]
    public void SwitchingBlendsWithAnEaseThatIsHalfWayAtHalfTime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var brain = host.World.Cameras.Brain;
        brain.defaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1f);
        var main = MainCamera();
        Vcam("a", new Vector3(0, 0, 0), 10, fov: 40f);
        host.Step();
        // The first virtual camera takes over in a single frame, although the default blend lasts
        // a second: there is no earlier one to blend from.
        Assert.Equal(40f, main.fieldOfView);

        var b = Vcam("b", new Vector3(10, 0, 0), 20, fov: 80f);
        b.transform.rotation = MathUtil.Euler(0, 90, 0);
        host.Step(2);
        Assert.True(brain.IsBlending);
        float early = main.transform.position.X;
        Assert.InRange(early, 0.1f, 2.5f); // eased: slow at first
        // With the two steps before, five frames of 0.1 s make half of the 1 s blend. Each
        // quantity is then midway: X between 0 and 10 is 5, the field of view between 40 and 80 is
        // 60, and the turn is 45 of 90 degrees.
        host.Step(3); // 0.5 s
        Assert.Equal(5f, main.transform.position.X, 3);
        Assert.Equal(60f, main.fieldOfView, 3);
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, main.transform.rotation), 1);
        host.Step(5);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), main.transform.position);
        Assert.Equal(80f, main.fieldOfView);
    }

    [Fact]
    public void AnInterruptedBlendContinuesFromWhereTheViewIs()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        host.World.Cameras.Brain.defaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        var main = MainCamera();
        var a = Vcam("a", Vector3.Zero, 10);
        host.Step();
        var b = Vcam("b", new Vector3(10, 0, 0), 20);
        host.Step(5);
        Assert.Equal(5f, main.transform.position.X, 3);
        // The new blend starts at X = 5, and one frame covers a tenth of the way to 0, which gives
        // 4.5. Starting from b's own place would give 9 instead.
        b.gameObject.SetActive(false); // back to a, from the half-way view
        host.Step();
        Assert.Equal(4.5f, main.transform.position.X, 3);
        Assert.Same(a, host.World.Cameras.ActiveVirtualCamera);
    }

    [Fact]
    public void FollowsAtAWorldOffsetAndAimsAtItsTarget()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var main = MainCamera();
        var player = SceneObject.Create("player", null, new Vector3(1, 0, 1));
        player.transform.rotation = MathUtil.Euler(0, 90, 0); // the offset ignores the target's turn
        var v = Vcam("follow", Vector3.Zero, 10);
        v.Follow = player.transform;
        v.LookAt = player.transform;
        v.followOffset = new Vector3(0, 5, -5);
        host.Step();
        // Target (1, 0, 1) plus offset (0, 5, -5). Had the offset turned with the player, its 5
        // units back would lie along X rather than Z.
        Assert.Equal(new Vector3(1, 5, -4), main.transform.position);
        Assert.Equal(new Vector3(1, 5, -4), v.transform.position);
        var toPlayer = Vector3.Normalize(player.transform.position - main.transform.position);
        Assert.True(Vector3.Dot(main.transform.forward, toPlayer) > 0.9999f);

        // Switched on after the first frame, so the camera begins settled at X = 1 and the
        // player's jump to 11 shows the lag alone.
        v.damping = 1f;
        player.transform.position = new Vector3(11, 0, 1);
        host.Step();
        Assert.InRange(main.transform.position.X, 1.5f, 10.5f); // catching up, not there yet
        host.StepSeconds(1.5f);
        Assert.Equal(11f, main.transform.position.X, 1);

        // With a time scale of 0 the frames carry no game time, so the distance to the new target
        // must not shrink, even though the target is now 20 units away.
        host.World.Time.timeScale = 0f; // paused: a damped camera holds still instead of snapping
        player.transform.position = new Vector3(-9, 0, 1);
        host.Step(3);
        Assert.Equal(11f, main.transform.position.X, 1);
    }

    /// <summary>
    /// Overwrites the height in the state passed by reference and leaves X and Z as the body stage
    /// computed them.
    /// </summary>
    private sealed class RaiseTo : CameraExtension
    {
        public float y = 16f;
        public override void PostBodyStage(VirtualCamera vcam, ref CameraState state, float dt) => state.position.Y = y;
    }

    [Fact]
    public void ExtensionRunsAfterTheBodyAndBeforeTheAim()
    {
        using var host = new HeadlessHost();
        var main = MainCamera();
        var target = SceneObject.Create("target", null, new Vector3(0, 0, 10));
        var v = Vcam("v", Vector3.Zero, 10);
        v.Follow = target.transform;
        v.LookAt = target.transform;
        v.followOffset = new Vector3(0, 2, -10);
        var ext = v.gameObject.AddComponent<RaiseTo>();
        // The body stage puts the camera at (0, 2, 0): target (0, 0, 10) plus the offset. The
        // extension lifts it to 16, so the aim runs along (0, -16, 10); aiming before the lift
        // would give (0, -2, 10).
        host.Step();
        Assert.Equal(16f, main.transform.position.Y);
        // Aimed from the raised position: looking down at the target.
        var expected = Vector3.Normalize(new Vector3(0, -16, 10));
        Assert.True(Vector3.Dot(main.transform.forward, expected) > 0.9999f);
        ext.enabled = false;
        host.Step();
        Assert.Equal(2f, main.transform.position.Y, 4);
    }

    /// <summary>
    /// Deactivates its own camera in the middle of the update, the moment when a change to the set
    /// of active cameras could upset the pass over them.
    /// </summary>
    private sealed class SwitchOffOnce : CameraExtension
    {
        public override void PostBodyStage(VirtualCamera vcam, ref CameraState state, float dt) => vcam.gameObject.SetActive(false);
    }

    [Fact]
    public void ACameraSwitchedOffByAnExtensionDoesNotStopTheOthersFromUpdating()
    {
        using var host = new HeadlessHost();
        var main = MainCamera();
        // The higher priority would make this one the active camera, so second can win in the same
        // frame only if the deactivation is noticed before the choice is made.
        var first = Vcam("first", Vector3.Zero, 20);
        first.gameObject.AddComponent<SwitchOffOnce>();
        Vcam("second", new Vector3(5, 0, 0), 10);
        host.Step();
        Assert.Equal("second", host.World.Cameras.ActiveVirtualCamera.name);
        Assert.Equal(new Vector3(5, 0, 0), main.transform.position);
    }

    [Fact]
    public void ImpulseShakesTheViewAndDiesAway()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var main = MainCamera();
        var v = Vcam("v", new Vector3(0, 5, 0), 10);
        var source = v.gameObject.AddComponent<CameraImpulseSource>();
        host.Step();
        source.GenerateImpulse(2f);
        // The shake swings, so a single frame might catch it near zero; the peak over 20 frames, a
        // third of a second, is compared instead. Its upper bound is the force of 2 times the
        // amplitude, with a little room for rounding.
        float largest = 0f;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            largest = MathF.Max(largest, Vector3.Distance(main.transform.position, new Vector3(0, 5, 0)));
        }
        Assert.InRange(largest, 0.05f, 2f * source.amplitude + 1e-3f);
        // A full duration on top of the 20 frames already run, so the impulse is certainly over
        // and the position can be compared exactly.
        host.StepSeconds(source.duration);
        Assert.Equal(0, host.World.Cameras.ActiveImpulses);
        Assert.Equal(new Vector3(0, 5, 0), main.transform.position);
        Assert.Equal(new Vector3(0, 5, 0), v.transform.position); // the shake never reaches the virtual camera
    }

    [Fact]
    public void DistantImpulseIsNotFelt()
    {
        using var host = new HeadlessHost();
        var main = MainCamera();
        var v = Vcam("v", Vector3.Zero, 10);
        // The source stands 100 units from the camera, twice the dissipation distance set below,
        // so not even a small offset is accepted.
        var source = SceneObject.Create("blast", null, new Vector3(100, 0, 0)).AddComponent<CameraImpulseSource>();
        source.dissipationDistance = 50f;
        host.Step();
        source.GenerateImpulse();
        for (int i = 0; i < 10; i++) { host.Step(); Assert.Equal(Vector3.Zero, main.transform.position); }
    }

    [Fact]
    public void WithoutVirtualCamerasTheMainCameraIsLeftAlone()
    {
        using var host = new HeadlessHost();
        var main = MainCamera();
        // Values unlike the defaults, so a reset of the view would show up as well as a move.
        main.transform.position = new Vector3(3, 4, 5);
        main.fieldOfView = 35f;
        host.Step(3);
        Assert.Equal(new Vector3(3, 4, 5), main.transform.position);
        Assert.Equal(35f, main.fieldOfView);
        Assert.Null(host.World.Cameras.ActiveVirtualCamera);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0)]    // straight ahead: the centre
    [InlineData(3f, 0f, 10f, 1)]    // to the right: right of centre
    [InlineData(-3f, 0f, 10f, 2)]   // to the left
    [InlineData(0f, 3f, 10f, 3)]    // above: higher on screen, smaller y
    [InlineData(0f, -3f, 10f, 4)]   // below
    public void WorldToScreenPointFollowsTheScreenConvention(float x, float y, float z, int where)
    {
        // The centre of a 540 by 960 screen is (270, 480), and Y grows downwards. The Z of the
        // result is the depth ahead of the camera, 10 in each case.
        using var host = new HeadlessHost(width: 540, height: 960);
        var cam = MainCamera();
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(10f, p.Z, 4);
        switch (where)
        {
            case 0: Assert.Equal(270f, p.X, 2); Assert.Equal(480f, p.Y, 2); break;
            case 1: Assert.True(p.X > 270f); Assert.Equal(480f, p.Y, 2); break;
            case 2: Assert.True(p.X < 270f); break;
            case 3: Assert.True(p.Y < 480f); Assert.Equal(270f, p.X, 2); break;
            case 4: Assert.True(p.Y > 480f); break;
        }
    }

    [Fact]
    public void ProjectionAgreesWithTheScreenRayAndTheCameraTurn()
    {
        using var host = new HeadlessHost(width: 800, height: 600);
        var cam = MainCamera();
        cam.transform.position = new Vector3(2, 3, -4);
        cam.transform.rotation = MathUtil.Euler(20, 35, 0);
        var point = new Vector3(4, 1, 6);
        var screen = cam.WorldToScreenPoint(point);
        Assert.InRange(screen.X, 0f, 800f);
        Assert.InRange(screen.Y, 0f, 600f);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Goes from world to screen and back: the point on the ray, as far from the ray's origin
        // as the original point, must land within 0.01 of it. Measuring from the origin makes this
        // hold wherever on the line the ray starts.
        Assert.True(Vector3.Distance(ray.GetPoint(Vector3.Distance(ray.origin, point)), point) < 1e-2f);
        Assert.True(cam.WorldToScreenPoint(cam.transform.position - cam.transform.forward * 5f).Z < 0f); // behind
        cam.fieldOfView = 0f; // a bad value must not throw
        _ = cam.WorldToScreenPoint(point);
        // A screen without width has no usable aspect ratio, and the ray's direction must still be
        // a number.
        host.World.Screen.width = 0;
        Assert.False(float.IsNaN(cam.ScreenPointToRay(Vector2.Zero).direction.X));
    }
}
