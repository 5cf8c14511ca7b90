using System.Diagnostics;
using ConvoyRush.Desktop.Tests.Packaging;

namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>What the desktop's task bar and window list show of the game: its title with the version, and its icon.</summary>
public sealed class WindowIconTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-icon-").FullName;

    [PackageFact("Xvfb", "xprop")]
    public void The_window_is_titled_with_the_version_and_has_the_games_icon()
    {
        using var display = new VirtualDisplay(own: true);
        var title = "Convoy Rush " + Program.Version;
        using var app = AppProcess.Start(display.Display, ["--frames", "100000", "--offline", "--data-dir", Path.Combine(_folder, "data")]);
        _ = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        try
        {
            // Asked until the window is open; the icon's first two numbers are its width and height.
            const string NoWindow = "No window with name";
            var icon = NoWindow;
            for (var tries = 0; tries < 240 && !app.HasExited && icon.Contains(NoWindow, StringComparison.Ordinal); tries++)
            {
                icon = Xprop(display.Display!, title, "-f", "_NET_WM_ICON", "32c", "=$0x$1", "_NET_WM_ICON");
                if (icon.Contains(NoWindow, StringComparison.Ordinal))
                    Thread.Sleep(250);
            }
            if (app.HasExited)
                Assert.Fail($"the game stopped: {errors.GetAwaiter().GetResult()}");
            Assert.Equal("_NET_WM_ICON(CARDINAL)=256x256", icon.Trim());
        }
        finally
        {
            app.Kill();
            app.WaitForExit();
        }
    }

    /// <summary>What xprop says of a property of the window with the given title (or that there is none).</summary>
    private static string Xprop(string display, string windowName, params string[] args)
    {
        var start = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])["-display", display, "-name", windowName, .. args])
            start.ArgumentList.Add(arg);
        using var xprop = Process.Start(start)!;
        var errors = xprop.StandardError.ReadToEndAsync();
        var output = xprop.StandardOutput.ReadToEnd();
        xprop.WaitForExit();
        return output + errors.GetAwaiter().GetResult();
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
