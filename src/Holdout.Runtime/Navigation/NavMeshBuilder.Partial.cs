using System.Numerics;

namespace Holdout.Runtime;

// The partial rebuild: the inputs that changed since the last build (a tile's ground shown, a fence hidden, a crate
// carved) mark a box; its cells are drawn again, the wearing is redone a reach around them, and the tiles it reaches
// are merged anew. Their old regions give up their ids to the new ones, so the rest of the mesh keeps its numbers,
// and only the new regions look for their portals.
internal sealed partial class NavMeshBuilder
{
    private bool[] newRegion = Array.Empty<bool>();
    private bool[] deadRegion = Array.Empty<bool>();
    private int[] remap = Array.Empty<int>();
    private readonly List<int> reuseIds = new();
    private int reuseNext;
    private bool partialMode;

    private ulong[] hashOld = new ulong[64], hashNew = new ulong[64];
    private int[] indexOld = new int[64], indexNew = new int[64];
    private readonly List<int> goneItems = new(), cameItems = new();

    private bool IsNew(int r) => partialMode && newRegion[r];

    private void MarkNew(int r) => newRegion[r] = true;

    private bool TryPartial(NavMeshData data, in BuildSettings s, List<SourceQuad> sources, List<CarveShape> carves, List<AreaVolume> volumes)
    {
        var box = new ChangeBox();
        Diff(data.lastSources, sources, ref box, HashOf, Cover);
        Diff(data.lastCarves, carves, ref box, HashOf, Cover);
        Diff(data.lastVolumes, volumes, ref box, HashOf, Cover);
        // Nothing but the order changed: the mesh stands as it is.
        if (box.IsEmpty) return true;
        if (!box.IsFinite) return false;

        int w = data.width, d = data.depth;
        int rx0 = Math.Clamp(data.CellX(box.minX) - 1, 0, w - 1), rx1 = Math.Clamp(data.CellX(box.maxX) + 1, 0, w - 1);
        int rz0 = Math.Clamp(data.CellZ(box.minZ) - 1, 0, d - 1), rz1 = Math.Clamp(data.CellZ(box.maxZ) + 1, 0, d - 1);
        // A change over much of the level is as quick built whole.
        if ((long)(rx1 - rx0 + 1) * (rz1 - rz0 + 1) * 3 > (long)w * d) return false;

        // ---- draw the changed cells again --------------------------------------------------------------
        for (int z = rz0; z <= rz1; z++) Array.Fill(data.area, NoArea, z * w + rx0, rx1 - rx0 + 1);
        DrawInputs(data, s, sources, carves, volumes, rx0, rx1, rz0, rz1);

        // ---- wear them and the cells a reach around ------------------------------------------------------
        int ri = WearCells(s, data.cellSize);
        int ex0 = Math.Max(0, rx0 - ri - 1), ex1 = Math.Min(w - 1, rx1 + ri + 1);
        int ez0 = Math.Max(0, rz0 - ri - 1), ez1 = Math.Min(d - 1, rz1 + ri + 1);
        Erode(data, s, ex0, ex1, ez0, ez1);

        // ---- the tiles those cells lie in give up their regions and portals -------------------------------
        int t = TileCells(data.cellSize);
        int tx0 = ex0 / t, tx1 = ex1 / t, tz0 = ez0 / t, tz1 = ez1 / t;
        int before = data.regionCount;
        if (deadRegion.Length < before) { deadRegion = new bool[Math.Max(before, deadRegion.Length * 2)]; }
        if (remap.Length < before) { remap = new int[Math.Max(before, remap.Length * 2)]; }
        reuseIds.Clear();
        for (int r = 0; r < before; r++)
        {
            ref var reg = ref data.regions[r];
            int rtx = reg.x0 / t, rtz = reg.z0 / t;
            if (rtx < tx0 || rtx > tx1 || rtz < tz0 || rtz > tz1) continue;
            deadRegion[r] = true;
            reuseIds.Add(r);
        }
        int kept = 0;
        for (int p = 0; p < data.portalCount; p++)
        {
            var portal = data.portals[p];
            if (deadRegion[portal.regionA] || deadRegion[portal.regionB]) continue;
            data.portals[kept++] = portal;
        }
        data.portalCount = kept;
        int cx0 = tx0 * t, cx1 = Math.Min((tx1 + 1) * t, w) - 1, cz0 = tz0 * t, cz1 = Math.Min((tz1 + 1) * t, d) - 1;
        for (int z = cz0; z <= cz1; z++) Array.Fill(data.cellRegion, -1, z * w + cx0, cx1 - cx0 + 1);

        // ---- merge those tiles anew --------------------------------------------------------------------------
        partialMode = true;
        try
        {
            // Room for regions appended past the old count as well.
            int room = before + (cx1 - cx0 + 1) * (cz1 - cz0 + 1);
            if (newRegion.Length < room) newRegion = new bool[Math.Max(room, newRegion.Length * 2)];
            Array.Clear(newRegion, 0, Math.Min(newRegion.Length, room));
            reuseNext = 0;
            for (int tz = tz0; tz <= tz1; tz++)
                for (int tx = tx0; tx <= tx1; tx++)
                    MergeTile(data, tx * t, tz * t, Math.Min(tx * t + t, w) - 1, Math.Min(tz * t + t, d) - 1, reuseIds);
            if (reuseNext < reuseIds.Count) CloseHoles(data);

            // ---- portals of the new regions ----------------------------------------------------------------------
            for (int r = 0; r < data.regionCount; r++)
            {
                if (!newRegion[r]) continue;
                ScanColumn(data, r, left: false);
                ScanRow(data, r, bottom: false);
                ScanColumn(data, r, left: true);
                ScanRow(data, r, bottom: true);
            }
        }
        finally
        {
            partialMode = false;
            Array.Clear(deadRegion, 0, Math.Min(deadRegion.Length, before));
        }
        PackLinks(data);
        FinishBuckets(data);
        return true;
    }

    /// <summary>Fewer regions than before: the last ones move into the ids left unused, so the ids stay packed.</summary>
    private void CloseHoles(NavMeshData data)
    {
        int end = data.regionCount;
        var hole = deadRegion; // the unused ids are still marked dead; the reused ones are cleared first
        for (int i = 0; i < reuseNext; i++) hole[reuseIds[i]] = false;
        int holes = reuseIds.Count - reuseNext;
        int hi = end - 1;
        bool moved = false;
        for (int k = reuseNext; k < reuseIds.Count; k++)
        {
            int h = reuseIds[k];
            while (hi > h && hole[hi]) hi--;
            if (hi <= h) break;
            // Move region hi into the hole.
            data.regions[h] = data.regions[hi];
            newRegion[h] = newRegion[hi];
            newRegion[hi] = false;
            ref var reg = ref data.regions[h];
            for (int z = reg.z0; z <= reg.z1; z++) Array.Fill(data.cellRegion, h, z * data.width + reg.x0, reg.x1 - reg.x0 + 1);
            remap[hi] = h + 1; // 0 means not moved
            moved = true;
            hole[h] = false;
            hole[hi] = true;
            hi--;
        }
        data.regionCount = end - holes;
        if (moved)
        {
            for (int p = 0; p < data.portalCount; p++)
            {
                ref var portal = ref data.portals[p];
                if (portal.regionA < end && remap[portal.regionA] > 0) portal.regionA = remap[portal.regionA] - 1;
                if (portal.regionB < end && remap[portal.regionB] > 0) portal.regionB = remap[portal.regionB] - 1;
            }
        }
        Array.Clear(remap, 0, end);
        Array.Clear(hole, 0, end);
    }

    // ---- what changed --------------------------------------------------------------------------------------------

    private struct ChangeBox
    {
        public float minX, minZ, maxX, maxZ;
        public bool any;
        public readonly bool IsEmpty => !any;
        public readonly bool IsFinite => float.IsFinite(minX + minZ + maxX + maxZ);

        public void Grow(float x0, float x1, float z0, float z1)
        {
            if (!any) { minX = x0; maxX = x1; minZ = z0; maxZ = z1; any = true; return; }
            minX = MathF.Min(minX, x0); maxX = MathF.Max(maxX, x1);
            minZ = MathF.Min(minZ, z0); maxZ = MathF.Max(maxZ, z1);
        }
    }

    private static ulong Mix(ulong h, float f) => (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);
    private static ulong Mix(ulong h, Vector2 v) => Mix(Mix(h, v.X), v.Y);
    private const ulong Seed = 14695981039346656037UL;

    private void EnsureHashRoom(int a, int b)
    {
        int n = Math.Max(a, b);
        if (hashOld.Length >= n) return;
        n = Math.Max(n, hashOld.Length * 2);
        hashOld = new ulong[n]; hashNew = new ulong[n]; indexOld = new int[n]; indexNew = new int[n];
    }

    /// <summary>Matches the two hash lists as multisets; what is left over went (old) or came (new).</summary>
    private void Match(int oldCount, int newCount)
    {
        goneItems.Clear();
        cameItems.Clear();
        Array.Sort(hashOld, indexOld, 0, oldCount);
        Array.Sort(hashNew, indexNew, 0, newCount);
        int i = 0, j = 0;
        while (i < oldCount || j < newCount)
        {
            if (j >= newCount || (i < oldCount && hashOld[i] < hashNew[j])) { goneItems.Add(indexOld[i++]); continue; }
            if (i >= oldCount || hashNew[j] < hashOld[i]) { cameItems.Add(indexNew[j++]); continue; }
            i++; j++;
        }
    }

    private static ulong HashOf(in SourceQuad q) => Mix(Mix(Mix(Mix(Mix(Seed, q.p0), q.p1), q.p2), q.p3), q.area);

    private static ulong HashOf(in CarveShape c)
        => Mix(Mix(Mix(Mix(Mix(Mix(Mix(Mix(Mix(Seed, c.circle ? 1f : 0f), c.center), c.radius), c.q0), c.q1), c.q2), c.q3), c.minY), c.maxY);

    private static ulong HashOf(in AreaVolume v)
    {
        ulong h = Mix(Mix(Mix(Mix(Mix(Seed, v.boundsMin), v.boundsMax), v.halfSize), v.localCenter), v.area);
        var m = v.worldToLocal;
        h = Mix(Mix(Mix(Mix(h, m.M11), m.M12), m.M13), m.M14);
        h = Mix(Mix(Mix(Mix(h, m.M21), m.M22), m.M23), m.M24);
        h = Mix(Mix(Mix(Mix(h, m.M31), m.M32), m.M33), m.M34);
        return Mix(Mix(Mix(Mix(h, m.M41), m.M42), m.M43), m.M44);
    }

    private delegate ulong HashFn<T>(in T item);
    private delegate void CoverFn<T>(in T item, ref ChangeBox box);

    /// <summary>Grows the box over every item that went or came between the two lists; a change of order alone is none.</summary>
    private void Diff<T>(List<T> before, List<T> now, ref ChangeBox box, HashFn<T> hash, CoverFn<T> cover)
    {
        EnsureHashRoom(before.Count, now.Count);
        for (int i = 0; i < before.Count; i++) { hashOld[i] = hash(before[i]); indexOld[i] = i; }
        for (int i = 0; i < now.Count; i++) { hashNew[i] = hash(now[i]); indexNew[i] = i; }
        Match(before.Count, now.Count);
        for (int i = 0; i < goneItems.Count; i++) cover(before[goneItems[i]], ref box);
        for (int i = 0; i < cameItems.Count; i++) cover(now[cameItems[i]], ref box);
    }

    private static void Cover(in SourceQuad q, ref ChangeBox b)
        => b.Grow(MathF.Min(MathF.Min(q.p0.X, q.p1.X), MathF.Min(q.p2.X, q.p3.X)), MathF.Max(MathF.Max(q.p0.X, q.p1.X), MathF.Max(q.p2.X, q.p3.X)),
                  MathF.Min(MathF.Min(q.p0.Z, q.p1.Z), MathF.Min(q.p2.Z, q.p3.Z)), MathF.Max(MathF.Max(q.p0.Z, q.p1.Z), MathF.Max(q.p2.Z, q.p3.Z)));

    private static void Cover(in CarveShape c, ref ChangeBox b)
    {
        CarveBounds(c, out float x0, out float x1, out float z0, out float z1);
        b.Grow(x0, x1, z0, z1);
    }

    private static void Cover(in AreaVolume v, ref ChangeBox b) => b.Grow(v.boundsMin.X, v.boundsMax.X, v.boundsMin.Z, v.boundsMax.Z);
}
