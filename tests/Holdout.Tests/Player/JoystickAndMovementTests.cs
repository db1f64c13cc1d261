/*
 * Checks how pointer drags and arrow keys become stick movement, and how that movement drives
 * walking speed, the turbo and the field of view. A drag is played as a press at the screen
 * centre, one step, a move and more steps, after which TouchJoystick.Instance.movement is read.
 * Screen pixels grow downward, so a negative Y offset pushes the stick up. The stick is smoothed
 * over time, so the length of each wait is part of what is tested. The diagonal test leaves the
 * stick out and feeds CharacterMovement directly.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Player;

public class JoystickAndMovementTests
{
    [Fact]
    public void APressThatStartsOnAButtonNeverSteersEvenWhenDraggedOff()
    {
        using var d = new PlaygroundDriver();
        var button = SceneObject.Create("Button", d.Level.canvas.transform);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var rect = button.GetComponent<RectTransform>();
        // Anchored to the middle of the canvas, the button lies under the screen centre, where the
        // press below lands.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(300f, 300f);
        d.Host.Step();
        var start = d.PlayerPosition;

        // Press and drag fall in separate frames, so the press is handled while the pointer is
        // still over the button.
        d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
        d.Host.Step();
        d.Host.PointerMove(PlaygroundDriver.ScreenCentre + new Vector2(0f, -300f));
        d.Host.StepSeconds(1f);

        Assert.False(TouchJoystick.Instance.down);
        Assert.Equal(Vector2.Zero, TouchJoystick.Instance.movement);
        Assert.True(Vector3.Distance(start, d.PlayerPosition) < 0.05f);
    }

    [Fact]
    public void WhenItsCameraIsDestroyedTheStickTurnsWithTheMainCamera()
    {
        using var d = new PlaygroundDriver();
        var stick = TouchJoystick.Instance;
        var turned = new SceneObject("Side Camera");
        turned.AddComponent<Camera>();
        // Looking along +x from above: pushing the stick up walks toward +x.
        turned.transform.position = new Vector3(-10f, 12f, 0f);
        turned.transform.LookAt(Vector3.Zero);
        stick.camera = turned.GetComponent<Camera>();

        Vector2 PushUp()
        {
            d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
            d.Host.Step();
            d.Host.PointerMove(PlaygroundDriver.ScreenCentre + new Vector2(0f, -150f));
            d.Host.StepSeconds(1.5f);
            // Read before the release, because the stick starts to decay afterwards. The long
            // settle then lets the next push start from rest, so the first camera's direction does
            // not leak into the second result.
            var m = stick.movement;
            d.Release();
            d.Settle(6f);
            return m;
        }

        var side = PushUp();
        Assert.True(side.X > 0.5f && MathF.Abs(side.Y) < 0.1f, $"the side camera gave {side}");
        // Gone with nothing set in its place: the main camera, looking along +z, turns the stick again.
        EngineObject.Destroy(turned);
        var main = PushUp();
        Assert.True(main.Y > 0.5f && MathF.Abs(main.X) < 0.1f, $"the main camera gave {main}");
        // The destroyed camera is still assigned to the camera field; it is the Camera property
        // that has to fall back to the main one.
        Assert.Same(Camera.main, stick.Camera);
    }

    [Fact]
    public void AfterReleaseTheStickDecaysInsteadOfStopping()
    {
        using var d = new PlaygroundDriver();
        var stick = TouchJoystick.Instance;
        d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
        d.Host.Step();
        d.Host.PointerMove(PlaygroundDriver.ScreenCentre + new Vector2(0f, -200f));
        d.Host.StepSeconds(2f);
        float held = stick.movement.Length();
        d.Release();
        d.Host.StepSeconds(0.3f);
        float soonAfter = stick.movement.Length();
        // Measured against the held value, so the check does not depend on how far the smoothing
        // had got after two seconds.
        Assert.True(soonAfter > 0.3f * held, $"the stick fell from {held} to {soonAfter} too fast");
        d.Host.StepSeconds(4f);
        Assert.True(stick.movement.Length() < 0.02f, "the stick should come to rest");
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 0.7071f)]
    public void DiagonalInputIsScaledBackWhenLimited(float x, float y, float factor)
    {
        using var host = new HeadlessHost();
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var o = new SceneObject("Walker");
        var cc = o.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        var movement = o.AddComponent<CharacterMovement>();
        movement.m_WalkSpeed = 4f;
        host.Step(10);
        movement.SetInput(new Vector2(x, y));
        var start = o.transform.position;
        host.StepSeconds(1f);
        var moved = o.transform.position - start;
        float perAxis = MathF.Abs(moved.X);
        // In one second at speed 4, straight input covers 3.6 to 4.4 on x and diagonal input about
        // 2.55 to 3.11. An unscaled diagonal would cover 4 on x and fail.
        Assert.InRange(perAxis, 4f * factor * 0.9f, 4f * factor * 1.1f);
    }

    [Fact]
    public void TheTurboShowsAfterTwoThirdsOfASecondAndTheViewNarrowsBackTo60()
    {
        using var d = new PlaygroundDriver();
        var movement = d.Player.movement;
        var vcam = d.Level.playerCamera;
        var turbo = d.Player.jetPacks[0].transform.Find("Turbo").gameObject;
        d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
        d.Host.Step();
        d.Host.PointerMove(PlaygroundDriver.ScreenCentre + new Vector2(0f, -300f));
        // The smoothed stick passes half-way after a while; from then the multiplier needs 0.67 s to reach 1.2.
        Assert.True(d.Host.StepUntil(() => MathF.Abs(TouchJoystick.Instance.movement.Y) >= 0.5f, 240));
        // 0.55 s is short of the 0.67 s the multiplier needs, and the further 0.3 s below brings
        // it to 0.85 s, safely past it.
        d.Host.StepSeconds(0.55f);
        Assert.False(turbo.ActiveSelf, $"turbo on early at multiplier {movement.acceleration}");
        Assert.True(vcam.fieldOfView == 60f, $"field of view {vcam.fieldOfView} at multiplier {movement.acceleration}");
        d.Host.StepSeconds(0.3f);
        Assert.True(turbo.ActiveSelf, $"turbo off at multiplier {movement.acceleration}");
        Assert.True(vcam.fieldOfView > 60f);

        d.Release();
        // The wait ends on the first frame at or below 60, so the exact comparison after it fails
        // if the view overshoots to something narrower.
        Assert.True(d.Host.StepUntil(() => !turbo.ActiveSelf && vcam.fieldOfView <= 60f, 600), $"field of view stayed at {vcam.fieldOfView}");
        Assert.Equal(60f, vcam.fieldOfView);
    }
}

/// <summary>
/// Compares the two ways of steering over the same half second after letting go: the keys' stick
/// must have fallen below 0.05, while the drag's must still be above 0.2. The keys go first because
/// they settle quickly, which leaves the stick near rest for the drag.
/// </summary>
public class KeyboardSteeringTests
{
    [Fact]
    public void ArrowKeysAnswerAtOnceAndStopSoonWhileADragStillGlides()
    {
        using var d = new PlaygroundDriver();
        var start = d.PlayerPosition;
        d.Host.KeyDown(Key.Up);
        d.Host.StepSeconds(0.3f);
        d.Host.KeyUp(Key.Up);
        Assert.True(d.PlayerPosition.Z - start.Z > 0.8f, $"a short press of a key should walk, moved {d.PlayerPosition.Z - start.Z}");
        d.Host.StepSeconds(0.5f);
        Assert.True(TouchJoystick.Instance.movement.Length() < 0.05f, "the keys' stick should have settled");

        // A released drag keeps its long glide.
        d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
        d.Host.Step();
        d.Host.PointerMove(PlaygroundDriver.ScreenCentre + new Vector2(0f, -200f));
        d.Host.StepSeconds(1.5f);
        d.Release();
        d.Host.StepSeconds(0.5f);
        Assert.True(TouchJoystick.Instance.movement.Length() > 0.2f, "a drag should glide to a stop");
    }
}
