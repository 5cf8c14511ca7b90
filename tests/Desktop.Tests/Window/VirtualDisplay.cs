using System.Diagnostics;

namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, else a private
/// Xvfb started on a free display number (Xvfb picks it and reports it) and stopped at the end.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;
    private bool _disposed;

    /// <param name="own">Always start a private Xvfb, even when the session has a display: for tests that need its size or stop it.</param>
    /// <param name="screen">The private Xvfb's screen size.</param>
    public VirtualDisplay(bool own = false, string screen = "1280x1024")
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!own && !string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        if (XvfbPath is not { } xvfb)
            return;
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line))
            throw new InvalidOperationException("Xvfb did not report a display number.");
        Display = ":" + line.Trim();
    }

    /// <summary>The display to run windows on, or null when there is none and Xvfb is not installed.</summary>
    public string? Display { get; }

    /// <summary>Xvfb on the PATH, or null.</summary>
    public static string? XvfbPath => ProgramsOnPath.Find("Xvfb");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? UnavailableReason =>
        !OperatingSystem.IsLinux() ? "Window tests run under X on Linux only."
        : !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath is not null ? null
        : "Xvfb is not installed and no DISPLAY is set (CI installs the xvfb package).";

    /// <summary>Stops a private Xvfb; may be called again.</summary>
    public void Dispose()
    {
        if (_xvfb is null || _disposed)
            return;
        _disposed = true;
        try
        {
            if (!_xvfb.HasExited)
                _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        finally
        {
            _xvfb.Dispose();
        }
    }
}

/// <summary>A fact that needs a private Xvfb of its own, skipped with the reason where Xvfb is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || VirtualDisplay.XvfbPath is null)
            Skip = "Xvfb is not installed (CI installs the xvfb package).";
    }
}

/// <summary>A fact that is skipped, with the reason, where no X display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.UnavailableReason is { } reason)
            Skip = reason;
    }
}

/// <summary>A theory that is skipped, with the reason, where no X display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.UnavailableReason is { } reason)
            Skip = reason;
    }
}
