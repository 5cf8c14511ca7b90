using System.Numerics;
using EngineColor = ConvoyRush.Engine.Core.Color;
using RayColor = Raylib_cs.Color;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// The engine's world is left-handed (X right, Y up, Z forward) and OpenGL's is right-handed, so
/// everything crosses over with Z mirrored: a point (x, y, z) is drawn at (x, y, −z), and a transform
/// M becomes S·M·S with S the Z mirror. Mirroring both sides keeps the determinant, so triangle
/// winding and lighting stay right.
/// </summary>
internal static class Coordinates
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 point) => new(point.X, point.Y, -point.Z);

    /// <summary>An engine local-to-world matrix as a GL one, still in System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 Mirrored(Matrix4x4 engine) => Mirror * engine * Mirror;

    public static RayColor ToRay(EngineColor color) => new(
        (byte)(Math.Clamp(color.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(color.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(color.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(color.A, 0f, 1f) * 255f + 0.5f));

    public static RayColor ToRay(EngineColor color, float alphaFactor) => ToRay(color with { A = color.A * alphaFactor });
}
