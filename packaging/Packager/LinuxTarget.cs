/*
 * Turns a published Linux program into packages: Package writes the launcher script and README
 * into the build's root, packs that root as a .tar.gz and, where dpkg-deb is on the PATH, adds a
 * .deb. Package is an iterator, so it writes nothing until its result is enumerated, which
 * Program.Build does with AddRange before it deletes the staging folder. The launcher and README
 * have to be in place before the archive is written from the same folder.
 */
namespace ConvoyRush.Packaging;

/// <summary>
/// Linux: the archive's folder holds the launcher `convoy-rush`, the README and the program in lib/;
/// the .deb puts the same folder under /opt/convoy-rush, with the command, the menu entry and the icon.
/// </summary>
internal sealed class LinuxTarget : Target
{
    public const string Launcher = "convoy-rush";

    public override string Rid => "linux-x64";
    public override string ProgramFolder => "lib";
    /// <summary>
    /// Makes Publisher.Publish throw when the runtime pack cannot be restored, where other targets
    /// fall back to a framework-dependent build.
    /// </summary>
    public override bool MustBeSelfContained => true;

    public override IEnumerable<string> Package(PublishedBuild build, string version, string output)
    {
        var launcher = Path.Combine(build.Root, Launcher);
        // LF endings matter here: a carriage return after /bin/sh would count as part of the
        // interpreter's name.
        File.WriteAllText(launcher, """
            #!/bin/sh
            # Starts Convoy Rush from wherever its folder is; a link to this file (such as the installed
            # convoy-rush command) is followed to it.
            here=$(dirname "$(readlink -f "$0")")
            exec "$here/lib/ConvoyRush" "$@"

            """.ReplaceLineEndings("\n"));
        // WriteAllText gives a new file no execute permission, so the mode is set afterwards, and
        // before archiving.
        File.SetUnixFileMode(launcher, Archives.ProgramMode);
        File.WriteAllText(Path.Combine(build.Root, PlayerReadme.FileName), PlayerReadme.Write(version, build,
            start: """
                From the archive: unpack it anywhere and run ./convoy-rush in its folder.
                From the .deb: install it with "sudo apt install ./convoy-rush_VERSION_amd64.deb", then start
                Convoy Rush from the desktop's menu, or type convoy-rush.
                The game needs OpenGL 3.3 (any current graphics driver, or Mesa) and an X display (XWayland
                on a Wayland desktop).
                """.Replace("VERSION", version, StringComparison.Ordinal),
            dataFolder: "~/.local/share/ConvoyRush (or $XDG_DATA_HOME/ConvoyRush)",
            logFolder: "~/.local/state/ConvoyRush (or $XDG_STATE_HOME/ConvoyRush)",
            more: ""));

        var archive = Path.Combine(output, PackageName(version) + ".tar.gz");
        Console.WriteLine("Writing " + Path.GetFileName(archive));
        Archives.WriteTarGz(build.Root, archive);
        yield return archive;

        // A missing dpkg-deb is no failure: the .tar.gz already yielded still counts as written.
        if (!Tool.OnPath("dpkg-deb"))
        {
            Console.WriteLine("Skipped the .deb: dpkg-deb is not installed (it comes with Debian's dpkg).");
            yield break;
        }
        var deb = Path.Combine(output, $"convoy-rush_{version}_amd64.deb");
        Console.WriteLine("Writing " + Path.GetFileName(deb));
        DebianPackage.Write(build, version, deb);
        yield return deb;
    }
}
