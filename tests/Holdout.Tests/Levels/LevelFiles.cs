namespace Holdout.Tests.Levels;

/// <summary>A folder of level files written for one test.</summary>
public sealed class LevelFiles : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "holdout-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFiles(params (string name, string text)[] files)
    {
        Directory.CreateDirectory(Path);
        foreach (var (name, text) in files) File.WriteAllText(System.IO.Path.Combine(Path, name), text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }

    /// <summary>
    /// A row of three tiles of 8 m, the first open: the player starts in its middle; the second costs 250 and the
    /// third 100. East of the start lies the second tile's pay zone.
    /// </summary>
    public const string Row = """
    {
      "name": "Row", "id": "test.row",
      "stages": [ {
        "start": [0, 0, 0],
        "grid": { "cell": 8, "columns": 3, "rows": 1, "open": [[0, 0]], "price": 100,
                  "tiles": [ { "cell": [1, 0], "price": 250 } ] }
      } ]
    }
    """;

    /// <summary>
    /// Two stages. The first: one open tile with a lookout (40) that must be bought before its exit (100) opens.
    /// The second, 40 m east, has its own open tile; a locked neighbour north keeps a wall.
    /// </summary>
    public const string Stages = """
    {
      "name": "Stages", "id": "test.stages",
      "stages": [
        {
          "start": [0, 0, -2],
          "grid": { "cell": 10, "columns": 1, "rows": 1, "open": [[0, 0]] },
          "exit": { "at": [3, 0, 4.5], "price": 100 },
          "firstTowers": ["Lookout"],
          "objects": [ { "template": "lookout", "name": "Lookout", "at": [-3, 0, 1], "price": 40, "id": "test.stages.lookout" } ]
        },
        {
          "start": [40, 0, 0],
          "grid": { "cell": 10, "columns": 1, "rows": 2, "origin": [40, 0, 0], "open": [[0, 0]] }
        }
      ]
    }
    """;
}
