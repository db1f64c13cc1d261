using System.Numerics;

namespace Holdout.Runtime;

public enum NavMeshObstacleShape { Box, Capsule }

/// <summary>
/// Something in the way. A carving obstacle cuts its footprint (plus the agent radius) out of the surfaces it
/// stands on; one that moves is carved again once it has moved more than <see cref="carvingMoveThreshold"/> and,
/// with <see cref="carveOnlyStationary"/>, has then stood still for <see cref="carvingTimeToStationary"/> seconds.
/// A non-carving obstacle pushes agents out of its footprint instead.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;
    /// <summary>Capsule radius and height (the capsule stands upright).</summary>
    public float radius = 0.5f;
    public float height = 2f;
    public bool carving;
    public bool carveOnlyStationary = true;
    public float carvingMoveThreshold = 0.1f;
    public float carvingTimeToStationary = 0.5f;

    internal int index = -1;
    // The pose carved into the current meshes, and when it last moved.
    internal bool carved;
    internal Vector3 carvedPosition;
    internal Quaternion carvedRotation;
    internal Vector3 carvedScale;
    internal Vector3 lastSeenPosition;
    internal Quaternion lastSeenRotation;
    internal double lastMoveTime;
    // The transform's version at the last look, and whether a move past the threshold still waits to be carved.
    internal int watchedVersion = -1;
    internal bool waitingToCarve;

    protected internal override void OnEnable() => World?.Navigation.AddObstacle(this);
    protected internal override void OnDisable() => World?.Navigation.RemoveObstacle(this);

    internal void RecordCarvedPose()
    {
        var t = transform;
        carvedPosition = t.position;
        carvedRotation = t.rotation;
        carvedScale = t.lossyScale;
    }

    internal CarveShape Footprint()
    {
        var t = transform;
        if (shape == NavMeshObstacleShape.Capsule)
        {
            var s = t.lossyScale;
            var c = t.TransformPoint(center);
            float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            float h = MathF.Max(height * MathF.Abs(s.Y), 2f * r);
            return new CarveShape { circle = true, center = new Vector2(c.X, c.Z), radius = r, minY = c.Y - h * 0.5f, maxY = c.Y + h * 0.5f };
        }
        var hs = size * 0.5f;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var w = t.TransformPoint(center + new Vector3((i & 1) == 0 ? -hs.X : hs.X, (i & 2) == 0 ? -hs.Y : hs.Y, (i & 4) == 0 ? -hs.Z : hs.Z));
            minY = MathF.Min(minY, w.Y); maxY = MathF.Max(maxY, w.Y);
        }
        Vector2 Corner(float x, float z) { var w = t.TransformPoint(center + new Vector3(x, 0f, z)); return new Vector2(w.X, w.Z); }
        return new CarveShape
        {
            q0 = Corner(-hs.X, -hs.Z), q1 = Corner(hs.X, -hs.Z), q2 = Corner(hs.X, hs.Z), q3 = Corner(-hs.X, hs.Z),
            minY = minY, maxY = maxY,
        };
    }
}
