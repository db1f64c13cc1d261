using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Player;

public class PlaygroundScenarioTests
{
    [Fact]
    public void SteeringWithTheJoystickMovesThePlayerTowardTheDrag()
    {
        using var d = new PlaygroundDriver();
        var start = d.PlayerPosition;
        d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
        d.Host.Step();
        d.Host.PointerMove(PlaygroundDriver.ScreenCentre + new Vector2(0f, -150f));
        d.Host.StepSeconds(1.5f);
        Assert.True(d.PlayerPosition.Z > start.Z + 2f, $"the player should have walked forward, is at {d.PlayerPosition}");
        Assert.True(MathF.Abs(d.PlayerPosition.X - start.X) < 0.5f, "dragging straight up should not turn sideways");
    }

    [Fact]
    public void ThePlaygroundRoadFromTheFirstCoinsToTheExit()
    {
        using var d = new PlaygroundDriver();
        var tutorial = d.Level.onboarding;
        Assert.Equal(0, tutorial.GetActionIndex());
        Assert.False(d.Level.finishSign.ActiveSelf); // held back until the tutorial is done
        float before = d.Money;

        // Coins: walk onto the pile; it flies to the player and pays its amount.
        Assert.True(d.WalkTo(d.Level.PilePosition, within: 0.9f), "could not reach the coin pile");
        Assert.True(d.Host.StepUntil(() => d.Money >= before + d.Level.PileAmount, 240), $"money stayed at {d.Money}");
        Assert.Equal(before + d.Level.PileAmount, d.Money);
        Assert.True(d.Host.StepUntil(() => tutorial.GetActionIndex() >= 2, 60));
        Assert.Equal(2, d.Prefs.GetInt(OnboardingManager.ActionIndexKey));
        Assert.NotEmpty(d.Haptics.Requested);

        // The money is saved by the next auto-save (every 2 s); the worker is waited for, not the clock.
        var file = Path.Combine(DataFolder.Path, "save_data.json");
        string expected = "\"money_amount\":" + d.Money.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(d.Host.StepUntil(() =>
        {
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
            return File.Exists(file) && File.ReadAllText(file).Contains(expected);
        }, 60 * 5), "the money was not saved");

        // Building: stand beside it until the zone jumps the player onto the roof.
        var beside = d.Level.BuildingAPosition + new Vector3(0f, 0f, -3.3f);
        Assert.True(d.WalkTo(beside, within: 0.5f, until: () => d.Player.jumping), "could not reach building A");
        Assert.True(d.Host.StepUntil(() => d.Player.onBuilding && !d.Player.jumping, 300), "the player did not jump onto the roof");
        Assert.True(d.PlayerPosition.Y > 2.5f, $"the player should stand on the roof, is at {d.PlayerPosition}");
        Assert.True(d.Host.StepUntil(() => tutorial.GetActionIndex() >= 3, 30));

        // Off the roof and onto the jetpack: the worn one is swapped and the old one left on the ground.
        Assert.True(d.StopAt(d.Level.JetpackPosition, 0.5f, until: () => d.Player.currentJetPackId == 1),
            $"could not reach the jetpack, stopped at {d.PlayerPosition}");
        Assert.True(d.Host.StepUntil(() => d.Player.currentJetPackId == 1, 240), "the jetpack was not swapped");
        Assert.True(d.Player.jetPacks[1].ActiveSelf);
        Assert.False(d.Player.jetPacks[0].ActiveSelf);
        Assert.Contains(d.Analytics.ServiceEvents, e => e == "LevelReached:2");
        d.Host.Step(2);
        Assert.Contains(d.World.FindAll<JetPackInteractionController>(), z => z.jetPackId == 0);
        Assert.True(d.Host.StepUntil(() => tutorial.GetActionIndex() >= 4, 30));

        // Ammunition from the crate, then the toxic spill: the boxes scatter and the player comes back at the start.
        Assert.True(d.StopAt(d.Level.CrateZonePosition, 0.8f, until: () => d.Player.stackAmmo.Count >= 3), "could not reach the crate");
        Assert.True(d.Host.StepUntil(() => d.Player.stackAmmo.Count >= 3, 400), $"carrying {d.Player.stackAmmo.Count} boxes");
        int carried = d.Player.stackAmmo.Count;
        Assert.True(d.WalkTo(d.Level.HazardPosition, within: 0.3f, maxFrames: 600, until: () => !d.Player.alive), "could not reach the spill");
        Assert.True(d.Host.StepUntil(() => !d.Player.alive, 120), "the spill did not kill the player");
        d.Release();
        Assert.True(d.Player.stackAmmo.Count < carried, "the carried boxes should have scattered");
        Assert.NotNull(d.Player.ragdoll);
        Assert.True(d.Host.StepUntil(() => d.Player.alive, 60 * 6), "the player did not come back");
        Assert.True(Vector3.Distance(d.PlayerPosition, Playground.Start) < 0.6f, $"respawned at {d.PlayerPosition}");
        Assert.Null(d.Player.ragdoll);
        Assert.True(d.Host.StepUntil(() => !Singleton<CameraFade>.Instance.IsShown, 120), "the screen stayed covered");

        // The exit ends the tutorial: the stored index moves past the last step and the held-back sign appears.
        Assert.True(d.WalkTo(d.Level.ExitPosition, within: 1.5f, maxFrames: 1500), $"could not reach the exit, stuck at {d.PlayerPosition} moving={d.Player.movement.enabled} controller={d.Player.controller.enabled} jumping={d.Player.jumping}");
        Assert.True(d.Host.StepUntil(() => tutorial.onBoardingComplete, 60));
        Assert.Equal(5, d.Prefs.GetInt(OnboardingManager.ActionIndexKey));
        Assert.True(d.Level.finishSign.ActiveSelf);
        Assert.Contains(d.Analytics.ServiceEvents, e => e == "LevelReached:1");
    }
}

public class PlaygroundRestartTests
{
    /// <summary>The money, and the pile it came from staying collected: a restart does not lay the pile out again.</summary>
    [Fact]
    public void MoneyCollectedInOneRunIsThereInTheNext()
    {
        using var folder = new Holdout.Tests.Persistence.TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        float money;
        using (var first = new PlaygroundDriver(prefs, folder))
        {
            Assert.True(first.WalkTo(first.Level.PilePosition, within: 0.9f));
            Assert.True(first.Host.StepUntil(() => first.Money >= 10f + first.Level.PileAmount, 240));
            money = first.Money;
            first.Host.StepSeconds(2.2f);
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
            first.Host.Step(2);
            // Closing the game saves once more on the way out.
            GameApplication.NotifyQuit(first.World);
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        }
        using var second = new PlaygroundDriver(prefs, folder);
        second.Host.Step(5);
        Assert.Equal(money, second.Money);
        // The first-launch grant is not paid twice, and the tutorial goes on where it was.
        Assert.Equal(2, second.Level.onboarding.GetActionIndex());
        Assert.False(second.Level.pile.gameObject.ActiveInHierarchy, "the collected pile is back");
        Assert.True(second.Level.Find("Chest").ActiveInHierarchy, "the chest nobody opened is gone");
        Assert.True(second.WalkTo(second.Level.PilePosition, within: 0.9f));
        second.Host.StepSeconds(2f);
        Assert.Equal(money, second.Money);
    }
}

public class PlaygroundRandomPlayTests
{
    /// <summary>Two minutes of random drags, presses and purchases: nothing fails, nobody leaves the yard, nothing piles up.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void RandomPlayKeepsTheGameWhole(int seed)
    {
        var errors = new List<string>();
        Action<string> listen = line => { if (line.StartsWith("error", StringComparison.Ordinal)) lock (errors) errors.Add(line); };
        Log.AddListener(listen);
        try
        {
            using var d = new PlaygroundDriver();
            var rng = new Random(seed);
            int objectsAfterStart = d.World.Objects.Count;
            for (int i = 0; i < 60 * 120; i++)
            {
                if (i % 90 == 0)
                {
                    if (rng.Next(4) == 0) d.Host.PointerUp();
                    else d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
                    d.Host.PointerMove(PlaygroundDriver.ScreenCentre + new Vector2(rng.Next(-150, 150), rng.Next(-150, 150)));
                }
                if (i % 600 == 0) d.Level.money.AddAmount(50f);
                if (i % 700 == 0) foreach (var b in d.World.FindAll<UpgradeButton>()) b.Execute();
                d.Host.Step();
                var p = d.PlayerPosition;
                Assert.True(MathF.Abs(p.X) < d.Level.HalfSize.X + 0.5f && p.Y > -12f, $"frame {i}: the player is out of the yard at {p}");
            }
            Assert.Empty(errors);
            Assert.InRange(d.World.Objects.Count, 0, objectsAfterStart + 60);
        }
        finally
        {
            Log.RemoveListener(listen);
        }
    }
}
