using System.Numerics;
using ConvoyRush.Engine.Platform;

namespace ConvoyRush.Game.Tests;

/// <summary>Which end of every range <see cref="EdgeRandom"/> returns; <see cref="None"/> draws from the seed.</summary>
public enum RandomEdge
{
    None,
    Low,
    High,
}

/// <summary>
/// The world's seeded random numbers, which a test can pin to the low or the high end of every range,
/// so a boundary that sampling would rarely reach is drawn for certain.
/// </summary>
public sealed class EdgeRandom(int seed) : IRandom
{
    private readonly SeededRandom _seeded = new(seed);

    public RandomEdge Edge { get; set; }

    public int Range(int minInclusive, int maxExclusive) => Edge switch
    {
        RandomEdge.Low => minInclusive,
        RandomEdge.High => Math.Max(minInclusive, maxExclusive - 1),
        _ => _seeded.Range(minInclusive, maxExclusive),
    };

    public float Range(float minInclusive, float maxInclusive) => Edge switch
    {
        RandomEdge.Low => Math.Min(minInclusive, maxInclusive),
        RandomEdge.High => Math.Max(minInclusive, maxInclusive),
        _ => _seeded.Range(minInclusive, maxInclusive),
    };

    public float Value => Edge switch
    {
        RandomEdge.Low => 0f,
        RandomEdge.High => 1f,
        _ => _seeded.Value,
    };

    public Vector3 InsideUnitSphere() => _seeded.InsideUnitSphere();

    public void SetSeed(int seed) => _seeded.SetSeed(seed);
}
