namespace ConvoyRush.Game.Common;

internal static class NumberExtensions
{
    /// <summary>Clamps between two edges given in either order.</summary>
    public static float Clamp(this float value, float edge1, float edge2) =>
        Math.Clamp(value, Math.Min(edge1, edge2), Math.Max(edge1, edge2));
}
