using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Keeps agents from standing inside each other or inside non-carving obstacles: overlapping pairs are pushed
/// apart a little every frame. Neighbours are found through a spatial hash rebuilt each frame in arrays that are
/// kept, so the step allocates nothing.
/// </summary>
internal sealed class AgentSeparation
{
    // Share of an overlap removed per frame; a soft push looks better than a hard snap and stays stable in crowds.
    private const float Stiffness = 0.5f;

    private int[] head = new int[256];
    // PERF: one bit per hash bucket, set when an agent is listed there (a bucket's head is only read when its bit
    // is set, so the heads need no clearing). The table has sixteen buckets an agent, so most of an agent's nine
    // looks find an empty bucket in these few kilobytes, and few find an agent of another cell.
    private ulong[] occupied = new ulong[4];
    private int[] next = new int[64];
    private int[] cellX = new int[64], cellZ = new int[64];
    private float cell = 1f;
    private CarveShape[] blockers = new CarveShape[16];
    private int blockerCount;

    private static int Hash(int x, int z, int mask) => ((x * 73856093) ^ (z * 19349663)) & mask;

    public void Apply(CrowdSlot[] agents, int count, NavMeshObstacle[] obstacles, int obstacleCount, float dt)
    {
        if (count == 0 || dt <= 0f) return;
        if (next.Length < count)
        {
            int size = Math.Max(count, next.Length * 2);
            next = new int[size]; cellX = new int[size]; cellZ = new int[size];
        }
        int want = 256;
        while (want < count * 16) want <<= 1;
        if (head.Length < want) head = new int[want];
        int mask = head.Length - 1;
        int words = head.Length >> 6;
        if (occupied.Length < words) occupied = new ulong[words];
        else Array.Clear(occupied, 0, words);

        // PERF: the footprints of the non-carving obstacles are worked out once per frame, not per agent.
        blockerCount = 0;
        for (int o = 0; o < obstacleCount; o++)
        {
            if (obstacles[o].carving) continue;
            if (blockerCount == blockers.Length) Array.Resize(ref blockers, blockers.Length * 2);
            blockers[blockerCount++] = obstacles[o].Footprint();
        }

        float maxRadius = 0.1f;
        for (int i = 0; i < count; i++)
        {
            ref readonly var a = ref agents[i];
            if (a.avoids) maxRadius = MathF.Max(maxRadius, a.radius);
        }
        IndexBlockers(maxRadius);
        cell = 2f * maxRadius;
        for (int i = 0; i < count; i++)
        {
            ref readonly var a = ref agents[i];
            if (!a.avoids) { cellX[i] = int.MinValue; continue; }
            int cx = (int)MathF.Floor(a.position.X / cell), cz = (int)MathF.Floor(a.position.Z / cell);
            cellX[i] = cx; cellZ[i] = cz;
            int h = Hash(cx, cz, mask);
            ref ulong bits = ref occupied[h >> 6];
            next[i] = (bits & (1UL << h)) != 0 ? head[h] : -1;
            head[h] = i;
            bits |= 1UL << h;
        }

        for (int i = 0; i < count; i++)
        {
            ref var a = ref agents[i];
            if (cellX[i] == int.MinValue) { a.push = default; continue; }
            var p = a.position;
            float px = 0f, pz = 0f;
            // Where the agent is heading: another walker in the way ahead is passed on the right, so two agents
            // meeting head-on step aside instead of pushing against each other for ever.
            float hx = a.desired.X, hz = a.desired.Z;
            float hl = MathF.Sqrt(hx * hx + hz * hz);
            bool heading = hl > 1e-3f;
            if (heading) { hx /= hl; hz /= hl; }
            int cx = cellX[i], cz = cellZ[i];
            for (int oz = -1; oz <= 1; oz++)
            for (int ox = -1; ox <= 1; ox++)
            {
                int x = cx + ox, z = cz + oz;
                int h = Hash(x, z, mask);
                if ((occupied[h >> 6] & (1UL << h)) == 0) continue;
                for (int j = head[h]; j >= 0; j = next[j])
                {
                    // The hash can mix cells: only count agents really in this cell, so none is seen twice.
                    if (j == i || cellX[j] != x || cellZ[j] != z) continue;
                    ref readonly var b = ref agents[j];
                    var q = b.position;
                    float reach = a.radius + b.radius;
                    if (MathF.Abs(p.Y - q.Y) > MathF.Max(a.height, b.height)) continue;
                    float dx = p.X - q.X, dz = p.Z - q.Z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= reach * reach) continue;
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-5f)
                    {
                        // Exactly on top of each other: split along a direction fixed by the pair's order.
                        float angle = (i < j ? 0f : MathF.PI) + 0.7f * Math.Min(i, j);
                        dx = MathF.Cos(angle); dz = MathF.Sin(angle);
                    }
                    else { dx /= d; dz /= d; }
                    float amount = (reach - d) * Stiffness * Share(a.priority, b.priority);
                    px += dx * amount; pz += dz * amount;
                    // Only between two walkers: one standing still is simply pushed, not circled.
                    if (heading && hx * -dx + hz * -dz > 0f && b.desired.LengthSquared() > 1e-6f) { px += hz * amount; pz -= hx * amount; }
                }
            }
            // PERF: only the obstacles listed in the agent's cell of the obstacle grid, not all of them.
            for (int o = 0; o < wideCount; o++) PushOutOf(in blockers[wide[o]], in a, ref px, ref pz);
            if (blockEntries > 0)
            {
                int bx = (int)MathF.Floor(p.X * BlockInv), bz = (int)MathF.Floor(p.Z * BlockInv);
                for (int e = blockHead[Hash(bx, bz, blockMask)]; e >= 0; e = blockNext[e])
                    if (blockX[e] == bx && blockZ[e] == bz) PushOutOf(in blockers[blockItem[e]], in a, ref px, ref pz);
            }
            // A crowd can pile many pushes on one agent; cap it so nobody is flung across the floor.
            float limit = a.radius * 0.25f;
            float len2 = px * px + pz * pz;
            if (len2 > limit * limit)
            {
                float k = limit / MathF.Sqrt(len2);
                px *= k; pz *= k;
            }
            a.push = new Vector2(px, pz);
        }
    }

    // The non-carving obstacles by cells of the ground: each is listed in every cell its footprint, grown by the
    // widest agent, touches, so an agent only looks at those of its own cell. Very wide ones are looked at by all.
    private const float BlockCell = 4f, BlockInv = 1f / BlockCell;
    private const int WideCells = 256;
    private int[] blockHead = new int[64];
    private int[] blockNext = new int[64], blockItem = new int[64], blockX = new int[64], blockZ = new int[64];
    private int blockEntries, blockMask;
    private int[] wide = new int[8];
    private int wideCount;

    private void IndexBlockers(float grow)
    {
        blockEntries = 0;
        wideCount = 0;
        if (blockerCount == 0) return;
        int want = 64;
        while (want < blockerCount * 4) want <<= 1;
        if (blockHead.Length < want) blockHead = new int[want];
        blockMask = blockHead.Length - 1;
        Array.Fill(blockHead, -1);
        for (int o = 0; o < blockerCount; o++)
        {
            ref var f = ref blockers[o];
            float x0, x1, z0, z1;
            if (f.circle) { x0 = f.center.X - f.radius; x1 = f.center.X + f.radius; z0 = f.center.Y - f.radius; z1 = f.center.Y + f.radius; }
            else
            {
                x0 = MathF.Min(MathF.Min(f.q0.X, f.q1.X), MathF.Min(f.q2.X, f.q3.X)); x1 = MathF.Max(MathF.Max(f.q0.X, f.q1.X), MathF.Max(f.q2.X, f.q3.X));
                z0 = MathF.Min(MathF.Min(f.q0.Y, f.q1.Y), MathF.Min(f.q2.Y, f.q3.Y)); z1 = MathF.Max(MathF.Max(f.q0.Y, f.q1.Y), MathF.Max(f.q2.Y, f.q3.Y));
            }
            float cx0 = MathF.Floor((x0 - grow) * BlockInv), cx1 = MathF.Floor((x1 + grow) * BlockInv);
            float cz0 = MathF.Floor((z0 - grow) * BlockInv), cz1 = MathF.Floor((z1 + grow) * BlockInv);
            if (!float.IsFinite(cx0 + cx1 + cz0 + cz1) || (cx1 - cx0 + 1) * (cz1 - cz0 + 1) > WideCells)
            {
                if (wideCount == wide.Length) Array.Resize(ref wide, wideCount * 2);
                wide[wideCount++] = o;
                continue;
            }
            for (int z = (int)cz0; z <= (int)cz1; z++)
            for (int x = (int)cx0; x <= (int)cx1; x++)
            {
                if (blockEntries == blockNext.Length)
                {
                    int size = blockEntries * 2;
                    Array.Resize(ref blockNext, size); Array.Resize(ref blockItem, size);
                    Array.Resize(ref blockX, size); Array.Resize(ref blockZ, size);
                }
                int e = blockEntries++;
                int h = Hash(x, z, blockMask);
                blockItem[e] = o; blockX[e] = x; blockZ[e] = z;
                blockNext[e] = blockHead[h];
                blockHead[h] = e;
            }
        }
    }

    /// <summary>How much of a shared overlap falls to the first agent (equal priorities split it evenly).</summary>
    private static float Share(int pa, int pb)
    {
        float a = Math.Clamp(pa, 0, 99) + 1f, b = Math.Clamp(pb, 0, 99) + 1f;
        return a / (a + b);
    }

    private static void PushOutOf(in CarveShape f, in CrowdSlot a, ref float px, ref float pz)
    {
        var p = a.position;
        if (f.maxY < p.Y - 0.1f || f.minY > p.Y + a.height) return;
        var c = new Vector2(p.X, p.Z);
        if (f.circle)
        {
            var d = c - f.center;
            float reach = f.radius + a.radius;
            float len = d.Length();
            if (len >= reach) return;
            if (len < 1e-5f) { d = Vector2.UnitX; len = 1f; }
            float amount = (reach - len) * Stiffness / len;
            px += d.X * amount; pz += d.Y * amount;
            return;
        }
        // Box: work in the box's own axes across, grown by the agent radius.
        var ax = f.q1 - f.q0;
        var az = f.q3 - f.q0;
        float lx = ax.Length(), lz = az.Length();
        if (lx < 1e-6f || lz < 1e-6f) return;
        ax /= lx; az /= lz;
        var centre = (f.q0 + f.q2) * 0.5f;
        var rel = c - centre;
        float u = Vector2.Dot(rel, ax), v = Vector2.Dot(rel, az);
        float hu = lx * 0.5f + a.radius, hv = lz * 0.5f + a.radius;
        if (MathF.Abs(u) >= hu || MathF.Abs(v) >= hv) return;
        float du = hu - MathF.Abs(u), dv = hv - MathF.Abs(v);
        Vector2 outDir = du < dv ? ax * (u >= 0 ? 1 : -1) * du : az * (v >= 0 ? 1 : -1) * dv;
        px += outDir.X * Stiffness; pz += outDir.Y * Stiffness;
    }
}
