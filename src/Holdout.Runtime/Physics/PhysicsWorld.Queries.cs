using System.Numerics;

namespace Holdout.Runtime;

// Ray casts and overlap queries. They walk the grid cells along the ray or under the query box, and refresh the
// shape of each candidate first, so a collider moved by code since the last step is tested where it is now.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> queryScratch = new(64);
    private readonly List<RaycastHit> hitScratch = new(16);

    /// <summary>Brings every collider's shape and grid cells up to date with its transform and settings.</summary>
    public void SyncTransforms() => SyncColliders();

    /// <summary>
    /// Before a query: colliders of the query's layers that moved since the last step or query go to their current
    /// cells, and so do colliders whose settings changed, so a query finds a character wherever it was moved this
    /// frame and a box at its new size.
    /// </summary>
    // PERF: only what moved since the last sync, and only on the layers asked for, not every mover before every query.
    private void SyncMoving(int layerMask) => TakeMoved(layerMask);

    private bool Accepts(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        if (!c.registered || (layerMask & (1 << c.owner.Layer)) == 0) return false;
        return AcceptsKind(c, q);
    }

    /// <summary>Whether a registered collider of a layer in the mask is one the query takes (triggers or not).</summary>
    private bool AcceptsKind(Collider c, QueryTriggerInteraction q)
    {
        if (c.isTrigger)
        {
            bool hitTriggers = q == QueryTriggerInteraction.UseGlobal ? queriesHitTriggers : q == QueryTriggerInteraction.Collide;
            if (!hitTriggers) return false;
        }
        return true;
    }

    /// <summary>The nearest hit along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        hitScratch.Clear();
        bool found = CastRay(origin, direction, maxDistance, layerMask, q, true, hitScratch);
        if (found) hit = hitScratch[0];
        hitScratch.Clear();
        return found;
    }

    /// <summary>Every hit along a ray, nearest first, added to <paramref name="into"/>; returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, List<RaycastHit> into)
    {
        int start = into.Count;
        CastRay(origin, direction, maxDistance, layerMask, q, false, into);
        int n = into.Count - start;
        if (n > 1) into.Sort(start, n, HitComparer.Instance);
        return n;
    }

    private sealed class HitComparer : IComparer<RaycastHit>
    {
        public static readonly HitComparer Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);
    }

    /// <summary>
    /// Walks the cells the ray crosses (a 2D digital differential analyser over x, z). For the nearest hit it
    /// stops at the first cell whose far edge lies beyond the best hit so far.
    /// </summary>
    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, bool nearestOnly, List<RaycastHit> into)
    {
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len) || !(maxDistance >= 0f)) return false;
        var dir = direction / len;
        SyncMoving(layerMask);
        int s = NextStamp();
        float best = float.PositiveInfinity;
        int bestIndex = -1;

        void Test(Collider c, bool layerKnown)
        {
            if (layerKnown ? !c.registered || !AcceptsKind(c, q) : !Accepts(c, layerMask, q)) return;
            Refresh(c);
            float limit = nearestOnly ? MathF.Min(best, maxDistance) : maxDistance;
            if (!Geometry.Raycast(shapes[c.slot], origin, dir, limit, out float d, out var n)) return;
            var h = new RaycastHit(origin + dir * d, n, d, c);
            if (nearestOnly)
            {
                if (d >= best) return;
                best = d;
                if (bestIndex < 0) { bestIndex = into.Count; into.Add(h); }
                else into[bestIndex] = h;
            }
            else into.Add(h);
        }

        var large = grid.large;
        queryScratch.Clear();
        for (int i = 0; i < large.Count; i++) { large[i].queryStamp = s; queryScratch.Add(large[i]); }
        for (int i = 0; i < queryScratch.Count; i++) Test(queryScratch[i], false);

        if (grid.minX <= grid.maxX)
        {
            float cs = grid.cellSize;
            // Clip the ray to the populated part of the grid.
            float t0 = 0f, t1 = maxDistance;
            // PERF: and to the heights the grid's colliders reach, so a ray climbing toward a camera ends early.
            if (!Clip(origin.X, dir.X, grid.minX * cs, (grid.maxX + 1) * cs, ref t0, ref t1)
                || !Clip(origin.Z, dir.Z, grid.minZ * cs, (grid.maxZ + 1) * cs, ref t0, ref t1)
                || !Clip(origin.Y, dir.Y, grid.minY - 1e-3f, grid.maxY + 1e-3f, ref t0, ref t1))
                return bestIndex >= 0 || (!nearestOnly && into.Count > 0);
            var p = origin + dir * t0;
            int cx = Math.Clamp(grid.Cell(p.X), grid.minX, grid.maxX);
            int cz = Math.Clamp(grid.Cell(p.Z), grid.minZ, grid.maxZ);
            int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
            float tMaxX = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : (((dir.X > 0 ? cx + 1 : cx) * cs) - origin.X) / dir.X;
            float tMaxZ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : (((dir.Z > 0 ? cz + 1 : cz) * cs) - origin.Z) / dir.Z;
            float tDeltaX = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(dir.X);
            float tDeltaZ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(dir.Z);
            for (int guard = 0; guard < 1_000_000; guard++)
            {
                // PERF: a cell where no collider of the mask's layers ever stood is passed over unread.
                if (grid.TryGetCell(cx, cz, out var cell) && (cell.Layers & layerMask) != 0)
                {
                    // Copy first: refreshing a candidate may move it to other cells.
                    queryScratch.Clear();
                    Candidates(cell.still, layerMask, s);
                    Candidates(cell.moving, layerMask, s);
                    for (int i = 0; i < queryScratch.Count; i++) Test(queryScratch[i], true);
                }
                float exit = MathF.Min(tMaxX, tMaxZ);
                if (nearestOnly && best <= exit) break;
                if (exit >= t1 || float.IsPositiveInfinity(exit)) break;
                if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
                else { cz += stepZ; tMaxZ += tDeltaZ; }
                if (cx < grid.minX || cx > grid.maxX || cz < grid.minZ || cz > grid.maxZ) break;
            }
        }
        queryScratch.Clear();
        return nearestOnly ? bestIndex >= 0 : into.Count > 0;
    }

    /// <summary>The colliders of a cell part on the mask's layers (by the layer bits the cells hold), each once.</summary>
    // PERF: the layer is judged by the entry's bit, so a collider of another layer is not read, nor its object.
    private void Candidates(in CellPart part, int layerMask, int stamp)
    {
        if ((part.layers & layerMask) == 0) return;
        var items = part.items;
        for (int i = 0, n = part.count; i < n; i++)
        {
            if (((int)items[i].tag & layerMask) == 0) continue;
            var c = items[i].collider;
            if (c.queryStamp == stamp) continue;
            c.queryStamp = stamp;
            // PERF: the shapes lie in the physics' array; asked for as the candidates are gathered, their loads overlap.
            Prefetch.Element(shapes, items[i].slot);
            queryScratch.Add(c);
        }
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>Adds the colliders overlapping a shape to <paramref name="into"/>; returns how many.</summary>
    internal int Overlap(in WorldShape query, int layerMask, QueryTriggerInteraction q, List<Collider> into)
    {
        SyncMoving(layerMask);
        int s = NextStamp();
        queryScratch.Clear();
        grid.Gather(query.min, query.max, s, queryScratch, layerMask);
        int n = 0;
        for (int i = 0; i < queryScratch.Count; i++)
        {
            var c = queryScratch[i];
            if (!Accepts(c, layerMask, q)) continue;
            Refresh(c);
            if (!Geometry.Overlap(query, c.shape)) continue;
            into.Add(c);
            n++;
        }
        queryScratch.Clear();
        return n;
    }

    internal int Overlap(in WorldShape query, int layerMask, QueryTriggerInteraction q, Collider[] results)
    {
        SyncMoving(layerMask);
        int s = NextStamp();
        queryScratch.Clear();
        grid.Gather(query.min, query.max, s, queryScratch, layerMask);
        int n = 0;
        for (int i = 0; i < queryScratch.Count && n < results.Length; i++)
        {
            var c = queryScratch[i];
            if (!Accepts(c, layerMask, q)) continue;
            Refresh(c);
            if (!Geometry.Overlap(query, c.shape)) continue;
            results[n++] = c;
        }
        queryScratch.Clear();
        return n;
    }
}

public sealed partial class PhysicsWorld
{
    internal readonly List<RaycastHit> hitList = new(16);
    internal readonly Collider[] oneResult = new Collider[1];
}
