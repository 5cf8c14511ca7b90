/*
 * Draws the icons in one row from left to right, moving a single centre point along by a fixed
 * step. Shapes scale with the radius r, but the step does not, so above r = 13.5 neighbouring
 * icons can touch. It must be called between BeginDrawing and EndDrawing.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Bench.Window.Peer;

/// <summary>The title bar's eight icons (coin, star, heart, check, gear, lock, play, hand) from raylib's shapes.</summary>
internal static class PeerIcons
{
    private const float Step = 27f;

    public static void Draw(Vector2 first, float r, Color color)
    {
        var dark = ColorBrightness(color, -0.3f);
        // The stroke has a floor: r = 10 gives 2.2 * 1.4 = 3.08, while r = 5 gives 2 * 1.4 = 2.8.
        var line = MathF.Max(2f, r * 0.22f) * 1.4f;
        var c = first;
        DrawCircleV(c, r, color);
        DrawRing(c, r * 0.62f, r * 0.78f, 0f, 360f, 16, dark);
        DrawRectangleRec(new Rectangle(c.X - r * 0.12f, c.Y - r * 0.4f, r * 0.24f, r * 0.8f), dark);

        c.X += Step;
        DrawPoly(c, 5, r * 0.55f, -90f, color);
        for (var i = 0; i < 5; i++)
        {
            // Screen y grows downwards, so -90 degrees points the first tip up.
            var angle = (-90f + i * 72f) * MathF.PI / 180f;
            var tip = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            // 0.63 radians is about 36 degrees, half the 72 between tips, so neighbouring points
            // meet at their inner corners.
            var left = c + new Vector2(MathF.Cos(angle - 0.63f), MathF.Sin(angle - 0.63f)) * r * 0.45f;
            var right = c + new Vector2(MathF.Cos(angle + 0.63f), MathF.Sin(angle + 0.63f)) * r * 0.45f;
            // raylib wants triangle corners counter-clockwise on screen; in the other order they
            // are culled and nothing shows.
            DrawTriangle(tip, left, right, color);
        }

        c.X += Step;
        DrawCircleV(c + new Vector2(-r * 0.45f, -r * 0.25f), r * 0.5f, color);
        DrawCircleV(c + new Vector2(r * 0.45f, -r * 0.25f), r * 0.5f, color);
        DrawTriangle(c + new Vector2(-r * 0.93f, -r * 0.05f), c + new Vector2(0f, r * 0.9f), c + new Vector2(r * 0.93f, -r * 0.05f), color);

        c.X += Step;
        DrawLineEx(c + new Vector2(-r * 0.7f, 0f), c + new Vector2(-r * 0.2f, r * 0.55f), line, color);
        DrawLineEx(c + new Vector2(-r * 0.2f, r * 0.55f), c + new Vector2(r * 0.75f, -r * 0.6f), line, color);

        c.X += Step;
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            // The teeth reach from 0.6r to r, overlapping the ring's outer edge at 0.78r so no gap
            // shows.
            DrawCircleV(c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r * 0.8f, r * 0.2f, color);
        }
        DrawRing(c, r * 0.3f, r * 0.78f, 0f, 360f, 16, color);

        c.X += Step;
        // 180 to 360 degrees is the upper half on screen, and its ends meet the body's top edge at
        // -0.2r.
        DrawRing(c + new Vector2(0f, -r * 0.2f), r * 0.35f, r * 0.5f, 180f, 360f, 8, color);
        DrawRectangleRounded(new Rectangle(c.X - r * 0.65f, c.Y - r * 0.2f, r * 1.3f, r), 0.25f, 2, color);

        c.X += Step;
        DrawTriangle(c + new Vector2(-r * 0.6f, -r * 0.8f), c + new Vector2(-r * 0.6f, r * 0.8f), c + new Vector2(r * 0.8f, 0f), color);

        c.X += Step;
        DrawCircleV(c + new Vector2(0f, r * 0.35f), r * 0.5f, color);
        DrawRectangleRounded(new Rectangle(c.X - r * 0.17f, c.Y - r * 0.9f, r * 0.34f, r * 1.1f), 1f, 2, color);
    }
}
