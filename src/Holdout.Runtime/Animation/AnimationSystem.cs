namespace Holdout.Runtime;

/// <summary>Advances the animators of a world.</summary>
public sealed partial class AnimationSystem
{
    private readonly World world;

    internal AnimationSystem(World world) => this.world = world;

    internal void Step(float dt)
    {
    }
}
