using Holdout.Runtime;

namespace Holdout;

internal static class EconomyUtil
{
    /// <summary>Alive and part of the world the game runs in now.</summary>
    public static bool IsUsable(this Component c) => c.IsAlive() && ReferenceEquals(c.World, World.Current);
}
