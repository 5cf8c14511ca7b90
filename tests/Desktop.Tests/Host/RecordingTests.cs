/*
 * Checks that a run written by InputRecorder can be read back by InputScript with the same header,
 * steps and frame times. A recorder is given its size with Start, then takes times, pointer moves
 * and keys per frame, and Flush closes the frame. The text goes to a file given at construction,
 * or to a new file in a replay folder when SaveReplay is called. Other tests feed InputScript
 * recordings that are cut short or damaged. Each test has its own temporary folder and in-memory
 * log.
 */
using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Raylib;

namespace ConvoyRush.Desktop.Tests.Host;

public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-recording-").FullName;
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Builds a fresh header on every read. The string preference holds a tab, a line break, quotes
    /// and a '#', which would break the line-based, tab-separated header if they were written
    /// unescaped.
    /// </summary>
    private static RecordingHeader Header => new()
    {
        Seed = 77,
        Width = 360,
        Height = 640,
        Arguments = ["--level", "3", "--creative"],
        Online = true,
        Preferences = new Dictionary<string, PreferenceValue>
        {
            ["CurrencyAmount"] = new(PreferenceType.Int, -5, 0f, null),
            ["Volume"] = new(PreferenceType.Float, 0, 0.1f, null),
            ["gmRemote"] = new(PreferenceType.String, 0, 0f, "{\"a\":\"tab\there\nline\"} # not a comment"),
        },
    };

    [Fact]
    public void A_recording_reads_back_as_the_script_and_header_it_was_written_from()
    {
        // The scale of a window 506 wide, by which game positions do not all divide back exactly.
        const float scale = 506f / 1080f;
        var path = Path.Combine(_folder, "run.txt");
        // The block ends before the file is read, so the recorder has been disposed and its file
        // closed by then.
        using (var recorder = new InputRecorder(Header, path, null, _log))
        {
            // This size replaces the header's 360 by 640: the header read back below must say 540
            // by 960.
            recorder.Start(540, 960);
            recorder.Time(1, 0.016666666666666666);
            recorder.Pointer(1, ScriptAction.Down, new(15.17f, 7.77f), scale);
            recorder.Key(1, ScriptAction.KeyDown, Key.Space);
            recorder.Time(2, 0.016666666666666666);
            // A real pointer can leave the game area on every side.
            recorder.Pointer(2, ScriptAction.Move, new(-12f, 2000f), scale);
            recorder.Key(2, ScriptAction.KeyUp, Key.Space);
            recorder.Time(3, 0.0333);
            recorder.Pointer(3, ScriptAction.Up, new(0.1f, 123.456f), scale);
            recorder.Flush();
        }

        var text = File.ReadAllText(path);
        // A time is written only when it changes: frames 1 and 2 share one line and frame 3 adds
        // the second, giving two lines for three frames.
        Assert.Equal(2, text.Split('\n').Count(line => line.EndsWith(" time 0.016666666666666666", StringComparison.Ordinal) || line.EndsWith(" time 0.0333", StringComparison.Ordinal)));
        var script = InputScript.Parse(text, "run.txt");
        var header = script.Recording!;
        Assert.Equal((77, 540, 960, true), (header.Seed, header.Width, header.Height, header.Online));
        Assert.Equal(["--level", "3", "--creative"], header.Arguments);
        // Sorted by key on both sides because the order of the preferences is not part of the
        // promise.
        Assert.Equal(Header.Preferences.OrderBy(p => p.Key), header.Preferences.OrderBy(p => p.Key));

        Assert.Equal([ScriptAction.Down, ScriptAction.KeyDown, ScriptAction.Move, ScriptAction.KeyUp, ScriptAction.Up], script.Steps.Select(s => s.Action));
        // Played back at the same scale, every position inside the reference is the recorded one, bit for bit.
        Assert.Equal(new Vector2(15.17f, 7.77f), script.Steps[0].ScaledBy(scale));
        // Steps[4] is the release on frame 3; the two moves in between were a key and an
        // out-of-area pointer.
        Assert.Equal(new Vector2(0.1f, 123.456f), script.Steps[4].ScaledBy(scale));
        // At this scale (-12, 2000) is about (-25.6, 4269) in reference units, so it is clamped to
        // the left and bottom edges, 0 and 1920.
        Assert.Equal(new Vector2(0f, 1920f), script.Steps[2].Position);
        Assert.Equal("Space", script.Steps[1].Key);
        // Frame 4 has no time line of its own, so it keeps the last one, 0.0333.
        Assert.Equal([0.016666666666666666, 0.016666666666666666, 0.0333, 0.0333], [.. Enumerable.Range(1, 4).Select(f => script.TimeStepAt(f)!.Value)]);
    }

    [Fact]
    public void A_recording_cut_short_mid_line_replays_up_to_its_last_whole_line_while_a_hand_script_keeps_its_last_line()
    {
        // The last line has no line break, so it may be the start of a longer number: "20 2" could
        // have been "20 200". In a recording such a line is dropped, even though it parses.
        var recording = Header.Write() + "1 time 0.02\n5 down 10 10\n9 move 20 2";
        var cut = InputScript.Parse(recording, "cut.txt");
        Assert.Equal([5], cut.Steps.Select(s => s.Frame));

        var header = Header.Write();
        // Cutting seven characters ends the text inside the header; the seed, which stands before
        // the cut, must still be read.
        var inHeader = InputScript.Parse(header[..(header.Length - 7)], "cut.txt");
        Assert.Empty(inHeader.Steps);
        Assert.Equal(77, inHeader.Recording!.Seed);

        // Without the recording header a missing final line break is normal, so frame 9 stays.
        Assert.Equal([5, 9], InputScript.Parse("5 down 10 10\n9 move 20 2", "hand.txt").Steps.Select(s => s.Frame));
    }

    public static TheoryData<string, string> BadRecordings => new()
    {
        { RecordingHeader.FirstLine + "\n# size 540x960\n1 time 0.02\n", "no seed line" },
        { RecordingHeader.FirstLine + "\n# seed 1\n# seed x\n# size 540x960\n", "line 3: the seed 'x'" },
        { RecordingHeader.FirstLine + "\n# seed 1\n# size 540\n", "line 3: the size '540'" },
        { RecordingHeader.FirstLine + "\n# seed 1\n# size 540x960\n# pref i\tLevel\tmany\n", "line 4 has an unknown type or a bad value" },
        { RecordingHeader.FirstLine + "\n# seed 1\n# size 540x960\n1 time -1\n", "time '-1'" },
        { RecordingHeader.FirstLine + "\n# seed 1\n# size 540x960\n1 time NaN\n", "time 'NaN'" },
        { RecordingHeader.FirstLine + "\n# seed 1\n# size 540x960\n1 keydown Esc\n", "unknown key 'Esc'" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_damaged_recording_is_refused_with_what_is_wrong(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, "bad.txt"));
        Assert.Contains(expected, error.Message);
        Assert.Contains("bad.txt", error.Message);
    }

    [Fact]
    public void Save_replay_writes_the_run_so_far_to_a_new_file_in_the_replay_folder_and_logs_its_path()
    {
        // A fixed clock makes the file name predictable: 23:05:09 becomes 230509.
        var dates = new FixedDate(new DateTimeOffset(2026, 12, 30, 23, 5, 9, TimeSpan.Zero));
        var replays = Path.Combine(_folder, "data", "replays");
        // With no path but a replay folder, the run is saved only when SaveReplay asks for it.
        using var recorder = new InputRecorder(Header, null, replays, _log, dates);
        recorder.Start(540, 960);
        recorder.Time(1, 0.02);
        recorder.Pointer(1, ScriptAction.Down, new(100f, 200f), 0.5f);
        recorder.Flush();
        // Not yet flushed: the frame in progress is not part of the run so far.
        recorder.Pointer(2, ScriptAction.Up, new(100f, 200f), 0.5f);

        var first = recorder.SaveReplay();
        // The clock has not moved, so the plain name is taken and the second file gets "-2"
        // instead of overwriting the first.
        var second = recorder.SaveReplay();

        Assert.Equal(Path.Combine(replays, "replay-20261230-230509.txt"), first);
        Assert.Equal(Path.Combine(replays, "replay-20261230-230509-2.txt"), second);
        var saved = InputScript.Parse(File.ReadAllText(first!), "saved");
        Assert.Equal(77, saved.Recording!.Seed);
        // The release on frame 2 was never flushed and must be absent.
        Assert.Equal([ScriptAction.Down], saved.Steps.Select(s => s.Action));
        Assert.Contains(_log.Lines, line => line.Message.Contains(first!, StringComparison.Ordinal));

        // With neither a path nor a folder there is nowhere to save: the result is null and the
        // failure goes to the error log.
        using var nowhere = new InputRecorder(Header, null, null, _log);
        Assert.Null(nowhere.SaveReplay());
        Assert.Contains(_log.Lines, line => line.Channel == LogChannel.Error && line.Message.Contains("could NOT be saved", StringComparison.Ordinal));
    }

    private sealed class FixedDate(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
