/*
 * Runs every scene in the game's table headless for 120 frames and fails if anything logs an
 * error, then checks that the table can be searched without ambiguity. Background saves are shared
 * between tests, so each run waits for them both before capturing the log and before its folder is
 * deleted.
 */
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Levels;

public class SceneTableTests
{
    public static IEnumerable<object[]> Scenes() => GameScenes.All.Select(s => new object[] { s.name });

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EverySceneOfTheTableBuildsAndRunsWithoutAnError(string name)
    {
        // An earlier test's save still in flight would log into this one's capture: let it finish first.
        TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        using var folder = new TempDataFolder();
        using var log = new LogCapture();
        // Disposal runs in reverse order: the host goes first, then the log capture, and the data
        // folder last.
        using var host = new HeadlessHost(seed: 1);
        PlatformServices.InstallRecording(host.World.Services);
        Assert.True(GameScenes.TryFind(name, out int index));
        // A scene can also be looked up by its index written as text, and must lead to the same
        // entry.
        Assert.True(GameScenes.TryFind(index.ToString(), out int byIndex));
        Assert.Equal(index, byIndex);
        GameScenes.Open(host.World, index);
        host.Step(120);
        Assert.Equal(name, host.World.Scenes.ActiveSceneName);
        // A save still being written when the folder goes would fail inside the next scene's run.
        TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        var errors = log.Lines.Where(l => l.Contains("error: ")).ToList();
        Assert.True(errors.Count == 0, $"{name} logged errors:\n" + string.Join("\n", errors));
    }

    [Fact]
    public void NamesAndIndicesAreUniqueAndTheDefaultIsInTheTable()
    {
        Assert.Equal(GameScenes.All.Count, GameScenes.All.Select(s => s.index).Distinct().Count());
        // Names are compared in lower case, so two that differ only in capitals count as
        // duplicates.
        Assert.Equal(GameScenes.All.Count, GameScenes.All.Select(s => s.name.ToLowerInvariant()).Distinct().Count());
        Assert.Contains(GameScenes.All, s => s.index == GameScenes.DefaultIndex);
        Assert.False(GameScenes.TryFind("no such scene", out _));
    }
}
