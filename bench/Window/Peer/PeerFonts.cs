/*
 * Loads both faces when constructed and frees them on Dispose; the glyph atlases are GPU textures,
 * so both must happen while the raylib window is open.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Bench.Window.Peer;

/// <summary>The game's two TrueType faces, loaded the plain way at the size the game rasterises them.</summary>
internal sealed class PeerFonts : IDisposable
{
    private const int Size = 64;

    public PeerFonts(string directory)
    {
        Regular = Load(Path.Combine(directory, "DejaVuSans.ttf"));
        Bold = Load(Path.Combine(directory, "DejaVuSans-Bold.ttf"));
    }

    public Font Regular { get; }
    public Font Bold { get; }

    private static Font Load(string path)
    {
        // Native raylib throws no exception for a missing file, so it is checked here first.
        if (!File.Exists(path))
            throw new FileNotFoundException($"The font '{path}' is missing.", path);
        // Null and 0 select raylib's default character set.
        var font = LoadFontEx(path, Size, null, 0);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        UnloadFont(Regular);
        UnloadFont(Bold);
    }
}
