namespace Holdout.Runtime;

/// <summary>The cameras of a world: the main camera and the virtual cameras that drive it.</summary>
public sealed partial class CameraSystem
{
    private readonly World world;

    internal CameraSystem(World world) => this.world = world;

    /// <summary>After the late steps: the active virtual camera (or a blend) places the main camera.</summary>
    internal void LateStep(float dt)
    {
    }
}
