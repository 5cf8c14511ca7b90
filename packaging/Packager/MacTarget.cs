/*
 * Completes a macOS app bundle around the published program and zips it. Publisher has already put
 * the program in ProgramFolder, inside the bundle; Package then adds the property list, the icon
 * converted by Icns and the README, and archives the root last so that the zip holds them. Package
 * is an iterator, so this work happens only as the caller enumerates the result.
 */
using System.Buffers.Binary;

namespace ConvoyRush.Packaging;

/// <summary>
/// macOS on Apple silicon: "Convoy Rush.app", a bundle with the program in Contents/MacOS and the
/// icon in Contents/Resources, beside the README, which tells how to open an app that is not notarized.
/// </summary>
internal sealed class MacTarget : Target
{
    public const string Bundle = "Convoy Rush.app";

    public override string Rid => "osx-arm64";
    public override string ProgramFolder => Bundle + "/Contents/MacOS";

    public override IEnumerable<string> Package(PublishedBuild build, string version, string output)
    {
        // Publishing into Contents/MacOS has already created this folder, so Info.plist can be
        // written straight away, while Resources has to be created first.
        var contents = Path.Combine(build.Root, Bundle, "Contents");
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        // The PNG comes from the publish output. If it is missing, the read throws an IOException,
        // which Program.Main reports as a failed build.
        File.WriteAllBytes(Path.Combine(contents, "Resources", "convoy-rush.icns"),
            Icns(File.ReadAllBytes(Path.Combine(build.ProgramFolder, "convoy-rush.png"))));
        File.WriteAllText(Path.Combine(build.Root, PlayerReadme.FileName), PlayerReadme.Write(version, build,
            start: """
                Unzip the archive and move "Convoy Rush.app" into Applications (or anywhere), then open it.
                This build is for Macs with Apple silicon (M1 and later).

                The app is not notarized by Apple, so the first time macOS refuses to open it. Open it once
                like this: Control-click (or right-click) the app, choose Open, then Open again. Where macOS
                offers no Open button (macOS 15 and later), try to open the app, then go to System Settings,
                Privacy & Security, and choose "Open Anyway" beside the line about Convoy Rush. If macOS says
                the app "is damaged", remove the download mark in Terminal and open it again:
                    xattr -dr com.apple.quarantine "/Applications/Convoy Rush.app"
                """,
            dataFolder: "~/Library/Application Support/ConvoyRush",
            logFolder: "~/Library/Application Support/ConvoyRush/Logs",
            more: """

                The options go after the program in Terminal, for example:
                    "/Applications/Convoy Rush.app/Contents/MacOS/ConvoyRush" --fullscreen
                """));

        var archive = Path.Combine(output, PackageName(version) + ".zip");
        Console.WriteLine("Writing " + Path.GetFileName(archive));
        Archives.WriteZip(build.Root, archive);
        yield return archive;
    }

    /// <summary>
    /// The version goes into the XML unescaped; Program.Build lets only digits, a dot and digits
    /// through, such as 1.1. CFBundleExecutable has to match the program's file name in
    /// Contents/MacOS, and CFBundleIconFile the icon that Package writes into Resources.
    /// </summary>
    public static string InfoPlist(string version) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleName</key><string>Convoy Rush</string>
          <key>CFBundleDisplayName</key><string>Convoy Rush</string>
          <key>CFBundleIdentifier</key><string>com.zolvex.convoyrush</string>
          <key>CFBundleExecutable</key><string>ConvoyRush</string>
          <key>CFBundleIconFile</key><string>convoy-rush.icns</string>
          <key>CFBundlePackageType</key><string>APPL</string>
          <key>CFBundleShortVersionString</key><string>{version}</string>
          <key>CFBundleVersion</key><string>{version}</string>
          <key>LSApplicationCategoryType</key><string>public.app-category.arcade-games</string>
          <key>NSHighResolutionCapable</key><true/>
        </dict>
        </plist>

        """.ReplaceLineEndings("\n");

    /// <summary>An icon file holding the 256×256 PNG as it is (the "ic08" entry).</summary>
    public static byte[] Icns(byte[] png256)
    {
        // Sixteen bytes precede the PNG: the file's type and length, then the entry's type and
        // length, four bytes each.
        var icns = new byte[16 + png256.Length];
        "icns"u8.CopyTo(icns);
        // Lengths are big-endian and count their own headers. For a 1000-byte PNG the file length
        // is 1016.
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), icns.Length);
        "ic08"u8.CopyTo(icns.AsSpan(8));
        // The entry's length leaves out the file header but includes its own 8 bytes: 1008 for
        // that PNG.
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(12), 8 + png256.Length);
        png256.CopyTo(icns, 16);
        return icns;
    }
}
