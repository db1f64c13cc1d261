using System.Numerics;

namespace Holdout.Runtime;

public enum NavMeshSourceShape { Box, Plane }

/// <summary>
/// Walkable ground for the surfaces: the top of a box (or a plane) in the object's space, of one area. Turning
/// one on or off (new ground appearing when a tile unlocks) has its surfaces rebuilt before the next query.
/// </summary>
public sealed class NavMeshSource : Behaviour
{
    public NavMeshSourceShape shape = NavMeshSourceShape.Box;
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;
    public int area;

    protected internal override void OnEnable() => World?.Navigation.SourceChanged(this);
    protected internal override void OnDisable() => World?.Navigation.SourceChanged(this);

    internal SourceQuad TopQuad(int areaOverride)
    {
        var t = transform;
        float top = shape == NavMeshSourceShape.Box ? center.Y + size.Y * 0.5f : center.Y;
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        return new SourceQuad
        {
            p0 = t.TransformPoint(new Vector3(center.X - hx, top, center.Z - hz)),
            p1 = t.TransformPoint(new Vector3(center.X + hx, top, center.Z - hz)),
            p2 = t.TransformPoint(new Vector3(center.X + hx, top, center.Z + hz)),
            p3 = t.TransformPoint(new Vector3(center.X - hx, top, center.Z + hz)),
            area = areaOverride,
        };
    }
}

/// <summary>Changes how the sources on this object and below it are built: another area, or left out.</summary>
public sealed class NavMeshModifier : Behaviour
{
    public bool overrideArea = true;
    public int area;
    /// <summary>Leaves the sources out of the build altogether.</summary>
    public bool ignore;

    protected internal override void OnEnable() => World?.Navigation.MarkAllDirty();
    protected internal override void OnDisable() => World?.Navigation.MarkAllDirty();
}

/// <summary>Repaints the area of the built surface inside a box (for instance a safe zone on open ground).</summary>
public sealed class NavMeshModifierVolume : Behaviour
{
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;
    public int area;

    protected internal override void OnEnable() => World?.Navigation.MarkAllDirty();
    protected internal override void OnDisable() => World?.Navigation.MarkAllDirty();

    internal AreaVolume ToVolume()
    {
        var t = transform;
        Matrix4x4.Invert(t.localToWorldMatrix, out var inv);
        var h = size * 0.5f;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = t.TransformPoint(c);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return new AreaVolume
        {
            worldToLocal = inv, localCenter = center,
            halfSize = new Vector3(MathF.Abs(h.X), MathF.Abs(h.Y), MathF.Abs(h.Z)),
            boundsMin = min, boundsMax = max, area = area,
        };
    }
}
