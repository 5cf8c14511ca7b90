/*
 * Tests the built packages for Linux, Debian, Windows and macOS, which the shared Packages fixture
 * supplies. The two Linux ones are unpacked and really started through Play, with an environment
 * that holds little more than the launcher needs, and their screenshot is checked for a real
 * picture. The Windows and macOS zips are only read: their file headers, permissions and README
 * are inspected inside the archive. Program.Version ties the names and contents of the packages to
 * the build under test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using ConvoyRush.Desktop.Tests.Window;

namespace ConvoyRush.Desktop.Tests.Packaging;

/// <summary>What a player downloads: each package as built by packaging/build, unpacked and started as a player would.</summary>
public sealed class PackageTests : IClassFixture<Packages>
{
    /// <summary>
    /// One fixture serves the whole class, so its folder is shared; each test that unpacks uses a
    /// subfolder of its own ("unpacked", "deb").
    /// </summary>
    private readonly Packages _packages;

    public PackageTests(Packages packages) => _packages = packages;

    [PackageFact("tar", "readlink", "dirname", "Xvfb")]
    public void The_Linux_archive_starts_from_an_empty_folder_with_no_dotnet_and_shows_the_game()
    {
        var archive = _packages.Package("-linux-x64.tar.gz");
        var folder = Directory.CreateDirectory(Path.Combine(_packages.Folder, "unpacked")).FullName;
        var tar = Packages.Run("tar", folder, ["-xzf", archive], Tools(), TimeSpan.FromMinutes(1));
        Assert.True(tar.ExitCode == 0, tar.Output);
        // The archive must hold exactly one top folder, named like the archive without ".tar.gz",
        // so unpacking never scatters files.
        var top = Assert.Single(Directory.GetDirectories(folder));
        Assert.Equal(Path.GetFileName(archive)[..^".tar.gz".Length], Path.GetFileName(top));
        Assert.True(File.Exists(Path.Combine(top, "README.txt")));
        Assert.True(File.Exists(Path.Combine(top, "lib", "libraylib.so")), "raylib's native library is not beside the program");
        // A build that leans on an installed .NET would start here too, from the machine's global
        // install, which no PATH hides: the runtime must be in the package, and the program must say so.
        Assert.True(File.Exists(Path.Combine(top, "lib", "libcoreclr.so")), "the .NET runtime is not in the package");
        // The SDK writes "includedFrameworks" for a self-contained program; one that needs an
        // installed runtime has "framework" or "frameworks" instead.
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(top, "lib", "ConvoyRush.runtimeconfig.json")), StringComparison.Ordinal);

        // The working folder is the one above the program, so the launcher has to find its lib
        // folder from its own location.
        var (exitCode, output, shot) = Play(Path.Combine(top, "convoy-rush"), folder);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
        // A complaint about the window icon does not change the exit code, so the output is
        // searched for it.
        Assert.DoesNotContain("window icon", output, StringComparison.Ordinal);
        AssertShowsAPicture(shot);
        Assert.True(File.Exists(Path.Combine(folder, "data", "preferences.txt")), "the progress was not kept in --data-dir");

        // --version, the names of all four packages and the version the game sends agree.
        var version = Packages.Run(Path.Combine(top, "convoy-rush"), folder, ["--version"], PlayerEnvironment(folder), TimeSpan.FromMinutes(1));
        Assert.Equal(0, version.ExitCode);
        Assert.Equal("Convoy Rush " + Program.Version, version.Output.Trim());
        foreach (var suffix in new[] { "-linux-x64.tar.gz", "_amd64.deb", "-win-x64.zip", "-osx-arm64.zip" })
            Assert.Equal(Program.Version, Packages.VersionInName(_packages.Package(suffix)));
    }

    [PackageFact("dpkg-deb", "readlink", "dirname", "Xvfb")]
    public void The_deb_installs_the_game_under_opt_with_a_command_a_menu_entry_and_an_icon()
    {
        var deb = _packages.Package("_amd64.deb");
        var info = Packages.Run("dpkg-deb", _packages.Folder, ["--info", deb], Tools(), TimeSpan.FromMinutes(1)).Output;
        Assert.Contains("Package: convoy-rush", info, StringComparison.Ordinal);
        Assert.Contains($"Version: {Program.Version}\n", info, StringComparison.Ordinal);
        Assert.Contains("Architecture: amd64", info, StringComparison.Ordinal);
        // Exactly one such line may exist. It is trimmed before the comparison because dpkg-deb
        // indents the control fields.
        var depends = info.Split('\n').Single(line => line.TrimStart().StartsWith("Depends:", StringComparison.Ordinal));
        // The leading space ties the match to the start of a package name, so a library whose name
        // merely ends in the same letters does not count.
        foreach (var library in new[] { "libgl1", "libx11-6", "libxrandr2", "libxinerama1", "libxcursor1", "libxi6", "libstdc++6", "libgcc-s1", "libicu72", "libssl3" })
            Assert.Contains(" " + library, depends, StringComparison.Ordinal);

        var contents = Packages.Run("dpkg-deb", _packages.Folder, ["--contents", deb], Tools(), TimeSpan.FromMinutes(1)).Output;
        // The space before and the line break after make each match a whole path: "lib/ConvoyRush"
        // is not satisfied by "lib/ConvoyRush.dll". For the command, the listing also shows the
        // link's target.
        foreach (var path in new[] { "./opt/convoy-rush/convoy-rush", "./opt/convoy-rush/README.txt", "./opt/convoy-rush/lib/ConvoyRush",
                     "./opt/convoy-rush/lib/libraylib.so", "./usr/bin/convoy-rush -> /opt/convoy-rush/convoy-rush",
                     "./usr/share/applications/convoy-rush.desktop", "./usr/share/icons/hicolor/256x256/apps/convoy-rush.png" })
            Assert.Contains(" " + path + "\n", contents, StringComparison.Ordinal);
        Assert.DoesNotContain("/lib/ConvoyRush.xml", contents, StringComparison.Ordinal);

        // Extracting with -x only unpacks the files and runs no install scripts, so this folder
        // stands in for the root of the file system and nothing on the machine changes.
        var root = Directory.CreateDirectory(Path.Combine(_packages.Folder, "deb")).FullName;
        var extract = Packages.Run("dpkg-deb", root, ["-x", deb, root], Tools(), TimeSpan.FromMinutes(1));
        Assert.True(extract.ExitCode == 0, extract.Output);
        var entry = File.ReadAllLines(Path.Combine(root, "usr/share/applications/convoy-rush.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Exec=convoy-rush", entry);
        Assert.Contains("Icon=convoy-rush", entry);
        Assert.Contains("Type=Application", entry);
        var icon = PngImage.Load(Path.Combine(root, "usr/share/icons/hicolor/256x256/apps/convoy-rush.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));

        // Started from its place under opt and not through usr/bin/convoy-rush, because that link
        // has the absolute target /opt/convoy-rush/convoy-rush, which lies outside this folder.
        var (exitCode, output, shot) = Play(Path.Combine(root, "opt/convoy-rush/convoy-rush"), root);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
        AssertShowsAPicture(shot);
    }

    [PackageFact]
    public void The_Windows_zip_holds_a_windowed_program_raylib_for_Windows_and_the_README()
    {
        using var zip = ZipFile.OpenRead(_packages.Package("-win-x64.zip"));
        var top = $"convoy-rush-{Program.Version}-win-x64/";
        var program = Entry(zip, top + "ConvoyRush.exe");
        Assert.True(Entry(zip, top + "raylib.dll").Length > 0);
        Assert.True(Entry(zip, top + "ConvoyRush.dll").Length > 0);
        // The PE header's subsystem: 2 is a windowed program, 3 one that opens a console.
        var exe = Bytes(program);
        // The four bytes at 0x3C give the offset of the PE signature. The subsystem lies 0x5C = 92
        // bytes after it: 4 for the signature, 20 for the file header and 68 into the optional
        // header.
        var header = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(header + 0x5C)));
        AssertReadmeFits(zip, top, "coreclr.dll", "ConvoyRush.exe");
    }

    [PackageFact]
    public void The_macOS_zip_holds_an_app_with_its_executable_raylib_for_Apple_silicon_and_the_README()
    {
        using var zip = ZipFile.OpenRead(_packages.Package("-osx-arm64.zip"));
        var top = $"convoy-rush-{Program.Version}-osx-arm64/";
        var macos = top + "Convoy Rush.app/Contents/MacOS/";
        var program = Entry(zip, macos + "ConvoyRush");
        // The upper 16 bits of the attributes hold the Unix mode, and the mask picks the execute
        // bits of owner, group and others. Mode 755 leaves all three set and passes; 644 leaves
        // none and fails.
        Assert.True((program.ExternalAttributes >> 16 & 0b001_001_001) == 0b001_001_001, "the executable loses its execute permission when unzipped");
        var raylib = Bytes(Entry(zip, macos + "libraylib.dylib"));
        // A 64-bit Mach-O file for arm64 (CPU type 0x0100000C).
        Assert.Equal((0xFEEDFACFu, 0x0100000Cu), (BinaryPrimitives.ReadUInt32LittleEndian(raylib), BinaryPrimitives.ReadUInt32LittleEndian(raylib.AsSpan(4))));
        var plist = new StreamReader(Entry(zip, top + "Convoy Rush.app/Contents/Info.plist").Open()).ReadToEnd();
        // macOS starts the file this key names inside Contents/MacOS, so it must equal the entry
        // looked up above.
        Assert.Contains("<key>CFBundleExecutable</key><string>ConvoyRush</string>", plist, StringComparison.Ordinal);
        Assert.Contains($"<key>CFBundleShortVersionString</key><string>{Program.Version}</string>", plist, StringComparison.Ordinal);
        Assert.True(Entry(zip, top + "Convoy Rush.app/Contents/Resources/convoy-rush.icns").Length > 1000);
        var readme = AssertReadmeFits(zip, top, "Convoy Rush.app/Contents/MacOS/libcoreclr.dylib", "Convoy Rush.app");
        Assert.Contains("not notarized", readme, StringComparison.Ordinal);
        Assert.Contains("xattr -dr com.apple.quarantine", readme, StringComparison.Ordinal);
    }

    /// <summary>Starts a packaged game for a few frames as a player would (a plain environment), saving a screenshot.</summary>
    private (int ExitCode, string Output, string Shot) Play(string program, string folder)
    {
        var shot = Path.Combine(folder, "shot.png");
        var environment = PlayerEnvironment(folder);
        // Set only for runs that open a window; a missing display throws here, before the game is
        // started.
        environment["DISPLAY"] = _packages.Display ?? throw new InvalidOperationException("No display for the packaged game.");
        // The game ends by itself after 90 frames, so the two minutes are only a limit for a run
        // that hangs. Settings and screenshot both land inside the given folder.
        var result = Packages.Run(program, folder, ["--data-dir", Path.Combine(folder, "data"), "--frames", "90", "--size", "540x960", "--screenshot", shot],
            environment, TimeSpan.FromMinutes(2));
        return (result.ExitCode, result.Output, shot);
    }

    /// <summary>
    /// A home inside the temporary folder, software OpenGL, and a PATH that holds only the two tools
    /// the launcher uses: no .NET anywhere the game could look.
    /// </summary>
    private static Dictionary<string, string> PlayerEnvironment(string folder)
    {
        var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        foreach (var tool in new[] { "readlink", "dirname" })
        {
            var link = Path.Combine(bin, tool);
            // The Linux test asks for this environment twice with the same folder, and creating a
            // link that already exists would throw.
            if (!File.Exists(link))
                File.CreateSymbolicLink(link, ProgramsOnPath.Find(tool)!);
        }
        // This is the environment handed to the game, so a variable it comes to need must be added
        // here.
        return new Dictionary<string, string>
        {
            ["PATH"] = bin,
            ["HOME"] = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        };
    }

    /// <summary>
    /// For the packaging tools, unlike the game, the PATH of the test process is passed on; if it
    /// is unset they get an empty one.
    /// </summary>
    private static Dictionary<string, string> Tools() => new() { ["PATH"] = Environment.GetEnvironmentVariable("PATH") ?? "" };

    /// <summary>Not one flat colour: the road, the column and the interface are on it.</summary>
    private static void AssertShowsAPicture(string path)
    {
        var image = PngImage.Load(path);
        // Counts how often each colour occurs on every fourth pixel in both directions, which for
        // a 540 by 960 picture is 135 * 240 = 32,400 samples.
        var colours = new Dictionary<(byte, byte, byte), int>();
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
                colours[image[x, y]] = colours.GetValueOrDefault(image[x, y]) + 1;
        }
        var samples = colours.Values.Sum();
        // Both conditions are needed: a few stray colours on a blank screen pass neither, and
        // noise in one corner could exceed 50 colours while a single colour still covers 90% or
        // more.
        Assert.True(colours.Count > 50 && colours.Values.Max() < samples * 0.9,
            $"the screenshot is nearly blank: {colours.Count} colours, the commonest on {colours.Values.Max() * 100 / samples}% of it");
    }

    /// <summary>The README is there, names the program, and names the runtime to install exactly when the build does not bring its own.</summary>
    private static string AssertReadmeFits(ZipArchive zip, string top, string runtimeFile, string program)
    {
        var readme = new StreamReader(Entry(zip, top + "README.txt").Open()).ReadToEnd();
        Assert.Contains($"Convoy Rush {Program.Version}", readme, StringComparison.Ordinal);
        Assert.Contains(program, readme, StringComparison.Ordinal);
        // Whether the package brings its own runtime is judged by the runtime's native library
        // being in it, so one check serves both kinds of build. The README must then mention the
        // .NET runtime in exactly the other case.
        var selfContained = zip.GetEntry(top + runtimeFile) is not null;
        Assert.Equal(!selfContained, readme.Contains(".NET 10 Runtime", StringComparison.Ordinal));
        return readme;
    }

    /// <summary>
    /// Turns a missing entry into a test failure that names it, where the plain lookup would return
    /// null.
    /// </summary>
    private static ZipArchiveEntry Entry(ZipArchive zip, string name) =>
        zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not in the archive");

    /// <summary>
    /// A compressed entry can only be read forwards, so it is copied whole into memory for the
    /// header checks, which jump to offsets.
    /// </summary>
    private static byte[] Bytes(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
