using ConvoyRush.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// The window's size and fullscreen switch: what it opens with (the options, else what was remembered),
/// the borderless fullscreen toggle, and what is remembered for the next start.
/// </summary>
internal sealed class WindowState(World world, WindowOptions options)
{
    private const string WidthKey = "DesktopWindowWidth";
    private const string HeightKey = "DesktopWindowHeight";
    private const string FullScreenKey = "DesktopWindowFullScreen";

    private int _windowedWidth;
    private int _windowedHeight;

    /// <summary>The size to open with, fitted to <paramref name="usableArea"/> when it is known, and whether to go fullscreen.</summary>
    public (int Width, int Height, bool FullScreen) ToOpen((int Width, int Height)? usableArea)
    {
        var prefs = world.Preferences;
        var width = options.Width ?? prefs.ReadInt(WidthKey, WindowOptions.DefaultWidth, world.Log);
        var height = options.Height ?? prefs.ReadInt(HeightKey, WindowOptions.DefaultHeight, world.Log);
        if (width < 64 || height < 64 || width > 16384 || height > 16384)
            (width, height) = (WindowOptions.DefaultWidth, WindowOptions.DefaultHeight);
        (width, height) = WindowSize.Fit(width, height, usableArea);
        var fullScreen = options.FullScreen ?? prefs.ReadInt(FullScreenKey, 0, world.Log) == 1;
        return (width, height, fullScreen);
    }

    /// <summary>Once the window is open: fits it to the monitor it opened on, which can be smaller than the whole screen.</summary>
    public void Opened(int width, int height, bool fullScreen)
    {
        var (fitWidth, fitHeight) = FitToMonitor(width, height);
        if (fitWidth != width || fitHeight != height)
            SetWindowSize(fitWidth, fitHeight);
        _windowedWidth = fitWidth;
        _windowedHeight = fitHeight;
        if (fullScreen)
            ToggleFullScreen();
    }

    /// <summary>Borderless window over the whole monitor, not a change of video mode.</summary>
    public void ToggleFullScreen()
    {
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedWidth = GetScreenWidth();
            _windowedHeight = GetScreenHeight();
        }
        ToggleBorderlessWindowed();
    }

    /// <summary>Remembers the windowed size and the fullscreen switch for the next start.</summary>
    public void Save()
    {
        if (!options.RememberWindow)
            return;
        var fullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
        var prefs = world.Preferences;
        var (width, height) = fullScreen ? (_windowedWidth, _windowedHeight) : FitToMonitor(GetScreenWidth(), GetScreenHeight());
        prefs.SetInt(WidthKey, width);
        prefs.SetInt(HeightKey, height);
        prefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
    }

    private static (int Width, int Height) FitToMonitor(int width, int height)
    {
        var monitor = GetCurrentMonitor();
        return WindowSize.Fit(width, height, (GetMonitorWidth(monitor), GetMonitorHeight(monitor)));
    }
}
