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
}
