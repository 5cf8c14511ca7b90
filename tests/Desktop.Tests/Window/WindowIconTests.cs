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
        using var app = AppProcess.Start(display.Display, ["--frames", "100000", "--offline", "--data-dir", Path.Combine(_folder, "data")]);
        var errors = app.StandardError.ReadToEndAsync();
        try
        {
            // The level's first transition starts once the window is open and the frames run.
            var running = false;
            while (!running && app.StandardOutput.ReadLine() is { } line)
                running = line.Contains("Begin TRANSITION", StringComparison.Ordinal);
            Assert.True(running, $"the game did not start: {errors.GetAwaiter().GetResult()}");
            _ = app.StandardOutput.ReadToEndAsync();

            // The icon's first two numbers are its width and height.
            var icon = Xprop(display.Display!, "Convoy Rush " + Program.Version, "-f", "_NET_WM_ICON", "32c", "=$0x$1", "_NET_WM_ICON");
            Assert.Equal("_NET_WM_ICON(CARDINAL)=256x256", icon.Trim());
        }
        finally
        {
            app.Kill();
            app.WaitForExit();
        }
    }

    private static string Xprop(string display, string windowName, params string[] args)
    {
        var start = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])["-display", display, "-name", windowName, .. args])
            start.ArgumentList.Add(arg);
        using var xprop = Process.Start(start)!;
        var output = xprop.StandardOutput.ReadToEnd() + xprop.StandardError.ReadToEnd();
        xprop.WaitForExit();
        return output;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
