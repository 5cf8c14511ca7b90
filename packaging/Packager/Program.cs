using System.Globalization;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;

// The packages keep Unix file modes (programs executable), which Windows has none of to give.
[assembly: UnsupportedOSPlatform("windows")]

namespace ConvoyRush.Packaging;

/// <summary>
/// packaging/build: publishes the game for Linux, Windows and macOS and writes the players' packages
/// into artifacts/ (or the folder given with --output): the Linux archive and .deb, the Windows and
/// macOS zips. Run from the repository root; needs only the .NET SDK (and dpkg-deb for the .deb).
/// </summary>
internal static partial class Program
{
    private const string Usage = "Usage: packaging/build [--output FOLDER]   (default: artifacts/)";
    private const string DesktopProject = "src/Desktop/Desktop.csproj";

    private static int Main(string[] args)
    {
        var repository = Directory.GetCurrentDirectory();
        string? output = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--output" && i + 1 < args.Length)
                output = Path.GetFullPath(args[++i]);
            else if (args[i] is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            else
            {
                Console.Error.WriteLine($"Unknown argument '{args[i]}'.\n{Usage}");
                return 2;
            }
        }
        if (!File.Exists(Path.Combine(repository, "ConvoyRush.slnx")))
        {
            Console.Error.WriteLine("Run packaging/build from the repository's root folder.");
            return 2;
        }
        try
        {
            Build(repository, output ?? Path.Combine(repository, "artifacts"));
            return 0;
        }
        catch (Exception exception) when (exception is PackagingException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("packaging/build failed: " + exception.Message);
            return 1;
        }
    }

    private static void Build(string repository, string output)
    {
        var version = Dotnet.Property(repository, DesktopProject, "Version");
        // The backend reads the client's version as a decimal number: "1.2.3" would reach it as 0.
        if (!MajorMinor().IsMatch(version))
            throw new PackagingException($"the game's version '{version}' ({DesktopProject}) must be MAJOR.MINOR, such as 1.1.");
        var runtime = Dotnet.Property(repository, DesktopProject, "BundledNETCoreAppPackageVersion");
        Console.WriteLine($"Convoy Rush {version}, on .NET {runtime}, into {output}");
        Directory.CreateDirectory(output);
        var stage = Path.Combine(output, "stage");
        if (Directory.Exists(stage))
            Directory.Delete(stage, recursive: true);

        var publisher = new Publisher(repository, DesktopProject, Path.Combine(output, "build"), runtime);
        var written = new List<string>();
        foreach (var target in Target.All)
        {
            var build = publisher.Publish(target, Path.Combine(stage, target.PackageName(version)));
            written.AddRange(target.Package(build, version, output));
        }
        Directory.Delete(stage, recursive: true);

        Console.WriteLine();
        foreach (var file in written)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Path.GetFileName(file),-40} {new FileInfo(file).Length / 1048576.0,6:0.0} MB"));
    }

    [GeneratedRegex(@"^[0-9]+\.[0-9]+$")]
    private static partial Regex MajorMinor();
}
