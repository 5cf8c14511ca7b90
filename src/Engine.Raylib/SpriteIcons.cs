/*
 * Draws a named icon into a window rectangle with raylib's 2D calls, scaling built-in shapes from
 * half the rectangle's shorter side. TryDraw tries the built-in names first and only then asks
 * LoadFile, so a PNG named like a built-in icon is not used. LoadFile keeps its results in _files,
 * and Dispose unloads the textures held there. Drawing, loading and unloading all need raylib's
 * graphics context, so Dispose has to run before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Sprite names drawn as simple vector icons inside an image's rectangle, or as an image file
/// Assets/Sprites/NAME.png when one ships. Unknown names draw the plain rectangle.
/// Known icons: circle, coin, star, heart, check, cross, plus, play, pause, gear, lock, hand,
/// arrow-left, arrow-right, arrow-up, arrow-down, triangle, ring.
/// </summary>
internal sealed class SpriteIcons : IDisposable
{
    /// <summary>
    /// A null value marks a name with no usable file, so the disk is tried once per name and a file
    /// added later goes unnoticed. Keys ignore case, so the first spelling asked for decides which
    /// path is looked up.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _files = new(StringComparer.OrdinalIgnoreCase);
    private readonly string _directory;

    public SpriteIcons(string directory) => _directory = directory;

    /// <summary>
    /// Based on the program's own folder, so the working directory it is started from does not
    /// matter.
    /// </summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Sprites");

    /// <summary>Draws the sprite into <paramref name="rect"/> (window pixels); false when the name is unknown.</summary>
    public bool TryDraw(string name, Rectangle rect, RayColor color)
    {
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        // The shorter side keeps built-in icons round and centred in an oblong rectangle.
        var r = MathF.Min(rect.Width, rect.Height) / 2f;
        // Strokes scale with the icon but stay at least 2 pixels thick: r = 20 gives 4.4, while r
        // = 5 would give 1.1 and gets 2.
        var line = MathF.Max(2f, r * 0.22f);
        switch (name.ToLowerInvariant())
        {
            case "circle":
                Circle(centre, r, color);
                return true;
            case "ring":
                DrawRing(centre, r - line, r, 0f, 360f, Segments.Around(r), color);
                return true;
            case "coin":
                Circle(centre, r, color);
                DrawRing(centre, r * 0.62f, r * 0.78f, 0f, 360f, Segments.Around(r * 0.78f), Shade(color, 0.7f));
                DrawRectangleRec(new Rectangle(centre.X - r * 0.12f, centre.Y - r * 0.4f, r * 0.24f, r * 0.8f), Shade(color, 0.7f));
                return true;
            case "star":
                Star(centre, r, color);
                return true;
            case "heart":
                // The lobes overlap slightly at the middle and reach 0.95r to each side; the
                // triangle below fills the gap between them down to the point.
                Circle(centre + new Vector2(-r * 0.45f, -r * 0.25f), r * 0.5f, color);
                Circle(centre + new Vector2(r * 0.45f, -r * 0.25f), r * 0.5f, color);
                Tri(centre + new Vector2(-r * 0.93f, -r * 0.05f), centre + new Vector2(0f, r * 0.9f), centre + new Vector2(r * 0.93f, -r * 0.05f), color);
                return true;
            case "check":
                DrawLineEx(centre + new Vector2(-r * 0.7f, 0f), centre + new Vector2(-r * 0.2f, r * 0.55f), line * 1.4f, color);
                DrawLineEx(centre + new Vector2(-r * 0.2f, r * 0.55f), centre + new Vector2(r * 0.75f, -r * 0.6f), line * 1.4f, color);
                return true;
            case "cross":
                DrawLineEx(centre + new Vector2(-r * 0.65f, -r * 0.65f), centre + new Vector2(r * 0.65f, r * 0.65f), line * 1.4f, color);
                DrawLineEx(centre + new Vector2(-r * 0.65f, r * 0.65f), centre + new Vector2(r * 0.65f, -r * 0.65f), line * 1.4f, color);
                return true;
            case "plus":
                DrawRectangleRec(new Rectangle(centre.X - r * 0.75f, centre.Y - line * 0.7f, r * 1.5f, line * 1.4f), color);
                DrawRectangleRec(new Rectangle(centre.X - line * 0.7f, centre.Y - r * 0.75f, line * 1.4f, r * 1.5f), color);
                return true;
            case "play":
            case "arrow-right":
            case "triangle":
                Tri(centre + new Vector2(-r * 0.6f, -r * 0.8f), centre + new Vector2(-r * 0.6f, r * 0.8f), centre + new Vector2(r * 0.8f, 0f), color);
                return true;
            case "arrow-left":
                Tri(centre + new Vector2(r * 0.6f, -r * 0.8f), centre + new Vector2(-r * 0.8f, 0f), centre + new Vector2(r * 0.6f, r * 0.8f), color);
                return true;
            case "arrow-up":
                Tri(centre + new Vector2(0f, -r * 0.8f), centre + new Vector2(-r * 0.8f, r * 0.6f), centre + new Vector2(r * 0.8f, r * 0.6f), color);
                return true;
            case "arrow-down":
                Tri(centre + new Vector2(-r * 0.8f, -r * 0.6f), centre + new Vector2(0f, r * 0.8f), centre + new Vector2(r * 0.8f, -r * 0.6f), color);
                return true;
            case "pause":
                DrawRectangleRec(new Rectangle(centre.X - r * 0.6f, centre.Y - r * 0.75f, r * 0.4f, r * 1.5f), color);
                DrawRectangleRec(new Rectangle(centre.X + r * 0.2f, centre.Y - r * 0.75f, r * 0.4f, r * 1.5f), color);
                return true;
            case "gear":
                for (var i = 0; i < 8; i++)
                {
                    var angle = i * MathF.PI / 4f;
                    // Tooth centres at 0.8r plus a radius of 0.2r make the gear end exactly at r.
                    var tooth = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r * 0.8f;
                    Circle(tooth, r * 0.2f, color);
                }
                // Covers the inner part of the teeth and leaves a hole of 0.3r.
                DrawRing(centre, r * 0.3f, r * 0.78f, 0f, 360f, Segments.Around(r * 0.78f), color);
                return true;
            case "lock":
                // Angles grow clockwise on screen because y points down, so 180 to 360 is the
                // upper half; half a circle needs half the pieces.
                DrawRing(centre + new Vector2(0f, -r * 0.2f), r * 0.35f, r * 0.5f, 180f, 360f, Segments.Around(r * 0.5f) / 2, color);
                // Raylib's roundness is a share of half the shorter side: 0.25 × r / 2 = 0.125r,
                // the corner radius passed to Quarter.
                DrawRectangleRounded(new Rectangle(centre.X - r * 0.65f, centre.Y - r * 0.2f, r * 1.3f, r * 1.0f), 0.25f, Segments.Quarter(r * 0.125f), color);
                return true;
            case "hand":
                Circle(centre + new Vector2(0f, r * 0.35f), r * 0.5f, color);
                DrawRectangleRounded(new Rectangle(centre.X - r * 0.17f, centre.Y - r * 0.9f, r * 0.34f, r * 1.1f), 1f, Segments.Quarter(r * 0.17f), color);
                return true;
        }
        if (LoadFile(name) is { } texture)
        {
            // Unlike the built-in icons, the picture is stretched to the whole rectangle; the
            // colour multiplies it, so white leaves it unchanged.
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, color);
            return true;
        }
        return false;
    }

    private Texture2D? LoadFile(string name)
    {
        if (_files.TryGetValue(name, out var cached))
            return cached;
        Texture2D? texture = null;
        // Sprite names are plain file names; anything that could leave the folder is not looked up.
        if (name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal))
        {
            var path = Path.Combine(_directory, name + ".png");
            if (File.Exists(path))
            {
                var loaded = LoadTexture(path);
                // An Id of 0 means raylib could not load the file, which then counts as missing.
                if (loaded.Id != 0)
                {
                    SetTextureFilter(loaded, TextureFilter.Bilinear);
                    texture = loaded;
                }
            }
        }
        // Misses and refused names are stored too, or each frame would repeat the check.
        _files[name] = texture;
        return texture;
    }

    private static void Star(Vector2 centre, float r, RayColor color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and steps 36 degrees; even points are
            // tips at r, odd ones notches at 0.45r.
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? r : r * 0.45f;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        // A fan around the centre; the modulo joins the last point back to the first.
        for (var i = 0; i < 10; i++)
            Tri(centre, points[(i + 1) % 10], points[i], color);
    }

    private static void Circle(Vector2 centre, float radius, RayColor color) =>
        DrawCircleSector(centre, radius, 0f, 360f, Segments.Around(radius), color);

    /// <summary>Raylib fills only triangles wound one way on screen; this takes either.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RayColor color)
    {
        // With y down, a positive cross product means clockwise on screen: (0,0), (1,0), (0,1)
        // gives 1, so b and c are swapped.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
            DrawTriangle(a, c, b, color);
        else
            DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Expects f from 0 to 1 so the bytes cannot overflow; fractions are cut, so 255 at 0.7 becomes
    /// 178. Alpha is kept.
    /// </summary>
    private static RayColor Shade(RayColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    public void Dispose()
    {
        foreach (var texture in _files.Values)
        {
            if (texture is { } t)
                UnloadTexture(t);
        }
    }
}
