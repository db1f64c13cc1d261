using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Player;

namespace Holdout.Tests.Levels;

/// <summary>A stage's exit is a door in a frame: whoever walks to its pay pad from behind it goes round the door.</summary>
public class ExitDoorTests
{
    /// <summary>One open tile of 12 m with the exit in its middle, its pad toward the start; a second stage east.</summary>
    private const string Yard = """
    {
      "name": "Yard", "id": "test.yard",
      "stages": [
        {
          "start": [0, 0, -4],
          "grid": { "cell": 12, "columns": 1, "rows": 1, "open": [[0, 0]] },
          "exit": { "at": [0, 0, 1], "price": 100 }
        },
        {
          "start": [40, 0, 0],
          "grid": { "cell": 10, "columns": 1, "rows": 1, "origin": [40, 0, 0], "open": [[0, 0]] }
        }
      ]
    }
    """;

    /// <summary>
    /// Leaving a stage cannot be undone, and the way round a door runs over its pad: the price goes only once the
    /// player has stood on the pad for the pay time, the pad's ring filling meanwhile; stepping off before keeps
    /// the money and empties the ring.
    /// </summary>
    [Fact]
    public void TheExitIsPaidOnlyAfterThePlayerHasStoodOnItsPadWhileItsRingFills()
    {
        using var files = new LevelFiles(("yard.json", Yard));
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        using var d = new PlaygroundDriver(prefs, levelFolder: files.Path);
        d.Host.Step(2);
        var pad = d.Level.Level.gameObject.GetComponentInChildren<NextLevelInteractionController>();
        var ring = pad.progressImage;
        Assert.NotNull(ring);
        d.Level.money.AddAmount(150f - d.Money);
        var start = d.PlayerPosition;

        // On the pad until its ring is a third full, then off it again: nothing paid, the ring empty.
        d.StopAt(pad.transform.position, 0.5f, until: () => ring.fillAmount >= 0.35f);
        Assert.True(d.Host.StepUntil(() => ring.fillAmount >= 0.35f, 5 * 60), $"the ring never filled, the player at {d.PlayerPosition}");
        Assert.Equal(150f, d.Money);
        Assert.True(d.WalkTo(start, within: 0.6f, maxFrames: 600));
        d.Host.Step(2);
        Assert.Equal((150f, 0f), (d.Money, ring.fillAmount));

        // Standing on it for the whole pay time pays the price once.
        Assert.True(d.WalkTo(pad.transform.position, within: 0.4f, maxFrames: 600));
        Assert.True(d.Host.StepUntil(() => d.Money < 150f, (int)((ExitZoneTemplate.PayTime + 0.5f) * 60f)), "the exit was never paid");
        // Paid once; the ring does not fill again while the next stage comes.
        d.Host.StepSeconds(1f);
        Assert.Equal((50f, 0f), (d.Money, ring.fillAmount));
    }

    [Fact]
    public void AWayFromBehindTheExitToItsPadGoesRoundTheDoor()
    {
        using var files = new LevelFiles(("yard.json", Yard));
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        using var d = new PlaygroundDriver(prefs, levelFolder: files.Path);
        d.Host.Step(2);
        var pad = d.Level.Level.gameObject.GetComponentInChildren<NextLevelInteractionController>();
        Assert.NotNull(pad);
        var door = pad.transform.parent;
        var behind = door.position + new Vector3(0.5f, 0f, 3f);

        var path = new NavMeshPath();
        Assert.True(NavMesh.SamplePosition(behind, out var from, 1f, NavMesh.AllAreas));
        Assert.True(NavMesh.CalculatePath(from.position, pad.transform.position, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        // The door with its posts spans 4.2 m across and a little under half a metre deep.
        for (int i = 0; i + 1 < corners.Length; i++)
            for (int k = 0; k <= 20; k++)
            {
                var q = Vector3.Lerp(corners[i], corners[i + 1], k / 20f) - door.position;
                Assert.False(MathF.Abs(q.X) < 2.1f && MathF.Abs(q.Z) < 0.25f, $"the way passes through the door at {q + door.position}");
            }
        // Round it: out past a post and back.
        Assert.True(corners.Length >= 3, $"a straight way through the door: {string.Join(", ", corners)}");
    }
}
