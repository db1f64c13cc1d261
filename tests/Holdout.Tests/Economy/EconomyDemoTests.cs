/*
 * Plays the demo economy from start to restart in headless worlds. The first host runs it for 40
 * simulated seconds, records money, level, upgrade levels and label text, then gives notice of
 * quitting; a second host builds the same demo and must show the same values. Both runs share one
 * preference store and one temporary data folder, so progress passes through what was stored and
 * not through the first world's objects.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Economy;

public class EconomyDemoTests
{
    public EconomyDemoTests() => Log.ToStandardError = false;

    [Fact]
    public void TheDemoEconomyEarnsLevelsUpBuysAndComesBackAfterARestart()
    {
        using var dir = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        float money;
        int level;
        int[] upgrades;
        string readout;
        using (var host = new HeadlessHost())
        {
            var (haptics, analytics) = PlatformServices.InstallRecording(host.World.Services);
            // Registered before Build, so whatever the demo reads while starting comes from this
            // store.
            host.World.Services.Set<IPreferenceStore>(prefs);
            EconomyDemo.Build(new Vector3(0f, 3f, 0f));
            host.Step();
            var idle = IdleManager.Instance;
            Assert.Equal(EconomyDemo.StartingMoney, idle.CurrentMoney);
            host.StepSeconds(40f);

            Assert.True(idle.CurrentLevel >= 2, $"level {idle.CurrentLevel}");
            Assert.True(idle.upgrades[0].Level > 0);
            Assert.NotEmpty(haptics.Played); // one tap per purchase
            Assert.Contains(("Session:1:Started", 0f), analytics.DesignEvents);
            money = idle.CurrentMoney;
            level = idle.CurrentLevel;
            upgrades = idle.upgrades.Select(u => u.Level).ToArray();
            readout = host.World.FindFirst<WorldLabel>().text;
            // CurrentLevel counts from zero and the label from one: level 2 reads "Level 3".
            Assert.StartsWith("Money " + Extensions.FormatCoins(money) + "\nLevel " + (level + 1), readout);
            // No step may come between recording the values and this call, or the demo could go on
            // earning past them.
            GameApplication.NotifyQuit(host.World);
        }

        using var again = new HeadlessHost();
        var (_, analytics2) = PlatformServices.InstallRecording(again.World.Services);
        again.World.Services.Set<IPreferenceStore>(prefs);
        EconomyDemo.Build(new Vector3(0f, 3f, 0f));
        again.Step();
        var restored = IdleManager.Instance;
        // Compared without tolerance: neither the save nor the single step after the restart may
        // alter the money.
        Assert.Equal((money, level), (restored.CurrentMoney, restored.CurrentLevel));
        Assert.Equal(upgrades, restored.upgrades.Select(u => u.Level).ToArray());
        Assert.Equal(readout, again.World.FindFirst<WorldLabel>().text);
        Assert.Contains(analytics2.DesignEvents, e => e.eventName == "Session:2:Started");
    }
}
