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
    /// <summary>In the cells' part for colliders that move.</summary>
    public bool moving;
}

/// <summary>
/// A collider in a cell, beside its layer's bit (low half of the tag) and its trigger mask (high half) as it was put
/// in, so the search for trigger pairs passes over those that cannot pair without reading the colliders themselves.
/// </summary>
internal struct GridEntry
{
    public Collider collider;
    public long tag;
    /// <summary>The collider's slot in the physics, where the trigger search reads its shape and settings.</summary>
    public int slot;
}

/// <summary>Colliders of a cell, and every layer and trigger mask they have ever had.</summary>
internal struct CellPart
{
    // PERF: the colliders and their tags side by side in an array of the cell's own: one object to read after the cell.
    public GridEntry[] items;
    public int count;
    /// <summary>Bits of the layers seen here; never cleared, so a query may skip a part whose bits miss its mask.</summary>
    public int layers;
    /// <summary>Every trigger mask seen here, or-ed; never cleared, so the search for pairs may skip a part whose colliders never listen for its layer.</summary>
    public int listens;

    public void Add(Collider c, long tag)
    {
        if (items == null) items = new GridEntry[4];
        else if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = new GridEntry { collider = c, tag = tag, slot = c.slot };
        layers |= (int)tag;
        listens |= (int)(tag >> 32);
    }

    public void Remove(Collider c)
    {
        for (int i = 0; i < count; i++)
        {
            if (items[i].collider != c) continue;
            items[i] = items[--count];
            items[count] = default;
            return;
        }
    }

    public void Reslot(Collider c)
    {
        for (int i = 0; i < count; i++)
            if (items[i].collider == c) { items[i].slot = c.slot; return; }
    }
}

/// <summary>
/// One cell of a grid: its colliders that stay where they are, and apart from them those that move with a body,
/// controller or agent.
/// </summary>
// PERF: in a crowd most entries are the crowd's own, and its sensors do not listen for its layer: kept apart,
// they are passed over by the bits of their part without reading them, as the ground and walls are searched.
internal sealed class GridCell(int x, int z)
{
    public readonly int x = x, z = z;
    public CellPart still, moving;

    /// <summary>Bits of every layer seen here.</summary>
    public int Layers => still.layers | moving.layers;
    public int Count => still.count + moving.count;

    public static long Tag(int layerBit, int triggerMask) => ((long)triggerMask << 32) | (uint)layerBit;

    public ref CellPart Part(bool moves) => ref moves ? ref moving : ref still;
}

internal sealed class SpatialGrid
{
    private const int LargeCellCount = 64;
    private const float CoordinateLimit = 1e6f;

    /// <summary>The most cells the flat window may cover (8 MB of references; 4 × 4 km at 4 m cells).</summary>
    private const long MaxWindowCells = 1 << 20;

    public readonly float cellSize;
    private readonly float inv;
    // PERF: the cells lie in a flat array over a window that grows to cover the ones made, so finding a cell is
    // one read instead of a hash lookup (which costs several cache misses once a big level has tens of thousands
    // of cells). Cells beyond a window of the largest size go to a hash map.
    private GridCell[] window = [];
    private int windowX, windowZ, windowW, windowH;
    private readonly Dictionary<long, GridCell> overflow = new();
    /// <summary>Every cell made, for a query that walks them all.</summary>
    private readonly List<GridCell> made = new(1024);
    internal readonly List<Collider> large = new();

    // The range of cells ever used, so an endless ray stops where nothing is.
    internal int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
    // The heights ever reached by a collider in the cells, so a ray that climbs above them all (toward a camera) stops.
    internal float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;

    /// <summary>This grid holds trigger volumes only.</summary>
    private readonly bool triggers;
    private readonly PhysicsWorld physics;
    /// <summary>Where each registered collider sits in this grid, by its slot in the physics.</summary>
    private GridSlot[] slots = new GridSlot[1024];

    public SpatialGrid(PhysicsWorld physics, float cellSize, bool triggers = false)
    {
        this.physics = physics;
        this.cellSize = cellSize;
        inv = 1f / cellSize;
        this.triggers = triggers;
    }

    private ref GridSlot Slot(Collider c) => ref slots[c.slot];

    /// <summary>Whether this grid has a place for the collider in a slot (it grows only as colliders come in).</summary>
    private bool Covers(int slot) => (uint)slot < (uint)slots.Length;


    /// <summary>Where the collider in a slot sits in this grid.</summary>
    public GridSlot SlotOf(int slot) => Covers(slot) ? slots[slot] : default;

    /// <summary>Whether the collider is in this grid.</summary>
    public bool Holds(Collider c) => c.registered && Covers(c.slot) && slots[c.slot].inGrid;

    /// <summary>The physics moved a collider from one slot to another (the old one is left empty).</summary>
    public void MoveSlot(int from, int to)
    {
        if (!Covers(from)) { if (Covers(to)) slots[to] = default; return; }
        slots[to] = slots[from];
        slots[from] = default;
    }

    /// <summary>The number of cells made so far.</summary>
    public int CellCount => made.Count;

    public int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -CoordinateLimit, CoordinateLimit) * inv);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public bool TryGetCell(int x, int z, out GridCell cell)
    {
        uint ix = (uint)(x - windowX), iz = (uint)(z - windowZ);
        if (ix < (uint)windowW && iz < (uint)windowH)
        {
            cell = window[iz * (uint)windowW + ix];
            return cell != null;
        }
        if (overflow.Count == 0) { cell = null; return false; }
        return overflow.TryGetValue(Key(x, z), out cell);
    }

    /// <summary>Asks the processor to start loading the cell of a point, or the still colliders' entries of it (in the flat window only).</summary>
    public void PrefetchCell(Vector3 at, bool entries)
    {
        uint ix = (uint)(Cell(at.X) - windowX), iz = (uint)(Cell(at.Z) - windowZ);
        if (ix >= (uint)windowW || iz >= (uint)windowH) return;
        var cell = window[iz * (uint)windowW + ix];
        if (!entries) Prefetch.Object(cell, 1);
        else if (cell != null) Prefetch.Object(cell.still.items, 2);
    }

    private bool InWindow(int x, int z) => (uint)(x - windowX) < (uint)windowW && (uint)(z - windowZ) < (uint)windowH;

    private GridCell GetOrMake(int x, int z)
    {
        if (TryGetCell(x, z, out var cell)) return cell;
        cell = new GridCell(x, z);
        made.Add(cell);
        if (!InWindow(x, z)) GrowWindow(x, z);
        if (InWindow(x, z)) window[(z - windowZ) * windowW + (x - windowX)] = cell;
        else overflow[Key(x, z)] = cell;
        return cell;
    }

    /// <summary>Widens the window to take in cell (x, z) with room to spare, unless it would grow past its largest size.</summary>
    private void GrowWindow(int x, int z)
    {
        long ux0 = x, ux1 = x, uz0 = z, uz1 = z;
        bool any = windowW > 0;
        if (any)
        {
            ux0 = Math.Min(ux0, windowX); ux1 = Math.Max(ux1, windowX + windowW - 1);
            uz0 = Math.Min(uz0, windowZ); uz1 = Math.Max(uz1, windowZ + windowH - 1);
        }
        // Room on the sides that grow, half the new size (at least 8 cells), so growing is rare; near the largest
        // size, less room (each growth puts every cell in again), and a far cell alone stays in the hash map.
        long padX = Math.Max(8, (ux1 - ux0 + 1) / 2), padZ = Math.Max(8, (uz1 - uz0 + 1) / 2);
        long x0, x1, z0, z1;
        while (true)
        {
            x0 = !any || ux0 < windowX ? ux0 - padX : ux0;
            x1 = !any || ux1 >= windowX + windowW ? ux1 + padX : ux1;
            z0 = !any || uz0 < windowZ ? uz0 - padZ : uz0;
            z1 = !any || uz1 >= windowZ + windowH ? uz1 + padZ : uz1;
            if ((x1 - x0 + 1) * (z1 - z0 + 1) <= MaxWindowCells) break;
            if (padX == 0 && padZ == 0) return;
            padX /= 2; padZ /= 2;
        }
        windowX = (int)x0; windowZ = (int)z0;
        windowW = (int)(x1 - x0 + 1); windowH = (int)(z1 - z0 + 1);
        window = new GridCell[windowW * windowH];
        overflow.Clear();
        foreach (var c in made)
        {
            if (InWindow(c.x, c.z)) window[(c.z - windowZ) * windowW + (c.x - windowX)] = c;
            else overflow[Key(c.x, c.z)] = c;
        }
    }

    public void Insert(Collider c)
    {
        if (c.slot >= slots.Length) Array.Resize(ref slots, Math.Max(slots.Length * 2, c.slot + 1));
        ref readonly var s = ref physics.shapes[c.slot];
        ref var slot = ref Slot(c);
        int x0 = Cell(s.min.X), x1 = Cell(s.max.X), z0 = Cell(s.min.Z), z1 = Cell(s.max.Z);
        slot.x0 = x0; slot.x1 = x1; slot.z0 = z0; slot.z1 = z1;
        slot.inGrid = true;
        bool moves = slot.moving = c.ownersKnown && c.mover != null;
        int bit = 1 << c.owner.Layer;
        c.indexedMask = c.triggerMask;
        c.indexedLayerBit = bit;
        physics.Indexed(c);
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
        long tag = GridCell.Tag(bit, c.triggerMask);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                GetOrMake(x, z).Part(moves).Add(c, tag);
    }

    /// <summary>A collider's object took another layer: its cells learn the layer.</summary>
    public void AddLayer(Collider c)
    {
        if (!Covers(c.slot)) return;
        ref var slot = ref Slot(c);
        if (!slot.inGrid || slot.inLarge) return;
        int bit = 1 << c.owner.Layer;
        for (int x = slot.x0; x <= slot.x1; x++)
            for (int z = slot.z0; z <= slot.z1; z++)
                if (TryGetCell(x, z, out var cell)) cell.Part(slot.moving).layers |= bit;
    }

    /// <summary>The collider took another slot in the physics: its entries learn it.</summary>
    public void Reslot(Collider c)
    {
        if (!Covers(c.slot)) return;
        ref var slot = ref Slot(c);
        if (!slot.inGrid || slot.inLarge) return;
        for (int x = slot.x0; x <= slot.x1; x++)
            for (int z = slot.z0; z <= slot.z1; z++)
                if (TryGetCell(x, z, out var cell)) cell.Part(slot.moving).Reslot(c);
    }

    public void Remove(Collider c)
    {
        if (!Covers(c.slot)) return;
        ref var slot = ref Slot(c);
        if (!slot.inGrid) return;
        slot.inGrid = false;
        if (slot.inLarge) { SwapRemove(large, c); slot.inLarge = false; return; }
        for (int x = slot.x0; x <= slot.x1; x++)
            for (int z = slot.z0; z <= slot.z1; z++)
                if (TryGetCell(x, z, out var cell)) cell.Part(slot.moving).Remove(c);
    }

    /// <summary>Takes a collider out of this grid, by its slot.</summary>
    public void Remove(int collider)
    {
        if (Covers(collider) && slots[collider].inGrid) Remove(physics.colliders[collider]);
    }

    /// <summary>Moves the collider in a slot whose shape changed; nothing to do while it stays in the same cells.</summary>
    // PERF: reads the physics' shape and this grid's slot; the collider itself only when it changes cells.
    public void Update(int collider)
    {
        if (!Covers(collider) || !slots[collider].inGrid) { Insert(physics.colliders[collider]); return; }
        ref var slot = ref slots[collider];
        ref readonly var s = ref physics.shapes[collider];
        int x0 = Cell(s.min.X), x1 = Cell(s.max.X), z0 = Cell(s.min.Z), z1 = Cell(s.max.Z);
        if (x0 == slot.x0 && x1 == slot.x1 && z0 == slot.z0 && z1 == slot.z1)
        {
            // A jump stays in its cells but may rise above every height seen so far.
            if (!slot.inLarge) GrowHeights(s.min.Y, s.max.Y);
            return;
        }
        var c = physics.colliders[collider];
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
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > made.Count)
        {
            // A query wider than the populated grid: walking the cells that exist is cheaper.
            foreach (var cell in made)
            {
                if (cell.x < x0 || cell.x > x1 || cell.z < z0 || cell.z > z1) continue;
                TakeAll(cell.still, layerMask, stamp, into);
                TakeAll(cell.moving, layerMask, stamp, into);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!TryGetCell(x, z, out var cell)) continue;
                TakeAll(cell.still, layerMask, stamp, into);
                TakeAll(cell.moving, layerMask, stamp, into);
            }
    }

    private static void TakeAll(in CellPart part, int layerMask, int stamp, List<Collider> into)
    {
        if ((part.layers & layerMask) == 0) return;
        var items = part.items;
        for (int i = 0; i < part.count; i++) Take(items[i].collider, stamp, into);
    }

    private static void Take(Collider c, int stamp, List<Collider> into)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        into.Add(c);
    }
}
