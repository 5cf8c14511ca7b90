using System.Diagnostics;

namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>Runs the desktop app as its own process and collects its exit code and output.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "ConvoyRush.dll");

    /// <param name="appPath">The app to run; the one built beside the tests when null.</param>
    /// <param name="environment">Variables to set for the app, on top of this process's own.</param>
    public static Result Run(string? display, IEnumerable<string> args, TimeSpan? timeout = null, string? appPath = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Start(display, args, appPath, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The app did not exit in time.");
        }
        return new Result(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    /// <summary>Starts the app with its output redirected, for a test that acts while it runs.</summary>
    public static Process Start(string? display, IEnumerable<string> args, string? appPath = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(appPath ?? AppPath);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        // Software rendering keeps the pixels the same on every machine.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        return Process.Start(start) ?? throw new InvalidOperationException("The app did not start.");
    }

    /// <summary>Copies the app with its assets into <paramref name="folder"/>, so a test can break one of its files.</summary>
    public static string CopyTo(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return Path.Combine(folder, Path.GetFileName(AppPath));
    }
}
