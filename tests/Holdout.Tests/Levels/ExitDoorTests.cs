using System.Numerics;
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
