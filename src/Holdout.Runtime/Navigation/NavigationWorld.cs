namespace Holdout.Runtime;

/// <summary>The navigation meshes and agents of a world.</summary>
public sealed partial class NavigationWorld
{
    private readonly World world;

    internal NavigationWorld(World world) => this.world = world;

    /// <summary>Moves the agents by one frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
    }
}
