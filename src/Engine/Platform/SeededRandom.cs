/*
 * Draws every number from one shared generator, so results depend on the seed and the order of
 * calls.
 */
using System.Numerics;

namespace ConvoyRush.Engine.Platform;

/// <summary>Random numbers from a seed, so a seeded run repeats exactly.</summary>
public sealed class SeededRandom(int seed) : IRandom
{
    private Random _random = new(seed);

    /// <summary>
    /// An empty or reversed range returns minInclusive without using up a draw.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive < minInclusive)
            (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        return minInclusive + (maxInclusive - minInclusive) * Value;
    }

    // NextDouble is in [0, 1); dividing 2^24 integers by 2^24 - 1 reaches 1 exactly.
    public float Value => _random.Next(1 << 24) / (float)((1 << 24) - 1);

    public Vector3 InsideUnitSphere()
    {
        // About 52% of the cube's points lie in the sphere, so a call uses a varying multiple of
        // three draws.
        while (true)
        {
            var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (point.LengthSquared() <= 1f)
                return point;
        }
    }

    /// <summary>
    /// Restarts the sequence from its beginning, even for the same seed.
    /// </summary>
    public void SetSeed(int seed) => _random = new Random(seed);
}
