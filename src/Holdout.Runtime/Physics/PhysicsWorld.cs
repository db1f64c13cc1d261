namespace Holdout.Runtime;

/// <summary>Colliders, trigger events, queries, character controllers and bodies of a world.</summary>
public sealed partial class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>One physics step of <paramref name="dt"/> seconds: bodies move, then trigger events are sent.</summary>
    internal void Step(float dt)
    {
    }
}
