using System.Numerics;

namespace Holdout.Runtime;

// How an agent finds and keeps its way: a corridor of regions from a full search, trimmed or extended while a
// target moves near its end, followed as the agent crosses regions, and the corners pulled through it.
public sealed partial class NavMeshAgent
{
    /// <summary>
    /// PERF: a target that moved a few centimetres within the same end region (a chase, every frame) only moves
    /// the last corner; the string is pulled again once the end has drifted further than a small share of the way.
    /// </summary>
    private bool NudgeEnd(int goal, Vector3 point)
    {
        ref var s = ref S;
        if (!s.hasPath || partialPath || goal != goalRegion || s.cornerCount < 2 || corridorCount == 0 || corridor[corridorCount - 1] != goal)
            return false;
        float step = Vector3.Distance(point, pathEnd);
        float drift = endDrift + step;
        if (drift > MathF.Max(0.25f, 0.02f * RemainingFrom(ref s, s.simPosition))) return false;
        endDrift = drift;
        targetDrift += step;
        pathEnd = point;
        corners[s.cornerCount - 1] = point;
        CornersChanged(ref s);
        return true;
    }

    private void Replan()
    {
        var nav = Nav;
        ref var s = ref S;
        s.stale = false;
        float best = float.MaxValue;
        if (s.data == null || s.region < 0 || !s.data.SampleNearest(requested, nav.destinationReach, s.areaMask, ref best, out int goal, out var point))
        {
            ClearPath();
            return;
        }
        s.hasPath = false; // forces a full search
        PlanTo(goal, point);
    }

    private void PlanTo(int goal, Vector3 point)
    {
        ref var s = ref S;
        if (s.hasPath && !s.stale && TryQuickPlan(goal, point)) return;
        s.searchDue = false;
        targetDrift = 0f;
        if (corridor == null)
        {
            corridor = new int[128];
            corridorPortals = new int[128];
            corners = new Vector3[32];
        }
        var nav = Nav;
        int count = nav.finder.FindCorridor(s.data, s.region, new Vector2(s.simPosition.X, s.simPosition.Z), goal, new Vector2(point.X, point.Z),
            s.areaMask, nav.areaCosts, ref corridor, ref corridorPortals, out partialPath);
        corridorHead = 0;
        corridorCount = count;
        appended = 0;
        quickUpdates = 0;
        if (partialPath) point = s.data.ClosestPoint(corridor[count - 1], point);
        goalRegion = goal;
        pathEnd = point;
        s.hasPath = true;
        Funnel();
    }

    /// <summary>
    /// A target that moved a little (a chase) usually lies in the corridor or next to its end: trim or extend
    /// the corridor and pull the string again instead of searching. False when a full search is needed.
    /// </summary>
    private bool TryQuickPlan(int goal, Vector3 point)
    {
        ref var s = ref S;
        if (corridorCount <= corridorHead || corridor[corridorHead] != s.region) return false;
        float before = RemainingFrom(ref s, s.simPosition);
        var oldEnd = pathEnd;
        // The corridor of a target that has wandered far (for how far there is to go) may no longer be the best.
        float drift = targetDrift + Vector3.Distance(oldEnd, point);
        bool due = drift > MathF.Max(1f, 0.1f * before) || quickUpdates >= MaxQuickUpdates;
        if (partialPath)
        {
            // Still out of reach the same way: only the nearest reachable point moves.
            if (goal != goalRegion) return false;
            point = s.data.ClosestPoint(corridor[corridorCount - 1], point);
        }
        else
        {
            int at = -1;
            for (int i = corridorCount - 1; i >= corridorHead; i--)
                if (corridor[i] == goal) { at = i; break; }
            if (at >= 0) corridorCount = at + 1;
            else
            {
                int link = appended < MaxAppends ? FindPortal(corridor[corridorCount - 1], goal) : -1;
                if (link < 0) return false;
                appended++;
                EnsureCorridor(corridorCount + 1);
                corridorPortals[corridorCount - 1] = link;
                corridor[corridorCount++] = goal;
            }
        }
        goalRegion = goal;
        pathEnd = point;
        Funnel();
        // The best way to the new end is never longer than the old way plus the straight step between the ends;
        // a longer result means the trimmed or extended corridor winds, so search afresh.
        if (RemainingFrom(ref s, s.simPosition) > before + Vector3.Distance(oldEnd, point) + 0.05f) return false;
        quickUpdates++;
        targetDrift = drift;
        // PERF: the search that a drifting target calls for waits for the frame's search budget, so a horde
        // chasing one target spreads its searches over frames instead of all at once.
        if (due) s.searchDue = true;
        return true;
    }

    private void Funnel()
    {
        var nav = Nav;
        ref var s = ref S;
        endDrift = 0f;
        s.cornerCount = nav.finder.Funnel(s.data, s.simPosition, pathEnd, corridor, corridorPortals, corridorHead, corridorCount - corridorHead, ref corners);
        s.cornerIndex = s.cornerCount > 1 ? 1 : 0;
        CornersChanged(ref s);
    }

    private int FindPortal(int from, int to)
    {
        ref var s = ref S;
        var data = s.data;
        ref var r = ref data.regions[from];
        if (!NavMeshData.InMask(data.regions[to].area, s.areaMask)) return -1;
        for (int k = r.firstLink, end = r.firstLink + r.linkCount; k < end; k++)
        {
            int p = data.links[k];
            if (data.portals[p].Other(from) == to) return p;
        }
        return -1;
    }

    private void EnsureCorridor(int n)
    {
        if (corridor.Length >= n) return;
        Array.Resize(ref corridor, Math.Max(n, corridor.Length * 2));
        Array.Resize(ref corridorPortals, Math.Max(n, corridorPortals.Length * 2));
    }

    /// <summary>
    /// Keeps the corridor starting at the agent's region after it crossed into another, or was put somewhere
    /// else (<paramref name="placed"/>: the corners are pulled again from there).
    /// </summary>
    private void FollowCorridor(bool placed = false)
    {
        ref var s = ref S;
        if (!s.hasPath || s.stale) return;
        int region = s.region;
        for (int i = corridorHead; i < corridorCount; i++)
        {
            if (corridor[i] != region) continue;
            corridorHead = i;
            if (placed) Funnel();
            return;
        }
        // Pushed off the corridor: step back onto it through the region it came from, or search again.
        int link = corridorCount > corridorHead ? FindPortal(region, corridor[corridorHead]) : -1;
        if (link >= 0)
        {
            if (corridorHead == 0)
            {
                EnsureCorridor(corridorCount + 1);
                Array.Copy(corridor, 0, corridor, 1, corridorCount);
                Array.Copy(corridorPortals, 0, corridorPortals, 1, corridorCount);
                corridorCount++;
                corridorHead = 1;
            }
            corridorHead--;
            corridor[corridorHead] = region;
            corridorPortals[corridorHead] = link;
            Funnel();
            return;
        }
        var end = pathEnd;
        s.hasPath = false;
        PlanTo(goalRegion, end);
    }
}
