using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A tile of a level's ground, centred on its object. The root holds the tile, its walls' component, its saved
/// entity and the trigger on the layer "Tile" by which the walls of neighbours find it; the ground slab under it is
/// always solid. The locked look is a darker plate; the unlocked look holds the grass, the walkable navigation
/// ground, the walls (standing just beyond each side, inside the neighbour's strip, so each wall's box reaches
/// only the neighbour) and whatever stands on the tile. The pay zone covers the tile and reaches just past its edges:
/// the open neighbour's wall keeps the player off the locked tile, so a player pressed against that wall stands in
/// the zone, while one going about their business on the open ground beside it (a station near the edge) does not.
/// </summary>
public static class TileTemplate
{
    public const float WallThickness = 0.5f;
    public const float WallHeight = 2f;
    /// <summary>
    /// How far the pay zone reaches past the tile's edges, onto the open neighbour: with the player's own width,
    /// it is entered within about 0.9 m of the edge, a step from the wall.
    /// </summary>
    public const float ZoneReach = 0.5f;
    public static readonly int TileLayer = 9;

    /// <summary>Side index to direction on the ground: 0 north (+z), 1 east (+x), 2 south (−z), 3 west (−x).</summary>
    public static readonly Vector3[] Sides = { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX };

    private static readonly Color LockedColor = Color.FromHex("#5E6B57");

    public static SceneObject Build(Transform parent, string name, Vector2 cell, bool unlocked, Amount price, string id,
        string style = "grass", bool fence = false)
    {
        var o = TemplateObjects.Begin(name, parent);
        var detector = o.AddComponent<BoxCollider>();
        o.Layer = TileLayer;
        detector.isTrigger = true;
        detector.size = new Vector3(cell.X, WallHeight, cell.Y);
        detector.center = new Vector3(0f, WallHeight * 0.5f, 0f);
        var entity = o.AddComponent<SavedEntityImplementation>();
        entity.id = id;

        var slab = SceneObject.Create("Slab", o.transform, new Vector3(0f, -0.1f, 0f));
        slab.AddComponent<BoxCollider>().size = new Vector3(cell.X, 0.2f, cell.Y);

        var locked = SceneObject.Create("Locked", o.transform);
        MeshRenderer.Add(locked, PrimitiveShape.Box, LockedColor, new Vector3(cell.X - 0.08f, 0.2f, cell.Y - 0.08f), new Vector3(0f, -0.1f, 0f))
            .kind = "tile-locked";
        var open = SceneObject.Create("Unlocked", o.transform);
        var styles = SceneObject.Create("Styles", open.transform);
        foreach (var (styleName, color) in StyleColors)
        {
            var look = SceneObject.Create(styleName, styles.transform);
            MeshRenderer.Add(look, PrimitiveShape.Box, color, new Vector3(cell.X, 0.2f, cell.Y), new Vector3(0f, -0.1f, 0f)).castShadow = false;
        }
        var source = open.AddComponent<NavMeshSource>();
        source.size = new Vector3(cell.X, 0.2f, cell.Y);
        source.center = new Vector3(0f, -0.1f, 0f);
        SceneObject.Create("Content", open.transform);

        (unlocked ? locked : open).SetActive(false);
        var tile = o.AddComponent<TileController>();
        tile.unlocked = unlocked;
        tile.lockedState = locked.transform;
        tile.unlockedState = open.transform;
        var tileStyle = o.AddComponent<TileStyleController>();
        tileStyle.style = style;
        tileStyle.styles = styles.transform;

        var walls = o.AddComponent<TileCollisionController>();
        walls.tile = tile;
        var wallSet = SceneObject.Create("Walls", open.transform);
        walls.gates = wallSet.transform;
        for (int d = 0; d < 4; d++)
        {
            bool alongX = d % 2 == 0;
            float reach = (alongX ? cell.Y : cell.X) * 0.5f + WallThickness * 0.5f;
            var size = alongX ? new Vector3(cell.X, WallHeight, WallThickness) : new Vector3(WallThickness, WallHeight, cell.Y);
            var wall = WallTemplate.Build(wallSet.transform, "Wall " + "NESW"[d], size, fence).Place(Sides[d] * reach + new Vector3(0f, WallHeight * 0.5f, 0f));
            walls.colliders[d] = wall.GetComponent<BoxCollider>();
        }

        BuildPayZone(o, tile, open.transform, cell, price);
        return o;
    }

    private static readonly (string, Color)[] StyleColors =
    {
        ("grass", Palette.Ground),
        ("sand", Color.FromHex("#D8C58E")),
        ("stone", Color.FromHex("#A7A9A3")),
        ("dirt", Color.FromHex("#9C7A55")),
    };

    public static IEnumerable<string> StyleNames => StyleColors.Select(s => s.Item1);

    private static void BuildPayZone(SceneObject o, TileController tile, Transform content, Vector2 cell, Amount price)
    {
        var zoneObject = SceneObject.Create("Unlock Zone", o.transform);
        var trigger = zoneObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(cell.X + ZoneReach * 2f, 2f, cell.Y + ZoneReach * 2f);
        trigger.center = new Vector3(0f, 1f, 0f);
        var zone = zoneObject.AddComponent<TileUnlockInteractionTrigger>();
        zone.unlockAmount = price;
        zone.tileContainer = content;
        zoneObject.AddComponent<InteractionTrigger>().controller = zone;

        // The price sign: a coin and the price still to pay, floating over the middle of the locked tile.
        var sign = SceneObject.Create("Price Sign", zoneObject.transform, new Vector3(0f, 0.6f, 0f));
        var coin = SceneObject.Create("Sign Coin", sign.transform, new Vector3(-0.9f, 0.9f, 0f));
        coin.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        MeshRenderer.Add(coin, PrimitiveShape.Cylinder, Palette.Coin, new Vector3(0.9f, 0.12f, 0.9f)).kind = "money";
        var plate = SceneObject.Create("Sign Plate", sign.transform, new Vector3(0f, 0.02f, 0f));
        MeshRenderer.Add(plate, PrimitiveShape.Box, Color.FromHex("#3B4A36"), new Vector3(3.4f, 0.06f, 1.6f)).castShadow = false;
        var label = SceneObject.Create("Price", sign.transform, new Vector3(0.5f, 0.9f, 0f)).AddComponent<WorldLabel>();
        label.size = 0.9f;
        label.color = Color.White;
        label.pinned = true;
        var flights = zoneObject.AddComponent<PaymentFlights>();
        flights.tileZone = zone;
        flights.target = coin.transform;
        zone.costContainer = sign.transform;
        zone.costLabel = label;
        zone.UpdateCost();

        var fx = SceneObject.CreateTemplate("Unlock Fx");
        var burst = fx.AddComponent<ParticleEffect>();
        burst.color = Color.FromHex("#FFE27A");
        burst.burstCount = 40;
        burst.speed = 5f;
        burst.lifetime = 1f;
        burst.playOnAwake = true;
        burst.duration = 1.2f;
        zone.unlockFx = fx;
    }
}
