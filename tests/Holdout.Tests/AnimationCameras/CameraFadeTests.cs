/*
 * Drives the CameraFade overlay on a HeadlessHost, which advances the game frame by frame at a
 * fixed frame time, so durations can be checked as frame counts. Fades are coroutines: they make
 * progress while the host is stepped, and a test learns that one is over from a flag set by a
 * wrapping routine. The remaining checks read the overlay itself: its parent, its place in the
 * draw list, and when GetCanvas reuses or rebuilds it. The main camera is made before the fade is
 * asked for its overlay, since the overlay hangs under a camera.
 */
using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.AnimationCameras;

public class CameraFadeTests
{
    public CameraFadeTests() { Log.ToStandardError = false; }

    private static Camera MainCamera()
    {
        var o = SceneObject.Create("Main Camera", null, new Vector3(0, 10, -10));
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Waits for a fade by nesting it in a second coroutine: done turns true once the inner routine
    /// has run to its end, and the result is false when maxFrames pass first.
    /// </summary>
    private static bool Run(HeadlessHost host, CameraFade fade, IEnumerator routine, int maxFrames)
    {
        bool done = false;
        IEnumerator Wrap() { yield return routine; done = true; }
        fade.StartCoroutine(Wrap());
        return host.StepUntil(() => done, maxFrames);
    }

    [Fact]
    public void FadeOutWithANegativeDurationTakesTheDefaultAndEndsCovered()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        MainCamera();
        var fade = CameraFade.Instance;
        Assert.Equal(0.3f, fade.fadeDuration);
        // Counts the steps of the loop alone, not the single Step before it. Once done is set, &&
        // skips the increment; a fade that never ended would leave 101 and fail the range check.
        int frames = 0;
        bool done = false;
        IEnumerator Wrap() { yield return fade.FadeOut(-1f); done = true; }
        fade.StartCoroutine(Wrap());
        host.Step();
        Assert.True(fade.IsShown);
        Assert.InRange(fade.Alpha, 0f, 0.5f);
        while (!done && frames++ < 100) host.Step();
        // 0.3 s at 50 frames a second, give or take the frame that sees the tween end.
        Assert.InRange(frames, 14, 17);
        Assert.Equal(1f, fade.Alpha);
        Assert.True(fade.IsShown);
    }

    [Fact]
    public void TheOverlayCoversTheScreenAboveOtherInterfaceOnTheMainCamera()
    {
        using var host = new HeadlessHost(width: 400, height: 700);
        var cam = MainCamera();
        var fade = CameraFade.Instance;
        // Set before GetCanvas, because a changed colour makes the next GetCanvas build a new
        // overlay and the reference held here would be stale.
        fade.fadeColor = new Color(0.2f, 0f, 0f);
        var overlay = fade.GetCanvas();
        Assert.False(overlay.ActiveSelf);
        Assert.Same(cam.transform, overlay.transform.parent);
        Assert.Equal(new Vector3(0, 0, 1), overlay.transform.localPosition);
        var canvas = overlay.GetComponent<Canvas>();
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.renderMode);
        Assert.Equal(1000, canvas.sortingOrder);
        Assert.Equal(0f, overlay.GetComponent<CanvasGroup>().alpha);

        Assert.True(Run(host, fade, fade.FadeOut(0.1f), 60));
        var list = host.World.Interface.GetDrawList().Single(d => d.canvas == canvas);
        var item = list[0];
        Assert.Equal(new Color(0.2f, 0f, 0f, 1f), item.color);
        Assert.True(item.bounds.width >= 400f && item.bounds.height >= 700f);
    }

    [Fact]
    public void FadeInUncoversAndHidesTheOverlay()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        MainCamera();
        var fade = CameraFade.Instance;
        // Zero is a real duration, unlike a negative one: five frames of 0.05 s are 0.25 s, too
        // short for the 0.3 s default.
        Assert.True(Run(host, fade, fade.FadeOut(0f), 5));
        Assert.Equal(1f, fade.Alpha);
        Assert.True(Run(host, fade, fade.FadeIn(0.5f), 30));
        Assert.Equal(0f, fade.Alpha);
        Assert.False(fade.IsShown);
    }

    [Fact]
    public void ALaterFadeTakesOverFromOneStillRunning()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        MainCamera();
        var fade = CameraFade.Instance;
        fade.StartCoroutine(fade.FadeIn(1f));
        host.Step(4);
        Assert.True(Run(host, fade, fade.FadeOut(0.2f), 30));
        // 40 frames of 0.05 s are 2 s, well past the end of the 1 s fade-in that was cut short
        // after 0.2 s.
        host.Step(40); // the interrupted fade-in must not hide the covered screen afterwards
        Assert.True(fade.IsShown);
        Assert.Equal(1f, fade.Alpha);
    }

    [Fact]
    public void ChangedSettingsOrALostCameraRebuildTheOverlay()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera();
        var fade = CameraFade.Instance;
        var first = fade.GetCanvas();
        Assert.Same(first, fade.GetCanvas()); // reused while nothing changed

        fade.fadeColor = Color.White;
        var second = fade.GetCanvas();
        Assert.NotSame(first, second);
        Assert.False(first.ActiveSelf);
        Assert.Equal(Color.White, second.GetComponent<Image>().color);
        // The replaced overlay is switched off at once, but its destruction is checked after a
        // frame has passed.
        host.Step();
        Assert.False(first.IsAlive());

        var other = SceneObject.Create("Other Camera").AddComponent<Camera>();
        // Keeps the first camera as the main one, so the fallback at the end has a definite
        // answer.
        other.isMain = false;
        fade.CameraTransform = other.transform;
        Assert.Same(other.transform, fade.GetCanvas().transform.parent);

        EngineObject.Destroy(other.gameObject); // takes the overlay with it
        host.Step();
        var rebuilt = fade.GetCanvas();
        Assert.True(rebuilt.IsAlive());
        Assert.Same(cam.transform, rebuilt.transform.parent); // back to the main camera
    }
}
