using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// A connection to the X server the window opens on, for what raylib does not tell: whether the
/// display answers at all (raylib crashes when it does not), the usable area of its screen before
/// the window exists, and the moment the connection is lost. Keep it open until the window is: an
/// X server resets when its last client leaves, and refuses connections while it does.
/// </summary>
internal sealed unsafe partial class X11Display : IDisposable
{
    private const string Library = "libX11.so.6";
    private const nint AnyPropertyType = 0;

    // Xlib calls back into a plain function with no context, so the one window's handler is kept here.
    private static Action? _lost;

    private nint _display;

    private X11Display(nint display) => _display = display;

    /// <summary>Whether the window goes through X: Linux with DISPLAY set and no Wayland session.</summary>
    public static bool InUse => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Name)
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? Name => Environment.GetEnvironmentVariable("DISPLAY");

    /// <summary>Connects to the display, or returns null when Xlib is not installed; throws when the display cannot be reached.</summary>
    public static X11Display? Connect()
    {
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        if (display == 0)
            throw new HostStartupException($"The display '{Name}' cannot be reached: no X server answers there.");
        return new X11Display(display);
    }

    /// <summary>The size of the screen's work area: the desktop less panels, when a window manager says so.</summary>
    public (int Width, int Height) UsableArea()
    {
        ObjectDisposedException.ThrowIf(_display == 0, this);
        var screen = XDefaultScreen(_display);
        var width = XDisplayWidth(_display, screen);
        var height = XDisplayHeight(_display, screen);
        return WorkArea(_display) is { } area ? (Math.Min(area.Width, width), Math.Min(area.Height, height)) : (width, height);
    }

    public void Dispose()
    {
        if (_display != 0)
            _ = XCloseDisplay(_display);
        _display = 0;
    }

    /// <summary>
    /// Calls <paramref name="lost"/> once when the connection to the X server breaks, then ends the
    /// process with exit code 1 at once: Xlib cannot go on after that, and the exit handlers of the
    /// graphics driver would wait on a display that is gone.
    /// </summary>
    public static void OnConnectionLost(Action lost)
    {
        _lost = lost;
        try
        {
            XSetIOErrorHandler(&IoError);
        }
        catch (DllNotFoundException)
        {
            // No Xlib, so no X connection to lose.
        }
    }

    private static (int Width, int Height)? WorkArea(nint display)
    {
        var atom = XInternAtom(display, "_NET_WORKAREA", 1);
        if (atom == 0)
            return null;
        if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, AnyPropertyType,
                out _, out var format, out var items, out _, out var data) != 0 || data == 0)
            return null;
        try
        {
            // Format 32 properties come as C longs: x, y, width, height of the first desktop.
            if (format != 32 || items < 4)
                return null;
            var values = (nint*)data;
            return values[2] > 0 && values[3] > 0 ? ((int)values[2], (int)values[3]) : null;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IoError(nint display)
    {
        try
        {
            _lost?.Invoke();
        }
        catch (Exception exception)
        {
            // Nothing may escape into Xlib, and the process ends next whatever happened here.
            Console.Error.WriteLine($"While closing after the display was lost: {exception.Message}");
        }
        Console.Error.Flush();
        Exit(1);
        return 0;
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(Library)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(Library)]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport(Library)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Library)]
    private static partial int XFree(nint data);

    [LibraryImport(Library)]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int status);
}
