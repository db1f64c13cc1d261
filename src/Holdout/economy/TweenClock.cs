/*
 * Holds one static scale, 1 until Set replaces it.
 */
namespace Holdout;

internal static class TweenClock
{
    public static float Current { get; private set; } = 1f;
    public static void Set(float scale) => Current = scale;
}
