/*
 * Checks that SoundManager keeps the volume and mute settings in step between its callers, the
 * preference store and the sound service. A launch is played by making a new host over a store,
 * and handing the same store to a second host stands for the next launch. Reading
 * SoundManager.Instance is the act that comes before the settings are looked for on the service.
 * Other cases cover stored values out of range, a service replaced later, and running without a
 * recording service or without a world.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Sound;

public class SoundSettingsTests
{
    public SoundSettingsTests() => Log.ToStandardError = false;

    /// <summary>
    /// The store comes from the caller so that it can outlive the host. The caller owns the
    /// returned host and must dispose it, as the using blocks do, before starting the next.
    /// </summary>
    private static (HeadlessHost host, RecordingSound sound) Start(IPreferenceStore prefs)
    {
        var host = new HeadlessHost();
        PlatformServices.InstallRecording(host.World.Services);
        host.World.Services.Set(prefs);
        return (host, (RecordingSound)host.World.Services.Get<ISoundService>());
    }

    [Fact]
    public void ChangesAreHeardAtOnceAndStoredForTheNextLaunch()
    {
        var prefs = new MemoryPreferenceStore();
        var (host, sound) = Start(prefs);
        using (host)
        {
            _ = SoundManager.Instance;
            Assert.Equal(0.8f, sound.Volume);   // a first launch
            Assert.False(sound.Muted);
            Assert.False(prefs.HasKey(SoundManager.VolumeKey)); // the default is not written until changed

            SoundManager.Volume = 0.35f;
            Assert.Equal(0.35f, sound.Volume);
            Assert.Equal(0.35f, prefs.GetFloat(SoundManager.VolumeKey));
            SoundManager.Muted = true;
            Assert.True(sound.Muted);
            Assert.Equal(1, prefs.GetInt(SoundManager.MutedKey));
            global::Holdout.Runtime.Sound.Play(SoundCues.Coin);
            // Played lists what was heard, so a cue asked for while muted leaves it empty.
            Assert.Empty(sound.Played);
        }
        (host, sound) = Start(prefs);
        using (host)
        {
            _ = SoundManager.Instance;
            Assert.Equal(0.35f, sound.Volume);
            Assert.True(sound.Muted);
            SoundManager.Muted = false;
            // The fallback of 1 makes the check strict: a missing key would read as 1, so 0 proves
            // that unmuting was written.
            Assert.Equal(0, prefs.GetInt(SoundManager.MutedKey, 1));
            global::Holdout.Runtime.Sound.Play(SoundCues.Coin);
            Assert.Equal(new[] { SoundCues.Coin }, sound.Played);
        }
    }

    /// <summary>
    /// One case past each end, one inside, and NaN, which must come out as silence. NaN fails every
    /// ordered comparison, so a clamp made only of less-than and greater-than tests would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void AStoredVolumeOutOfRangeIsBroughtIntoRange(float stored, float heard)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SoundManager.VolumeKey, stored);
        var (host, sound) = Start(prefs);
        using (host)
        {
            _ = SoundManager.Instance;
            Assert.Equal(heard, sound.Volume);
            // The doubled inputs are 6, -1, NaN and 1, so the setter meets the same kinds of bad
            // value as the loading did.
            SoundManager.Volume = stored * 2f; // a caller past the ends is clamped as well
            Assert.InRange(sound.Volume, 0f, 1f);
            Assert.Equal(sound.Volume, SoundManager.Volume);
        }
    }

    [Fact]
    public void ADeviceOpenedLaterGetsTheSettingsWhenApplied()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SoundManager.VolumeKey, 0.2f);
        prefs.SetInt(SoundManager.MutedKey, 1);
        var (host, _) = Start(prefs);
        using (host)
        {
            var manager = SoundManager.Instance;
            var device = new RecordingSound();
            // The manager has already applied its settings to the first service. The replacement
            // gets them through Apply, which has to look up the service now in the world.
            host.World.Services.Set<ISoundService>(device);
            manager.Apply();
            Assert.Equal(0.2f, device.Volume);
            Assert.True(device.Muted);
        }
    }

    [Fact]
    public void WithoutADeviceTheGameIsSilentAndOutsideAWorldNothingHappens()
    {
        // These checks need a time with no world alive, so they come before the host is made, and
        // a host left undisposed by an earlier test would break them.
        Assert.Null(World.Current);
        Assert.Null(global::Holdout.Runtime.Sound.Service);
        global::Holdout.Runtime.Sound.Play(SoundCues.Coin); // no world: nothing, and no error

        using var host = new HeadlessHost();
        var service = global::Holdout.Runtime.Sound.Service;
        Assert.IsType<SilentSound>(service);
        Assert.Same(service, host.World.Services.Get<ISoundService>());
        _ = SoundManager.Instance;
        host.Step(2);
        Assert.Equal(SoundCues.Music, service.Music); // the music is asked for even when nobody hears it
        Assert.Equal(0.8f, service.Volume);
    }
}
