using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Result of a navigation-mesh query: the point found, how far it was, and the bit of its area.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>The area of the point found, as a mask bit (1 &lt;&lt; area).</summary>
    public int mask;
    public bool hit;
}

/// <summary>One convex piece of a built mesh: its four corners (counter-clockwise seen from above) and its area.</summary>
public readonly struct NavMeshRegionView(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int area)
{
    public readonly Vector3 a = a, b = b, c = c, d = d;
    public readonly int area = area;
}

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>A path's corners from start to end, and whether it reaches its target.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] cornerBuffer = new Vector3[8];
    internal int count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners; use <see cref="GetCornersNonAlloc"/> in per-frame code.</summary>
    public Vector3[] corners
    {
        get
        {
            var copy = new Vector3[count];
            Array.Copy(cornerBuffer, copy, count);
            return copy;
        }
    }

    public int cornerCount => count;

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, count);
        Array.Copy(cornerBuffer, results, n);
        return n;
    }

    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < count; i++) sum += Vector3.Distance(cornerBuffer[i - 1], cornerBuffer[i]);
            return sum;
        }
    }
}

/// <summary>Queries on the current world's navigation meshes.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static NavigationWorld Nav => (World.Current ?? throw new InvalidOperationException("no running world")).Navigation;

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/> (3D) of <paramref name="sourcePosition"/> on an area in the mask.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
        => Nav.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>A path between two points near the mesh; false (status invalid) when either end is not near it.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        => Nav.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    /// <summary>Walks a straight line over the mesh; true when it meets an edge first (the hit is where it stopped).</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
        => Nav.Raycast(sourcePosition, targetPosition, out hit, areaMask);

    /// <summary>The id of a named area, or -1.</summary>
    public static int GetAreaFromName(string areaName) => Nav.GetAreaFromName(areaName);

    public static void SetAreaName(int area, string areaName) => Nav.SetAreaName(area, areaName);

    public static string GetAreaName(int area) => Nav.GetAreaName(area);

    public static float GetAreaCost(int area) => Nav.GetAreaCost(area);

    /// <summary>How much walking a metre on an area counts against other routes (1 by default).</summary>
    public static void SetAreaCost(int area, float cost) => Nav.SetAreaCost(area, cost);
}
