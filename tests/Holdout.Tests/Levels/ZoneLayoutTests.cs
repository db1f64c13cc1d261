using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Levels;

/// <summary>
/// The mats a player stands on, as the level files lay them out: two of them on the same ground make one of them
/// unreachable on its own (the player is in both at once) and their labels print over each other.
/// </summary>
public class ZoneLayoutTests
{
    [Fact]
    public void NoTwoZonesOfAStageLieOnTheSameGround()
    {
        using var host = new HeadlessHost(seed: 1);
        var errors = new List<string>();
        var levels = LevelLibrary.LoadAll(new LevelContext { money = new CurrencyData { id = "money" } }, errors);
        Assert.Empty(errors);
        var problems = new List<string>();
        var seen = new HashSet<(string, string)>();
        foreach (var level in levels)
        {
            for (int s = 0; s < level.stages.Count; s++)
            {
                var stage = level.template.levels[s];
                var zones = new List<(string name, SceneObject volume, Vector2 min, Vector2 max)>();
                foreach (var trigger in stage.GetComponentsInChildren<InteractionTrigger>(true))
                {
                    // A locked tile's pay zone covers the ground it opens; what stands there comes with it.
                    if (trigger.controller is TileUnlockInteractionTrigger) continue;
                    // Zones for customers or workers alone may lie under the player's.
                    if (!ForThePlayer(trigger.interactionType) || trigger.controller == null || !ForThePlayer(trigger.controller.interactionType)) continue;
                    var collider = trigger.GetComponent<Collider>();
                    if (collider == null || !collider.isTrigger) continue;
                    var b = collider.bounds;
                    zones.Add((Name(trigger), trigger.gameObject, new Vector2(b.min.X, b.min.Z), new Vector2(b.max.X, b.max.Z)));
                }
                for (int i = 0; i < zones.Count; i++)
                    for (int j = i + 1; j < zones.Count; j++)
                    {
                        var a = zones[i];
                        var o = zones[j];
                        if (a.volume == o.volume || NeverTogether(a.volume, o.volume)) continue;
                        float wide = MathF.Min(a.max.X, o.max.X) - MathF.Max(a.min.X, o.min.X);
                        float deep = MathF.Min(a.max.Y, o.max.Y) - MathF.Max(a.min.Y, o.min.Y);
                        if (wide > 0.05f && deep > 0.05f && seen.Add((a.name, o.name)))
                            problems.Add($"{level.name}, stage {s + 1} '{stage.name}': '{a.name}' and '{o.name}' share {wide:0.0} x {deep:0.0} m of ground");
                    }
            }
        }
        foreach (var l in levels) EngineObject.DestroyImmediate(l.template.gameObject);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>How far from a zone's edge the player's middle must stay to stand outside it.</summary>
    private const float PlayerRadius = 0.4f;

    /// <summary>
    /// Where a stage puts the player (on arrival and after dying) and where its survivors stand, against the ground
    /// of its zones: a start inside a zone or among survivors does something before the player has moved, and a camp
    /// on a zone's mat hides the mat under the survivors and rescues them while the player works the zone.
    /// </summary>
    [Fact]
    public void EveryStageStartsClearOfItsZonesAndCampsAndItsCampsStandOffTheZones()
    {
        using var host = new HeadlessHost(seed: 1);
        var errors = new List<string>();
        var levels = LevelLibrary.LoadAll(new LevelContext { money = new CurrencyData { id = "money" } }, errors);
        Assert.Empty(errors);
        var problems = new SortedSet<string>();
        foreach (var level in levels)
        {
            for (int s = 0; s < level.stages.Count; s++)
            {
                var stage = level.template.levels[s];
                string where = $"{level.name}, stage {s + 1} '{stage.name}'";
                var start = level.template.playerInitPositions[s].position;
                var at = new Vector2(start.X, start.Z);
                var zones = new List<(string name, Vector2 min, Vector2 max, bool sign)>();
                foreach (var trigger in stage.GetComponentsInChildren<InteractionTrigger>(true))
                {
                    if (trigger.controller == null || !ForThePlayer(trigger.interactionType) || !ForThePlayer(trigger.controller.interactionType)) continue;
                    var tile = trigger.GetComponentInParent<TileController>(true);
                    // An open tile takes no money; a locked one's price sign does, and what stands on it is not there yet.
                    if (trigger.controller is TileUnlockInteractionTrigger ? Open(level, s, tile) : tile != null && !Open(level, s, tile)) continue;
                    var collider = trigger.GetComponent<Collider>();
                    if (collider == null || !collider.isTrigger) continue;
                    var b = collider.bounds;
                    zones.Add((Name(trigger), new Vector2(b.min.X, b.min.Z), new Vector2(b.max.X, b.max.Z), trigger.controller is TileUnlockInteractionTrigger));
                }
                foreach (var zone in zones)
                    if (Gap(at, zone.min, zone.max) < PlayerRadius)
                        problems.Add($"{where}: the start ({start.X}, {start.Z}) stands in '{zone.name}'");

                foreach (var camp in stage.GetComponentsInChildren<Spawner>(true))
                {
                    if (camp.unitTemplate?.GetComponent<SurvivorController>() == null) continue;
                    var tile = camp.GetComponentInParent<TileController>(true);
                    if (tile != null && !Open(level, s, tile)) continue;
                    var p = camp.transform.position;
                    var middle = new Vector2(p.X, p.Z);
                    string name = camp.transform.parent?.gameObject.name ?? camp.gameObject.name;
                    // The player rescues a survivor from its rescue reach away.
                    float reach = camp.radius + SurvivorTemplate.RescueRadius + PlayerRadius;
                    if (Vector2.Distance(at, middle) < reach)
                        problems.Add($"{where}: the start ({start.X}, {start.Z}) is {Vector2.Distance(at, middle) - camp.radius:0.0} m from the survivors of '{name}', who are rescued from {reach - camp.radius:0.0} m");
                    // The survivors' ground and a player's width round it stay off every mat (the price signs' reach
                        // is StageOpeningTests').
                    foreach (var zone in zones)
                        if (!zone.sign && Gap(middle, zone.min, zone.max) < camp.radius + 2f * PlayerRadius)
                            problems.Add($"{where}: the survivors of '{name}' stand {MathF.Max(0f, Gap(middle, zone.min, zone.max) - camp.radius):0.0} m from '{zone.name}'");
                }
            }
        }
        foreach (var l in levels) EngineObject.DestroyImmediate(l.template.gameObject);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Where a jump puts the player down and what the player walks into to pick up (a chest, a pile of coins), against
    /// the player's mats of the stage: a landing on a mat starts that mat's work on arrival (the shop's OUT mat landing
    /// on its JUMP IN mat), and a chest on a mat is reached only by standing in the mat (the JUMP IN mat throws the
    /// player into the shop on the way to the chest).
    /// </summary>
    [Fact]
    public void JumpsLandAndChestsStandClearOfThePlayersMats()
    {
        using var host = new HeadlessHost(seed: 1);
        var errors = new List<string>();
        var levels = LevelLibrary.LoadAll(new LevelContext { money = new CurrencyData { id = "money" } }, errors);
        Assert.Empty(errors);
        var problems = new SortedSet<string>();
        int landings = 0, pickups = 0;
        foreach (var level in levels)
        {
            for (int s = 0; s < level.stages.Count; s++)
            {
                var stage = level.template.levels[s];
                string where = $"{level.name}, stage {s + 1} '{stage.name}'";
                var zones = new List<(string name, SceneObject volume, Vector2 min, Vector2 max)>();
                foreach (var trigger in stage.GetComponentsInChildren<InteractionTrigger>(true))
                {
                    // A tile's price sign goes with the tile; what stands on the tile is there once it is paid.
                    if (trigger.controller is TileUnlockInteractionTrigger) continue;
                    if (trigger.controller == null || !ForThePlayer(trigger.interactionType) || !ForThePlayer(trigger.controller.interactionType)) continue;
                    var collider = trigger.GetComponent<Collider>();
                    if (collider == null || !collider.isTrigger) continue;
                    var b = collider.bounds;
                    zones.Add((Name(trigger), trigger.gameObject, new Vector2(b.min.X, b.min.Z), new Vector2(b.max.X, b.max.Z)));
                }
                foreach (var jump in stage.GetComponentsInChildren<BuildingMallJumpInteractionController>(true))
                {
                    if (jump.landingPos == null) continue;
                    landings++;
                    var p = jump.landingPos.position;
                    foreach (var zone in zones)
                        if (zone.volume != jump.gameObject && Gap(new Vector2(p.X, p.Z), zone.min, zone.max) < PlayerRadius)
                            problems.Add($"{where}: '{jump.gameObject.name}' lands the player at ({p.X}, {p.Z}) in '{zone.name}'");
                }
                foreach (var pickup in stage.GetComponentsInChildren<CollectibleController>(true))
                {
                    if (pickup.collectCollider is not SphereCollider sphere) continue;
                    pickups++;
                    var c = sphere.bounds.center;
                    float reach = sphere.bounds.extents.X + PlayerRadius;
                    foreach (var zone in zones)
                        if (Gap(new Vector2(c.X, c.Z), zone.min, zone.max) < reach)
                            problems.Add($"{where}: '{pickup.gameObject.name}' at ({c.X}, {c.Z}) is picked up from inside '{zone.name}'");
                }
            }
        }
        foreach (var l in levels) EngineObject.DestroyImmediate(l.template.gameObject);
        Assert.True(landings > 0 && pickups > 0, $"{landings} landings, {pickups} pickups: nothing was checked");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Every mat of a stage can be stood on: the player's middle gets a good step inside it without leaving the
    /// stage's tiles (the fence round the stage keeps the player's body off its outer edge). A mat past the fence
    /// works for nobody, and a mat half past it only at its edge.
    /// </summary>
    [Fact]
    public void EveryZoneOfAStageCanBeStoodOnFromItsTiles()
    {
        using var host = new HeadlessHost(seed: 1);
        var errors = new List<string>();
        var levels = LevelLibrary.LoadAll(new LevelContext { money = new CurrencyData { id = "money" } }, errors);
        Assert.Empty(errors);
        const float Inside = 0.3f;
        var problems = new List<string>();
        foreach (var level in levels)
        {
            for (int s = 0; s < level.stages.Count; s++)
            {
                var stage = level.template.levels[s];
                // The ground: every tile's cell, open or not (what stands on a locked one comes with it).
                var cells = stage.GetComponentsInChildren<TileUnlockInteractionTrigger>(true)
                    .Select(t => t.GetComponent<Collider>().bounds)
                    .Select(b => (min: new Vector2(b.min.X, b.min.Z) + new Vector2(TileTemplate.ZoneReach), max: new Vector2(b.max.X, b.max.Z) - new Vector2(TileTemplate.ZoneReach)))
                    .ToList();
                bool OnGround(Vector2 p) => cells.Any(c => p.X >= c.min.X && p.X <= c.max.X && p.Y >= c.min.Y && p.Y <= c.max.Y);
                bool Fits(Vector2 p)
                {
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        if (!OnGround(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * PlayerRadius)) return false;
                    }
                    return OnGround(p);
                }
                foreach (var trigger in stage.GetComponentsInChildren<InteractionTrigger>(true))
                {
                    if (trigger.controller == null || trigger.controller is TileUnlockInteractionTrigger) continue;
                    if (!ForThePlayer(trigger.interactionType) || !ForThePlayer(trigger.controller.interactionType)) continue;
                    var collider = trigger.GetComponent<Collider>();
                    if (collider == null || !collider.isTrigger) continue;
                    var b = collider.bounds;
                    var min = new Vector2(b.min.X, b.min.Z) + new Vector2(Inside);
                    var max = new Vector2(b.max.X, b.max.Z) - new Vector2(Inside);
                    bool stood = false;
                    for (float x = min.X; x <= max.X + 1e-3f && !stood; x += 0.1f)
                        for (float z = min.Y; z <= max.Y + 1e-3f && !stood; z += 0.1f)
                            stood = Fits(new Vector2(x, z));
                    if (!stood)
                        problems.Add($"{level.name}, stage {s + 1} '{stage.name}': '{Name(trigger)}' at ({b.center.X:0.0}, {b.center.Z:0.0}) " +
                                     $"cannot be stood on {Inside} m inside from the stage's tiles");
                }
            }
        }
        foreach (var l in levels) EngineObject.DestroyImmediate(l.template.gameObject);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static IEnumerable<object[]> Folders() => new[]
    {
        new object[] { "levels" }, new object[] { "playground" }, new object[] { "scenes" }, new object[] { "store" },
    };

    /// <summary>
    /// Every stage exit as the game's camera sees it: the camera stands off the player by a fixed offset, so an exit
    /// whose pay pad lies on the far side of the door has the door and its price in front of the pad and of the
    /// player paying on it. The whole pad must lie nearer the camera (along its heading on the ground) than the door.
    /// </summary>
    /// <param name="folder">The game's levels, the playground's, the defense ground's or the mall's.</param>
    [Theory]
    [MemberData(nameof(Folders))]
    public void EveryExitsPayPadLiesOnTheCamerasSideOfItsDoor(string folder)
    {
        using var host = new HeadlessHost(seed: 1);
        var errors = new List<string>();
        var levels = LevelLibrary.LoadAll(new LevelContext { money = new CurrencyData { id = "money" } },
            errors, Path.Combine(AppContext.BaseDirectory, "content", folder));
        Assert.Empty(errors);
        var tuning = TuningFile.Load();
        var problems = new List<string>();
        foreach (var level in levels)
        {
            var offset = level.scene?.cameraOffset ?? tuning.cameraOffset;
            // The way the camera looks, flat on the ground: from where it stands toward the player.
            var heading = Vector2.Normalize(new Vector2(-offset.X, -offset.Z));
            int exits = 0;
            for (int s = 0; s < level.stages.Count; s++)
            {
                var stage = level.template.levels[s];
                foreach (var zone in stage.GetComponentsInChildren<NextLevelInteractionController>(true))
                {
                    exits++;
                    var exit = zone.transform.parent;
                    var pad = zone.GetComponent<Collider>().bounds;
                    float padFar = Corners(pad).Max(c => Vector2.Dot(c, heading));
                    var door = exit.GetComponentsInChildren<BoxCollider>(true).Where(c => !c.isTrigger).ToList();
                    Assert.NotEmpty(door);
                    float doorNear = door.SelectMany(c => Corners(c.bounds)).Min(c => Vector2.Dot(c, heading));
                    var at = exit.position;
                    if (padFar > doorNear)
                        problems.Add($"{level.file}, stage {s + 1} '{stage.name}': the exit at ({at.X}, {at.Z}) has its pay pad " +
                                     $"{padFar - doorNear:0.0} m behind the front of its door, as the camera looks");
                }
            }
            Assert.Equal(level.stages.Sum(st => st.exits), exits);
        }
        foreach (var l in levels) EngineObject.DestroyImmediate(l.template.gameObject);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static IEnumerable<Vector2> Corners(Bounds b) => new[]
    {
        new Vector2(b.min.X, b.min.Z), new Vector2(b.min.X, b.max.Z), new Vector2(b.max.X, b.min.Z), new Vector2(b.max.X, b.max.Z),
    };

    /// <summary>How far a point lies outside a box on the ground (0 inside it).</summary>
    private static float Gap(Vector2 p, Vector2 min, Vector2 max)
        => Vector2.Distance(p, Vector2.Clamp(p, min, max));

    private static bool Open(LevelDefinition level, int stage, TileController tile)
    {
        if (tile == null) return true;
        var parts = tile.gameObject.name.Replace("Tile ", "").Split(',');
        return level.stages[stage].tiles.TryGetValue((int.Parse(parts[0]), int.Parse(parts[1])), out bool open) && open;
    }

    private static bool ForThePlayer(InteractionType asked) => (asked & ~InteractionType.Default) == 0;

    /// <summary>Of a thing that is bought in place, the zone of its price and the zones of the bought thing (shown once the price is paid).</summary>
    private static bool NeverTogether(SceneObject a, SceneObject b)
    {
        var unlockable = a.GetComponentInParent<UnlockableController>(true);
        if (unlockable?.unlockedState == null || unlockable != b.GetComponentInParent<UnlockableController>(true)) return false;
        return a.transform.IsChildOf(unlockable.unlockedState) != b.transform.IsChildOf(unlockable.unlockedState);
    }

    /// <summary>The placed object the zone belongs to, and the zone's volume.</summary>
    private static string Name(InteractionTrigger trigger)
    {
        var owner = trigger.controller != null ? trigger.controller.gameObject : trigger.gameObject;
        return owner == trigger.gameObject ? $"{owner.transform.parent?.gameObject.name}/{owner.name}" : $"{owner.name}/{trigger.gameObject.name}";
    }
}
