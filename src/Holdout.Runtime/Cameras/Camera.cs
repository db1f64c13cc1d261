using System.Numerics;

namespace Holdout.Runtime;

/// <summary>A perspective camera at its object's transform, looking along its forward axis.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.55f, 0.7f, 0.85f);
    /// <summary>The main camera draws the scene; of the enabled cameras marked main, the one enabled first wins.</summary>
    public bool isMain = true;

    /// <summary>The main camera of the current world, or nothing.</summary>
    public static Camera main => World.Current?.Cameras.Main;

    private float Aspect
    {
        get
        {
            var s = World.Screen;
            return s.height <= 0 || s.width <= 0 ? 1f : s.width / (float)s.height;
        }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = transform.position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + transform.forward, transform.up);
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            // The matrix builder throws outside these ranges; a bad authored value must not stop the frame.
            float near = MathF.Max(nearClipPlane, 1e-4f);
            float far = MathF.Max(farClipPlane, near * 1.001f);
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(ClampedFieldOfView * MathUtil.Deg2Rad, Aspect, near, far);
        }
    }

    private float ClampedFieldOfView => MathUtil.Clamp(fieldOfView, 1f, 179f);

    /// <summary>Screen pixels (origin top left, y down) and the distance in front of the camera as z; z is negative behind it.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = World.Screen;
        return new Vector3(v.X * s.width, v.Y * s.height, v.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> in fractions of the screen: (0, 0) top left, (1, 1) bottom right.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? MathF.CopySign(1e-6f, clip.W) : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3(nx * 0.5f + 0.5f, 0.5f - ny * 0.5f, view.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = World.Screen;
        float width = MathF.Max(1, s.width), height = MathF.Max(1, s.height);
        float nx = screen.X / width * 2f - 1f, ny = 1f - screen.Y / height * 2f;
        float tan = MathF.Tan(ClampedFieldOfView * MathUtil.Deg2Rad / 2f);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return new Ray(transform.position, MathUtil.Normalized(transform.TransformDirection(local)));
    }

    protected internal override void OnEnable() => World.Cameras.Register(this);
    protected internal override void OnDisable() => World.Cameras.Unregister(this);
}

public readonly struct Ray(Vector3 origin, Vector3 direction)
{
    public readonly Vector3 origin = origin;
    public readonly Vector3 direction = direction;
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
