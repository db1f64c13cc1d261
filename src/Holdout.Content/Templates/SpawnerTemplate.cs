/*
 * Builds two spawner templates, one for zombies and one for survivors, that pair a Spawner
 * component with scenery sized or placed from the spawn radius.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>Packs of zombies in a patch of churned earth.</summary>
public static class ZombieSpawnerTemplate
{
    /// <summary>
    /// The earth is 2.4 radii across, a little wider than the spawn circle: radius 2 gives 4.8
    /// against a circle of 4, leaving a rim of 0.4.
    /// </summary>
    public static SceneObject Create(SceneObject zombie, int packSize = 3, float radius = 2f)
    {
        var t = SceneObject.CreateTemplate("Zombie Spawner");
        var earth = DefenseParts.Shape(t.transform, "Grave Earth", PrimitiveShape.Cylinder, Color.FromHex("#5A4632"), new Vector3(radius * 2.4f, 0.04f, radius * 2.4f), new Vector3(0f, 0.02f, 0f));
        earth.castShadow = false;
        var spawner = t.AddComponent<Spawner>();
        spawner.unitTemplate = zombie;
        spawner.totalUnitsCount = packSize;
        spawner.radius = radius;
        spawner.yPos = 0;
        return t;
    }
}

/// <summary>A camp of survivors waiting to be rescued.</summary>
public static class SurvivorSpawnerTemplate
{
    /// <summary>
    /// The tent is placed from the radius so it stays clear of the survivors: at 2.5 its centre is
    /// at x = 3.5, and its half width of 0.9 brings the near side to 2.6.
    /// </summary>
    public static SceneObject Create(SceneObject survivor, int packSize = 4, float radius = 2.5f)
    {
        var t = SceneObject.CreateTemplate("Survivor Spawner");
        DefenseParts.Shape(t.transform, "Camp Fire", PrimitiveShape.Cone, Color.FromHex("#F77F00"), new Vector3(0.4f, 0.5f, 0.4f), new Vector3(0f, 0.25f, 0f)).castShadow = false;
        DefenseParts.Shape(t.transform, "Tent", PrimitiveShape.Cone, Color.FromHex("#2A9D8F"), new Vector3(1.8f, 1.4f, 1.8f), new Vector3(radius + 1f, 0.7f, 0.5f));
        var spawner = t.AddComponent<Spawner>();
        spawner.unitTemplate = survivor;
        spawner.totalUnitsCount = packSize;
        spawner.radius = radius;
        spawner.yPos = 0;
        return t;
    }
}
