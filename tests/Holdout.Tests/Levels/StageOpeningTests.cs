using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Levels;

/// <summary>
/// The game's stages as a player finds them on arrival: the ammunition road can be worked on the open ground at once,
/// and nothing a player stands by to pick up (a nest's coins, survivors) lies in the strip where a locked tile's price
/// sign takes money.
/// </summary>
public class StageOpeningTests
{
    /// <summary>How far from a locked tile's edge a player stands in its pay zone: the zone's reach and the player's width.</summary>
    private const float PayReach = TileTemplate.ZoneReach + 0.4f;

    [Fact]
    public void EveryStageOpensWithItsRoadWorkingAndItsNestsAndCampsClearOfThePriceSigns()
    {
        using var host = new HeadlessHost(seed: 1);
        var errors = new List<string>();
        var levels = LevelLibrary.LoadAll(new LevelContext { money = new CurrencyData { id = "money" } }, errors);
        Assert.Empty(errors);
        var problems = new List<string>();
        foreach (var level in levels)
        {
            for (int s = 0; s < level.stages.Count; s++)
            {
                var stage = level.template.levels[s];
                string where = $"{level.name}, stage {s + 1} '{stage.name}'";
                var cells = new Dictionary<(int c, int r), Vector3>();
                foreach (var t in stage.GetComponentsInChildren<TileController>(true))
                {
                    var parts = t.gameObject.name.Replace("Tile ", "").Split(',');
                    cells[(int.Parse(parts[0]), int.Parse(parts[1]))] = t.transform.position;
                }
                var (c0, p0) = cells.First();
                var across = cells.FirstOrDefault(k => k.Key == (c0.c + 1, c0.r) || k.Key == (c0.c - 1, c0.r));
                float cell = MathF.Abs(across.Value.X - p0.X);
                Assert.True(cell > 0f, $"{where}: no two tiles side by side");

                // The open cell under a point, or null when it is on a locked tile (and so not there on arrival).
                (int c, int r)? OpenCellAt(Vector3 p)
                {
                    foreach (var (key, centre) in cells)
                        if (MathF.Abs(p.X - centre.X) <= cell / 2 && MathF.Abs(p.Z - centre.Z) <= cell / 2)
                            return level.stages[s].tiles.TryGetValue(key, out bool open) && open ? key : null;
                    return null;
                }

                var spawners = stage.GetComponentsInChildren<Spawner>(true).Where(sp => OpenCellAt(sp.transform.position) != null).ToList();
                var nests = spawners.Where(sp => sp.unitTemplate?.GetComponent<ZombieController>() != null).ToList();
                var towers = stage.GetComponentsInChildren<TowerController>(true).Where(t => OpenCellAt(t.transform.position) != null).ToList();
                if (!nests.Any(n => towers.Any(t => Vector3.Distance(n.transform.position, t.transform.position) <= t.range)))
                    problems.Add($"{where}: no nest on the open ground within an open tower's range");
                if (!spawners.Any(sp => sp.unitTemplate?.GetComponent<SurvivorController>() != null))
                    problems.Add($"{where}: no survivors on the open ground");
                if (!stage.GetComponentsInChildren<AmmoCreatorController>(true).Any(a => OpenCellAt(a.transform.position) != null))
                    problems.Add($"{where}: no ammo station on the open ground");

                foreach (var sp in spawners)
                {
                    var p = sp.transform.position;
                    var key = OpenCellAt(p).Value;
                    var centre = cells[key];
                    foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        var next = (key.c + dc, key.r + dr);
                        if (!level.stages[s].tiles.TryGetValue(next, out bool open) || open) continue;
                        float inside = dc != 0 ? cell / 2 - (p.X - centre.X) * dc : cell / 2 - (p.Z - centre.Z) * dr;
                        if (inside < sp.radius + PayReach)
                            problems.Add($"{where}: '{sp.transform.parent?.gameObject.name ?? sp.gameObject.name}' at ({p.X}, {p.Z}) spreads to "
                                + $"{inside - sp.radius:0.0} m from the edge of the locked tile {next}, whose price sign takes money {PayReach:0.0} m in");
                    }
                }
            }
        }
        foreach (var l in levels) EngineObject.DestroyImmediate(l.template.gameObject);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
