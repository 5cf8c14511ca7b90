/*
 * Checks how the game's version text becomes the float sent to the backend, and that --version is
 * an option of its own. The version is held to digits, a dot and digits because the parser yields
 * 0 for other shapes tested here, and the version used when none is known must read as 1.
 */
using System.Text.RegularExpressions;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Desktop.Tests;

public class VersionTests
{
    [Fact]
    public void The_game_version_and_the_fallback_reach_the_backend_as_plain_numbers()
    {
        Assert.Matches(new Regex(@"^[0-9]+\.[0-9]+$"), Program.Version);
        Assert.Equal(float.Parse(Program.Version, System.Globalization.CultureInfo.InvariantCulture), ZolGmConfig.ParseClientVersion(Program.Version));
        Assert.True(ZolGmConfig.ParseClientVersion(Program.Version) >= 1f);

        var fallback = DesktopApplicationServices.VersionOf(null);
        Assert.Equal(1f, ZolGmConfig.ParseClientVersion(fallback));
        Assert.Equal(fallback, new HeadlessApplicationServices().Version);
    }

    /// <summary>
    /// One dot parses as a plain float, so "2.10" becomes 2.1 and its last zero is lost. Two dots
    /// or empty text give 0, not an exception.
    /// </summary>
    [Theory]
    [InlineData("1.1", 1.1f)]
    [InlineData("2.10", 2.1f)]
    [InlineData("1.1.0", 0f)]
    [InlineData("", 0f)]
    public void A_version_with_two_dots_reaches_the_backend_as_zero(string text, float sent) =>
        Assert.Equal(sent, ZolGmConfig.ParseClientVersion(text));

    [Fact]
    public void Version_is_an_option_of_its_own()
    {
        Assert.True(CommandLine.Parse(["--version"], out _)!.Version);
        Assert.Contains("--version", CommandLine.Usage);
    }
}
