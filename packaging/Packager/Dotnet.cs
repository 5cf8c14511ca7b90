using System.Diagnostics;
using System.Text;

namespace ConvoyRush.Packaging;

/// <summary>Runs the .NET SDK's commands: their output is kept and shown only when one fails.</summary>
internal static class Dotnet
{
    /// <summary>Runs `dotnet ARGS` in <paramref name="directory"/>; its exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) Run(string directory, params string[] args) => Tool.Run("dotnet", directory, args);

    /// <summary>A property of a project as MSBuild evaluates it.</summary>
    public static string Property(string directory, string project, string name)
    {
        var (exitCode, output) = Run(directory, "msbuild", project, "-nodeReuse:false", "-getProperty:" + name);
        if (exitCode != 0)
            throw new PackagingException($"Could not read {name} of {project}:\n{output}");
        return output.Trim();
    }
}

/// <summary>Runs a program with its arguments (never through a shell) and collects what it printed.</summary>
internal static class Tool
{
    public static (int ExitCode, string Output) Run(string program, string directory, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = directory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // The SDK's own messages in English, and no first-run banner in the output.
        start.Environment["DOTNET_CLI_UI_LANGUAGE"] = "en";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start) ?? throw new PackagingException($"{program} did not start.");
        var output = new StringBuilder();
        var lines = new object();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        lock (lines)
            return (process.ExitCode, output.ToString());
    }

    /// <summary>Whether <paramref name="program"/> is on the PATH.</summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));
}

/// <summary>A build that cannot be made, with what stopped it.</summary>
internal sealed class PackagingException(string message) : Exception(message);
