using System.Runtime.InteropServices;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Hands the commands issued so far to the driver. With software rendering the driver then starts
/// filling pixels on its worker threads while this thread goes on preparing the interface, instead
/// of doing all of it at the buffer swap.
/// </summary>
internal static partial class GlFlush
{
    private static bool _unavailable;

    public static void Now()
    {
        if (_unavailable)
            return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try
        {
            Flush();
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();
}
