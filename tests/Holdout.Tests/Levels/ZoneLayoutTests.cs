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
