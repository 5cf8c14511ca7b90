/*
 * Runs the game as a child process and judges it from outside, by its exit code, error text, saved
 * files and screenshots. The test framework makes a new instance for each case, so the temporary
 * folder set up at construction and deleted in Dispose belongs to one case alone. Runs within one
 * test share a data folder there, which is how a second run picks up the window size the first one
 * left. The option checks run without a display, while the other tests start a virtual one first.
 */
namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>
/// What the window and the files named on the command line do at their limits: paths that name the
/// wrong kind of thing, a screenshot that cannot be written, a window larger than the screen, and a
/// display that goes away while the game runs.
/// </summary>
public sealed class WindowLimitTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-limits-").FullName;

    public WindowLimitTests()
    {
        // The folder carries an image's name and the regular file stands where a parent folder is
        // expected, so in both cases the path looks right and only the kind of thing on disk is
        // wrong.
        Directory.CreateDirectory(Path.Combine(_folder, "shots.png"));
        File.WriteAllText(Path.Combine(_folder, "file"), "not a folder");
    }

    private string Data => Path.Combine(_folder, "data");

    /// <summary>
    /// The rows are static while the folder is made per instance, so they hold a {folder}
    /// placeholder that the test fills in. The third value is a fragment of the expected message,
    /// not the whole of it.
    /// </summary>
    public static TheoryData<string, string, string> WrongKind => new()
    {
        { "--screenshot", ".png", "no file name" },
        { "--screenshot", "{folder}/shots.png", "is a folder" },
        { "--screenshot", "{folder}/file/shot.png", "is a file, not a folder" },
        { "--script", "{folder}", "is a folder" },
        { "--script", "/dev/zero", "a device, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(WrongKind))]
    public void A_file_option_naming_the_wrong_kind_of_thing_exits_with_two_before_any_frame(string option, string value, string reason)
    {
        // Rows without the placeholder, such as ".png" and "/dev/zero", pass through unchanged.
        var path = value.Replace("{folder}", _folder, StringComparison.Ordinal);
        // No display: had the app gone past the check, it would have failed on the window with 1.
        var result = AppProcess.Run(null, [option, path, "--frames", "5", "--data-dir", Data]);

        Assert.Equal(2, result.ExitCode);
        // The reason has to stand in the first line, behind the option's name, so later output
        // can't satisfy the check.
        var first = result.Error.Split('\n')[0];
        Assert.StartsWith(option + ": ", first, StringComparison.Ordinal);
        Assert.Contains(reason, first, StringComparison.Ordinal);
        Assert.False(File.Exists(".png"), "a screenshot named only by its extension was written");
    }

    [WindowFact]
    public void A_screenshot_that_fails_to_write_ends_the_run_non_zero_after_the_game_has_saved()
    {
        using var display = new VirtualDisplay();
        // The folder is fine, so only the write itself can fail: the device refuses every byte.
        var shot = Path.Combine(_folder, "full.png");
        // Opening the link works and writing through it fails as if the disk were full, which gets
        // the run past the path checks and its frames before anything goes wrong.
        File.CreateSymbolicLink(shot, "/dev/full");
        var result = AppProcess.Run(display.Display, ["--frames", "3", "--screenshot", shot, "--data-dir", Data]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"could not be written to '{shot}'", result.Error, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(Data, "preferences.txt")), "the quit save did not run");
    }

    [XvfbFact]
    public void A_size_larger_than_the_screen_is_limited_to_it_and_never_remembered_larger()
    {
        using var display = new VirtualDisplay(own: true);
        var first = Path.Combine(_folder, "first.png");
        var asked = AppProcess.Run(display.Display, ["--size", "16384x16384", "--frames", "2", "--screenshot", first, "--data-dir", Data]);
        Assert.True(asked.ExitCode == 0, asked.Error);
        var image = PngImage.Load(first);
        // The request is square, so limiting it to 1280x1024 with its shape kept leaves at most
        // 1024 on both sides.
        Assert.True(image.Width <= 1280 && image.Height <= 1024, $"a {image.Width}x{image.Height} window on a 1280x1024 screen");
        Assert.Equal(image.Width, image.Height);

        var second = Path.Combine(_folder, "second.png");
        // No size is given this time, so the window depends on what the first run left in the
        // shared data folder.
        var remembered = AppProcess.Run(display.Display, ["--frames", "2", "--screenshot", second, "--data-dir", Data]);
        Assert.True(remembered.ExitCode == 0, remembered.Error);
        var again = PngImage.Load(second);
        Assert.Equal((image.Width, image.Height), (again.Width, again.Height));
    }

    [XvfbFact]
    public void A_size_remembered_from_a_larger_screen_is_limited_on_a_smaller_one()
    {
        // The inner scope ends the large display before the small one starts. The asked 2000x1800
        // fits on 2560x2048, so the first run has no need to limit it.
        using (var large = new VirtualDisplay(own: true, screen: "2560x2048"))
        {
            var first = AppProcess.Run(large.Display, ["--size", "2000x1800", "--frames", "2", "--data-dir", Data]);
            Assert.True(first.ExitCode == 0, first.Error);
        }
        using var small = new VirtualDisplay(own: true);
        var shot = Path.Combine(_folder, "small.png");
        var result = AppProcess.Run(small.Display, ["--frames", "2", "--screenshot", shot, "--data-dir", Data]);
        Assert.True(result.ExitCode == 0, result.Error);
        // The height sets the factor: 1024 / 1800 is about 0.569, and 2000 times that is 1137.8,
        // whose fraction is dropped to give 1137.
        var image = PngImage.Load(shot);
        // Scaled to the screen's height with its shape kept.
        Assert.Equal((1137, 1024), (image.Width, image.Height));
    }

    [XvfbFact]
    public void When_the_display_goes_away_the_game_ends_with_a_message_and_a_non_zero_exit()
    {
        // Not a using declaration, because the test itself takes the display away halfway through.
        // The finally block disposes it again, so Dispose has to bear a second call.
        var display = new VirtualDisplay(own: true);
        using var app = AppProcess.Start(display.Display, ["--frames", "100000", "--data-dir", Data]);
        var errors = app.StandardError.ReadToEndAsync();
        try
        {
            // The level's first transition starts once the window is open and the frames run.
            var running = false;
            // ReadLine gives null once the game closes its output, so a game that ends early
            // leaves the loop with running still false instead of hanging the test.
            while (!running && app.StandardOutput.ReadLine() is { } line)
                running = line.Contains("Begin TRANSITION", StringComparison.Ordinal);
            if (!running)
                Assert.Fail($"the game did not start: {errors.GetAwaiter().GetResult()}");
            // Output is drained to the end from here on; an unread pipe could fill up and block
            // the game before it notices the lost display.
            var output = app.StandardOutput.ReadToEndAsync();

            display.Dispose();

            // The wait is bounded so that a game that runs on fails the test, and ExitCode may be
            // read only after the process has ended.
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the game ran on without its display");
            Assert.Equal(1, app.ExitCode);
            Assert.Contains("The display went away", errors.GetAwaiter().GetResult(), StringComparison.Ordinal);
            _ = output.GetAwaiter().GetResult();
            var log = File.ReadAllText(Path.Combine(Data, "logs", "convoyrush.log"));
            Assert.Contains("[Error] The display went away", log, StringComparison.Ordinal);
        }
        finally
        {
            // Reached with a live process when a check above failed; after a normal exit there is
            // nothing to kill.
            if (!app.HasExited)
                app.Kill(entireProcessTree: true);
            display.Dispose();
        }
    }

    public void Dispose()
    {
        // A folder that can't be removed must not turn a passed test into a failed one. The
        // recursive delete removes the link to the device, not the device.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
