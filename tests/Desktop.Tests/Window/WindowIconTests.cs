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
        var errors = app.StandardError.ReadToEndAsync();
        try
        {
            // The level's first transition begins once the window is open, its icon set, and frames run.
            var running = false;
            while (!running && app.StandardOutput.ReadLine() is { } line)
                running = line.Contains("Begin TRANSITION", StringComparison.Ordinal);
            if (!running)
                Assert.Fail($"the game did not start: {errors.GetAwaiter().GetResult()}");
            _ = app.StandardOutput.ReadToEndAsync();

            // The icon's first two numbers are its width and height.
            var icon = Xprop(display.Display!, title, "-f", "_NET_WM_ICON", "32c", "=$0x$1", "_NET_WM_ICON");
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
