/*
 * Turns one seeded generator into ranges, points and rotations. Every member draws from the same
 * sequence, so a result depends on the seed and on all the draws made before it; adding, dropping
 * or reordering a call shifts what follows. The static class forwards to the current world's
 * instance and needs a world to be running.
 */
using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// The world's seeded random source. Whole-number ranges exclude their upper bound; float ranges cover the whole
/// span up to (practically never exactly at) the upper bound.
/// </summary>
public sealed class GameRandom(int seed)
{
    private Random rng = new(seed);

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>
    /// An empty or reversed range gives the lower bound without drawing: (5, 5) returns 5 and
    /// leaves the sequence where it was.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        // Reversed bounds are swapped, so (3, 1) draws between 1 and 3.
        if (max < min) (min, max) = (max, min);
        return min + (float)rng.NextDouble() * (max - min);
    }

    public float value => (float)rng.NextDouble();

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                // Redrawing points outside the circle, such as (0.9, 0.9) with squared length
                // 1.62, keeps the spread even, but the number of draws varies.
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                // A point too near the centre is redrawn, since dividing by a length near zero
                // gives no reliable direction.
                if (l > 1e-3f) return v / l;
            }
        }
    }

    public Quaternion rotation => MathUtil.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}

/// <summary>The random source of the current world.</summary>
public static class Rng
{
    private static GameRandom R => World.Current.Random;
    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float value => R.value;
    public static Vector2 insideUnitCircle => R.insideUnitCircle;
    public static Vector3 insideUnitSphere => R.insideUnitSphere;
    public static Vector3 onUnitSphere => R.onUnitSphere;
}
