/*
 * Assembles an ammo station as a template object and returns its root; nothing here places it in a
 * level. The visible pieces and marker transforms come first, because the station controller on
 * the root is then handed references to them: where boxes leave the machine and end up, where
 * workers stand, which pieces start hidden. Three zone controllers share that root, each with its
 * own trigger volume, floor timer and label at a fixed offset. The id ties a station to its saved
 * record and its stored values, so two stations must not share one.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// An ammo station: the machine with its belt, the box stacks, eight worker places with their placeholders, the
/// worker zone (survivors in), the pick zone (boxes out) and the upgrade zone with its cash-out, on the -Z side.
/// </summary>
public static class AmmoStationTemplate
{
    /// <summary>
    /// Keep this even: places are laid out in pairs and a placeholder is made with the first of
    /// each pair, so with 7 the last placeholder would cover a single place.
    /// </summary>
    public const int Places = 8;
    public static readonly Vector3 WorkerZoneOffset = new(-2.6f, 0f, -2.8f);
    public static readonly Vector3 PickZoneOffset = new(3.2f, 0f, -1.4f);
    public static readonly Vector3 UpgradeZoneOffset = new(0.3f, 0f, -3.4f);
    /// <summary>
    /// Shared by the three zones. Their offsets are 2.9 apart in X, so a width of 2.2 leaves 0.7
    /// between neighbours; beyond 2.9 they would overlap and one spot could lie in two zones.
    /// </summary>
    public static readonly Vector3 ZoneSize = new(2.2f, 2f, 2.2f);

    /// <param name="id">Names the station's stored values ("ID_level", "ID_workers").</param>
    public static SceneObject Create(string id, AmmoWorkerController worker, ResourceController box, int stackCount = 3, int stackSize = 4)
    {
        var t = SceneObject.CreateTemplate("Ammo Station " + id);
        var machine = DefenseParts.Block(t.transform, "Machine", Color.FromHex("#8D99AE"), new Vector3(2f, 1.6f, 1.8f), new Vector3(0f, 0.8f, 0f));
        machine.GetComponent<MeshRenderer>().kind = "station";
        // Has the machine block's dimensions, so agents path around what the player sees; resize
        // the two together.
        var obstacle = machine.AddComponent<NavMeshObstacle>();
        obstacle.size = new Vector3(2f, 1.6f, 1.8f);
        obstacle.carving = true;
        DefenseParts.Shape(machine.transform, "Hopper", PrimitiveShape.Cylinder, Color.FromHex("#EF8354"), new Vector3(0.8f, 0.7f, 0.8f), new Vector3(-0.3f, 1.1f, 0f));
        DefenseParts.Label(t.transform, "Station Label", "AMMO", new Vector3(0f, 2.8f, 0f), 0.55f);

        // The belt is 0.12 thick and centred at 0.45, so its top is at 0.51 and the markers at
        // 0.55 sit just above it.
        var outlet = SceneObject.Create("Ammo Init Pos", t.transform, new Vector3(1.1f, 0.55f, 0f));
        var finalPositions = SceneObject.Create("Final Positions", t.transform, new Vector3(2.4f, 0f, 0f));
        var final = SceneObject.Create("Ammo Final Pos", finalPositions.transform, new Vector3(0f, 0.55f, 0f));
        DefenseParts.Shape(t.transform, "Belt", PrimitiveShape.Box, Color.FromHex("#343A40"), new Vector3(1.4f, 0.12f, 0.7f), new Vector3(1.75f, 0.45f, 0f));
        var visuals = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            // The belt ends at X 2.45 and each 0.6 piece starts where the one before it stops:
            // centres 2.75, 3.35 and 3.95 reach 4.25. Change the length and the spacing together.
            var piece = DefenseParts.Shape(t.transform, "Belt Extension " + i, PrimitiveShape.Box, Color.FromHex("#495057"),
                new Vector3(0.6f, 0.12f, 0.7f), new Vector3(2.75f + i * 0.6f, 0.45f, 0f)).gameObject;
            piece.SetActive(false);
            visuals.Add(piece);
        }

        var stacks = SceneObject.Create("Box Stacks", t.transform, new Vector3(2f, 0f, 1.6f));
        for (int i = 0; i < stackCount; i++)
        {
            DefenseParts.Shape(stacks.transform, "Pallet " + i, PrimitiveShape.Box, DefenseParts.Timber, new Vector3(0.65f, 0.08f, 0.5f), new Vector3(i * 0.8f, 0.04f, 0f));
            // Height 0.08 is the pallet's top; the 0.8 step leaves 0.15 between pallets 0.65 wide.
            DefenseParts.Stack(stacks.transform, "Station Box Stack " + i, new Vector3(i * 0.8f, 0.08f, 0f), stackSize);
        }

        var places = SceneObject.Create("Worker Places", t.transform);
        var placeholders = new List<SceneObject>();
        for (int i = 0; i < Places; i++)
        {
            // Two rows behind and beside the machine, a pair of places per level.
            float x = -1.9f + (i / 2) * 0f - (i % 2) * 0.9f;
            // Integer division gives both places of a pair the same Z: places 0 and 1 stand at
            // 1.6, places 6 and 7 at -1.7, with X at -1.9 and -2.8.
            float z = 1.6f - (i / 2) * 1.1f;
            var place = SceneObject.Create("Place " + i, places.transform, new Vector3(x, 0f, z));
            place.transform.rotation = MathUtil.Euler(0f, 90f, 0f);
            if (i % 2 == 0)
            {
                // Centred between the pair, at -1.9 - 0.45 = -2.35, so its 1.5 width reaches past
                // both places.
                var ghost = SceneObject.Create("Empty Place " + (i / 2), t.transform, new Vector3(x - 0.45f, 0.02f, z));
                MeshRenderer.Add(ghost, PrimitiveShape.Cylinder, new Color(1f, 1f, 1f, 0.35f), new Vector3(1.5f, 0.02f, 0.8f)).castShadow = false;
                placeholders.Add(ghost);
            }
        }

        var flights = SceneObject.Create("Flights", t.transform, new Vector3(0f, 1f, -1.2f)).AddComponent<GeneratorController>();

        // Its own record in the save document, found again by its id after a restart.
        t.AddComponent<SavedEntityImplementation>().id = SavedEntityImplementation.IdFromName("ammo-station:" + id);
        var station = t.AddComponent<AmmoCreatorController>();
        station.generator = flights;
        station.workersPositions = places.transform;
        station.worker = worker;
        station.visualUpgrades = visuals;
        station.AmmoTemplate = box;
        station.ammoInitPos = outlet.transform;
        station.ammoFinalPos = final.transform;
        // The same transform as the final position, so moving that marker moves both.
        station.ammoPos = final.transform;
        station.finalPositions = finalPositions.transform;
        // Equals the length of one belt extension; keep it in step with the pieces above.
        station.AmmoFinalPositionOffsetValue = 0.6f;
        station.stacksParent = stacks.transform;
        station.emptySpacesUi = placeholders;
        // For the id "a" the keys are "a_level" and "a_workers". Changing an id therefore leaves
        // values stored under the old one unread.
        station.prefixCurrentLevel = id + "_level";
        station.prefixCurrentWorkerPos = id + "_workers";

        var workerZone = t.AddComponent<AmmoWorkersRestockInteractionController>();
        workerZone.timeout = 1f;
        DefenseParts.ZoneVolume(t.transform, "Worker Zone", WorkerZoneOffset, ZoneSize, workerZone);
        workerZone.progressImage = DefenseParts.FloorTimer(t.transform, WorkerZoneOffset, 1.5f, DefenseParts.SurvivorShirt);
        DefenseParts.Label(t.transform, "Worker Zone Label", "WORKERS", WorkerZoneOffset + new Vector3(0f, 0.6f, -1.4f), 0.4f);

        var pick = t.AddComponent<AmmoPickInteractionController>();
        pick.timeout = 0.5f;
        DefenseParts.ZoneVolume(t.transform, "Pick Zone", PickZoneOffset, ZoneSize, pick);
        pick.progressImage = DefenseParts.FloorTimer(t.transform, PickZoneOffset, 1.5f, DefenseParts.BoxOliveLight);
        DefenseParts.Label(t.transform, "Pick Zone Label", "PICK UP", PickZoneOffset + new Vector3(0f, 0.6f, -1.4f), 0.4f);

        var upgrade = t.AddComponent<AmmoUpgradeInteractionController>();
        upgrade.timeout = 1f;
        var cashout = t.AddComponent<UnlockCashoutAmmoUpgrades>();
        cashout.targetTransform = machine.transform;
        // One volume serves both controllers, so the cash-out has to be added before this call.
        DefenseParts.ZoneVolume(t.transform, "Upgrade Zone", UpgradeZoneOffset, ZoneSize, upgrade, cashout);
        upgrade.progressImage = DefenseParts.FloorTimer(t.transform, UpgradeZoneOffset, 1.5f, DefenseParts.Gold);
        DefenseParts.Label(t.transform, "Upgrade Zone Label", "UPGRADE", UpgradeZoneOffset + new Vector3(0f, 0.6f, -1.4f), 0.4f);
        station.costLabel = DefenseParts.Label(t.transform, "Cost Label", "", UpgradeZoneOffset + new Vector3(0f, 0.15f, 0f), 0.45f, DefenseParts.Gold);
        station.maxLabel = DefenseParts.Label(t.transform, "Max Label", "MAX", UpgradeZoneOffset + new Vector3(0f, 0.15f, 0f), 0.45f, Color.FromHex("#7CF29A"));
        // Read on the pad they price, never moved off it.
        station.costLabel.pinned = station.maxLabel.pinned = true;
        // It occupies the same spot as the cost label, so it starts hidden to keep the two texts
        // from overlapping.
        station.maxLabel.gameObject.SetActive(false);
        return t;
    }
}
