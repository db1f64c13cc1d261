using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Sound;

public class SoundSettingsControlTests
{
    public SoundSettingsControlTests() => Log.ToStandardError = false;

    private static void Press(HeadlessHost host, Vector2 at)
    {
        host.PointerDown(at);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void TheSliderAndTheSwitchSetTheSoundAndShowItWhenTheyAppearAgain()
    {
        using var host = new HeadlessHost();
        PlatformServices.InstallRecording(host.World.Services);
        var prefs = new MemoryPreferenceStore();
        host.World.Services.Set<IPreferenceStore>(prefs);
        var sound = (RecordingSound)host.World.Services.Get<ISoundService>();
        var canvasObject = new SceneObject("Settings");
        canvasObject.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        canvasObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080f, 1920f);
        var row = SoundSettingsTemplate.Build(canvasObject.transform);
        host.Step(2);

        var slider = row.GetComponentInChildren<Slider>();
        Assert.Equal(SoundManager.DefaultVolume, slider.normalizedValue, 0.001f); // shows the default
        var area = slider.handleRect.parentRect.WorldRect;

        // A press a quarter of the way along the track: a quarter volume, heard and stored at once.
        Press(host, new Vector2(area.xMin + area.width * 0.25f, area.center.Y));
        Assert.Equal(0.25f, sound.Volume, 0.001f);
        Assert.Equal(0.25f, prefs.GetFloat(SoundManager.VolumeKey), 0.001f);
        Assert.Equal(SoundCues.Button, sound.Played[^1]);

        // A drag to past the end: full volume, in whole steps.
        host.PointerDown(new Vector2(area.xMin + area.width * 0.5f, area.center.Y));
        host.Step();
        host.PointerMove(new Vector2(area.xMax + 200f, area.center.Y));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(1f, sound.Volume);

        var toggle = row.GetComponentInChildren<Toggle>();
        Assert.False(toggle.isOn);
        Press(host, toggle.GetComponentInChildren<Image>().rectTransform.WorldRect.center);
        Assert.True(sound.Muted);
        Assert.Equal(1, prefs.GetInt(SoundManager.MutedKey));

        // Changed elsewhere while hidden, the controls show the new settings when they come back.
        row.SetActive(false);
        SoundManager.Volume = 0.5f;
        SoundManager.Muted = false;
        row.SetActive(true);
        Assert.Equal(0.5f, slider.normalizedValue, 0.001f);
        Assert.False(toggle.isOn);
    }
}
