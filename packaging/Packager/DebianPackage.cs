namespace ConvoyRush.Packaging;

/// <summary>
/// The .deb, built with dpkg-deb: the Linux build under /opt/convoy-rush, the convoy-rush command,
/// a menu entry and the icon in the hicolor theme. It depends on what raylib loads at run time
/// (OpenGL and the X libraries) and on what .NET needs (the C++ runtime, ICU, which stays for the
/// player's language, and OpenSSL); alternatives cover the names these have across releases.
/// </summary>
internal static class DebianPackage
{
    public const string Name = "convoy-rush";
    public const string InstallFolder = "opt/convoy-rush";
    public const string IconPath = "usr/share/icons/hicolor/256x256/apps/convoy-rush.png";
    public const string DesktopEntryPath = "usr/share/applications/convoy-rush.desktop";

    public const string Depends =
        "libc6, libgcc-s1, libstdc++6, libicu76 | libicu74 | libicu72 | libicu70 | libicu67, libssl3t64 | libssl3, " +
        "libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6";

    public static void Write(PublishedBuild build, string version, string path)
    {
        var root = build.Root + "-deb";
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
        var icon = File.ReadAllBytes(Path.Combine(build.ProgramFolder, "convoy-rush.png"));
        var install = Path.Combine(root, InstallFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(install)!);
        Directory.Move(build.Root, install);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "usr", "bin"));
            File.CreateSymbolicLink(Path.Combine(root, "usr", "bin", Name), "/" + InstallFolder + "/" + LinuxTarget.Launcher);
            Place(root, IconPath, icon);
            Place(root, DesktopEntryPath, System.Text.Encoding.UTF8.GetBytes(DesktopEntry(version)));
            var sizeKiB = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Sum(f => (new FileInfo(f).Length + 1023) / 1024);
            Place(root, "DEBIAN/control", System.Text.Encoding.UTF8.GetBytes(Control(version, sizeKiB)));
            NormaliseModes(root);
            // gzip at its usual level: xz takes minutes on a build this size, and every dpkg reads gzip.
            var (exitCode, output) = Tool.Run("dpkg-deb", root, ["--root-owner-group", "-Zgzip", "-z6", "--build", root, path]);
            if (exitCode != 0)
                throw new PackagingException($"dpkg-deb could not build {Path.GetFileName(path)}:\n{output}");
        }
        finally
        {
            Directory.Move(install, build.Root);
            Directory.Delete(root, recursive: true);
        }
    }

    public static string Control(string version, long installedSizeKiB) => $"""
        Package: {Name}
        Version: {version}
        Architecture: amd64
        Maintainer: Convoy Rush developers <convoy-rush@zolvex.invalid>
        Installed-Size: {installedSizeKiB}
        Depends: {Depends}
        Section: games
        Priority: optional
        Description: casual 3D runner game
         Steer a column of vehicles with the mouse: collect parts, dodge obstacles, fill
         deposits, upgrade at gates and run onto a multiplier finish. Coins buy upgrades,
         and a leaderboard shows the climb.

        """.ReplaceLineEndings("\n");

    public static string DesktopEntry(string version) => $"""
        [Desktop Entry]
        Type=Application
        Name=Convoy Rush
        GenericName=Runner game
        Comment=Steer a column of vehicles down the road, dodge obstacles and upgrade at the gates
        Exec={Name}
        Icon={Name}
        Terminal=false
        Categories=Game;ArcadeGame;
        StartupWMClass=Convoy Rush {version}

        """.ReplaceLineEndings("\n");

    private static void Place(string root, string relative, byte[] content)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    /// <summary>dpkg-deb takes the modes as they are on disk; a umask of 077 would make the game root's alone.</summary>
    private static void NormaliseModes(string root)
    {
        foreach (var (source, _, isDirectory) in Archives.Walk(root, ""))
        {
            if (!isDirectory && File.ResolveLinkTarget(source, returnFinalTarget: false) is not null)
                continue;
            File.SetUnixFileMode(source, Archives.ModeOf(source, isDirectory));
        }
    }
}
