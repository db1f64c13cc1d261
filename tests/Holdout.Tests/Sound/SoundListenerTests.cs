using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Sound;

public class SoundListenerTests
{
    [Fact]
    public void EffectsFadeWithTheirDistanceFromTheListener()
    {
        using var host = new HeadlessHost();
        PlatformServices.InstallRecording(host.World.Services);
        var sound = (RecordingSound)host.World.Services.Get<ISoundService>();

        global::Holdout.Runtime.Sound.PlayAt("shot", new Vector3(500f, 0f, 0f));
        Assert.Equal(1f, sound.RequestedVolumes[^1]); // nobody listens from anywhere: full volume

        var player = new SceneObject("Player");
        player.transform.position = new Vector3(10f, 0f, 10f);
        var ears = player.AddComponent<SoundListener>(); // near 12, far 45, far volume 0.15
        (Vector3 at, float volume)[] cases =
        {
            (new Vector3(10f, 0f, 10f), 1f),
            (new Vector3(22f, 0f, 10f), 1f),               // at the edge of near
            (new Vector3(10f, 0f, 10f + 28.5f), 0.575f),   // half way from near to far
            (new Vector3(10f, 0f, 55f), 0.15f),            // at far
            (new Vector3(10f, 0f, 300f), 0.15f),           // beyond: still heard, faintly
            (new Vector3(float.NaN, 0f, 0f), 1f),
        };
        foreach (var (at, volume) in cases)
        {
            global::Holdout.Runtime.Sound.PlayAt("shot", at);
            Assert.Equal(volume, sound.RequestedVolumes[^1], 0.001f);
        }

        // A second listener enabled later is the one that hears; switched off, the first hears again.
        var camera = new SceneObject("Camera");
        camera.transform.position = new Vector3(10f, 0f, 300f);
        camera.AddComponent<SoundListener>();
        global::Holdout.Runtime.Sound.PlayAt("shot", new Vector3(10f, 0f, 300f));
        Assert.Equal(1f, sound.RequestedVolumes[^1]);
        camera.SetActive(false);
        Assert.Same(ears, SoundListener.Current);
        ears.farVolume = 0f;
        global::Holdout.Runtime.Sound.PlayAt("shot", new Vector3(10f, 0f, 300f));
        Assert.Equal(0f, sound.RequestedVolumes[^1]);
        Assert.Equal(sound.Requested.Count - 1, sound.Played.Count); // the silent one was asked for, not heard
    }

    [Fact]
    public void EffectsAreHeardFromTheSideOfTheScreenTheyAreOn()
    {
        using var host = new HeadlessHost();
        PlatformServices.InstallRecording(host.World.Services);
        var sound = (RecordingSound)host.World.Services.Get<ISoundService>();
        var player = new SceneObject("Player");
        player.transform.position = new Vector3(5f, 0f, 5f);
        player.AddComponent<SoundListener>(); // full side at 15 m, never more than 0.6 to one side
        float PanOf(Vector3 at)
        {
            global::Holdout.Runtime.Sound.PlayAt("shot", at);
            return sound.RequestedPans[^1];
        }

        // No camera: the world's +X is the right.
        Assert.Equal(0f, PanOf(new Vector3(5f, 0f, 40f)), 0.001f);   // straight ahead
        Assert.Equal(0.3f, PanOf(new Vector3(12.5f, 0f, 5f)), 0.001f);
        Assert.Equal(-0.6f, PanOf(new Vector3(-80f, 0f, 5f)), 0.001f); // far left, not only in the left ear
        Assert.Equal(0f, PanOf(new Vector3(float.NaN, 0f, 5f)));

        // A camera turned round to look along -Z sees the world's +X on its left.
        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        cameraObject.AddComponent<Camera>();
        host.Step();
        Assert.Equal(-0.3f, PanOf(new Vector3(12.5f, 0f, 5f)), 0.001f);
        global::Holdout.Runtime.Sound.Play("coin");
        Assert.Equal(0f, sound.RequestedPans[^1]); // effects without a place play in the middle
    }
}
