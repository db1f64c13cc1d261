using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Player;

namespace Holdout.Tests.Levels;

public class TileTests
{
    private static PlaygroundDriver Open(LevelFiles files, MemoryPreferenceStore prefs = null, Holdout.Tests.Persistence.TempDataFolder folder = null)
    {
        prefs ??= new MemoryPreferenceStore();
        // The tutorial is done: these levels have none, and no intro runs.
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        return new PlaygroundDriver(prefs, folder, levelFolder: files.Path);
    }

    private static TileController Tile(PlaygroundDriver d, int c, int r) => d.Level.Find($"Tile {c},{r}").GetComponent<TileController>();

    private static TileUnlockInteractionTrigger Zone(TileController t) => t.GetComponentInChildren<TileUnlockInteractionTrigger>(true);

    private static bool WallOn(TileController t, int side) => t.GetComponent<TileCollisionController>().colliders[side].gameObject.ActiveInHierarchy;

    [Theory]
    [InlineData(0.1f, 1f)]   // the ramp's start pays the least
    [InlineData(1f, 100f)]   // its top pays the most
    [InlineData(0.55f, 51f)] // half-way: 1 + 99 × 0.5 = 50.5, rounded up
    [InlineData(0.1001f, 2f)] // a hair above the start already rounds up to 2
    public void TheStepAmountGrowsWithTheRampAndIsRoundedUp(float timeout, float expected)
    {
        Assert.Equal(expected, TileUnlockInteractionTrigger.StepAmount(1f, 100f, timeout, 0.1f, 1f));
    }

    /// <summary>Stands in the pay zone and records every payment until the zone lets go or the frames run out.</summary>
    private static List<float> PayWhileStanding(PlaygroundDriver d, TileUnlockInteractionTrigger zone, int maxFrames)
    {
        var paid = new List<float>();
        Assert.True(d.StopAt(new Vector3(3.5f, 0f, 0f), 0.35f, until: () => zone.IsInteracting), $"never reached the pay zone, stopped at {d.PlayerPosition}");
        float last = d.Money;
        for (int i = 0; i < maxFrames && (zone.IsInteracting || i < 2); i++)
        {
            d.Host.Step();
            if (d.Money < last) paid.Add(last - d.Money);
            last = d.Money;
        }
        return paid;
    }

    [Fact]
    public void PayingATileOf250With1000HeldPaysGrowingStepsUpTo100AndKeepsTheChange()
    {
        using var files = new LevelFiles(("row.json", LevelFiles.Row));
        using var d = Open(files);
        var tile = Tile(d, 1, 0);
        var zone = Zone(tile);
        d.Level.money.SetAmount(1000f);
        Assert.False(tile.Unlocked);

        var paid = PayWhileStanding(d, zone, 60 * 20);

        Assert.True(tile.Unlocked);
        Assert.Equal(250f, paid.Sum());
        Assert.Equal(750f, d.Money);
        Assert.All(paid, p => Assert.InRange(p, 1f, 100f));
        // Every step but the last pays at least as much as the one before; the last pays exactly what was left.
        for (int i = 1; i < paid.Count - 1; i++) Assert.True(paid[i] >= paid[i - 1], $"step {i} paid {paid[i]} after {paid[i - 1]}");
        Assert.Equal(250f - paid.Take(paid.Count - 1).Sum(), paid[^1]);
        Assert.Equal(0f, zone.unlockAmount.amount);
        Assert.False(zone.IsInteracting);
    }

    [Fact]
    public void APlayerHolding30Pays30ThenStopsAndComesBackLaterToTheRestOfThePrice()
    {
        using var files = new LevelFiles(("row.json", LevelFiles.Row));
        using var d = Open(files);
        var tile = Tile(d, 1, 0);
        var zone = Zone(tile);
        d.Level.money.SetAmount(30f);

        var paid = PayWhileStanding(d, zone, 60 * 10);

        Assert.Equal(30f, paid.Sum());
        Assert.True(d.Money < 1f);
        Assert.False(tile.Unlocked);
        Assert.Equal("220", zone.costLabel.text);

        // Away and back with more money: the tile asks only the rest.
        Assert.True(d.StopAt(new Vector3(-2f, 0f, 0f), 0.5f));
        d.Level.money.SetAmount(500f);
        paid = PayWhileStanding(d, zone, 60 * 20);
        Assert.Equal(220f, paid.Sum());
        Assert.True(tile.Unlocked);
        Assert.Equal(280f, d.Money);
    }

    [Fact]
    public void OpenGroundBesideALockedTilePaysNothingUntilThePlayerStepsUpToItsWall()
    {
        using var files = new LevelFiles(("row.json", LevelFiles.Row));
        using var d = Open(files);
        var zone = Zone(Tile(d, 1, 0));
        d.Level.money.SetAmount(1000f);
        // A metre and a half short of the edge, where a station or an upgrade zone may stand: nothing is taken.
        Assert.True(d.StopAt(new Vector3(2.5f, 0f, 0f), 0.2f), $"stopped at {d.PlayerPosition}");
        d.Host.StepSeconds(3f);
        Assert.False(zone.IsInteracting);
        Assert.Equal(1000f, d.Money);
        // Up against the wall: the zone takes over.
        Assert.True(d.StopAt(new Vector3(3.8f, 0f, 0f), 0.35f, until: () => zone.IsInteracting), $"stopped at {d.PlayerPosition}");
        d.Host.StepSeconds(1f);
        Assert.True(d.Money < 1000f);
    }

    [Fact]
    public void APriceSignShowsOnlyBesideAnOpenTileAndTheWallsOpenTowardANewlyOpenedOne()
    {
        using var files = new LevelFiles(("row.json", LevelFiles.Row));
        using var d = Open(files);
        var first = Tile(d, 0, 0);
        var second = Tile(d, 1, 0);
        var third = Tile(d, 2, 0);
        Assert.True(Zone(second).costContainer.gameObject.ActiveSelf);
        Assert.False(Zone(third).costContainer.gameObject.ActiveSelf);
        // The open tile's wall toward its locked neighbour stands; the locked tiles have no walls in the scene.
        Assert.True(WallOn(first, 1));
        Assert.Same(second, first.neighbors[1]);
        Assert.Null(first.neighbors[3]);

        // The way east is not on the navigation mesh while the second tile is locked.
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(8f, 0f, 0f), NavMesh.AllAreas, path)
            && path.status == NavMeshPathStatus.PathComplete);

        d.Level.money.SetAmount(1000f);
        PayWhileStanding(d, Zone(second), 60 * 20);
        d.Host.Step(2);

        Assert.True(second.Unlocked);
        Assert.False(WallOn(first, 1));
        Assert.False(WallOn(second, 3));
        Assert.True(WallOn(second, 1));
        Assert.False(Zone(second).costContainer.gameObject.ActiveSelf);
        Assert.True(Zone(third).costContainer.gameObject.ActiveSelf);
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(8f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The unlock played its effect under the zone.
        Assert.NotNull(Zone(second).GetComponentInChildren<ParticleEffect>());
    }

    [Fact]
    public void AnUnlockedTileComesBackOpenWithItsWallsRecomputedAndNoEffectAfterARestart()
    {
        using var files = new LevelFiles(("row.json", LevelFiles.Row));
        using var folder = new Holdout.Tests.Persistence.TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        using (var d = Open(files, prefs, folder))
        {
            d.Level.money.SetAmount(1000f);
            PayWhileStanding(d, Zone(Tile(d, 1, 0)), 60 * 20);
            GameApplication.NotifyQuit(d.World);
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        }
        using var again = Open(files, prefs, folder);
        var second = Tile(again, 1, 0);
        Assert.True(second.Unlocked);
        Assert.True(second.unlockedState.gameObject.ActiveSelf);
        Assert.False(second.lockedState.gameObject.ActiveSelf);
        Assert.False(WallOn(Tile(again, 0, 0), 1));
        Assert.True(WallOn(second, 1));
        Assert.Null(Zone(second).GetComponentInChildren<ParticleEffect>());
        // The price paid so far is not kept: the third tile asks its whole price.
        Assert.Equal(100f, Zone(Tile(again, 2, 0)).unlockAmount.amount);
        Assert.Equal(750f, again.Money);
    }

    [Fact]
    public void WhatWasPaidIntoALockedTileSurvivesARestartSoTheSameCoinsAreNeverTakenTwice()
    {
        using var files = new LevelFiles(("row.json", LevelFiles.Row));
        using var folder = new Holdout.Tests.Persistence.TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        using (var d = Open(files, prefs, folder))
        {
            d.Level.money.SetAmount(30f);
            Assert.Equal(30f, PayWhileStanding(d, Zone(Tile(d, 1, 0)), 60 * 10).Sum());
            GameApplication.NotifyQuit(d.World);
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        }
        using var again = Open(files, prefs, folder);
        var tile = Tile(again, 1, 0);
        var zone = Zone(tile);
        Assert.False(tile.Unlocked);
        Assert.Equal(30f, tile.paid);
        Assert.Equal(220f, zone.unlockAmount.amount);
        Assert.Equal("220", zone.costLabel.text);
        Assert.True(again.Money < 1f);

        again.Level.money.SetAmount(500f);
        Assert.Equal(220f, PayWhileStanding(again, zone, 60 * 20).Sum());
        Assert.True(tile.Unlocked);
        Assert.Equal(280f, again.Money);
    }
}
