using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Finds the chain of regions between two points (A* over regions, stepping between the nearest points of
/// the portals) and pulls a string through it for the straight corners. One per world; its scratch arrays
/// grow with the largest mesh seen and are reused, so a query allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private float[] g = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] parentPortal = Array.Empty<int>();
    private Vector2[] entry = Array.Empty<Vector2>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int stamp;

    private int[] heapNode = new int[1024];
    private float[] heapKey = new float[1024];
    private int heapCount;

    // Funnel scratch: portal i runs from left[i] to right[i] seen in the walking direction.
    private Vector2[] left = new Vector2[64], right = new Vector2[64];
    private float[] leftY = new float[64], rightY = new float[64];

    /// <summary>
    /// Fills <paramref name="corridor"/> with regions from <paramref name="start"/> to the goal region, and
    /// <paramref name="corridorPortals"/> with the portal between each pair. When the goal cannot be reached (or is
    /// -1) the corridor ends at the reached region nearest the goal point and <paramref name="partial"/> is set.
    /// </summary>
    public int FindCorridor(NavMeshData d, int start, Vector2 startP, int goal, Vector2 goalP, int areaMask, float[] areaCost,
        ref int[] corridor, ref int[] corridorPortals, out bool partial)
    {
        int n = d.regionCount;
        if (g.Length < n)
        {
            int size = Math.Max(n, g.Length * 2);
            g = new float[size]; parent = new int[size]; parentPortal = new int[size];
            entry = new Vector2[size]; seen = new int[size]; closed = new int[size];
            stamp = 0;
        }
        if (++stamp == int.MaxValue) { Array.Clear(seen); Array.Clear(closed); stamp = 1; }

        float minCost = float.MaxValue;
        for (int a = 0; a < 32; a++)
            if (DataInMask(a, areaMask)) minCost = MathF.Min(minCost, areaCost[a]);
        if (!(minCost > 0f) || minCost == float.MaxValue) minCost = 1f;

        heapCount = 0;
        seen[start] = stamp; g[start] = 0f; parent[start] = -1; parentPortal[start] = -1; entry[start] = startP;
        Push(start, Vector2.Distance(startP, goalP) * minCost);
        int best = start;
        float bestDist = DistanceToRegion(d, start, goalP);
        int reached = -1;

        while (heapCount > 0)
        {
            int node = Pop();
            if (closed[node] == stamp) continue;
            closed[node] = stamp;
            if (node == goal) { reached = node; break; }
            float dn = DistanceToRegion(d, node, goalP);
            if (dn < bestDist) { bestDist = dn; best = node; }

            ref var reg = ref d.regions[node];
            float walkCost = areaCost[reg.area];
            var from = entry[node];
            for (int k = reg.firstLink, end = reg.firstLink + reg.linkCount; k < end; k++)
            {
                int p = d.links[k];
                ref var portal = ref d.portals[p];
                int nb = portal.Other(node);
                if (closed[nb] == stamp || !NavMeshData.InMask(d.regions[nb].area, areaMask)) continue;
                var at = Crossing(from, goalP, ref portal);
                float cost = g[node] + Vector2.Distance(from, at) * walkCost;
                if (nb == goal) cost += Vector2.Distance(at, goalP) * areaCost[d.regions[nb].area];
                if (seen[nb] == stamp && cost >= g[nb]) continue;
                seen[nb] = stamp; g[nb] = cost; parent[nb] = node; parentPortal[nb] = p; entry[nb] = at;
                Push(nb, nb == goal ? cost : cost + Vector2.Distance(at, goalP) * minCost);
            }
        }

        partial = reached < 0;
        int last = reached >= 0 ? reached : best;
        int count = 0;
        for (int r = last; r >= 0; r = parent[r]) count++;
        if (corridor.Length < count) corridor = new int[Math.Max(count, corridor.Length * 2)];
        if (corridorPortals.Length < count) corridorPortals = new int[Math.Max(count, corridorPortals.Length * 2)];
        int i = count - 1;
        for (int r = last; r >= 0; r = parent[r], i--)
        {
            corridor[i] = r;
            if (i > 0) corridorPortals[i - 1] = parentPortal[r];
        }
        return count;
    }

    private static bool DataInMask(int area, int mask) => (mask & (1 << area)) != 0;

    private static float DistanceToRegion(NavMeshData d, int r, Vector2 p)
    {
        ref var reg = ref d.regions[r];
        float dx = MathF.Max(0f, MathF.Max(reg.minX - p.X, p.X - reg.maxX));
        float dz = MathF.Max(0f, MathF.Max(reg.minZ - p.Y, p.Y - reg.maxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The point of an (axis-aligned) portal on the shortest way from <paramref name="from"/> over the portal to
    /// <paramref name="goal"/>: where the straight line crosses it, or, with both on one side, where it would cross
    /// after mirroring the goal; clamped to the portal. This keeps the search's costs close to the pulled string's.
    /// </summary>
    private static Vector2 Crossing(Vector2 from, Vector2 goal, ref NavPortal p)
    {
        if (MathF.Abs(p.ax - p.bx) < 1e-6f)
        {
            float x = p.ax;
            float sa = from.X - x, sg = goal.X - x;
            if (sa * sg > 0f) sg = -sg;
            float z = MathF.Abs(sa - sg) < 1e-9f ? from.Y : from.Y + sa / (sa - sg) * (goal.Y - from.Y);
            return new Vector2(x, Math.Clamp(z, MathF.Min(p.az, p.bz), MathF.Max(p.az, p.bz)));
        }
        else
        {
            float z = p.az;
            float sa = from.Y - z, sg = goal.Y - z;
            if (sa * sg > 0f) sg = -sg;
            float x = MathF.Abs(sa - sg) < 1e-9f ? from.X : from.X + sa / (sa - sg) * (goal.X - from.X);
            return new Vector2(Math.Clamp(x, MathF.Min(p.ax, p.bx), MathF.Max(p.ax, p.bx)), z);
        }
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapNode.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heapNode[i] = heapNode[up]; heapKey[i] = heapKey[up];
            i = up;
        }
        heapNode[i] = node; heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heapNode[0];
        int lastNode = heapNode[--heapCount];
        float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c]) c++;
            if (heapKey[c] >= lastKey) break;
            heapNode[i] = heapNode[c]; heapKey[i] = heapKey[c];
            i = c;
        }
        if (heapCount > 0) { heapNode[i] = lastNode; heapKey[i] = lastKey; }
        return top;
    }

    /// <summary>
    /// Pulls a string from <paramref name="start"/> through the portals of corridor[from..from+count) to
    /// <paramref name="end"/>, writing the corners (start and end included). Returns the corner count.
    /// </summary>
    public int Funnel(NavMeshData d, Vector3 start, Vector3 end, int[] corridor, int[] corridorPortals, int from, int count, ref Vector3[] corners)
    {
        int m = count + 1; // entry 0 is the start, 1..count-1 the portals, count the end
        if (left.Length < m)
        {
            int size = Math.Max(m, left.Length * 2);
            left = new Vector2[size]; right = new Vector2[size]; leftY = new float[size]; rightY = new float[size];
        }
        left[0] = right[0] = new Vector2(start.X, start.Z);
        leftY[0] = rightY[0] = start.Y;
        for (int i = 1; i < count; i++)
        {
            int ra = corridor[from + i - 1], rb = corridor[from + i];
            ref var p = ref d.portals[corridorPortals[from + i - 1]];
            var a = new Vector2(p.ax, p.az);
            var b = new Vector2(p.bx, p.bz);
            // Portals are axis-aligned edges; "left" is counter-clockwise of the walking direction seen from above.
            bool aIsLeft;
            var ca = d.regions[ra].Center;
            if (MathF.Abs(p.ax - p.bx) < 1e-6f)
                aIsLeft = ca.X < p.ax ? a.Y > b.Y : a.Y < b.Y;
            else
                aIsLeft = ca.Y < p.az ? a.X < b.X : a.X > b.X;
            var l = aIsLeft ? a : b;
            var r = aIsLeft ? b : a;
            left[i] = l; right[i] = r;
            leftY[i] = 0.5f * (d.regions[ra].Height(l.X, l.Y) + d.regions[rb].Height(l.X, l.Y));
            rightY[i] = 0.5f * (d.regions[ra].Height(r.X, r.Y) + d.regions[rb].Height(r.X, r.Y));
        }
        left[count] = right[count] = new Vector2(end.X, end.Z);
        leftY[count] = rightY[count] = end.Y;

        int nc = 0;
        Add(ref corners, ref nc, start);
        var apex = left[0];
        var pl = apex; var pr = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        int guard = 4 * m + 16;
        for (int i = 1; i < m && guard-- > 0; i++)
        {
            var l = left[i];
            var r = right[i];
            if (Cross(apex, pr, r) >= 0f)
            {
                if (apex == pr || Cross(apex, pl, r) < 0f) { pr = r; rightIndex = i; }
                else
                {
                    Add(ref corners, ref nc, new Vector3(pl.X, leftY[leftIndex], pl.Y));
                    apex = pl; apexIndex = leftIndex;
                    pl = pr = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(apex, pl, l) <= 0f)
            {
                if (apex == pl || Cross(apex, pr, l) > 0f) { pl = l; leftIndex = i; }
                else
                {
                    Add(ref corners, ref nc, new Vector3(pr.X, rightY[rightIndex], pr.Y));
                    apex = pr; apexIndex = rightIndex;
                    pl = pr = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        Add(ref corners, ref nc, end);
        return nc;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static void Add(ref Vector3[] corners, ref int n, Vector3 p)
    {
        if (n > 0)
        {
            var q = corners[n - 1];
            if (MathF.Abs(q.X - p.X) < 1e-4f && MathF.Abs(q.Z - p.Z) < 1e-4f && MathF.Abs(q.Y - p.Y) < 1e-3f) return;
        }
        if (n == corners.Length) Array.Resize(ref corners, Math.Max(8, corners.Length * 2));
        corners[n++] = p;
    }
}
