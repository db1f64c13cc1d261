using System.Numerics;

namespace Holdout.Runtime;

/// <summary>The walkable top of a source: a convex quad in the world, of one area.</summary>
internal struct SourceQuad
{
    public Vector3 p0, p1, p2, p3;
    public int area;
}

/// <summary>The footprint of a carving obstacle: a circle or a convex quad across, with a vertical range.</summary>
internal struct CarveShape
{
    public bool circle;
    public Vector2 center;
    public float radius;
    public Vector2 q0, q1, q2, q3;
    public float minY, maxY;
}

/// <summary>A box that repaints the area of the surface inside it.</summary>
internal struct AreaVolume
{
    public Matrix4x4 worldToLocal;
    public Vector3 localCenter, halfSize;
    public Vector3 boundsMin, boundsMax;
    public int area;
}

internal struct BuildSettings
{
    public float cellSize, agentRadius, agentHeight, agentClimb, maxSlope;
}

/// <summary>
/// Builds a surface's regions: sources are drawn onto a grid of cells (the highest top wins in each cell),
/// carving obstacles and "Not Walkable" areas block cells, the walkable cells near a blocked cell or a ledge are
/// worn away by the agent radius, and the rest is merged into rectangles of one area and one plane joined by
/// portals. Regions never cross the borders of square tiles of the grid (as wide as the longest region), so a
/// change of the inputs redoes only the cells it reaches and the tiles around them; the rest of the mesh is kept.
/// Scratch arrays are kept between builds so a rebuild allocates next to nothing.
/// </summary>
internal sealed partial class NavMeshBuilder
{
    private const byte NoArea = 255;
    private const byte NotWalkable = 1;
    private const int MaxCells = 2048 * 2048;
    /// <summary>Longest side of a region in metres, and the side of a tile.</summary>
    private const float MaxRegionSize = 16f;

    private bool[] worn = Array.Empty<bool>();
    private byte[] open = Array.Empty<byte>();
    private int[] diskX = new int[64], diskZ = new int[64];
    private int diskCount;
    private int[] linkFill = Array.Empty<int>();

    /// <summary>How many builds redid only a part of the mesh (for tests and figures).</summary>
    public int PartialBuilds { get; private set; }

    /// <summary>
    /// Builds <paramref name="data"/> from the inputs. When only a part of the inputs changed since the last build
    /// (same settings, same grid), only the cells those changes reach are redone; the result is the same as a full
    /// build's. <paramref name="extentMin"/>/<paramref name="extentMax"/> widen the grid (to sources that are off
    /// for now, such as locked ground), so that turning them on keeps the grid and stays a partial build.
    /// </summary>
    public void Build(NavMeshData data, in BuildSettings s, List<SourceQuad> sources, List<CarveShape> carves, List<AreaVolume> volumes,
        Vector2 extentMin, Vector2 extentMax)
    {
        data.version++;
        data.agentRadius = s.agentRadius;
        data.agentHeight = s.agentHeight;
        data.agentClimb = s.agentClimb;
        try
        {
            if (!Grid(s, sources, extentMin, extentMax, out float cs, out float ox, out float oz, out int w, out int d))
            {
                data.regionCount = 0;
                data.portalCount = 0;
                data.width = data.depth = 0;
                data.hasLayers = false;
                FinishBuckets(data);
                return;
            }
            bool sameGrid = data.hasLayers && data.cellSize == cs && data.originX == ox && data.originZ == oz && data.width == w && data.depth == d
                            && SameSettings(data.lastSettings, s);
            if (sameGrid && TryPartial(data, s, sources, carves, volumes)) { PartialBuilds++; return; }
            data.cellSize = cs;
            data.originX = ox;
            data.originZ = oz;
            data.width = w;
            data.depth = d;
            Full(data, s, sources, carves, volumes);
        }
        finally
        {
            Remember(data, s, sources, carves, volumes);
        }
    }

    private static bool SameSettings(in BuildSettings a, in BuildSettings b)
        => a.cellSize == b.cellSize && a.agentRadius == b.agentRadius && a.agentHeight == b.agentHeight
           && a.agentClimb == b.agentClimb && a.maxSlope == b.maxSlope;

    private static void Remember(NavMeshData data, in BuildSettings s, List<SourceQuad> sources, List<CarveShape> carves, List<AreaVolume> volumes)
    {
        data.lastSettings = s;
        data.lastSources.Clear();
        data.lastSources.AddRange(sources);
        data.lastCarves.Clear();
        data.lastCarves.AddRange(carves);
        data.lastVolumes.Clear();
        data.lastVolumes.AddRange(volumes);
    }

    /// <summary>The grid's cell size, origin and size for these sources; false when there is nothing to build on.</summary>
    private static bool Grid(in BuildSettings s, List<SourceQuad> sources, Vector2 extentMin, Vector2 extentMax,
        out float cs, out float originX, out float originZ, out int w, out int d)
    {
        cs = MathF.Max(s.cellSize, 0.01f);
        originX = originZ = 0f;
        w = d = 0;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < sources.Count; i++)
        {
            var q = sources[i];
            Grow(q.p0); Grow(q.p1); Grow(q.p2); Grow(q.p3);
        }
        void Grow(Vector3 p)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        if (sources.Count == 0 || !float.IsFinite(minX + maxX + minZ + maxZ)) return false;
        if (extentMin.X <= extentMax.X && float.IsFinite(extentMin.X + extentMax.X + extentMin.Y + extentMax.Y))
        {
            minX = MathF.Min(minX, extentMin.X); maxX = MathF.Max(maxX, extentMax.X);
            minZ = MathF.Min(minZ, extentMin.Y); maxZ = MathF.Max(maxZ, extentMax.Y);
        }
        int pad = (int)MathF.Ceiling(s.agentRadius / cs) + 2;
        // A huge level at a fine cell size would need an enormous grid: coarsen the cells instead.
        while ((long)((maxX - minX) / cs + 2 * pad + 2) * (long)((maxZ - minZ) / cs + 2 * pad + 2) > MaxCells) cs *= 2f;
        originX = (MathF.Floor(minX / cs) - pad) * cs;
        originZ = (MathF.Floor(minZ / cs) - pad) * cs;
        w = (int)MathF.Ceiling((maxX - originX) / cs) + pad;
        d = (int)MathF.Ceiling((maxZ - originZ) / cs) + pad;
        return true;
    }

    private static int TileCells(float cs) => Math.Max(4, (int)MathF.Ceiling(MaxRegionSize / cs));

    private void Full(NavMeshData data, in BuildSettings s, List<SourceQuad> sources, List<CarveShape> carves, List<AreaVolume> volumes)
    {
        data.regionCount = 0;
        data.portalCount = 0;
        int w = data.width, d = data.depth, n = w * d;
        if (data.height.Length < n)
        {
            data.height = new float[n];
            data.area = new byte[n];
            data.plane = new int[n];
            data.key = new int[n];
        }
        if (data.cellRegion.Length < n) data.cellRegion = new int[n];
        Array.Fill(data.area, NoArea, 0, n);
        Array.Fill(data.cellRegion, -1, 0, n);
        data.planeIds.Clear();
        data.planes.Clear();
        data.hasLayers = true;

        DrawInputs(data, s, sources, carves, volumes, 0, w - 1, 0, d - 1);
        Erode(data, s, 0, w - 1, 0, d - 1);

        int t = TileCells(data.cellSize);
        for (int tz = 0; tz < d; tz += t)
            for (int tx = 0; tx < w; tx += t)
                MergeTile(data, tx, tz, Math.Min(tx + t, w) - 1, Math.Min(tz + t, d) - 1, null);
        BuildPortals(data);
        PackLinks(data);
        FinishBuckets(data);
    }

    /// <summary>Sources, then area volumes, then carving obstacles, drawn into the cells of a rectangle only.</summary>
    private void DrawInputs(NavMeshData data, in BuildSettings s, List<SourceQuad> sources, List<CarveShape> carves, List<AreaVolume> volumes,
        int x0, int x1, int z0, int z1)
    {
        float minNormalY = MathF.Cos(Math.Clamp(s.maxSlope, 0f, 89.9f) * MathF.PI / 180f);
        for (int i = 0; i < sources.Count; i++) Rasterize(data, sources[i], minNormalY, x0, x1, z0, z1);
        for (int i = 0; i < volumes.Count; i++) Paint(data, volumes[i], x0, x1, z0, z1);
        for (int i = 0; i < carves.Count; i++) Carve(data, carves[i], s, x0, x1, z0, z1);
    }

    private static int PlaneId(NavMeshData data, float a, float b, float c)
    {
        var key = ((int)MathF.Round(a * 1e4f), (int)MathF.Round(b * 1e4f), (int)MathF.Round(c * 1e3f));
        if (!data.planeIds.TryGetValue(key, out int id))
        {
            id = data.planes.Count;
            data.planes.Add(new Vector3(a, b, c));
            data.planeIds[key] = id;
        }
        return id;
    }

    private static void Rasterize(NavMeshData data, in SourceQuad q, float minNormalY, int cx0, int cx1, int cz0, int cz1)
    {
        var n = Vector3.Cross(q.p3 - q.p0, q.p1 - q.p0);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (n.Y < 0) n = -n;
        int srcArea = Math.Clamp(q.area, 0, 31);
        float a, b, c;
        if (n.Y < minNormalY)
        {
            // Too steep to walk on: it only blocks, at the height of its top.
            srcArea = NotWalkable;
            a = b = 0f;
            c = MathF.Max(MathF.Max(q.p0.Y, q.p1.Y), MathF.Max(q.p2.Y, q.p3.Y));
        }
        else
        {
            a = -n.X / n.Y;
            b = -n.Z / n.Y;
            c = q.p0.Y - a * q.p0.X - b * q.p0.Z;
        }
        Span<Vector2> v = stackalloc Vector2[4];
        v[0] = new Vector2(q.p0.X, q.p0.Z); v[1] = new Vector2(q.p1.X, q.p1.Z);
        v[2] = new Vector2(q.p2.X, q.p2.Z); v[3] = new Vector2(q.p3.X, q.p3.Z);
        float cs = data.cellSize;
        float zMin = MathF.Min(MathF.Min(v[0].Y, v[1].Y), MathF.Min(v[2].Y, v[3].Y));
        float zMax = MathF.Max(MathF.Max(v[0].Y, v[1].Y), MathF.Max(v[2].Y, v[3].Y));
        int z0 = Math.Max(cz0, data.CellZ(zMin)), z1 = Math.Min(cz1, data.CellZ(zMax));
        if (z0 > z1) return;
        int pid = PlaneId(data, a, b, c);
        int w = data.width;
        var ar = data.area; var hs = data.height; var pl = data.plane;
        byte srcByte = (byte)srcArea;
        for (int z = z0; z <= z1; z++)
        {
            float pz = data.originZ + (z + 0.5f) * cs;
            // PERF: a scanline across the convex quad instead of testing every cell of its box.
            float xa = float.MaxValue, xb = float.MinValue;
            for (int e = 0; e < 4; e++)
            {
                var a0 = v[e]; var a1 = v[(e + 1) & 3];
                if ((pz < a0.Y && pz < a1.Y) || (pz > a0.Y && pz > a1.Y)) continue;
                float dz = a1.Y - a0.Y;
                if (MathF.Abs(dz) < 1e-9f) { xa = MathF.Min(xa, MathF.Min(a0.X, a1.X)); xb = MathF.Max(xb, MathF.Max(a0.X, a1.X)); continue; }
                float x = a0.X + (pz - a0.Y) / dz * (a1.X - a0.X);
                xa = MathF.Min(xa, x); xb = MathF.Max(xb, x);
            }
            if (xa > xb) continue;
            // Cells whose centres lie inside the span.
            int x0 = Math.Max(cx0, (int)MathF.Ceiling((xa - data.originX) / cs - 0.5f - 1e-4f));
            int x1 = Math.Min(cx1, (int)MathF.Floor((xb - data.originX) / cs - 0.5f + 1e-4f));
            int row = z * w;
            for (int x = x0; x <= x1; x++)
            {
                float px = data.originX + (x + 0.5f) * cs;
                float h = a * px + b * pz + c;
                int i = row + x;
                byte cur = ar[i];
                if (cur != NoArea)
                {
                    float dh = h - hs[i];
                    if (dh < -1e-3f) continue;
                    // Tops at the same height: "Not Walkable" wins, then the higher area id.
                    if (dh <= 1e-3f && (cur == NotWalkable || (srcArea != NotWalkable && srcArea < cur))) continue;
                }
                ar[i] = srcByte;
                hs[i] = h;
                pl[i] = pid;
            }
        }
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static bool InsideQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float e0 = Cross(a, b, p), e1 = Cross(b, c, p), e2 = Cross(c, d, p), e3 = Cross(d, a, p);
        const float eps = 1e-6f;
        return (e0 >= -eps && e1 >= -eps && e2 >= -eps && e3 >= -eps) || (e0 <= eps && e1 <= eps && e2 <= eps && e3 <= eps);
    }

    private static void Paint(NavMeshData data, in AreaVolume v, int cx0, int cx1, int cz0, int cz1)
    {
        int x0 = Math.Max(cx0, data.CellX(v.boundsMin.X)), x1 = Math.Min(cx1, data.CellX(v.boundsMax.X));
        int z0 = Math.Max(cz0, data.CellZ(v.boundsMin.Z)), z1 = Math.Min(cz1, data.CellZ(v.boundsMax.Z));
        float cs = data.cellSize;
        var area = data.area; var height = data.height;
        byte to = (byte)Math.Clamp(v.area, 0, 31);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int i = z * data.width + x;
            if (area[i] == NoArea || area[i] == NotWalkable) continue;
            var p = new Vector3(data.originX + (x + 0.5f) * cs, height[i], data.originZ + (z + 0.5f) * cs);
            var l = Vector3.Transform(p, v.worldToLocal) - v.localCenter;
            if (MathF.Abs(l.X) <= v.halfSize.X && MathF.Abs(l.Y) <= v.halfSize.Y && MathF.Abs(l.Z) <= v.halfSize.Z) area[i] = to;
        }
    }

    private static void CarveBounds(in CarveShape o, out float bx0, out float bx1, out float bz0, out float bz1)
    {
        if (o.circle)
        {
            bx0 = o.center.X - o.radius; bx1 = o.center.X + o.radius;
            bz0 = o.center.Y - o.radius; bz1 = o.center.Y + o.radius;
        }
        else
        {
            bx0 = MathF.Min(MathF.Min(o.q0.X, o.q1.X), MathF.Min(o.q2.X, o.q3.X));
            bx1 = MathF.Max(MathF.Max(o.q0.X, o.q1.X), MathF.Max(o.q2.X, o.q3.X));
            bz0 = MathF.Min(MathF.Min(o.q0.Y, o.q1.Y), MathF.Min(o.q2.Y, o.q3.Y));
            bz1 = MathF.Max(MathF.Max(o.q0.Y, o.q1.Y), MathF.Max(o.q2.Y, o.q3.Y));
        }
    }

    private static void Carve(NavMeshData data, in CarveShape o, in BuildSettings s, int cx0, int cx1, int cz0, int cz1)
    {
        CarveBounds(o, out float bx0, out float bx1, out float bz0, out float bz1);
        int x0 = Math.Max(cx0, data.CellX(bx0)), x1 = Math.Min(cx1, data.CellX(bx1));
        int z0 = Math.Max(cz0, data.CellZ(bz0)), z1 = Math.Min(cz1, data.CellZ(bz1));
        float cs = data.cellSize;
        float r2 = o.radius * o.radius;
        var area = data.area; var height = data.height;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int i = z * data.width + x;
            if (area[i] == NoArea || area[i] == NotWalkable) continue;
            // Only what stands on this floor carves it: a crate on the ground leaves a roof above alone.
            float h = height[i];
            if (o.minY >= h + s.agentHeight || o.maxY <= h - s.agentClimb) continue;
            var p = new Vector2(data.originX + (x + 0.5f) * cs, data.originZ + (z + 0.5f) * cs);
            bool inside = o.circle ? Vector2.DistanceSquared(p, o.center) <= r2 : InsideQuad(p, o.q0, o.q1, o.q2, o.q3);
            if (inside) area[i] = NotWalkable;
        }
    }

    /// <summary>The reach of the wearing in whole cells.</summary>
    private static int WearCells(in BuildSettings s, float cs) => s.agentRadius > 0f ? (int)MathF.Ceiling(s.agentRadius / cs + 0.5f) : 0;

    /// <summary>
    /// Wears away the walkable cells of the rectangle whose centre is nearer than the agent radius to the face of a
    /// blocked cell or of a ledge, then leaves in the key layer the merge key of every cell of it that is left (-1 for
    /// none). Cells up to the reach outside the rectangle are read, never written.
    /// </summary>
    private void Erode(NavMeshData data, in BuildSettings s, int ex0, int ex1, int ez0, int ez1)
    {
        int w = data.width, d = data.depth, n = w * d;
        if (open.Length < n) { open = new byte[n]; worn = new bool[n]; }
        var ar = data.area; var op = open; var hs = data.height; var wn = worn; var ky = data.key; var pl = data.plane;
        float cs = data.cellSize;
        int ri = WearCells(s, cs);
        // The cells that can wear the rectangle (the grid's border row is never a source: the padding sees to it),
        // and those one further, whose openness the ledge test reads.
        int fx0 = Math.Max(1, ex0 - ri), fx1 = Math.Min(w - 2, ex1 + ri), fz0 = Math.Max(1, ez0 - ri), fz1 = Math.Min(d - 2, ez1 + ri);
        int ox0 = Math.Max(0, fx0 - 1), ox1 = Math.Min(w - 1, fx1 + 1), oz0 = Math.Max(0, fz0 - 1), oz1 = Math.Min(d - 1, fz1 + 1);
        for (int z = oz0; z <= oz1; z++)
        {
            int row = z * w;
            for (int x = ox0; x <= ox1; x++) op[row + x] = ar[row + x] != NoArea && ar[row + x] != NotWalkable ? (byte)1 : (byte)0;
        }
        for (int z = ez0; z <= ez1; z++) Array.Clear(wn, z * w + ex0, ex1 - ex0 + 1);

        if (s.agentRadius > 0f)
        {
            float reach = s.agentRadius / cs + 0.5f;
            diskCount = 0;
            for (int dz = -ri; dz <= ri; dz++)
            for (int dx = -ri; dx <= ri; dx++)
            {
                if (dx * dx + dz * dz >= reach * reach) continue;
                if (diskCount == diskX.Length) { Array.Resize(ref diskX, diskCount * 2); Array.Resize(ref diskZ, diskCount * 2); }
                diskX[diskCount] = dx; diskZ[diskCount] = dz; diskCount++;
            }
            float climb = s.agentClimb;
            uint spanX = (uint)(ex1 - ex0), spanZ = (uint)(ez1 - ez0);
            for (int z = fz0; z <= fz1; z++)
            {
                int row = z * w;
                for (int x = fx0; x <= fx1; x++)
                {
                    int i = row + x;
                    if (op[i] == 0)
                    {
                        if ((op[i - 1] | op[i + 1] | op[i - w] | op[i + w]) == 0) continue;
                        for (int k = 0; k < diskCount; k++)
                        {
                            int jx = x + diskX[k], jz = z + diskZ[k];
                            if ((uint)(jx - ex0) > spanX || (uint)(jz - ez0) > spanZ) continue;
                            int j = jz * w + jx;
                            if (op[j] != 0) wn[j] = true;
                        }
                        continue;
                    }
                    // PERF: neighbours on the same plane meet without a step; only a change of plane can be a ledge.
                    int own = pl[i];
                    if (pl[i - 1] == own && pl[i + 1] == own && pl[i - w] == own && pl[i + w] == own) continue;
                    float h = hs[i];
                    if (!(Ledge(op, hs, i - 1, h, climb) || Ledge(op, hs, i + 1, h, climb) || Ledge(op, hs, i - w, h, climb) || Ledge(op, hs, i + w, h, climb))) continue;
                    // A ledge only wears the other floor, not this one.
                    for (int k = 0; k < diskCount; k++)
                    {
                        int jx = x + diskX[k], jz = z + diskZ[k];
                        if ((uint)(jx - ex0) > spanX || (uint)(jz - ez0) > spanZ) continue;
                        int j = jz * w + jx;
                        if (op[j] != 0 && MathF.Abs(hs[j] - h) > climb) wn[j] = true;
                    }
                }
            }
        }
        for (int z = ez0; z <= ez1; z++)
        {
            int row = z * w;
            for (int x = ex0; x <= ex1; x++)
            {
                int i = row + x;
                ky[i] = op[i] != 0 && !wn[i] ? pl[i] * 32 + ar[i] : -1;
            }
        }
    }

    private static bool Ledge(byte[] op, float[] hs, int j, float h, float climb) => op[j] != 0 && MathF.Abs(hs[j] - h) > climb;

    /// <summary>
    /// Merges the free cells of one tile (cells x0..x1, z0..z1) into rectangles of one key. New regions take the ids
    /// in <paramref name="reuse"/> first, if given.
    /// </summary>
    private void MergeTile(NavMeshData data, int tx0, int tz0, int tx1, int tz1, List<int> reuse)
    {
        int w = data.width;
        float cs = data.cellSize;
        var cellRegion = data.cellRegion;
        var ky = data.key;
        for (int z = tz0; z <= tz1; z++)
        {
            for (int x = tx0; x <= tx1; x++)
            {
                int i = z * w + x;
                int k = ky[i];
                if (k < 0 || cellRegion[i] >= 0) continue;
                // Try a wide rectangle and a tall one from this corner and keep the larger: long thin slivers
                // make poor corridors. The tile caps the size, which keeps the search's costs close to real distances.
                int wx1 = x;
                while (wx1 + 1 <= tx1 && Free(z * w + wx1 + 1, k)) wx1++;
                int wz1 = z;
                while (wz1 + 1 <= tz1 && RowFree(wz1 + 1, x, wx1, k)) wz1++;
                int hz1 = z;
                while (hz1 + 1 <= tz1 && Free((hz1 + 1) * w + x, k)) hz1++;
                int hx1 = x;
                while (hx1 + 1 <= tx1 && ColumnFree(hx1 + 1, z, hz1, k)) hx1++;
                int x1, z1;
                if ((long)(wx1 - x + 1) * (wz1 - z + 1) >= (long)(hx1 - x + 1) * (hz1 - z + 1)) { x1 = wx1; z1 = wz1; }
                else { x1 = hx1; z1 = hz1; }
                int id;
                if (reuse != null && reuseNext < reuse.Count) id = reuse[reuseNext++];
                else
                {
                    id = data.regionCount++;
                    if (id >= data.regions.Length) Array.Resize(ref data.regions, data.regions.Length * 2);
                }
                var pl = data.planes[data.plane[i]];
                data.regions[id] = new NavRegion
                {
                    x0 = x, z0 = z, x1 = x1, z1 = z1,
                    minX = data.originX + x * cs, maxX = data.originX + (x1 + 1) * cs,
                    minZ = data.originZ + z * cs, maxZ = data.originZ + (z1 + 1) * cs,
                    area = data.area[i], a = pl.X, b = pl.Y, c = pl.Z,
                };
                if (reuse != null) MarkNew(id);
                for (int zz = z; zz <= z1; zz++)
                    Array.Fill(cellRegion, id, zz * w + x, x1 - x + 1);
            }
        }

        bool Free(int j, int k) => ky[j] == k && cellRegion[j] < 0;
        bool RowFree(int z, int xa, int xb, int k)
        {
            int row = z * w;
            for (int xx = xa; xx <= xb; xx++) if (!Free(row + xx, k)) return false;
            return true;
        }
        bool ColumnFree(int x, int za, int zb, int k)
        {
            for (int zz = za; zz <= zb; zz++) if (!Free(zz * w + x, k)) return false;
            return true;
        }
    }

    private void BuildPortals(NavMeshData data)
    {
        for (int r = 0; r < data.regionCount; r++)
        {
            ScanColumn(data, r, left: false);
            ScanRow(data, r, bottom: false);
        }
    }

    // A portal goes from the region on its left (or below) to the one on its right (or above). A scan of a region's
    // left or bottom edge meets old regions only: a new region there makes the portal in its own right or top scan.

    /// <summary>Portals along the region's right edge, or its left one: one for each run of cells beside it in the same neighbour.</summary>
    private void ScanColumn(NavMeshData data, int r, bool left)
    {
        var reg = data.regions[r];
        int x = left ? reg.x0 - 1 : reg.x1 + 1;
        if (x < 0 || x >= data.width) return;
        float ex = data.originX + (left ? reg.x0 : x) * data.cellSize;
        int run = -1, runStart = 0;
        for (int z = reg.z0; z <= reg.z1 + 1; z++)
        {
            int nb = z <= reg.z1 ? Neighbour(data, r, z * data.width + x, ex, data.originZ + (z + 0.5f) * data.cellSize, left) : -1;
            if (nb == run) continue;
            if (run >= 0)
            {
                float z0 = data.originZ + runStart * data.cellSize, z1 = data.originZ + z * data.cellSize;
                if (left) AddPortal(data, run, r, ex, z0, ex, z1);
                else AddPortal(data, r, run, ex, z0, ex, z1);
            }
            run = nb; runStart = z;
        }
    }

    /// <summary>Portals along the region's top edge, or its bottom one: one for each run of cells beside it in the same neighbour.</summary>
    private void ScanRow(NavMeshData data, int r, bool bottom)
    {
        var reg = data.regions[r];
        int z = bottom ? reg.z0 - 1 : reg.z1 + 1;
        if (z < 0 || z >= data.depth) return;
        float ez = data.originZ + (bottom ? reg.z0 : z) * data.cellSize;
        int run = -1, runStart = 0;
        for (int x = reg.x0; x <= reg.x1 + 1; x++)
        {
            int nb = x <= reg.x1 ? Neighbour(data, r, z * data.width + x, data.originX + (x + 0.5f) * data.cellSize, ez, bottom) : -1;
            if (nb == run) continue;
            if (run >= 0)
            {
                float x0 = data.originX + runStart * data.cellSize, x1 = data.originX + x * data.cellSize;
                if (bottom) AddPortal(data, run, r, x0, ez, x1, ez);
                else AddPortal(data, r, run, x0, ez, x1, ez);
            }
            run = nb; runStart = x;
        }
    }

    private int Neighbour(NavMeshData data, int r, int cell, float x, float z, bool oldOnly)
    {
        int nb = data.cellRegion[cell];
        if (nb < 0 || (oldOnly && IsNew(nb)) || !data.Connected(r, nb, x, z)) return -1;
        return nb;
    }

    /// <summary>Adjacency lists, packed per region.</summary>
    private void PackLinks(NavMeshData data)
    {
        int rc = data.regionCount;
        for (int r = 0; r < rc; r++) { data.regions[r].linkCount = 0; }
        for (int p = 0; p < data.portalCount; p++)
        {
            data.regions[data.portals[p].regionA].linkCount++;
            data.regions[data.portals[p].regionB].linkCount++;
        }
        int acc = 0;
        for (int r = 0; r < rc; r++) { data.regions[r].firstLink = acc; acc += data.regions[r].linkCount; }
        if (data.links.Length < acc) data.links = new int[Math.Max(acc, data.links.Length * 2)];
        if (linkFill.Length < rc) linkFill = new int[Math.Max(rc, linkFill.Length * 2)];
        for (int r = 0; r < rc; r++) linkFill[r] = data.regions[r].firstLink;
        for (int p = 0; p < data.portalCount; p++)
        {
            data.links[linkFill[data.portals[p].regionA]++] = p;
            data.links[linkFill[data.portals[p].regionB]++] = p;
        }
    }

    private static void AddPortal(NavMeshData data, int a, int b, float ax, float az, float bx, float bz)
    {
        if (data.portalCount == data.portals.Length) Array.Resize(ref data.portals, data.portals.Length * 2);
        data.portals[data.portalCount++] = new NavPortal { regionA = a, regionB = b, ax = ax, az = az, bx = bx, bz = bz };
    }

    private static void FinishBuckets(NavMeshData data)
    {
        int bw = Math.Max(1, (data.width + NavMeshData.BucketCells - 1) / NavMeshData.BucketCells);
        int bd = Math.Max(1, (data.depth + NavMeshData.BucketCells - 1) / NavMeshData.BucketCells);
        data.bucketsX = bw;
        data.bucketsZ = bd;
        int nb = bw * bd;
        if (data.bucketStart.Length < nb + 1) data.bucketStart = new int[nb + 1];
        Array.Clear(data.bucketStart, 0, nb + 1);
        for (int r = 0; r < data.regionCount; r++)
        {
            ref var reg = ref data.regions[r];
            for (int bz = reg.z0 / NavMeshData.BucketCells; bz <= reg.z1 / NavMeshData.BucketCells; bz++)
            for (int bx = reg.x0 / NavMeshData.BucketCells; bx <= reg.x1 / NavMeshData.BucketCells; bx++)
                data.bucketStart[bz * bw + bx + 1]++;
        }
        for (int b = 0; b < nb; b++) data.bucketStart[b + 1] += data.bucketStart[b];
        int total = data.bucketStart[nb];
        if (data.bucketItems.Length < total) data.bucketItems = new int[Math.Max(total, data.bucketItems.Length * 2)];
        // Fill using a moving cursor per bucket, restored afterwards by shifting.
        for (int r = 0; r < data.regionCount; r++)
        {
            ref var reg = ref data.regions[r];
            for (int bz = reg.z0 / NavMeshData.BucketCells; bz <= reg.z1 / NavMeshData.BucketCells; bz++)
            for (int bx = reg.x0 / NavMeshData.BucketCells; bx <= reg.x1 / NavMeshData.BucketCells; bx++)
                data.bucketItems[data.bucketStart[bz * bw + bx]++] = r;
        }
        for (int b = nb; b > 0; b--) data.bucketStart[b] = data.bucketStart[b - 1];
        data.bucketStart[0] = 0;
    }
}
