namespace Holdout.Runtime;

/// <summary>Runs the tweens of a world.</summary>
public sealed partial class TweenEngine
{
    private readonly World world;

    internal TweenEngine(World world) => this.world = world;

    /// <summary>Advances every running tween; scaled ones by <paramref name="scaledDelta"/> times the tween time scale.</summary>
    internal void Advance(float scaledDelta)
    {
    }
}
