using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// What the window tells the game each frame: minimised (a pause) and focus, the fullscreen keys, and
/// the frame rate and vertical sync the game's display settings ask for.
/// </summary>
internal sealed class WindowEvents(World world, WindowOptions options, WindowState state)
{
    private int _appliedFps = int.MinValue;
    private int _appliedVSync = -1;
    private bool _focused = true;
    private bool _minimised;

    /// <summary>The vertical sync the window was opened with, so the first frame does not set it again.</summary>
    public void Opened(bool vsync) => _appliedVSync = vsync ? 1 : 0;

    public void Poll()
    {
        var altEnter = (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) && IsKeyPressed(KeyboardKey.Enter);
        if (IsKeyPressed(KeyboardKey.F11) || altEnter)
            state.ToggleFullScreen();

        var minimised = IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            world.Log.Info(minimised ? "Window minimised: the game pauses." : "Window restored: the game resumes.");
            world.NotifyPause(minimised);
            _appliedFps = int.MinValue;
        }
        var focused = IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            world.Log.Info(focused ? "Window focused." : "Window lost focus.");
            world.NotifyFocus(focused);
        }
    }

    public void ApplyDisplaySettings()
    {
        var display = world.Render.Display;
        var fps = _minimised ? WindowHost.MinimisedFrameRate : options.TargetFrameRate ?? display.TargetFrameRate;
        if (fps != _appliedFps)
        {
            SetTargetFPS(Math.Max(0, fps));
            _appliedFps = fps;
        }
        var vsync = display.VSyncCount > 0 ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            if (vsync == 1)
                SetWindowState(ConfigFlags.VSyncHint);
            else
                ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
    }
}
