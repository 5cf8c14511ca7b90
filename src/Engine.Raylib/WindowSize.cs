namespace ConvoyRush.Engine.Raylib;

/// <summary>Window sizes in screen units, kept within the area that can show them.</summary>
internal static class WindowSize
{
    public const int Smallest = 64;

    /// <summary>
    /// <paramref name="width"/>×<paramref name="height"/>, scaled down with its shape kept until it fits
    /// <paramref name="area"/> (never below <see cref="Smallest"/>); unchanged when it fits or the area is unknown.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, (int Width, int Height)? area)
    {
        if (area is not { Width: > 0, Height: > 0 } a || (width <= a.Width && height <= a.Height))
            return (width, height);
        var scale = Math.Min(a.Width / (double)width, a.Height / (double)height);
        return (Math.Max(Smallest, (int)(width * scale)), Math.Max(Smallest, (int)(height * scale)));
    }
}
