using ConvoyRush.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Engine.Raylib;

/// <summary>The window's icon, from a PNG beside the program.</summary>
internal static class WindowIcon
{
    /// <summary>Sets the icon at <paramref name="path"/>; without one, or when it cannot be loaded, the desktop's default stays.</summary>
    public static void Set(string? path, ILogSink log)
    {
        if (path is null)
            return;
        var image = File.Exists(path) ? LoadImage(path) : default;
        if (!IsImageValid(image))
        {
            log.Warning($"The window icon {path} could not be loaded; the window has the desktop's default icon.");
            return;
        }
        // The window takes 32-bit RGBA pixels only.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }
}
