/*
 * Runs HapticsManager against a recording service to see which calls reach the device. The stored
 * "haptics_enabled" setting, on by default, and the device's own Enabled switch must both be on.
 * Even then the impact, button, damage and grass calls request nothing; DefaultFeedback is the one
 * that vibrates.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Economy;

public class HapticsManagerTests
{
    public HapticsManagerTests() => Log.ToStandardError = false;

    [Fact]
    public void OnByDefaultAndOffOnceTheStoredSettingSaysSo()
    {
        var prefs = new MemoryPreferenceStore();
        using (var host = new HeadlessHost())
        {
            var (haptics, _) = PlatformServices.InstallRecording(host.World.Services);
            host.World.Services.Set<IPreferenceStore>(prefs);
            Assert.True(HapticsManager.HapticsEnabled);
            HapticsManager.DefaultFeedback();
            Assert.Equal(new[] { HapticKind.MediumImpact }, haptics.Played);
            HapticsManager.HapticsEnabled = false;
            // The fallback passed here is 1, so reading 0 proves the setter wrote a value.
            Assert.Equal(0, prefs.GetInt("haptics_enabled", 1));
            HapticsManager.DefaultFeedback();
            // Still the one request from the first tap: the second was stopped before it reached
            // the service.
            Assert.Single(haptics.Requested);
        }
        using (var next = new HeadlessHost())
        {
            var (haptics, _) = PlatformServices.InstallRecording(next.World.Services);
            // The recorder is new and empty; the store alone carries over from the first world.
            next.World.Services.Set<IPreferenceStore>(prefs);
            Assert.False(HapticsManager.HapticsEnabled); // a later launch reads the stored setting
            HapticsManager.DefaultFeedback();
            Assert.Empty(haptics.Requested);
        }
    }

    [Fact]
    public void TheDevicesOwnSwitchMustBeOnAndOnlyTheDefaultTapVibrates()
    {
        using var host = new HeadlessHost();
        var (haptics, _) = PlatformServices.InstallRecording(host.World.Services);
        haptics.Enabled = false;
        HapticsManager.DefaultFeedback();
        Assert.Empty(haptics.Requested);
        haptics.Enabled = true;
        HapticsManager.ImpactFeedback(HapticKind.HeavyImpact);
        HapticsManager.ButtonFeedback();
        HapticsManager.DamageFeedback();
        HapticsManager.CutGrassFeedback();
        // The flag lasts until the next step clears it.
        Assert.True(HapticsManager.Instance.hitGrass);
        host.Step();
        Assert.False(HapticsManager.Instance.hitGrass);
        Assert.Empty(haptics.Requested);
    }
}
