using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using Microsoft.Extensions.Time.Testing;

namespace ConvoyRush.Engine.Tests.Services;

[Collection(ProcessStateCollection.Name)]
public sealed class LocalEventStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the folder, queue and log are
    /// never shared between tests.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MainThreadQueue _mainThread = new();
    private readonly MemoryLogSink _log = new();

    private LocalEventStore NewStore(long maxFileBytes = LocalEventStore.DefaultMaxFileBytes, int keptFiles = LocalEventStore.DefaultKeptFiles) =>
        new(_folder.Path, _log, FixedDates(), _mainThread, maxFileBytes, keptFiles);

    /// <summary>Runs what the store handed to the main thread (its warnings) as a frame would.</summary>
    private void RunMainThreadWork()
    {
        using var host = new HeadlessHost(PlatformServices.Headless(log: _log, mainThread: _mainThread));
        host.Step();
    }

    private List<string> Warnings() => _log.Lines.Where(l => l.Channel == LogChannel.Warning).Select(l => l.Message).ToList();

    [Fact]
    public void Each_event_is_one_line_of_json_that_reads_back_with_its_parameters()
    {
        using (var store = NewStore())
        {
            store.SendCustomEvent("FirstOpen", null);
            var parameters = new Dictionary<string, object?> { ["level"] = 3, ["mode"] = "hard \"x\"\n", ["ratio"] = 0.5f, ["on"] = true, ["none"] = null };
            store.SendCustomEvent("Level", parameters);
            // The line was made when the event was sent: a later change is not in it.
            parameters["level"] = 99;
            // Text that has no UTF-8 form (a lone surrogate half) is still written, not thrown back.
            store.SendCustomEvent("Half\uD800", new() { ["\uDC00"] = "\uD83D" });
        }

        var lines = File.ReadAllLines(_folder.File(LocalEventStore.FileName));
        Assert.Equal(3, lines.Length);
        // An event sent with null parameters has no parameters property at all.
        Assert.Equal("{\"time\":\"2026-12-23T03:15:00+00:00\",\"event\":\"FirstOpen\"}", lines[0]);
        var events = LocalEventStore.ReadEvents(_folder.File(LocalEventStore.FileName), _log);
        var level = (Dictionary<string, object?>)events[1]["parameters"]!;
        // JSON does not keep the .NET number types: the int comes back as a long and the float as
        // a double.
        Assert.Equal(("Level", 3L, "hard \"x\"\n", 0.5, true, null), ("Level", level["level"], level["mode"], level["ratio"], level["on"], level["none"]));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_torn_last_line_is_skipped_with_one_warning_and_new_events_start_a_new_file()
    {
        var path = _folder.File(LocalEventStore.FileName);
        // Two whole lines and a third cut off in mid-word, as an interrupted write would leave it.
        File.WriteAllText(path, "{\"event\":\"A\"}\n{\"event\":\"B\"}\n{\"event\":\"Le");
        using (var store = NewStore())
            store.SendCustomEvent("C", null);
        RunMainThreadWork();

        Assert.Single(Warnings(), w => w.Contains("torn line", StringComparison.Ordinal));
        // The old file is rotated to number 1, so "C" is not joined onto the torn text. Its whole
        // lines remain readable there.
        var older = LocalEventStore.ReadEvents(_folder.File("analytics-events.1.jsonl"), _log);
        Assert.Equal(["A", "B"], older.Select(e => e["event"]));
        // The first warning came from the store when it met the file, the second from reading the
        // rotated file just above.
        Assert.Equal(2, Warnings().Count(w => w.Contains("torn line", StringComparison.Ordinal)));
        Assert.Equal(["C"], LocalEventStore.ReadEvents(path, _log).Select(e => e["event"]));
    }

    [Fact]
    public void A_file_damaged_before_its_last_line_is_moved_aside_whole()
    {
        var path = _folder.File(LocalEventStore.FileName);
        // The bad line has a good one after it, so it cannot be an interrupted last write. The
        // reader throws here instead of skipping it, and the store sets the whole file aside
        // instead of rotating it.
        const string damaged = "{\"event\":\"A\"}\nnot json\n{\"event\":\"B\"}\n";
        File.WriteAllText(path, damaged);
        Assert.Throws<FormatException>(() => LocalEventStore.ReadEvents(path, _log));

        using (var store = NewStore())
            store.SendCustomEvent("C", null);
        RunMainThreadWork();

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal(["C"], LocalEventStore.ReadEvents(path, _log).Select(e => e["event"]));
        Assert.Contains(Warnings(), w => w.Contains("line 2 is not a JSON object", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_is_rotated_by_size_and_keeps_only_the_newest_files()
    {
        using (var store = NewStore(maxFileBytes: 1024, keptFiles: 2))
        {
            // The padding alone comes to 4,000 bytes, more than the 3,072 that three files may
            // hold, so the oldest events must be dropped.
            for (var i = 0; i < 100; i++)
                store.SendCustomEvent("Event" + i, new() { ["pad"] = new string('x', 40) });
        }

        var files = new[] { "analytics-events.2.jsonl", "analytics-events.1.jsonl", LocalEventStore.FileName }.Select(_folder.File).ToList();
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1024));
        Assert.False(File.Exists(_folder.File("analytics-events.3.jsonl")));
        var names = files.SelectMany(f => LocalEventStore.ReadEvents(f, _log)).Select(e => (string)e["event"]!).ToList();
        Assert.Equal("Event99", names[^1]);
        // The names must form an unbroken run up to the last event. If 24 were kept, the range
        // would start at 100 - 24 = 76 and end at 99.
        Assert.Equal(Enumerable.Range(100 - names.Count, names.Count).Select(i => "Event" + i), names);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_warning_and_the_game_goes_on()
    {
        var blocked = _folder.File("not-a-folder");
        File.WriteAllText(blocked, "");
        using (var store = new LocalEventStore(blocked, _log, FixedDates(), _mainThread))
        {
            for (var i = 0; i < 3; i++)
                store.SendCustomEvent("Event" + i, null);
        }
        RunMainThreadWork();

        Assert.Single(Warnings(), w => w.Contains("could NOT be written", StringComparison.Ordinal));
    }

    public void Dispose() => _folder.Dispose();

    private static FakeTimeProvider FixedDates() => new(new DateTimeOffset(2026, 12, 23, 3, 15, 0, TimeSpan.Zero));
}
