using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>The eye of one frame: from the main camera, or a high three-quarter view over the origin when there is none.</summary>
public struct ViewSetup
{
    public Vector3 position;
    public Vector3 forward;
    public Vector3 up;
    public float fieldOfView;
    public float near, far;
    public Holdout.Runtime.Color background;

    public static readonly Vector3 DefaultPosition = new(0f, 13f, -11f);
    public static readonly Vector3 DefaultTarget = new(0f, 0f, 1f);

    public static ViewSetup From(Holdout.Runtime.Camera camera)
    {
        if (camera == null || !camera.IsAlive())
        {
            var f = Vector3.Normalize(DefaultTarget - DefaultPosition);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
            return new ViewSetup
            {
                position = DefaultPosition, forward = f, up = Vector3.Cross(f, right),
                fieldOfView = 50f, near = 0.3f, far = 500f,
                background = new Holdout.Runtime.Color(0.55f, 0.7f, 0.85f),
            };
        }
        var t = camera.transform;
        return new ViewSetup
        {
            position = t.position, forward = t.forward, up = t.up,
            fieldOfView = Math.Clamp(camera.fieldOfView, 1f, 170f),
            near = MathF.Max(0.01f, camera.nearClipPlane),
            far = MathF.Max(camera.nearClipPlane + 1f, camera.farClipPlane),
            background = camera.backgroundColor,
        };
    }

    /// <summary>Distance of a point in front of the eye along its view direction (negative behind).</summary>
    public readonly float Depth(Vector3 world) => Vector3.Dot(world - position, forward);

    /// <summary>
    /// False when a sphere lies wholly outside the view (beside, above, below, behind it or past its far plane) for a
    /// screen of this width over height; true when it may show. For many spheres, <see cref="Frustum"/> once.
    /// </summary>
    public readonly bool MayShow(Vector3 centre, float radius, float aspect) => Frustum(aspect).MayShow(centre, radius);

    /// <summary>The view's bounds for a screen of this width over height, worked out once for many tests.</summary>
    public readonly ViewFrustum Frustum(float aspect)
    {
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        float tanV = MathF.Tan(fieldOfView * MathF.PI / 360f), tanH = tanV * aspect;
        return new ViewFrustum
        {
            eye = position, forward = forward, right = right, up = Vector3.Cross(forward, right), near = near, far = far,
            tanH = tanH, tanV = tanV, secH = MathF.Sqrt(1f + tanH * tanH), secV = MathF.Sqrt(1f + tanV * tanV),
        };
    }

    /// <summary>How many pixels one world unit covers at a depth, for a screen this many pixels high.</summary>
    public readonly float PixelsPerUnit(float depth, int screenHeight)
        => screenHeight / (2f * MathF.Tan(fieldOfView * MathF.PI / 360f) * MathF.Max(depth, 1e-3f));
}

/// <summary>The bounds of one frame's view, for testing many spheres against it.</summary>
public struct ViewFrustum
{
    public Vector3 eye, forward, right, up;
    public float near, far, tanH, tanV, secH, secV;

    /// <summary>False when the sphere lies wholly outside the view.</summary>
    public readonly bool MayShow(Vector3 centre, float radius)
    {
        var d = centre - eye;
        float depth = Vector3.Dot(d, forward);
        if (depth < near - radius || depth > far + radius) return false;
        // Distance from a side plane through the eye, for a sphere: off that side by more than its radius.
        if ((MathF.Abs(Vector3.Dot(d, right)) - depth * tanH) / secH > radius) return false;
        if ((MathF.Abs(Vector3.Dot(d, up)) - depth * tanV) / secV > radius) return false;
        return true;
    }
}
