using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A tower facing +Z: a platform with six soldier places on top, its range, the survivor and ammunition zones in
/// front of it (on the -Z side), the box stacks beside it, and its read-outs (level, progress bar, bullets, the
/// no-ammunition hint).
/// </summary>
public static class TowerTemplate
{
    public const float PlatformHeight = 2.4f;
    public const int Slots = 6;
    public static readonly Vector3 SurvivorZoneOffset = new(-1.4f, 0f, -3.2f);
    public static readonly Vector3 AmmoZoneOffset = new(1.6f, 0f, -3.2f);
    public static readonly Vector3 ZoneSize = new(2.4f, 2f, 2.4f);
    /// <summary>The box piles on the pallet: columns across, rows front to back, and the boxes a pile shows.</summary>
    public const int PileColumns = 2, PileRows = 3, PileHeight = 4;
    private const float PalletHeight = 0.1f;
    private static readonly Vector2 PalletSize = new(1.3f, 1.42f);

    /// <param name="id">Names the tower's stored values ("ID_level", "ID_bullets", …).</param>
    public static SceneObject Create(string id, WorkerBase soldier, WorkerBase specialSoldier, ResourceController box,
        float range = 10f, int startBullets = 0)
    {
        var t = SceneObject.CreateTemplate("Tower " + id);
        var rangeVolume = t.AddComponent<CapsuleCollider>();
        rangeVolume.isTrigger = true;
        // The range only listens for zombies' bodies.
        rangeVolume.triggerMask = 1 << ZombieTemplate.BodyLayer;
        rangeVolume.height = 8f;
        rangeVolume.center = new Vector3(0f, 1f, 0f);
        var animator = t.AddComponent<Animator>();
        var graph = new AnimatorGraph { name = "Tower" };
        graph.AddBool("pop");
        graph.AddLayer("Base").AddState("Idle", 1f, true);
        animator.controller = graph;

        var body = SceneObject.Create("Tower Body", t.transform, new Vector3(0f, PlatformHeight * 0.5f, 0f));
        MeshRenderer.Add(body, PrimitiveShape.Box, DefenseParts.Concrete, new Vector3(3f, PlatformHeight, 3f)).kind = "tower";
        body.AddComponent<BoxCollider>().size = new Vector3(3f, PlatformHeight, 3f);
        var obstacle = body.AddComponent<NavMeshObstacle>();
        obstacle.size = new Vector3(3f, PlatformHeight, 3f);
        obstacle.carving = true;
        DefenseParts.Shape(t.transform, "Platform", PrimitiveShape.Box, Color.FromHex("#6C757D"), new Vector3(3.4f, 0.2f, 3.4f), new Vector3(0f, PlatformHeight + 0.1f, 0f));

        // One rampart per level, up to four.
        var visuals = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = i < 2 ? new Vector3(side * 1.55f, PlatformHeight + 0.45f, 0f) : new Vector3(0f, PlatformHeight + 0.45f, side * 1.55f);
            var size = i < 2 ? new Vector3(0.2f, 0.5f, 3.2f) : new Vector3(3.2f, 0.5f, 0.2f);
            var wall = DefenseParts.Shape(t.transform, "Rampart " + i, PrimitiveShape.Box, Color.FromHex("#B08968"), size, at).gameObject;
            wall.SetActive(false);
            visuals.Add(wall);
        }

        var slots = SceneObject.Create("Worker Positions", t.transform, new Vector3(0f, PlatformHeight + 0.2f, 0f));
        for (int i = 0; i < Slots; i++)
        {
            float x = (i % 3 - 1) * 0.95f;
            float z = i < 3 ? 0.6f : -0.6f;
            SceneObject.Create("Slot " + i, slots.transform, new Vector3(x, 0f, z));
        }

        // The boxes lie on a pallet beside the tower in piles of a few: a tower takes any number of boxes, and the
        // ones above a full pile wait out of sight (the bullet count says how many it holds).
        var stacks = SceneObject.Create("Ammo Stacks", t.transform, new Vector3(2.45f, 0f, -0.25f));
        DefenseParts.Shape(t.transform, "Pallet", PrimitiveShape.Box, DefenseParts.Timber, new Vector3(PalletSize.X, PalletHeight, PalletSize.Y),
            new Vector3(2.45f, PalletHeight * 0.5f, -0.25f));
        for (int i = 0; i < PileRows * PileColumns; i++)
        {
            // Front row first, so the first boxes are the ones in sight.
            var at = new Vector3((i % PileColumns - (PileColumns - 1) * 0.5f) * 0.62f, PalletHeight, (i / PileColumns - (PileRows - 1) * 0.5f) * 0.46f);
            DefenseParts.Stack(stacks.transform, "Tower Box Stack " + i, at).shownItems = PileHeight;
        }

        var flights = SceneObject.Create("Flights", t.transform, new Vector3(0f, 1f, -1.6f)).AddComponent<GeneratorController>();

        var level = DefenseParts.Label(t.transform, "Level Label", "LEVEL 1", new Vector3(0f, PlatformHeight + 3.3f, 0f), 0.55f);
        var bar = DefenseParts.Bar(t.transform, new Vector3(0f, PlatformHeight + 2.8f, 0f), 2.4f, Color.FromHex("#52B788"));
        // Drawn as one with the level's label, also where the label is moved clear of the head-up display.
        bar.transform.parent.gameObject.AddComponent<FollowsLabel>().label = level;
        var bullets = DefenseParts.Label(t.transform, "Bullets Label", "0", new Vector3(2.3f, 2.3f, -0.25f), 0.5f, Color.FromHex("#FFE066"));
        var hint = SceneObject.Create("No Ammo Hint", t.transform, new Vector3(0f, PlatformHeight + 4f, 0f));
        DefenseParts.Label(hint.transform, "No Ammo Text", "NO AMMO", Vector3.Zero, 0.55f, Color.FromHex("#FF6B6B"));
        DefenseParts.Shape(hint.transform, "No Ammo Box", PrimitiveShape.Box, Color.FromHex("#E63946"), new Vector3(0.5f, 0.3f, 0.4f), new Vector3(0f, 0.55f, 0f), "hint");
        hint.SetActive(startBullets <= 0);

        // Its own record in the save document, found again by its id after a restart.
        t.AddComponent<SavedEntityImplementation>().id = SavedEntityImplementation.IdFromName("tower:" + id);
        var tower = t.AddComponent<TowerController>();
        tower.range = range;
        tower.generator = flights;
        tower.workersPositions = slots.transform;
        tower.worker = soldier;
        tower.specialWorker = specialSoldier;
        tower.visualUpgrades = visuals;
        tower.animator = animator;
        tower.fillImage = bar;
        tower.levelLabel = level;
        tower.bulletsUi = bullets;
        tower.noAmmoHint = hint;
        tower.bulletsAmount = startBullets;
        tower.bulletsMax = 100;
        tower.bulletsMaxIncreasePerLevel = 50;
        tower.prefixCurrentLevel = id + "_level";
        tower.prefixTotalWorkers = id + "_total_workers";
        tower.prefixWorkersAmountToLevelup = id + "_workers_to_level_up";
        tower.prefixCurrentWorkersAmount = id + "_current_workers";
        tower.prefixPreviousWorkersAmount = id + "_previous_workers";
        tower.prefixBulletsAmount = id + "_bullets";
        tower.prefixSuperSoldier = id + "_super_soldier";

        var survivors = t.AddComponent<TowerInteractionController>();
        var restock = t.AddComponent<AmmoRestockInteractionController>();
        restock.stacksParent = stacks.transform;
        restock.ammoPack = AmmoBoxTemplate.Restored((int)(box != null && box.value != null ? box.value.amount : 10f));

        var survivorZone = DefenseParts.ZoneVolume(t.transform, "Survivor Zone", SurvivorZoneOffset, ZoneSize, survivors);
        survivors.progressImage = DefenseParts.FloorTimer(t.transform, SurvivorZoneOffset, 1.6f, DefenseParts.SurvivorShirt);
        DefenseParts.Label(t.transform, "Survivor Zone Label", "SOLDIERS", SurvivorZoneOffset + new Vector3(0f, 0.6f, -1.5f), 0.4f);
        var ammoZone = DefenseParts.ZoneVolume(t.transform, "Ammo Zone", AmmoZoneOffset, ZoneSize, restock);
        restock.progressImage = DefenseParts.FloorTimer(t.transform, AmmoZoneOffset, 1.6f, DefenseParts.BoxOliveLight);
        DefenseParts.Label(t.transform, "Ammo Zone Label", "AMMO", AmmoZoneOffset + new Vector3(0f, 0.6f, -1.5f), 0.4f);
        _ = survivorZone;
        _ = ammoZone;
        return t;
    }
}
