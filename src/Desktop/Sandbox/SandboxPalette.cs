/*
 * Keeps the sandbox's colours in one place as fixed values read by name, so a tint used twice,
 * such as the gate's on its posts and in its burst, stays the same in both.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;

namespace ConvoyRush.Desktop.Sandbox;

/// <summary>The sandbox's colours and shared materials; the window test looks for some of them.</summary>
internal static class SandboxPalette
{
    public static readonly Color SkyTop = new(0.20f, 0.45f, 0.85f);
    public static readonly Color SkyBottom = new(0.90f, 0.75f, 0.55f);
    public static readonly Color BoxA = new(0.95f, 0.45f, 0.10f);
    public static readonly Color BoxB = new(0.20f, 0.75f, 0.35f);
    public static readonly Color Floor = new(0.42f, 0.45f, 0.50f);
    public static readonly Color Wall = new(0.85f, 0.85f, 0.90f);
    public static readonly Color Gate = new(0.95f, 0.85f, 0.20f);
    public static readonly Color Marker = new(0.90f, 0.20f, 0.55f);

    /// <summary>
    /// Builds a new material on each call.
    /// </summary>
    public static Material SkyMaterial() => new("Sandbox Sky", SkyTop, SkyBottom);
}
