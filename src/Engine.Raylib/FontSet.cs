using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// The shipped TrueType faces (regular and bold), rasterised once into atlases. Text is laid out and
/// drawn glyph by glyph from here, so drawing and measuring never allocate.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel height the atlases are rasterised at; larger text is scaled up with smoothing.</summary>
    public const int AtlasSize = 96;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly int[] Codepoints = BuildCodepoints();

    public FontSet(string directory)
    {
        Regular = Load(Path.Combine(directory, RegularFile));
        Bold = Load(Path.Combine(directory, BoldFile));
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>The folder the fonts ship in, next to the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public Font Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Horizontal advance of one character at <paramref name="size"/> pixels.</summary>
    public static float Advance(Font font, int codepoint, float size)
    {
        var index = GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * size / font.BaseSize;
    }

    public static float Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        foreach (var c in text)
            width += Advance(font, c, size);
        return width;
    }

    /// <summary>Draws one character with its top-left at <paramref name="position"/>; returns the advance.</summary>
    public static float DrawGlyph(Font font, int codepoint, Vector2 position, float size, RayColor color)
    {
        if (codepoint != ' ' && codepoint != '\t')
            DrawTextCodepoint(font, codepoint, position, size, color);
        return Advance(font, codepoint, size);
    }

    private static Font Load(string path)
    {
        if (!File.Exists(path))
            throw new HostStartupException($"The font file '{path}' is missing; the game ships it under Assets/Fonts.");
        var font = LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
            throw new HostStartupException($"The font file '{path}' could not be read as a TrueType font.");
        GenTextureMipmaps(&font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
        return [.. list.Distinct()];
    }

    public void Dispose()
    {
        UnloadFont(Regular);
        UnloadFont(Bold);
    }
}
