/*
 * Provides the display the benchmark draws on. The constructor takes DISPLAY if it is set and
 * otherwise starts Xvfb; Display stays null if neither gives one, and Dispose ends only a server
 * started here.
 */
using System.Diagnostics;

namespace ConvoyRush.Bench.Window;

/// <summary>The session's display, or a private Xvfb on a free display number for the length of the run.</summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public XvfbDisplay()
    {
        Display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(Display))
            return;
        Display = null;
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With -displayfd 1 Xvfb picks a free number and writes it to standard output when ready,
        // so the read below both waits and learns it: 99 becomes :99.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        try
        {
            _xvfb = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return;
        }
        if (_xvfb is null)
            return;
        // Discards standard error, so that a full pipe cannot stall the server.
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLine();
        if (!string.IsNullOrWhiteSpace(line))
            Display = ":" + line.Trim();
    }

    public string? Display { get; }

    public void Dispose()
    {
        if (_xvfb is null)
            return;
        if (!_xvfb.HasExited)
            _xvfb.Kill();
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }
}
