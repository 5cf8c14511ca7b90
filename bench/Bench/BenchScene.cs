using ConvoyRush.Engine;

namespace ConvoyRush.Bench;

/// <summary>The colliders and tweens of the busy scene.</summary>
internal static class BenchScene
{
    public static void AddColliders(World world) => _ = world;

    public static void AddTweens(World world) => _ = world;
}
