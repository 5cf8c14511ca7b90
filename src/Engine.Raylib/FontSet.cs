using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// The shipped TrueType faces (regular and bold), rasterised into one atlas so that regular and bold
/// text draw from a single texture. The glyphs are rasterised on a worker thread while the window
/// opens (<see cref="Prepare"/>); only the upload waits for the window. Drawing and measuring never
/// allocate.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; other sizes are scaled with smoothing.</summary>
    public const int AtlasSize = 64;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private const int Padding = 4;

    /// <summary>Side of the solid white block under the glyphs that shapes are drawn from.</summary>
    private const int WhiteBlock = 16;
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>Glyph index by codepoint below this bound; the rest fall back to '?'.</summary>
    private const int LookupSize = 0x2800;

    private static readonly ushort[] GlyphIndex = BuildLookup();
    private Font _regular;
    private Font _bold;

    private FontSet(Font regular, Font bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>
    /// The glyph of a character, from a table: both faces hold the same characters in the same order.
    /// (Raylib's own lookup walks the whole glyph list for every character.)
    /// </summary>
    public static int IndexOf(int codepoint) => codepoint is >= 0 and < LookupSize ? GlyphIndex[codepoint] : GlyphIndex['?'];

    public Font Regular => _regular;
    public Font Bold => _bold;

    /// <summary>The folder the fonts ship in, next to the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public Font Face(bool bold) => bold ? _bold : _regular;

    /// <summary>Starts rasterising the faces in <paramref name="directory"/> into one atlas with its mipmaps; needs no window.</summary>
    public static Task<Prepared> Prepare(string directory)
    {
        var regularPath = Path.Combine(directory, RegularFile);
        var boldPath = Path.Combine(directory, BoldFile);
        foreach (var path in new[] { regularPath, boldPath })
        {
            if (!File.Exists(path))
                throw new HostStartupException($"The font file '{path}' is missing; the game ships it under Assets/Fonts.");
        }
        return Task.Run(() => Combine(Rasterise(regularPath), Rasterise(boldPath)));
    }

    /// <summary>Uploads the prepared atlas as one texture; needs the window.</summary>
    public static FontSet Upload(Prepared prepared)
    {
        var texture = LoadTextureFromImage(prepared.Atlas);
        UnloadImage(prepared.Atlas);
        if (texture.Id == 0)
            throw new HostStartupException("The font atlas could not be uploaded to the graphics driver.");
        // Linear within the nearest mipmap: blending two mipmaps per pixel costs too much in software rendering.
        SetTextureFilter(texture, TextureFilter.Bilinear);
        // Shapes sample one texel in the middle of the white block, so rectangles, circles and glyphs
        // all come from this texture and the interface draws in a few batches instead of one per
        // switch between a shape and a text.
        var white = prepared.Atlas.Height - WhiteBlock / 2;
        SetShapesTexture(texture, new Rectangle(WhiteBlock / 2, white, 1, 1));
        return new FontSet(Make(prepared.Regular, texture), Make(prepared.Bold, texture));
    }

    /// <summary>
    /// Puts both faces' atlases one above the other with a white block below them, as gray-alpha pixels, and appends the mipmap chain (box filtered here, because building it in a software
    /// driver takes far longer).
    /// </summary>
    private static Prepared Combine(Glyphs a, Glyphs b)
    {
        var width = Math.Max(a.Atlas.Width, b.Atlas.Width);
        var height = a.Atlas.Height + b.Atlas.Height + WhiteBlock;
        var levels = 1;
        var total = width * height * 2;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 2;
        }
        var pixels = (byte*)MemAlloc((uint)total);
        new Span<byte>(pixels, width * height * 2).Clear();
        Copy(a.Atlas, pixels, width, 0);
        Copy(b.Atlas, pixels, width, a.Atlas.Height);
        for (var y = height - WhiteBlock; y < height; y++)
            new Span<byte>(pixels + y * width * 2, WhiteBlock * 2).Fill(255);
        UnloadImage(a.Atlas);
        UnloadImage(b.Atlas);

        var source = pixels;
        int sw = width, sh = height;
        for (var level = 1; level < levels; level++)
        {
            var target = source + sw * sh * 2;
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            HalveGrayAlpha(source, sw, sh, target, tw, th);
            source = target;
            (sw, sh) = (tw, th);
        }
        for (var i = 0; i < b.Count; i++)
            b.Recs[i].Y += a.Atlas.Height;
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
        return new Prepared(a, b, atlas);
    }

    private static void HalveGrayAlpha(byte* source, int sw, int sh, byte* target, int tw, int th)
    {
        for (var y = 0; y < th; y++)
        {
            var y0 = Math.Min(y * 2, sh - 1) * sw;
            var y1 = Math.Min(y * 2 + 1, sh - 1) * sw;
            for (var x = 0; x < tw; x++)
            {
                var x0 = Math.Min(x * 2, sw - 1);
                var x1 = Math.Min(x * 2 + 1, sw - 1);
                for (var c = 0; c < 2; c++)
                {
                    var sum = source[(y0 + x0) * 2 + c] + source[(y0 + x1) * 2 + c] + source[(y1 + x0) * 2 + c] + source[(y1 + x1) * 2 + c];
                    target[(y * tw + x) * 2 + c] = (byte)((sum + 2) / 4);
                }
            }
        }
    }

    /// <summary>Horizontal advance of one character at <paramref name="size"/> pixels.</summary>
    public static float Advance(Font font, int codepoint, float size)
    {
        var index = IndexOf(codepoint);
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
        var index = IndexOf(codepoint);
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var scale = size / font.BaseSize;
        if (codepoint != ' ' && codepoint != '\t')
        {
            float padding = font.GlyphPadding;
            var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
            var target = new Rectangle(position.X + (glyph.OffsetX - padding) * scale, position.Y + (glyph.OffsetY - padding) * scale,
                source.Width * scale, source.Height * scale);
            DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, color);
        }
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
    }

    private static Glyphs Rasterise(string path)
    {
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* codepoints = Codepoints)
            glyphs = LoadFontData(data, bytes.Length, AtlasSize, codepoints, Codepoints.Length, FontType.Default);
        if (glyphs is null)
            throw new HostStartupException($"The font file '{path}' could not be read as a TrueType font.");
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, AtlasSize, Padding, 0);
        // The glyph bitmaps are in the atlas now; drop them to keep memory down.
        for (var i = 0; i < Codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Glyphs(glyphs, recs, Codepoints.Length, atlas);
    }

    private static void Copy(Image atlas, byte* target, int targetWidth, int rowOffset)
    {
        var source = (byte*)atlas.Data;
        for (var y = 0; y < atlas.Height; y++)
            Buffer.MemoryCopy(source + y * atlas.Width * 2, target + ((rowOffset + y) * targetWidth) * 2, atlas.Width * 2, atlas.Width * 2);
    }

    private static Font Make(Glyphs glyphs, Texture2D texture) => new()
    {
        BaseSize = AtlasSize,
        GlyphCount = glyphs.Count,
        GlyphPadding = Padding,
        Texture = texture,
        Recs = glyphs.Recs,
        Glyphs = glyphs.Info,
    };

    private static ushort[] BuildLookup()
    {
        var table = new ushort[LookupSize];
        var fallback = (ushort)Array.IndexOf(Codepoints, '?');
        Array.Fill(table, fallback);
        for (var i = 0; i < Codepoints.Length; i++)
        {
            if (Codepoints[i] < LookupSize)
                table[Codepoints[i]] = (ushort)i;
        }
        return table;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return [.. list.Distinct()];
    }

    public void Dispose()
    {
        SetShapesTexture(default, default);
        UnloadTexture(_regular.Texture);
        foreach (var font in new[] { _regular, _bold })
        {
            UnloadFontData(font.Glyphs, font.GlyphCount);
            MemFree(font.Recs);
        }
        _regular = default;
        _bold = default;
    }

    /// <summary>Rasterised glyphs of one face, not yet uploaded.</summary>
    internal readonly struct Glyphs(GlyphInfo* info, Rectangle* recs, int count, Image atlas)
    {
        public GlyphInfo* Info { get; } = info;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public Image Atlas { get; } = atlas;
    }

    /// <summary>Both faces, rasterised into one atlas image with its mipmaps.</summary>
    internal readonly struct Prepared(Glyphs regular, Glyphs bold, Image atlas)
    {
        public Glyphs Regular { get; } = regular;
        public Glyphs Bold { get; } = bold;
        public Image Atlas { get; } = atlas;
    }
}
