namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// How many straight pieces a curve on screen needs: enough that no piece strays more than half a
/// pixel from the true arc, so small circles and corners cost few triangles and large ones stay round.
/// </summary>
internal static class Segments
{
    private const float Tolerance = 0.5f;
    private const int Most = 48;

    /// <summary>Pieces for a whole circle of <paramref name="radius"/> pixels.</summary>
    public static int Around(float radius) => ForAngle(radius, 2f * MathF.PI, 6);

    /// <summary>Pieces for a quarter circle (a rounded corner) of <paramref name="radius"/> pixels.</summary>
    public static int Quarter(float radius) => ForAngle(radius, MathF.PI / 2f, 1);

    private static int ForAngle(float radius, float angle, int fewest)
    {
        if (radius <= Tolerance)
            return fewest;
        // A chord spanning angle a strays r(1 - cos(a/2)) from its arc.
        var step = 2f * MathF.Acos(1f - Tolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(angle / step), fewest, Most);
    }
}
