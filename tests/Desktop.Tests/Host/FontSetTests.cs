/*
 * Checks that FontSet refuses a folder without its fonts and that the default font folder holds
 * both font files and their licence text.
 */
using ConvoyRush.Engine.Raylib;

namespace ConvoyRush.Desktop.Tests.Host;

public class FontSetTests
{
    [Fact]
    public void MissingFontIsAStartupErrorThatNamesTheFile()
    {
        var folder = Directory.CreateTempSubdirectory("convoy-fonts-").FullName;
        try
        {
            var error = Assert.Throws<HostStartupException>(() => { _ = FontSet.Prepare(folder); });
            Assert.Contains(Path.Combine(folder, FontSet.RegularFile), error.Message);
        }
        finally
        {
            // This delete is not recursive, so it also throws if Prepare left anything in the
            // folder.
            Directory.Delete(folder);
        }
    }

    [Fact]
    public void ShippedFontsCarryTheirLicenceNextToThem()
    {
        var fonts = FontSet.DefaultDirectory;
        Assert.True(File.Exists(Path.Combine(fonts, FontSet.RegularFile)));
        Assert.True(File.Exists(Path.Combine(fonts, FontSet.BoldFile)));
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(fonts, "LICENSE-DejaVu.txt")));
    }
}
