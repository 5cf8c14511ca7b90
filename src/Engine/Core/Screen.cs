namespace ConvoyRush.Engine.Core;

/// <summary>
/// The area the host shows the game in: its size in pixels and its density. The host reports it
/// every frame; input, the interface layout and the display settings all read it from here.
/// </summary>
public sealed class Screen
{
    /// <summary>Width in pixels (1080 until the host reports the real screen).</summary>
    public int Width { get; private set; } = 1080;

    /// <summary>Height in pixels (1920 until the host reports the real screen).</summary>
    public int Height { get; private set; } = 1920;

    /// <summary>Dots per inch.</summary>
    public float Dpi { get; private set; } = 96f;

    /// <summary>Bumped whenever the size or density changes, so layouts can be cached.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the size and density; takes effect at once.</summary>
    public void Set(int width, int height, float dpi)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(dpi);
        if (width == Width && height == Height && dpi == Dpi)
            return;
        Width = width;
        Height = height;
        Dpi = dpi;
        Version++;
    }
}
