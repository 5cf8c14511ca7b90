using System.Numerics;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// The part of the window the game is shown in: the 1080×1920 portrait reference scaled to fit and
/// centred, with bars on the sides or at the top and bottom when the window's aspect differs.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        var scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        if (!(scale > 0f))
            scale = 1e-3f;
        var width = MathF.Round(ReferenceWidth * scale);
        var height = MathF.Round(ReferenceHeight * scale);
        return new Letterbox(MathF.Floor((windowWidth - width) / 2f), MathF.Floor((windowHeight - height) / 2f), width, height, scale);
    }

    /// <summary>A position in the interface reference as a window position.</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) => new(X + reference.X * Scale, Y + reference.Y * Scale);

    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
