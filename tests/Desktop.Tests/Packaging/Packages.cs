using System.Diagnostics;
using System.Text.RegularExpressions;
using ConvoyRush.Desktop.Tests.Window;

namespace ConvoyRush.Desktop.Tests.Packaging;

/// <summary>
/// The players' packages, built once for the tests that share this fixture by running packaging/build
/// into a temporary folder, as a developer would run it into artifacts/.
/// </summary>
public sealed partial class Packages : IDisposable
{
    private readonly Lazy<Result> _built;
    private readonly Lazy<VirtualDisplay> _display = new(() => new VirtualDisplay());

    public Packages()
    {
        Folder = Directory.CreateTempSubdirectory("convoy-packages-").FullName;
        _built = new Lazy<Result>(() => Run(Path.Combine(Repository, "packaging", "build"), Repository, ["--output", Path.Combine(Folder, "artifacts")],
            BuildEnvironment(), TimeSpan.FromMinutes(8)));
    }

    /// <summary>A temporary folder of this fixture's own, removed at the end.</summary>
    public string Folder { get; }

    public string? Display => _display.Value.Display;

    /// <summary>The repository the tests run in: the folder above this build that holds the solution.</summary>
    public static string Repository
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "ConvoyRush.slnx")))
                    return dir.FullName;
            }
            throw new InvalidOperationException("The repository holding ConvoyRush.slnx was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The package whose name ends in <paramref name="suffix"/> ("linux-x64.tar.gz"), built on first use; fails with the build's output when it is missing.</summary>
    public string Package(string suffix)
    {
        var built = _built.Value;
        var artifacts = Path.Combine(Folder, "artifacts");
        Assert.True(built.ExitCode == 0, $"packaging/build exited with {built.ExitCode}:\n{built.Output}");
        var found = Directory.GetFiles(artifacts).Where(f => f.EndsWith(suffix, StringComparison.Ordinal)).ToList();
        Assert.True(found.Count == 1, $"no single package ending in {suffix}; packaging/build wrote:\n{built.Output}");
        return found[0];
    }

    /// <summary>The version in a package's name: convoy-rush-1.1-linux-x64.tar.gz or convoy-rush_1.1_amd64.deb.</summary>
    public static string VersionInName(string package)
    {
        var match = NamedVersion().Match(Path.GetFileName(package));
        Assert.True(match.Success, $"{Path.GetFileName(package)} does not carry a MAJOR.MINOR version");
        return match.Groups[1].Value;
    }

    public sealed record Result(int ExitCode, string Output);

    /// <summary>
    /// Runs a program with only the given variables set: no DOTNET_ROOT, no .NET on the PATH, nothing
    /// from this test run's environment.
    /// </summary>
    public static Result Run(string program, string directory, IEnumerable<string> args, IReadOnlyDictionary<string, string> environment, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = directory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment.Clear();
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {timeout}.");
        }
        return new Result(process.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }

    /// <summary>This run's variables less those the test runner's MSBuild set, which would steer the SDK that packaging/build starts.</summary>
    private static Dictionary<string, string> BuildEnvironment()
    {
        var variables = new Dictionary<string, string>();
        foreach (System.Collections.DictionaryEntry variable in Environment.GetEnvironmentVariables())
        {
            var name = (string)variable.Key;
            if (!name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase))
                variables[name] = (string)variable.Value!;
        }
        return variables;
    }

    public void Dispose()
    {
        if (_display.IsValueCreated)
            _display.Value.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    [GeneratedRegex(@"^convoy-rush[-_]([0-9]+\.[0-9]+)[-_]")]
    private static partial Regex NamedVersion();
}

/// <summary>A packaging test: Linux only, skipped with the reason where a tool it needs is not installed.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute(params string[] tools)
    {
        if (!OperatingSystem.IsLinux())
            Skip = "The packages are built and checked on Linux.";
        else if (tools.FirstOrDefault(tool => ProgramsOnPath.Find(tool) is null) is { } missing)
            Skip = $"{missing} is not installed ({(missing == "Xvfb" ? "the xvfb package" : missing == "dpkg-deb" ? "Debian's dpkg" : missing)}; CI installs it).";
    }
}
