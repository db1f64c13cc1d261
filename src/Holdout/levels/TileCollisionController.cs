using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The walls along a tile's four sides. A wall stands toward a missing or locked neighbour and opens toward an
/// unlocked one; the neighbours are found by looking for a tile's collider just beyond each wall.
/// </summary>
public class TileCollisionController : Behaviour
{
    public TileController tile;
    /// <summary>Not used by any rule.</summary>
    public Transform gates;
    public List<Collider> colliders = new() { null, null, null, null };
    public bool alwaysUpdate;
    public int[] directions = { 0, 1, 2, 3 };
    /// <summary>The layer "Tile" as a mask; looked up on first use when unset (0).</summary>
    public int layerMask;
    [RuntimeState] public Collider[] results = new Collider[1];
    [RuntimeState] public bool isDirty;

    /// <summary>All enabled tile walls of the current world.</summary>
    public static HashSet<TileCollisionController> tiles => (World.Current?.Locals.Get<TileWallSet>() ?? new TileWallSet()).tiles;

    protected override void Awake() => isDirty = true;

    protected override void OnEnable() => World.Locals.Get<TileWallSet>().tiles.Add(this);

    protected override void OnDisable() => World.Locals.Peek<TileWallSet>()?.tiles.Remove(this);

    protected override void Update()
    {
        if (!alwaysUpdate && !isDirty) return;
        isDirty = false;
        UpdateNeighbors();
        UpdateColliders();
    }

    /// <summary>Recomputes the walls of every enabled tile (after a level and its stored state are in place).</summary>
    public static void UpdateStateAll()
    {
        var set = World.Current?.Locals.Peek<TileWallSet>();
        if (set == null) return;
        // A copy: switching walls can enable or disable tiles' objects and so change the set.
        foreach (var t in set.tiles.ToArray())
            if (t.IsAlive()) t.UpdateState();
    }

    /// <summary>Recomputes this tile's walls.</summary>
    public void UpdateState()
    {
        UpdateNeighbors();
        UpdateColliders();
    }

    public void UpdateNeighbors()
    {
        if (tile == null) return;
        if (layerMask == 0) layerMask = 1 << Math.Max(0, LayerMask.NameToLayer("Tile"));
        // The overlap query reads collider poses from the physics world; a level just made must be seen there.
        Physics.SyncTransforms();
        for (int i = 0; i < directions.Length; i++)
        {
            int d = directions[i];
            if (d < 0 || d >= colliders.Count || d >= tile.neighbors.Length) continue;
            var wall = colliders[d] as BoxCollider;
            TileController neighbour = null;
            if (wall != null)
            {
                var t = wall.transform;
                var s = t.lossyScale;
                var half = new Vector3(MathF.Abs(wall.size.X * s.X) / 2f - 0.1f, MathF.Abs(wall.size.Y * s.Y) / 2f - 0.1f,
                    MathF.Abs(wall.size.Z * s.Z) / 2f - 0.1f);
                half = Vector3.Max(half, new Vector3(0.01f));
                int found = Physics.OverlapBoxNonAlloc(t.TransformPoint(wall.center), half, results, t.rotation, layerMask,
                    QueryTriggerInteraction.Collide);
                if (found == 0)
                {
                    SetWall(wall, true);
                }
                else
                {
                    neighbour = results[0] != null ? results[0].gameObject.GetComponentInParent<TileController>(includeInactive: true) : null;
                    // The wall's own tile is never its neighbour.
                    if (neighbour == tile) neighbour = null;
                    SetWall(wall, neighbour == null || !neighbour.Unlocked);
                }
            }
            tile.neighbors[d] = neighbour;
        }
    }

    public void UpdateColliders()
    {
        if (tile == null || !gameObject.ActiveInHierarchy) return;
        for (int i = 0; i < directions.Length; i++)
        {
            int d = directions[i];
            if (d < 0 || d >= colliders.Count || d >= tile.neighbors.Length) continue;
            var wall = colliders[d];
            if (wall == null) continue;
            var n = tile.neighbors[d];
            SetWall(wall, n == null || !n.Unlocked);
        }
    }

    private static void SetWall(Collider wall, bool on)
    {
        // The wall's object carries its look and its navigation obstacle with its collider.
        var o = wall.gameObject;
        if (o.ActiveSelf != on) o.SetActive(on);
    }
}
