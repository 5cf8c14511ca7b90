/*
 * Runs the app with data folders that are unusable, fail at save time or hold a value of the wrong
 * type, and checks what it reports and how it exits. A chosen folder that cannot be used gives
 * exit code 2, a failed save at quit gives 1, and an unusable default folder still gives 0 after a
 * warning. Each test gets its own temporary folder, holding a plain file that stands in the way
 * where a folder is wanted.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;

namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>The data folder is checked at start: a chosen one that cannot be used stops the app, the user's own one only stops progress being kept.</summary>
public sealed class DataFolderTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-data-").FullName;

    public DataFolderTests(DisplayFixture display)
    {
        _display = display;
        // The rows of Unusable and the default folder test name this file by its relative path, so
        // it has to exist before the test body runs.
        File.WriteAllText(Path.Combine(_folder, "file"), "not a folder");
    }

    /// <summary>
    /// The paths are relative because this static data is read without a test instance, and so
    /// without its folder. The third row is 5,000 characters long, over Linux's usual 4,096 for a
    /// path; the fourth is one name of 300, over the usual 255 for a single name.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "file", "it is a file, not a folder" },
        { Path.Combine("file", "sub"), "is a file, so no folder can be made inside it" },
        { string.Concat(Enumerable.Repeat("long/", 1000)), "the path is too long" },
        { new string('n', 300), "the path is too long" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_data_dir_that_cannot_be_used_exits_with_two_and_the_reason_before_the_window_opens(string relative, string reason)
    {
        // No display: had the app gone past the check, it would fail on the window instead.
        var result = AppProcess.Run(null, ["--data-dir", Path.Combine(_folder, relative), "--frames", "5"]);

        Assert.Equal(2, result.ExitCode);
        // Only the first line is examined, so the reason has to come before anything else on the
        // error stream.
        var first = result.Error.Split('\n')[0];
        Assert.StartsWith("--data-dir: the folder '", first, StringComparison.Ordinal);
        Assert.Contains(reason, first, StringComparison.OrdinalIgnoreCase);
        // With the 5,000-character row this holds only when the message shortens the path.
        Assert.True(first.Length < 400, "the message quotes the whole path");
        // "long" is the first segment of the overlong path, so it would exist if folders had been
        // created one by one before the failure.
        Assert.False(Directory.Exists(Path.Combine(_folder, "long")), "a folder was made on the way to a path that is too long");
    }

    [WindowFact]
    public void A_default_data_folder_that_cannot_be_used_is_named_once_and_the_game_plays_without_keeping_progress()
    {
        var shot = Path.Combine(_folder, "shot.png");
        // No --data-dir is given, so the app works out its default folder from XDG_DATA_HOME,
        // which points at the plain file. XDG_STATE_HOME stays usable, and the log is read from
        // there below.
        var result = AppProcess.Run(_display.Display, ["--frames", "30", "--frame-time", "0.0166667", "--size", "540x960", "--screenshot", shot],
            environment: new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = Path.Combine(_folder, "file"),
                ["XDG_STATE_HOME"] = Path.Combine(_folder, "state"),
            });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // Single fails on no match and on two, so the warning must appear on exactly one line.
        Assert.Single(result.Error.Split('\n'), l => l.Contains("progress will NOT be kept", StringComparison.Ordinal));
        Assert.DoesNotContain("Could NOT", result.Error + result.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot));
        Assert.Contains("progress will NOT be kept", File.ReadAllText(Path.Combine(_folder, "state", "ConvoyRush", "convoyrush.log")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_save_at_quit_that_fails_is_named_on_the_error_stream_and_exits_with_one()
    {
        // The blocking folder is given a child so that it is not empty, and a plain delete would
        // not clear it out of the way.
        var data = Path.Combine(_folder, "data");
        // A folder where the save writes its temporary file: the save fails as on a full disk.
        Directory.CreateDirectory(Path.Combine(data, "preferences.txt.tmp", "inside"));
        var result = AppProcess.Run(_display.Display, ["--data-dir", data, "--frames", "5", "--frame-time", "0.0166667", "--size", "540x960"]);

        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains("could NOT save the preferences", result.Error, StringComparison.Ordinal);
        Assert.Contains("progress of this run is NOT kept", result.Error, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_remembered_window_size_of_the_wrong_type_is_replaced_after_a_warning_and_a_kept_copy()
    {
        var data = Path.Combine(_folder, "data");
        // Stores the width as a String through the app's own preferences class, so the file itself
        // is well formed and only the type is wrong.
        var seed = new FilePreferences(data, new MemoryLogSink());
        seed.SetString("DesktopWindowWidth", "540");
        seed.Save();
        var result = AppProcess.Run(_display.Display, ["--data-dir", data, "--frames", "3", "--frame-time", "0.0166667", "--scene", "sandbox"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Single(Directory.GetFiles(data, FilePreferences.FileName + ".corrupt-*"));
        var log = File.ReadAllText(Directory.GetFiles(data, FileLogSink.FileName, SearchOption.AllDirectories).Single());
        Assert.Contains("Key DesktopWindowWidth is NOT a Int but a String", log, StringComparison.Ordinal);
        // A new instance reads the file again, which shows that the app saved the width back as an
        // Int; the seed object would still hold the String.
        Assert.Equal(PreferenceType.Int, new FilePreferences(data, new MemoryLogSink()).TypeOf("DesktopWindowWidth"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
