/*
 * Writes the player's README beside the published Windows program and zips the folder, lazily as
 * the caller enumerates Package; as MustBeSelfContained keeps its default, the build may be
 * framework-dependent, and the README then names the runtimes to install.
 */
namespace ConvoyRush.Packaging;

/// <summary>Windows: the program (a windowed one, with no console beside it) and the README in one folder.</summary>
internal sealed class WindowsTarget : Target
{
    public override string Rid => "win-x64";
    /// <summary>
    /// Path.Combine with an empty part returns the root itself, so the program lands directly
    /// beside the README.
    /// </summary>
    public override string ProgramFolder => "";

    public override IEnumerable<string> Package(PublishedBuild build, string version, string output)
    {
        // The line endings are replaced on the finished text, so the shared template's lines
        // become CRLF as well as the passages given here.
        File.WriteAllText(Path.Combine(build.Root, PlayerReadme.FileName), PlayerReadme.Write(version, build,
            start: """
                Unzip the archive anywhere (not inside the zip viewer) and double-click ConvoyRush.exe in its
                folder. Windows may warn that it protected your PC from an unrecognised app: choose "More info",
                then "Run anyway". For a shortcut, right-click ConvoyRush.exe and choose "Send to", "Desktop".
                """,
            dataFolder: @"%LOCALAPPDATA%\ConvoyRush",
            logFolder: @"%LOCALAPPDATA%\ConvoyRush\Logs",
            more: """

                The options go after the program's name in a shortcut's Target or a command prompt, for
                example: ConvoyRush.exe --fullscreen. The game is a windowed program, so --version and --help
                print only into a file: ConvoyRush.exe --help > help.txt
                """).ReplaceLineEndings("\r\n"));

        var archive = Path.Combine(output, PackageName(version) + ".zip");
        Console.WriteLine("Writing " + Path.GetFileName(archive));
        Archives.WriteZip(build.Root, archive);
        yield return archive;
    }
}
