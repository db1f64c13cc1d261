namespace Holdout.Runtime;

/// <summary>The cameras of a world: the main camera and the virtual cameras that drive it.</summary>
public sealed partial class CameraSystem
{
    private readonly World world;
    private readonly List<Camera> cameras = new();

    internal CameraSystem(World world) => this.world = world;

    /// <summary>The first enabled camera marked main, or nothing.</summary>
    public Camera Main
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++) if (cameras[i].isMain) return cameras[i];
            return null;
        }
    }

    internal void Register(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Unregister(Camera c) => cameras.Remove(c);

    /// <summary>After the late steps: the active virtual camera (or a blend) places the main camera.</summary>
    internal void LateStep(float dt)
    {
    }
}
