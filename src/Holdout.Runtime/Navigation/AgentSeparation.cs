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
    private int[] next = new int[64];
    private int[] cellX = new int[64], cellZ = new int[64];
    private float cell = 1f;
    private CarveShape[] blockers = new CarveShape[16];
    private int blockerCount;

    private static int Hash(int x, int z, int mask) => ((x * 73856093) ^ (z * 19349663)) & mask;

    public void Apply(NavMeshAgent[] agents, int count, NavMeshObstacle[] obstacles, int obstacleCount, float dt)
    {
        if (count == 0 || dt <= 0f) return;
        if (next.Length < count)
        {
            int size = Math.Max(count, next.Length * 2);
            next = new int[size]; cellX = new int[size]; cellZ = new int[size];
        }
        int want = 256;
        while (want < count * 2) want <<= 1;
        if (head.Length < want) head = new int[want];
        int mask = head.Length - 1;
        Array.Fill(head, -1);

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
            var a = agents[i];
            if (a.avoidOthers && a.region >= 0) maxRadius = MathF.Max(maxRadius, a.radius);
        }
        cell = 2f * maxRadius;
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            if (!a.avoidOthers || a.region < 0) { cellX[i] = int.MinValue; continue; }
            int cx = (int)MathF.Floor(a.simPosition.X / cell), cz = (int)MathF.Floor(a.simPosition.Z / cell);
            cellX[i] = cx; cellZ[i] = cz;
            int h = Hash(cx, cz, mask);
            next[i] = head[h];
            head[h] = i;
        }

        for (int i = 0; i < count; i++)
        {
            if (cellX[i] == int.MinValue) continue;
            var a = agents[i];
            var p = a.simPosition;
            float px = 0f, pz = 0f;
            // Where the agent is heading: another walker in the way ahead is passed on the right, so two agents
            // meeting head-on step aside instead of pushing against each other for ever.
            float hx = a.desiredVelocity.X, hz = a.desiredVelocity.Z;
            float hl = MathF.Sqrt(hx * hx + hz * hz);
            bool heading = hl > 1e-3f;
            if (heading) { hx /= hl; hz /= hl; }
            int cx = cellX[i], cz = cellZ[i];
            for (int oz = -1; oz <= 1; oz++)
            for (int ox = -1; ox <= 1; ox++)
            {
                int x = cx + ox, z = cz + oz;
                for (int j = head[Hash(x, z, mask)]; j >= 0; j = next[j])
                {
                    // The hash can mix cells: only count agents really in this cell, so none is seen twice.
                    if (j == i || cellX[j] != x || cellZ[j] != z) continue;
                    var b = agents[j];
                    var q = b.simPosition;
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
                    float amount = (reach - d) * Stiffness * Share(a.avoidancePriority, b.avoidancePriority);
                    px += dx * amount; pz += dz * amount;
                    // Only between two walkers: one standing still is simply pushed, not circled.
                    if (heading && hx * -dx + hz * -dz > 0f && b.desiredVelocity.LengthSquared() > 1e-6f) { px += hz * amount; pz -= hx * amount; }
                }
            }
            for (int o = 0; o < blockerCount; o++) PushOutOf(in blockers[o], a, ref px, ref pz);
            // A crowd can pile many pushes on one agent; cap it so nobody is flung across the floor.
            float limit = a.radius * 0.25f;
            float len2 = px * px + pz * pz;
            if (len2 > limit * limit)
            {
                float k = limit / MathF.Sqrt(len2);
                px *= k; pz *= k;
            }
            a.push = new Vector3(px, 0f, pz);
        }
    }

    /// <summary>How much of a shared overlap falls to the first agent (equal priorities split it evenly).</summary>
    private static float Share(int pa, int pb)
    {
        float a = Math.Clamp(pa, 0, 99) + 1f, b = Math.Clamp(pb, 0, 99) + 1f;
        return a / (a + b);
    }

    private static void PushOutOf(in CarveShape f, NavMeshAgent a, ref float px, ref float pz)
    {
        var p = a.simPosition;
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
