/*
 * Builds small navigation levels out of scene objects and supplies two independent measures to
 * compare the mesh's paths against. Level comes first, because its root is the parent that Ground
 * hangs slabs on; obstacles and agents stand outside that root. No helper takes a world or steps
 * one, so the calling test owns the host and decides when the built pieces take effect.
 * SegmentToRect and GridWalk only calculate and change nothing in the scene.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Navigation;

/// <summary>Small levels for the navigation tests: flat ground with its top at a chosen height.</summary>
internal static class NavFixture
{
    public static NavMeshSurface Level(out SceneObject root)
    {
        root = SceneObject.Create("level");
        return root.AddComponent<NavMeshSurface>();
    }

    /// <summary>A ground slab whose top is at <paramref name="top"/>, centred at (x, z).</summary>
    public static NavMeshSource Ground(SceneObject level, float x, float z, float sizeX, float sizeZ, float top = 0f, int area = 0)
    {
        // The slab is 1 thick and centred on its object, so the centre goes half a unit under the
        // top: a top of 2 puts it at 1.5.
        var o = SceneObject.Create("ground", level.transform, new Vector3(x, top - 0.5f, z));
        var s = o.AddComponent<NavMeshSource>();
        s.size = new Vector3(sizeX, 1f, sizeZ);
        s.area = area;
        return s;
    }

    /// <summary>
    /// Centred at height 1 and 2 tall, the box spans heights 0 to 2 and so stands on ground with
    /// its top at 0.
    /// </summary>
    public static NavMeshObstacle Obstacle(float x, float z, float sizeX, float sizeZ, bool carve = true)
    {
        var o = SceneObject.Create("obstacle", null, new Vector3(x, 1f, z));
        var ob = o.AddComponent<NavMeshObstacle>();
        ob.size = new Vector3(sizeX, 2f, sizeZ);
        ob.carving = carve;
        return ob;
    }

    public static NavMeshAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var o = SceneObject.Create("agent", null, at);
        var a = o.AddComponent<NavMeshAgent>();
        a.speed = speed;
        return a;
    }

    /// <summary>Shortest distance across (XZ) from a segment to an axis-aligned rectangle; 0 when they touch.</summary>
    public static float SegmentToRect(Vector3 a, Vector3 b, float minX, float minZ, float maxX, float maxZ)
    {
        float best = float.MaxValue;
        // The segment is sampled at 201 points, so the result can be slightly too large: on a
        // segment of 12 the samples lie 0.06 apart and the error is at most 0.03.
        const int steps = 200;
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            float dx = MathF.Max(0f, MathF.Max(minX - p.X, p.X - maxX));
            float dz = MathF.Max(0f, MathF.Max(minZ - p.Z, p.Z - maxZ));
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    /// <summary>Length of the shortest walk from cell centre to cell centre (eight directions) over a built surface.</summary>
    public static float GridWalk(NavMeshSurface surface, Vector3 a, Vector3 b)
    {
        var d = surface.data;
        int w = d.width, h = d.depth;
        var dist = new float[w * h];
        Array.Fill(dist, float.MaxValue);
        var queue = new PriorityQueue<int, float>();
        int s = d.CellZ(a.Z) * w + d.CellX(a.X), t = d.CellZ(b.Z) * w + d.CellX(b.X);
        dist[s] = 0;
        queue.Enqueue(s, 0);
        while (queue.TryDequeue(out int c, out float dc))
        {
            // A cell is queued again whenever a shorter way to it turns up; the older, longer
            // entries are dropped here.
            if (dc > dist[c]) continue;
            if (c == t) break;
            int cx = c % w, cz = c / w;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = cx + dx, nz = cz + dz;
                if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= w || nz >= h) continue;
                int n = nz * w + nx;
                if (d.cellRegion[n] < 0) continue;
                // A diagonal step needs both cells beside it to be walkable, otherwise the walk
                // would cut the corner of a blocked cell.
                if (dx != 0 && dz != 0 && (d.cellRegion[cz * w + nx] < 0 || d.cellRegion[nz * w + cx] < 0)) continue;
                float nd = dc + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f) * d.cellSize;
                if (nd < dist[n]) { dist[n] = nd; queue.Enqueue(n, nd); }
            }
        }
        // Stays at float.MaxValue when no walk joins the two cells.
        return dist[t];
    }
}
