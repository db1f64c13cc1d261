using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A convex walkable piece of a built surface: a cell-aligned rectangle lying on one plane, of one area.</summary>
internal struct NavRegion
{
    public int x0, z0, x1, z1;
    public float minX, minZ, maxX, maxZ;
    public int area;
    // Height of the surface: y = a·x + b·z + c.
    public float a, b, c;
    public int firstLink, linkCount;

    public readonly float Height(float x, float z) => a * x + b * z + c;
    public readonly Vector2 Center => new((minX + maxX) * 0.5f, (minZ + maxZ) * 0.5f);
}

/// <summary>The shared edge between two neighbouring regions, from (ax, az) to (bx, bz).</summary>
internal struct NavPortal
{
    public int regionA, regionB;
    public float ax, az, bx, bz;

    public readonly int Other(int region) => region == regionA ? regionB : regionA;
}

/// <summary>
/// The built navigation mesh of one surface: a grid of cells that tells which region covers each cell, the
/// regions, the portals between them and a coarse bucket index for nearest-point queries. A rebuild refills it
/// in place and bumps <see cref="version"/>, so holders of region indices can tell theirs went stale.
/// </summary>
internal sealed class NavMeshData
{
    public NavMeshSurface surface;
    public int version;

    public float originX, originZ, cellSize = 0.2f;
    public int width, depth;
    public float agentRadius, agentHeight, agentClimb;

    public int[] cellRegion = Array.Empty<int>();

    // The build's cell layers, kept so a later build can redo only the part its changed inputs touch: the top
    // drawn in each cell (height, area, plane) and the merge key left after wearing (-1 for none).
    public float[] height = Array.Empty<float>();
    public byte[] area = Array.Empty<byte>();
    public int[] plane = Array.Empty<int>();
    public int[] key = Array.Empty<int>();
    public readonly Dictionary<(int, int, int), int> planeIds = new();
    public readonly List<Vector3> planes = new();
    /// <summary>The inputs and settings of the last build, for telling what changed.</summary>
    public readonly List<SourceQuad> lastSources = new();
    public readonly List<CarveShape> lastCarves = new();
    public readonly List<AreaVolume> lastVolumes = new();
    public BuildSettings lastSettings;
    public bool hasLayers;

    public NavRegion[] regions = new NavRegion[64];
    public int regionCount;
    public NavPortal[] portals = new NavPortal[64];
    public int portalCount;
    public int[] links = Array.Empty<int>();

    // Buckets of BucketCells × BucketCells cells, each listing the regions that overlap it.
    public const int BucketCells = 16;
    public int bucketsX, bucketsZ;
    public int[] bucketStart = Array.Empty<int>();
    public int[] bucketItems = Array.Empty<int>();

    // Per-query marks so a region listed in several buckets is looked at once.
    private int[] visitMark = Array.Empty<int>();
    private int visitStamp;

    public bool IsEmpty => regionCount == 0;

    public int CellX(float x) => (int)MathF.Floor((x - originX) / cellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - originZ) / cellSize);

    /// <summary>The region covering the cell under (x, z), or -1.</summary>
    public int RegionAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth) return -1;
        return cellRegion[cz * width + cx];
    }

    /// <summary>
    /// <see cref="RegionAt(float, float)"/> for a point that most likely lies in region <paramref name="likely"/>
    /// (where an agent already stands): a region covers every cell of its rectangle, so that answer needs no
    /// read of the cell grid, which on a big level is megabytes.
    /// </summary>
    public int RegionAt(float x, float z, int likely)
    {
        int cx = CellX(x), cz = CellZ(z);
        if ((uint)likely < (uint)regionCount)
        {
            ref var r = ref regions[likely];
            if (cx >= r.x0 && cx <= r.x1 && cz >= r.z0 && cz <= r.z1) return likely;
        }
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth) return -1;
        return cellRegion[cz * width + cx];
    }

    public static bool InMask(int area, int areaMask) => (areaMask & (1 << area)) != 0;

    /// <summary>The point of a region nearest to <paramref name="p"/> (nearest across, then the region's height there).</summary>
    public Vector3 ClosestPoint(int region, Vector3 p)
    {
        ref var r = ref regions[region];
        float x = Math.Clamp(p.X, r.minX, r.maxX);
        float z = Math.Clamp(p.Z, r.minZ, r.maxZ);
        return new Vector3(x, r.Height(x, z), z);
    }

    /// <summary>Nearest point of any region in the mask within <paramref name="maxDistance"/> (3D); improves on <paramref name="bestDistance"/> only.</summary>
    public bool SampleNearest(Vector3 p, float maxDistance, int areaMask, ref float bestDistance, out int bestRegion, out Vector3 bestPoint)
    {
        bestRegion = -1;
        bestPoint = default;
        if (regionCount == 0 || !(maxDistance >= 0f)) return false;
        float limit = MathF.Min(maxDistance, bestDistance);

        // PERF: the covering cell usually answers at once; a point right on the mesh needs no bucket walk.
        int direct = RegionAt(p.X, p.Z);
        if (direct >= 0 && InMask(regions[direct].area, areaMask))
        {
            var q = ClosestPoint(direct, p);
            float d = MathF.Abs(q.Y - p.Y);
            if (d <= limit && d < 1e-3f)
            {
                bestDistance = d; bestRegion = direct; bestPoint = q;
                return true;
            }
        }

        float reach = MathF.Min(limit, 1e6f);
        int bx0 = BucketX(p.X - reach), bx1 = BucketX(p.X + reach);
        int bz0 = BucketZ(p.Z - reach), bz1 = BucketZ(p.Z + reach);
        if (bx1 < 0 || bz1 < 0 || bx0 >= bucketsX || bz0 >= bucketsZ) return false;
        bx0 = Math.Max(bx0, 0); bz0 = Math.Max(bz0, 0);
        bx1 = Math.Min(bx1, bucketsX - 1); bz1 = Math.Min(bz1, bucketsZ - 1);

        int stamp = NextStamp();
        bool found = false;
        for (int bz = bz0; bz <= bz1; bz++)
        for (int bx = bx0; bx <= bx1; bx++)
        {
            int b = bz * bucketsX + bx;
            for (int k = bucketStart[b]; k < bucketStart[b + 1]; k++)
            {
                int r = bucketItems[k];
                if (visitMark[r] == stamp) continue;
                visitMark[r] = stamp;
                if (!InMask(regions[r].area, areaMask)) continue;
                var q = ClosestPoint(r, p);
                float d = Vector3.Distance(q, p);
                if (d <= limit)
                {
                    limit = d; bestDistance = d; bestRegion = r; bestPoint = q; found = true;
                }
            }
        }
        return found;
    }

    private int BucketX(float x) => (int)MathF.Floor((x - originX) / (cellSize * BucketCells));
    private int BucketZ(float z) => (int)MathF.Floor((z - originZ) / (cellSize * BucketCells));

    private int NextStamp()
    {
        if (visitMark.Length < regionCount) { visitMark = new int[Math.Max(regionCount, visitMark.Length * 2)]; visitStamp = 0; }
        if (++visitStamp == int.MaxValue) { Array.Clear(visitMark); visitStamp = 1; }
        return visitStamp;
    }

    /// <summary>
    /// Walks a straight line over the surface from a point on <paramref name="startRegion"/> and stops where the line
    /// would leave the walkable cells (a hole, an area outside the mask, or a step too high).
    /// </summary>
    public bool Raycast(int startRegion, Vector3 from, Vector3 to, int areaMask, out Vector3 stop, out int lastRegion)
    {
        lastRegion = startRegion;
        stop = from;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int cx = CellX(from.X), cz = CellZ(from.Z);
        int tx = CellX(to.X), tz = CellZ(to.Z);
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : cellSize / MathF.Abs(dx);
        float tDeltaZ = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : cellSize / MathF.Abs(dz);
        float nextX = originX + (cx + (dx > 0 ? 1 : 0)) * cellSize;
        float nextZ = originZ + (cz + (dz > 0 ? 1 : 0)) * cellSize;
        float tMaxX = float.IsPositiveInfinity(tDeltaX) ? float.PositiveInfinity : (nextX - from.X) / dx;
        float tMaxZ = float.IsPositiveInfinity(tDeltaZ) ? float.PositiveInfinity : (nextZ - from.Z) / dz;
        int current = startRegion;
        int guard = width + depth + 4;
        while ((cx != tx || cz != tz) && guard-- > 0)
        {
            float t;
            if (tMaxX < tMaxZ) { t = tMaxX; cx += stepX; tMaxX += tDeltaX; }
            else { t = tMaxZ; cz += stepZ; tMaxZ += tDeltaZ; }
            if (t > 1f) break;
            int next = (uint)cx < (uint)width && (uint)cz < (uint)depth ? cellRegion[cz * width + cx] : -1;
            float px = from.X + dx * t, pz = from.Z + dz * t;
            if (next != current)
            {
                if (next < 0 || !InMask(regions[next].area, areaMask)
                    || MathF.Abs(regions[next].Height(px, pz) - regions[current].Height(px, pz)) > agentClimb)
                {
                    // Stop just short of the edge so the point stays on the current region.
                    float back = len > 1e-6f ? MathF.Max(0f, t - 1e-4f / len) : 0f;
                    float sx = from.X + dx * back, sz = from.Z + dz * back;
                    stop = new Vector3(sx, regions[current].Height(sx, sz), sz);
                    lastRegion = current;
                    return true;
                }
                current = next;
            }
        }
        lastRegion = current;
        stop = new Vector3(to.X, regions[current].Height(to.X, to.Z), to.Z);
        return false;
    }

    /// <summary>True when regions a and b meet at the point (x, z) without a step higher than the climb.</summary>
    public bool Connected(int a, int b, float x, float z)
        => MathF.Abs(regions[a].Height(x, z) - regions[b].Height(x, z)) <= agentClimb;
}
