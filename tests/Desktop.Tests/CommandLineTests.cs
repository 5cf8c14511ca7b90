/*
 * Checks CommandLine.Parse from outside: a test hands it an argument array, then compares the
 * returned options or, where the result must be null, looks for a fragment in the error. Good
 * input yields options and a null error, bad input a null result and a message. One test also
 * holds the option table, the README's table and the usage text together, so an option added in
 * one place only fails here.
 */
namespace ConvoyRush.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // The capital X in 720X1280 is deliberate: the size separator is matched without case.
        // Zero is accepted for --fps and --seed, while --frames starts at 1.
        var options = CommandLine.Parse(
            ["--scene", "sandbox", "--frames", "30", "--screenshot", "out/shot.png", "--size", "720X1280", "--fullscreen",
             "--fps", "0", "--data-dir", "run-data", "--script", "s.txt", "--frame-time", "0.02", "--creative", "--debug",
             "--seed", "0", "--record", "run.txt"], out var error);
        Assert.Null(error);
        Assert.Equal(new DesktopOptions
        {
            Scene = "sandbox", Frames = 30, ScreenshotPath = "out/shot.png", Width = 720, Height = 1280, FullScreen = true,
            Fps = 0, DataDir = "run-data", ScriptPath = "s.txt", FrameTime = 0.02, Creative = true, Debug = true,
            Seed = 0, RecordPath = "run.txt",
        }, options);
    }

    /// <summary>
    /// The third value is a fragment the error must contain. 2147483648 is one above int.MaxValue,
    /// so it must be reported as out of range and not wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--size", "540", "--size")]
    [InlineData("--size", "10x10", "--size")]
    [InlineData("--fps", "fast", "--fps")]
    [InlineData("--screenshot", "shot.jpg", ".png")]
    [InlineData("--frame-time", "0", "--frame-time")]
    [InlineData("--scene", null, "--scene")]
    [InlineData("--seed", "-1", "--seed")]
    [InlineData("--seed", "2147483648", "--seed")]
    [InlineData("--record", null, "--record")]
    [InlineData("--bogus", null, "'--bogus'")]
    [InlineData("--data-dir", "", "not empty or blank")]
    [InlineData("--data-dir", " ", "not empty or blank")]
    [InlineData("--data-dir", "\t", "not empty or blank")]
    [InlineData("--level", "2147483648", "from 1 to 2147483647")]
    [InlineData("--coins", "2147483648", "from 0 to 2147483647")]
    [InlineData("--frames", "99999999999", "from 1 to 2147483647")]
    public void BadArgumentsAreNamed(string option, string? value, string named)
    {
        // Null means the option comes last with nothing after it; an empty string is passed on as
        // a real, empty argument.
        string[] args = value is null ? [option] : [option, value];
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(named, error);
    }

    [Fact]
    public void TheReadmeListsEveryOptionOfTheTableWithItsValue()
    {
        var readme = File.ReadAllLines(Path.Combine(Repository.Root, "README.md"));
        // An option without a value leaves group 2 empty, so it is listed with a trailing space,
        // as in "--debug ", just as the table side builds it.
        var listed = readme.Select(line => System.Text.RegularExpressions.Regex.Match(line, @"^\| `(--[a-z-]+)(?: ([^`]+))?` \|"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value + " " + m.Groups[2].Value).ToList();
        var options = CommandLine.Options.Select(o => o.Name + " " + o.Value).ToList();
        // Both sides are sorted, so README rows may stand in any order, but a missing, extra or
        // doubled row fails.
        Assert.Equal(options.Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
        Assert.All(CommandLine.Options, o => Assert.Contains("  " + o.Name, CommandLine.Usage, StringComparison.Ordinal));
    }

    [Fact]
    public void AnEnormousArgumentIsQuotedCut()
    {
        // Two dashes and 100,000 letters make the 100,002 characters the message must report.
        Assert.Null(CommandLine.Parse(["--" + new string('x', 100_000)], out var error));
        Assert.InRange(error!.Length, 1, 120);
        Assert.Contains("(100002 characters)", error);
    }

    [Fact]
    public void OptionThatTakesAValueDoesNotSwallowTheNextOption()
    {
        Assert.Null(CommandLine.Parse(["--data-dir", "--fullscreen"], out var error));
        Assert.Contains("--data-dir", error);
    }
}
