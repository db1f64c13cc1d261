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
/// portals. Scratch arrays are kept between builds so a rebuild allocates next to nothing.
/// </summary>
internal sealed class NavMeshBuilder
{
    private const byte NoArea = 255;
    private const byte NotWalkable = 1;
    private const int MaxCells = 2048 * 2048;

    private float[] height = Array.Empty<float>();
    private byte[] area = Array.Empty<byte>();
    private int[] plane = Array.Empty<int>();
    private bool[] worn = Array.Empty<bool>();
    private readonly Dictionary<(int, int, int), int> planeIds = new();
    private readonly List<Vector3> planes = new();
    private readonly List<(int dx, int dz)> disk = new();
    private int[] linkFill = Array.Empty<int>();

    public void Build(NavMeshData data, in BuildSettings s, List<SourceQuad> sources, List<CarveShape> carves, List<AreaVolume> volumes)
    {
        data.version++;
        data.agentRadius = s.agentRadius;
        data.agentHeight = s.agentHeight;
        data.agentClimb = s.agentClimb;
        data.regionCount = 0;
        data.portalCount = 0;
        float cs = MathF.Max(s.cellSize, 0.01f);

        // ---- grid bounds --------------------------------------------------------------------------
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
        if (sources.Count == 0 || !float.IsFinite(minX + maxX + minZ + maxZ))
        {
            data.width = data.depth = 0;
            FinishBuckets(data);
            return;
        }
        int pad = (int)MathF.Ceiling(s.agentRadius / cs) + 2;
        // A huge level at a fine cell size would need an enormous grid: coarsen the cells instead.
        while ((long)((maxX - minX) / cs + 2 * pad + 2) * (long)((maxZ - minZ) / cs + 2 * pad + 2) > MaxCells) cs *= 2f;
        data.cellSize = cs;
        data.originX = (MathF.Floor(minX / cs) - pad) * cs;
        data.originZ = (MathF.Floor(minZ / cs) - pad) * cs;
        int w = (int)MathF.Ceiling((maxX - data.originX) / cs) + pad;
        int d = (int)MathF.Ceiling((maxZ - data.originZ) / cs) + pad;
        data.width = w;
        data.depth = d;
        int n = w * d;
        if (height.Length < n)
        {
            height = new float[n];
            area = new byte[n];
            plane = new int[n];
            worn = new bool[n];
        }
        if (data.cellRegion.Length < n) data.cellRegion = new int[n];
        Array.Fill(area, NoArea, 0, n);
        Array.Clear(worn, 0, n);
        Array.Fill(data.cellRegion, -1, 0, n);
        planeIds.Clear();
        planes.Clear();

        // ---- sources --------------------------------------------------------------------------------
        float minNormalY = MathF.Cos(Math.Clamp(s.maxSlope, 0f, 89.9f) * MathF.PI / 180f);
        for (int i = 0; i < sources.Count; i++) Rasterize(data, sources[i], minNormalY);

        // ---- area volumes ---------------------------------------------------------------------------
        for (int i = 0; i < volumes.Count; i++) Paint(data, volumes[i]);

        // ---- carving obstacles ----------------------------------------------------------------------
        for (int i = 0; i < carves.Count; i++) Carve(data, carves[i], s);

        // ---- wear walkable cells near blocked cells and ledges ---------------------------------------
        Erode(data, s);

        // ---- regions and portals ---------------------------------------------------------------------
        MergeRegions(data);
        BuildPortals(data);
        FinishBuckets(data);
    }

    private int PlaneId(float a, float b, float c)
    {
        var key = ((int)MathF.Round(a * 1e4f), (int)MathF.Round(b * 1e4f), (int)MathF.Round(c * 1e3f));
        if (!planeIds.TryGetValue(key, out int id))
        {
            id = planes.Count;
            planes.Add(new Vector3(a, b, c));
            planeIds[key] = id;
        }
        return id;
    }

    private void Rasterize(NavMeshData data, in SourceQuad q, float minNormalY)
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
        int pid = PlaneId(a, b, c);
        var v0 = new Vector2(q.p0.X, q.p0.Z); var v1 = new Vector2(q.p1.X, q.p1.Z);
        var v2 = new Vector2(q.p2.X, q.p2.Z); var v3 = new Vector2(q.p3.X, q.p3.Z);
        float cs = data.cellSize;
        int x0 = Math.Max(0, data.CellX(MathF.Min(MathF.Min(v0.X, v1.X), MathF.Min(v2.X, v3.X))));
        int x1 = Math.Min(data.width - 1, data.CellX(MathF.Max(MathF.Max(v0.X, v1.X), MathF.Max(v2.X, v3.X))));
        int z0 = Math.Max(0, data.CellZ(MathF.Min(MathF.Min(v0.Y, v1.Y), MathF.Min(v2.Y, v3.Y))));
        int z1 = Math.Min(data.depth - 1, data.CellZ(MathF.Max(MathF.Max(v0.Y, v1.Y), MathF.Max(v2.Y, v3.Y))));
        int w = data.width;
        for (int z = z0; z <= z1; z++)
        {
            float pz = data.originZ + (z + 0.5f) * cs;
            for (int x = x0; x <= x1; x++)
            {
                float px = data.originX + (x + 0.5f) * cs;
                var p = new Vector2(px, pz);
                if (!InsideQuad(p, v0, v1, v2, v3)) continue;
                float h = a * px + b * pz + c;
                int i = z * w + x;
                byte cur = area[i];
                if (cur != NoArea)
                {
                    float dh = h - height[i];
                    if (dh < -1e-3f) continue;
                    // Tops at the same height: "Not Walkable" wins, then the higher area id.
                    if (dh <= 1e-3f && (cur == NotWalkable || (srcArea != NotWalkable && srcArea < cur))) continue;
                }
                area[i] = (byte)srcArea;
                height[i] = h;
                plane[i] = pid;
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

    private void Paint(NavMeshData data, in AreaVolume v)
    {
        int x0 = Math.Max(0, data.CellX(v.boundsMin.X)), x1 = Math.Min(data.width - 1, data.CellX(v.boundsMax.X));
        int z0 = Math.Max(0, data.CellZ(v.boundsMin.Z)), z1 = Math.Min(data.depth - 1, data.CellZ(v.boundsMax.Z));
        float cs = data.cellSize;
        byte to = (byte)Math.Clamp(v.area, 0, 31);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int i = z * data.width + x;
            if (area[i] == NoArea) continue;
            var p = new Vector3(data.originX + (x + 0.5f) * cs, height[i], data.originZ + (z + 0.5f) * cs);
            var l = Vector3.Transform(p, v.worldToLocal) - v.localCenter;
            if (MathF.Abs(l.X) <= v.halfSize.X && MathF.Abs(l.Y) <= v.halfSize.Y && MathF.Abs(l.Z) <= v.halfSize.Z) area[i] = to;
        }
    }

    private void Carve(NavMeshData data, in CarveShape o, in BuildSettings s)
    {
        float bx0, bx1, bz0, bz1;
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
        int x0 = Math.Max(0, data.CellX(bx0)), x1 = Math.Min(data.width - 1, data.CellX(bx1));
        int z0 = Math.Max(0, data.CellZ(bz0)), z1 = Math.Min(data.depth - 1, data.CellZ(bz1));
        float cs = data.cellSize;
        float r2 = o.radius * o.radius;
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

    private bool Walkable(int i) => area[i] != NoArea && area[i] != NotWalkable;

    private void Erode(NavMeshData data, in BuildSettings s)
    {
        float cs = data.cellSize;
        // A cell goes when its centre is nearer than the radius to the face of a blocking cell.
        float reach = s.agentRadius / cs + 0.5f;
        if (s.agentRadius <= 0f) return;
        disk.Clear();
        int ri = (int)MathF.Ceiling(reach);
        for (int dz = -ri; dz <= ri; dz++)
        for (int dx = -ri; dx <= ri; dx++)
            if (dx * dx + dz * dz < reach * reach) disk.Add((dx, dz));

        int w = data.width, d = data.depth;
        float climb = s.agentClimb;
        for (int z = 0; z < d; z++)
        for (int x = 0; x < w; x++)
        {
            int i = z * w + x;
            bool open = Walkable(i);
            bool boundary = false;
            // Look at the four neighbours; off the grid counts as blocked.
            for (int k = 0; k < 4 && !boundary; k++)
            {
                int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = z + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)d) continue; // the padding keeps sources off the edge
                int j = nz * w + nx;
                bool nOpen = Walkable(j);
                if (!open) boundary = nOpen;
                else if (nOpen && MathF.Abs(height[i] - height[j]) > climb) boundary = true;
            }
            if (!boundary) continue;
            float hx = height[i];
            for (int k = 0; k < disk.Count; k++)
            {
                var (dx, dz) = disk[k];
                int nx = x + dx, nz = z + dz;
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)d) continue;
                int j = nz * w + nx;
                if (!Walkable(j)) continue;
                // A blocked cell wears everything near it; a ledge only wears the other floor.
                if (!open || MathF.Abs(height[j] - hx) > climb) worn[j] = true;
            }
        }
    }

    private void MergeRegions(NavMeshData data)
    {
        int w = data.width, d = data.depth;
        float cs = data.cellSize;
        var cellRegion = data.cellRegion;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (cellRegion[i] >= 0 || !Walkable(i) || worn[i]) continue;
                int key = Key(i);
                int x1 = x;
                while (x1 + 1 < w && Free(z * w + x1 + 1, key)) x1++;
                int z1 = z;
                while (z1 + 1 < d)
                {
                    int row = (z1 + 1) * w;
                    bool ok = true;
                    for (int xx = x; xx <= x1 && ok; xx++) ok = Free(row + xx, key);
                    if (!ok) break;
                    z1++;
                }
                int id = data.regionCount++;
                if (id >= data.regions.Length) Array.Resize(ref data.regions, data.regions.Length * 2);
                var pl = planes[plane[i]];
                data.regions[id] = new NavRegion
                {
                    x0 = x, z0 = z, x1 = x1, z1 = z1,
                    minX = data.originX + x * cs, maxX = data.originX + (x1 + 1) * cs,
                    minZ = data.originZ + z * cs, maxZ = data.originZ + (z1 + 1) * cs,
                    area = area[i], a = pl.X, b = pl.Y, c = pl.Z,
                };
                for (int zz = z; zz <= z1; zz++)
                    Array.Fill(cellRegion, id, zz * w + x, x1 - x + 1);
            }
        }

        bool Free(int j, int key) => cellRegion[j] < 0 && Walkable(j) && !worn[j] && Key(j) == key;
    }

    private int Key(int i) => plane[i] * 32 + area[i];

    private void BuildPortals(NavMeshData data)
    {
        int w = data.width, d = data.depth;
        float cs = data.cellSize;
        var cellRegion = data.cellRegion;
        for (int r = 0; r < data.regionCount; r++)
        {
            var reg = data.regions[r];
            // Right edge.
            if (reg.x1 + 1 < w)
            {
                int x = reg.x1 + 1;
                float ex = data.originX + x * cs;
                int run = -1, runStart = 0;
                for (int z = reg.z0; z <= reg.z1 + 1; z++)
                {
                    int nb = -1;
                    if (z <= reg.z1)
                    {
                        nb = cellRegion[z * w + x];
                        if (nb >= 0 && !data.Connected(r, nb, ex, data.originZ + (z + 0.5f) * cs)) nb = -1;
                    }
                    if (nb == run) continue;
                    if (run >= 0) AddPortal(data, r, run, ex, data.originZ + runStart * cs, ex, data.originZ + z * cs);
                    run = nb; runStart = z;
                }
            }
            // Top edge.
            if (reg.z1 + 1 < d)
            {
                int z = reg.z1 + 1;
                float ez = data.originZ + z * cs;
                int run = -1, runStart = 0;
                for (int x = reg.x0; x <= reg.x1 + 1; x++)
                {
                    int nb = -1;
                    if (x <= reg.x1)
                    {
                        nb = cellRegion[z * w + x];
                        if (nb >= 0 && !data.Connected(r, nb, data.originX + (x + 0.5f) * cs, ez)) nb = -1;
                    }
                    if (nb == run) continue;
                    if (run >= 0) AddPortal(data, r, run, data.originX + runStart * cs, ez, data.originX + x * cs, ez);
                    run = nb; runStart = x;
                }
            }
        }

        // Adjacency lists, packed per region.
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
