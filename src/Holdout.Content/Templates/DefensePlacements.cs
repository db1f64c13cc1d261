/*
 * Turns the settings of a level file's placement into scene objects. Most methods read named
 * values with a default for each, build the templates from the inside out (projectile, then
 * soldier, then tower) and pass the outermost one to Copy, which puts an instance under a holder.
 * SurvivorCamps makes several instances of one template itself, and StationsTuning needs no
 * template, only a component on its holder. Templates are built afresh for each placement, so two
 * placements of a kind can carry different values.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The defense kinds as level files place them: each builds its template and puts one copy, not yet shown, under the
/// placement's parent (the placement shows it where the file says).
/// </summary>
public static class DefensePlacements
{
    public static SceneObject Tower(TemplatePlacement p)
    {
        var box = AmmoBoxTemplate.Create(p.Integer("box-bullets", 10));
        // Both soldiers read the same "damage" value; the projectile and the special flag are what
        // set them apart.
        var soldier = SoldierTemplate.Create(ProjectileTemplate.Bullet(), p.Number("damage", 1f));
        var special = SoldierTemplate.Create(ProjectileTemplate.Rocket(), p.Number("damage", 1f), special: true);
        var template = TowerTemplate.Create(p.Text("id", "tower"), soldier, special, box, p.Number("range", 11f), p.Integer("bullets", 0));
        return Copy(template, p, "Tower");
    }

    public static SceneObject AmmoStation(TemplatePlacement p)
    {
        // "box-bullets" has the same default of 10 as in Tower; the two are written separately, so
        // change them together to keep towers and stations alike.
        var template = AmmoStationTemplate.Create(p.Text("id", "ammo"), AmmoWorkerTemplate.Create(), AmmoBoxTemplate.Create(p.Integer("box-bullets", 10)),
            p.Integer("stacks", 3), p.Integer("stack-size", 4));
        return Copy(template, p, "Ammo Station");
    }

    public static SceneObject ZombieSpawner(TemplatePlacement p)
    {
        // The coin comes first because the zombie template takes it as its loot, and the spawner
        // in turn takes the zombie.
        var loot = LootCoinTemplate.Create(p.money, p.Number("coin", 5f));
        var zombie = ZombieTemplate.Create(loot, p.Number("loot", 2f), p.Number("hp", 3f), p.Number("speed", 2.4f),
            p.Flag("building", false) ? ZombieController.ZombieType.BuildingZ : ZombieController.ZombieType.defaultZ);
        return Copy(ZombieSpawnerTemplate.Create(zombie, p.Integer("pack", 3), p.Number("radius", 2f)), p, "Zombie Spawner");
    }

    public static SceneObject SurvivorSpawner(TemplatePlacement p)
        => Copy(SurvivorSpawnerTemplate.Create(SurvivorTemplate.Create(), p.Integer("pack", 4), p.Number("radius", 2.5f)), p, "Survivor Spawner");

    /// <summary>
    /// A few survivor camps side by side under one object (one spawner per camp, <c>"spacing"</c> apart), so a
    /// tutorial step can point at the nearest survivor of any of them.
    /// </summary>
    public static SceneObject SurvivorCamps(TemplatePlacement p)
    {
        // One template serves all the camps, so they share the same pack size and radius.
        var template = SurvivorSpawnerTemplate.Create(SurvivorTemplate.Create(), p.Integer("pack", 3), p.Number("radius", 2.5f));
        var holder = TemplateObjects.Begin(p.Name("Survivor Camps"), p.parent);
        // A count of zero or less still gives one camp.
        int camps = Math.Max(1, p.Integer("camps", 2));
        var spacing = p.Vector("spacing", new Vector3(7f, 0f, 0f));
        // The first camp stands on the holder's own point and the row grows one way from it: three
        // camps at the default spacing lie at x = 0, 7 and 14.
        for (int i = 0; i < camps; i++)
            EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, holder.transform).transform.localPosition = spacing * i;
        return holder;
    }

    public static SceneObject SpecialSurvivor(TemplatePlacement p) => Copy(SurvivorTemplate.Create(SurvivorType.specialS), p, "Special Survivor");

    public static SceneObject SafeArea(TemplatePlacement p)
    {
        // Only X and Z are used, so the height given in the file has no effect.
        var size = p.Vector("size", new Vector3(20f, 0f, 12f));
        return Copy(SafeAreaTemplate.Create(new Vector2(size.X, size.Z)), p, "Safe Area");
    }

    /// <summary>The stations' tuning of the level (one per level).</summary>
    public static SceneObject StationsTuning(TemplatePlacement p)
    {
        var o = TemplateObjects.Begin(p.Name("Stations Tuning"), p.parent);
        var t = o.AddComponent<StationsUpgradesManager>();
        t.persistent = false;
        t.towerProductionTime = p.Number("tower-interval", 0.8f);
        t.towerProductionTimeIncreasePerLevel = p.Number("tower-interval-step", 0.15f);
        t.towerWorkersAmountToLevelUp = p.Integer("tower-survivors", 2);
        t.towerWorkersIncreaseAmountPerLevel = p.Integer("tower-survivors-step", 1);
        t.towerMaxLevel = p.Integer("tower-max-level", 4);
        t.ammoProductionTime = p.Number("ammo-interval", 3.5f);
        t.ammoProductionTimeIncreasePerWorker = p.Number("ammo-interval-step", 0.5f);
        // The price is in the placement's money, the same source ZombieSpawner uses for its loot
        // coins.
        t.upgradeCost = new Amount(p.money, p.Number("ammo-upgrade-price", 20f));
        t.ammoMaxLevel = p.Integer("ammo-max-level", 3);
        return o;
    }

    /// <summary>
    /// Returns the holder, not the instance, so whoever positions the result moves the copy along
    /// with it.
    /// </summary>
    private static SceneObject Copy(SceneObject template, TemplatePlacement p, string name)
    {
        var holder = TemplateObjects.Begin(p.Name(name), p.parent);
        // The local position is set after parenting, which keeps the copy on the holder's point
        // wherever the parent stands.
        EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, holder.transform).transform.localPosition = Vector3.Zero;
        return holder;
    }
}
