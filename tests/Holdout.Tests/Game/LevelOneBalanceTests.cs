/*
 * Measures how level 1 plays for a newcomer and holds the figures to limits. A LevelOnePlayer
 * steers a fresh headless game and collects its figures as it goes; the test prints them, then
 * asserts on them.
 */
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;
using Xunit.Abstractions;

namespace Holdout.Tests.Game;

/// <summary>
/// Level 1's balance, measured: a newcomer's play (the tutorial's arrow, then the obvious next thing) from a fresh
/// start. The figures are written out; docs/balance.md has them.
/// </summary>
public class LevelOneBalanceTests
{
    private readonly ITestOutputHelper output;

    public LevelOneBalanceTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void AFreshPlayFinishesTheTutorialInTimeWithSomethingToBuyEveryTwoMinutesAndIsNotOverrun()
    {
        using var folder = new TempDataFolder();
        using var d = new PlaygroundDriver(new MemoryPreferenceStore(), folder, scene: GameScene.BuildIndex);
        var player = new LevelOnePlayer(d);
        // The stage index counts from 0, so play ends on reaching the second stage; 480 s of game
        // time is only the ceiling.
        player.Play(untilStage: 1, maxSeconds: 60f * 8f);

        // Printed ahead of the asserts, so a failing run still shows its figures.
        foreach (var line in player.timeline) output.WriteLine(line);
        output.WriteLine("refused: " + string.Join("; ", player.refused.Distinct()));
        output.WriteLine("money every 10 s: " + string.Join(" ", player.money.Select(m => Extensions.FormatCoins(m.money))));
        output.WriteLine($"tutorial done at {player.tutorialDoneAt:0} s, stage 2 at {(player.stageAt.Count > 1 ? player.stageAt[1] : -1):0} s, " +
            $"deaths {player.deaths}, longest stretch with nothing to buy {player.longestWait:0} s (ending at {player.longestWaitEnd:0} s)");

        // tutorialDoneAt stays at -1 until the tutorial completes; without the first half, an
        // unfinished tutorial would pass as under 360 s.
        Assert.True(player.tutorialDoneAt > 0f && player.tutorialDoneAt <= 6f * 60f, $"the tutorial took {player.tutorialDoneAt} s");
        Assert.True(player.purchases.Count >= 3, $"only {player.purchases.Count} things were bought in eight minutes");
        Assert.True(player.longestWait <= 120f, $"nothing could be bought for {player.longestWait} s");
        Assert.True(player.deaths <= 2, $"the zombies overran the player {player.deaths} times");
    }
}
