using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// A uniform hash grid over the ground plane (x, z). A collider sits in every cell its bounds touch; colliders
/// spanning many cells (the ground, big walls) go to a short list that every query checks instead, so a query
/// costs what is near it. Cells are kept once made, so a steady scene does not allocate.
/// </summary>
/// <summary>Where a collider sits in one grid: its range of cells, or the list of large ones.</summary>
internal struct GridSlot
{
    public int x0, x1, z0, z1;
    public bool inGrid, inLarge;
}

/// <summary>One cell of a grid: its colliders, and every layer a collider of it has ever had.</summary>
internal sealed class GridCell
{
    // PERF: the colliders in an array of the cell's own, one step closer to a query than a list would be.
    public Collider[] items = new Collider[4];
    public int count;
    /// <summary>Bits of the layers seen here; never cleared, so a query may skip a cell whose bits miss its mask.</summary>
    public int layers;

    public void Add(Collider c)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = c;
    }

    public void Remove(Collider c)
    {
        int i = Array.IndexOf(items, c, 0, count);
        if (i < 0) return;
        items[i] = items[--count];
        items[count] = null;
    }
}

internal sealed class SpatialGrid
{
    private const int LargeCellCount = 64;
    private const float CoordinateLimit = 1e6f;

    public readonly float cellSize;
    private readonly float inv;
    private readonly Dictionary<long, GridCell> cells = new(1024);
    internal readonly List<Collider> large = new();

    // The range of cells ever used, so an endless ray stops where nothing is.
    internal int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
    // The heights ever reached by a collider in the cells, so a ray that climbs above them all (toward a camera) stops.
    internal float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;

    /// <summary>This grid holds trigger volumes only, and keeps its own slot on each collider.</summary>
    private readonly bool triggers;

    public SpatialGrid(float cellSize, bool triggers = false)
    {
        this.cellSize = cellSize;
        inv = 1f / cellSize;
        this.triggers = triggers;
    }

    private ref GridSlot Slot(Collider c) => ref triggers ? ref c.triggerCells : ref c.cells;

    /// <summary>Whether the collider is in this grid.</summary>
    public bool Holds(Collider c) => Slot(c).inGrid;

    /// <summary>The number of cells made so far.</summary>
    public int CellCount => cells.Count;

    public int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -CoordinateLimit, CoordinateLimit) * inv);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public bool TryGetCell(int x, int z, out GridCell cell) => cells.TryGetValue(Key(x, z), out cell);

    public void Insert(Collider c)
    {
        ref readonly var s = ref c.shape;
        ref var slot = ref Slot(c);
        int x0 = Cell(s.min.X), x1 = Cell(s.max.X), z0 = Cell(s.min.Z), z1 = Cell(s.max.Z);
        slot.x0 = x0; slot.x1 = x1; slot.z0 = z0; slot.z1 = z1;
        slot.inGrid = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount)
        {
            slot.inLarge = true;
            large.Add(c);
            return;
        }
        slot.inLarge = false;
        GrowHeights(s.min.Y, s.max.Y);
        if (x0 < minX) minX = x0;
        if (x1 > maxX) maxX = x1;
        if (z0 < minZ) minZ = z0;
        if (z1 > maxZ) maxZ = z1;
        int bit = 1 << c.owner.Layer;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!cells.TryGetValue(k, out var cell)) cells[k] = cell = new GridCell();
                cell.Add(c);
                cell.layers |= bit;
            }
    }

    /// <summary>A collider's object took another layer: its cells learn the layer.</summary>
    public void AddLayer(Collider c)
    {
        ref var slot = ref Slot(c);
        if (!slot.inGrid || slot.inLarge) return;
        int bit = 1 << c.owner.Layer;
        for (int x = slot.x0; x <= slot.x1; x++)
            for (int z = slot.z0; z <= slot.z1; z++)
                if (cells.TryGetValue(Key(x, z), out var cell)) cell.layers |= bit;
    }

    public void Remove(Collider c)
    {
        ref var slot = ref Slot(c);
        if (!slot.inGrid) return;
        slot.inGrid = false;
        if (slot.inLarge) { SwapRemove(large, c); slot.inLarge = false; return; }
        for (int x = slot.x0; x <= slot.x1; x++)
            for (int z = slot.z0; z <= slot.z1; z++)
                if (cells.TryGetValue(Key(x, z), out var cell)) cell.Remove(c);
    }

    /// <summary>Moves a collider whose shape changed; nothing to do while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        ref var slot = ref Slot(c);
        if (!slot.inGrid) { Insert(c); return; }
        ref readonly var s = ref c.shape;
        int x0 = Cell(s.min.X), x1 = Cell(s.max.X), z0 = Cell(s.min.Z), z1 = Cell(s.max.Z);
        if (x0 == slot.x0 && x1 == slot.x1 && z0 == slot.z0 && z1 == slot.z1)
        {
            // A jump stays in its cells but may rise above every height seen so far.
            if (!slot.inLarge) GrowHeights(s.min.Y, s.max.Y);
            return;
        }
        Remove(c);
        Insert(c);
    }

    private void GrowHeights(float lo, float hi)
    {
        if (lo < minY) minY = MathF.Max(lo, -CoordinateLimit);
        if (hi > maxY) maxY = MathF.Min(hi, CoordinateLimit);
    }

    private static void SwapRemove(List<Collider> list, Collider c)
    {
        int i = list.IndexOf(c);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>Adds every collider whose cells meet the box to <paramref name="into"/>, each once (by stamp).</summary>
    public void Gather(Vector3 min, Vector3 max, int stamp, List<Collider> into, int layerMask = -1)
    {
        for (int i = 0; i < large.Count; i++) Take(large[i], stamp, into);
        int x0 = Math.Max(Cell(min.X), minX), x1 = Math.Min(Cell(max.X), maxX);
        int z0 = Math.Max(Cell(min.Z), minZ), z1 = Math.Min(Cell(max.Z), maxZ);
        if (x0 > x1 || z0 > z1) return;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > cells.Count)
        {
            // A query wider than the populated grid: walking the cells that exist is cheaper.
            foreach (var kv in cells)
            {
                if ((kv.Value.layers & layerMask) == 0) continue;
                var cell = kv.Value;
                for (int i = 0; i < cell.count; i++) Take(cell.items[i], stamp, into);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var cell) || (cell.layers & layerMask) == 0) continue;
                var items = cell.items;
                for (int i = 0; i < cell.count; i++) Take(items[i], stamp, into);
            }
    }

    private static void Take(Collider c, int stamp, List<Collider> into)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        into.Add(c);
    }
}
