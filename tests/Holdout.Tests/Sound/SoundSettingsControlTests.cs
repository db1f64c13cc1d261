/*
 * Works the sound switch and the volume slider with pointer events in a headless host, and follows
 * each change to the sound service, the stored preferences and the controls. The recording
 * services and an in-memory preference store go into the world before the controls are built, so
 * the asserts look at the same objects the controls use. Steps of the host between the events give
 * the interface frames in which to react.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Sound;

public class SoundSettingsControlTests
{
    public SoundSettingsControlTests() => Log.ToStandardError = false;

    /// <summary>
    /// Down and up each get a step of their own, so the press and the release fall in different
    /// frames.
    /// </summary>
    private static void Press(HeadlessHost host, Vector2 at)
    {
        host.PointerDown(at);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void TheSwitchAndTheSliderSetTheSoundAndShowItWhenTheyAppearAgain()
    {
        using var host = new HeadlessHost();
        PlatformServices.InstallRecording(host.World.Services);
        var prefs = new MemoryPreferenceStore();
        host.World.Services.Set<IPreferenceStore>(prefs);
        var sound = (RecordingSound)host.World.Services.Get<ISoundService>();
        var canvasObject = new SceneObject("Settings");
        canvasObject.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        canvasObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080f, 1920f);
        var card = UiKit.Rect(canvasObject.transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 830f));
        var (toggle, volume) = SoundSettingsTemplate.Build(card.transform, -400f);
        host.Step(2);

        var slider = volume.slider;
        Assert.Equal(SoundManager.DefaultVolume, slider.normalizedValue, 0.001f); // shows the default
        Assert.True(toggle.toggleOn.gameObject.ActiveSelf);
        Assert.False(toggle.toggleOff.gameObject.ActiveSelf);
        // The handle's parent is the track, and its world rectangle turns a fraction of the volume
        // into a point: a quarter is xMin + width * 0.25.
        var area = slider.handleRect.parentRect.WorldRect;

        // A press a quarter of the way along the track: a quarter volume, heard and stored at once, with a tick.
        Press(host, new Vector2(area.xMin + area.width * 0.25f, area.center.Y));
        Assert.Equal(0.25f, sound.Volume, 0.001f);
        Assert.Equal(0.25f, prefs.GetFloat(SoundManager.VolumeKey), 0.001f);
        Assert.Equal(SoundCues.Button, sound.Played[^1]);

        // A drag past the end: full volume.
        host.PointerDown(new Vector2(area.xMin + area.width * 0.5f, area.center.Y));
        host.Step();
        // 200 units past the right end asks for more than the whole track, so exactly 1 shows that
        // the value is clamped.
        host.PointerMove(new Vector2(area.xMax + 200f, area.center.Y));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(1f, sound.Volume);

        Press(host, toggle.button.GetComponent<RectTransform>().WorldRect.center);
        Assert.True(sound.Muted);
        Assert.Equal(1, prefs.GetInt(SoundManager.MutedKey));
        Assert.True(toggle.toggleOff.gameObject.ActiveSelf);
        Assert.False(toggle.toggleOn.gameObject.ActiveSelf);

        // Changed elsewhere while hidden, the controls show the new settings when they come back.
        card.gameObject.SetActive(false);
        SoundManager.Volume = 0.5f;
        SoundManager.Muted = false;
        // No step follows before the asserts, so the controls must read the settings while they
        // are being activated, not in a later frame.
        card.gameObject.SetActive(true);
        Assert.Equal(0.5f, slider.normalizedValue, 0.001f);
        Assert.True(toggle.toggleOn.gameObject.ActiveSelf);
    }
}
