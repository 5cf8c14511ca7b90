/*
 * Drives the design-event queue through frames of a headless host, with a fake collector that
 * keeps batches until the test answers them. Start builds the queue and the host around one shared
 * main-thread queue and waits until the file is loaded; events then go out after SetCustomUserId,
 * Initialize and a step. The tests choose the collector's answers and check what is sent again,
 * dropped, warned about or left in the file. Log and collector outlive a restart within a test, so
 * their warnings and batches add up over several calls of Start.
 */
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;

namespace ConvoyRush.Engine.Tests.Services;

/// <summary>
/// Tests in one xUnit collection do not run at the same time as each other, which matters for state
/// that belongs to the whole process.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class DesignEventQueueTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MainThreadQueue _mainThread = new();
    private readonly MemoryLogSink _log = new();
    private readonly Collector _collector = new();
    private DesignEventQueue _queue = null!;
    private HeadlessHost _host = null!;

    /// <summary>A world whose frames tick the queue and run what its file hands back to the main thread.</summary>
    private void Start(bool onDisk = true, int capacity = 1000, int batchSize = 3)
    {
        _host?.Dispose();
        _queue?.Dispose();
        _queue = new DesignEventQueue(onDisk ? _folder.Path : null, _log, TimeProvider.System, _mainThread, _collector, capacity, batchSize);
        _host = new HeadlessHost(PlatformServices.Headless(log: _log, mainThread: _mainThread, outsideAnalytics: _queue));
        // Loading ends through the main-thread queue, which the host's steps run, so the wait has
        // to step while it polls. The ten seconds are real time and not the host's clock.
        Assert.True(SpinWait.SpinUntil(() => { _host.Step(); return _queue.IsLoaded; }, TimeSpan.FromSeconds(10)), "the queue's file is read");
    }

    private List<string> Warnings() => _log.Lines.Where(l => l.Channel == LogChannel.Warning).Select(l => l.Message).ToList();

    [Fact]
    public void Events_wait_for_the_start_go_in_batches_and_are_sent_again_ten_seconds_after_a_failure()
    {
        Start(onDisk: false);
        foreach (var id in new[] { "A", "B", "C", "D" })
            _queue.SendDesignEvent(id);
        // A frame passes before Initialize to show that queued events alone do not start the
        // sending.
        _host.Step();
        Assert.Empty(_collector.Batches);

        _queue.SetCustomUserId("42");
        _queue.Initialize();
        _host.Step();
        Assert.Equal("42", _collector.Batches[0].UserId);
        Assert.Equal(["A", "B", "C"], _collector.Batches[0].Ids);
        _collector.Answer(CollectorAnswer.Unavailable);
        // 9.9 seconds is just short of the wait and the next 0.2 passes it. The batch that comes
        // back is the same three events; D stays behind because the batch size is 3.
        _host.StepSeconds(9.9);
        Assert.Single(_collector.Batches);
        _host.StepSeconds(0.2);
        Assert.Equal(["A", "B", "C"], _collector.Batches[1].Ids);
        _collector.Answer(CollectorAnswer.Accepted);
        _host.Step();
        Assert.Equal(["D"], _collector.Batches[2].Ids);
        // Refused differs from Unavailable: the batch is dropped and not tried again, so nothing
        // is pending and no fourth batch follows.
        _collector.Answer(CollectorAnswer.Refused);
        _host.StepSeconds(1);
        Assert.Equal(3, _collector.Batches.Count);
        Assert.Equal(0, _queue.PendingCount);
        Assert.Single(Warnings(), w => w.Contains("refused a batch of 1 design events", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_events_with_one_warning_and_never_holds_more()
    {
        Start(onDisk: false, capacity: 5);
        for (var i = 0; i < 12; i++)
            _queue.SendDesignEvent("E" + i);
        // Turned away with its own warning and without taking a place: E7 is still the oldest
        // event held afterwards.
        _queue.SendDesignEvent("with\0nul");
        _queue.SetCustomUserId("1");
        _queue.Initialize();
        _host.Step();

        // The three events in flight still count as pending, since the collector has not answered;
        // E10 and E11 make up the five.
        Assert.Equal(5, _queue.PendingCount);
        Assert.Equal(["E7", "E8", "E9"], _collector.Batches[0].Ids);
        Assert.Single(Warnings(), w => w.Contains("queue is full (5 events", StringComparison.Ordinal));
        Assert.Single(Warnings(), w => w.Contains("NUL", StringComparison.Ordinal));
    }

    [Fact]
    public void The_full_queue_warning_comes_once_until_the_queue_has_emptied()
    {
        Start(onDisk: false, capacity: 5, batchSize: 3);
        _queue.SetCustomUserId("1");
        _queue.Initialize();
        // Eight events into five places drop E0 to E2 and give the warning. The first batch, E3 to
        // E5, leaves two behind, so the next eight overflow again without the queue ever having
        // been empty.
        for (var i = 0; i < 8; i++)
            _queue.SendDesignEvent("E" + i);
        _host.Step();
        _collector.Answer(CollectorAnswer.Accepted);
        // Delivered events make room, the flood goes on: still the one warning.
        for (var i = 8; i < 16; i++)
            _queue.SendDesignEvent("E" + i);
        Assert.Single(Warnings(), w => w.Contains("queue is full", StringComparison.Ordinal));

        _host.Step();
        _collector.Answer(CollectorAnswer.Accepted);
        _host.Step();
        _collector.Answer(CollectorAnswer.Accepted);
        Assert.Equal(0, _queue.PendingCount);
        // The queue has been empty in between, so the sixth event, one more than fits, is allowed
        // a second warning.
        for (var i = 0; i < 6; i++)
            _queue.SendDesignEvent("F" + i);
        Assert.Equal(2, Warnings().Count(w => w.Contains("queue is full", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_address_without_a_collector_is_asked_again_after_doubling_waits_up_to_ten_minutes_until_a_batch_is_taken()
    {
        Start(onDisk: false);
        // Frames of one second keep the long waits cheap to step through; the measured times are
        // rounded to whole seconds.
        _host.FrameDelta = 1;
        _queue.SendDesignEvent("A");
        _queue.SetCustomUserId("1");
        _queue.Initialize();
        _host.Step();

        var waits = new List<double>();
        foreach (var answer in new[]
        {
            CollectorAnswer.NoCollector, CollectorAnswer.NoCollector, CollectorAnswer.NoCollector, CollectorAnswer.NoCollector,
            CollectorAnswer.NoCollector, CollectorAnswer.NoCollector, CollectorAnswer.NoCollector, CollectorAnswer.NoCollector,
            CollectorAnswer.Unavailable, CollectorAnswer.NoCollector,
        })
        {
            // Counted before the answer, so that the batch sent again is what ends the wait.
            var sent = _collector.Batches.Count;
            _collector.Answer(answer);
            var start = _host.Clock.Seconds;
            Assert.True(_host.StepUntil(() => _collector.Batches.Count > sent, 1000));
            waits.Add(Math.Round(_host.Clock.Seconds - start));
        }
        // The wait doubles from 10 to 320, and 640 is cut to 600. Unavailable has its own wait of
        // 10 seconds and does not reset the doubling, so the next NoCollector waits 600 again.
        // Nine such answers give one warning.
        Assert.Equal([10, 20, 40, 80, 160, 320, 600, 600, 10, 600], waits);
        Assert.Single(Warnings(), w => w.Contains("has no design-event collector", StringComparison.Ordinal));

        // A taken batch starts the doubling over.
        _collector.Answer(CollectorAnswer.Accepted);
        _queue.SendDesignEvent("B");
        _host.Step();
        var batches = _collector.Batches.Count;
        _collector.Answer(CollectorAnswer.NoCollector);
        var from = _host.Clock.Seconds;
        Assert.True(_host.StepUntil(() => _collector.Batches.Count > batches, 1000));
        Assert.Equal(["B"], _collector.Batches[^1].Ids);
        Assert.Equal(10, Math.Round(_host.Clock.Seconds - from));
    }

    [Fact]
    public void Undelivered_events_outlive_the_run_and_delivered_ones_leave_the_file()
    {
        Start();
        foreach (var id in new[] { "A", "B", "C", "D" })
            _queue.SendDesignEvent(id);
        _queue.SetCustomUserId("1");
        _queue.Initialize();
        _host.Step();
        _collector.Answer(CollectorAnswer.Accepted);
        _host.Step();
        // The game closes with "D" in flight, unanswered.
        Start();

        // Read before anything new is sent: A, B and C were accepted and have left the file, while
        // D was sent but not answered and must come back.
        Assert.Equal(1, _queue.PendingCount);
        _queue.SendDesignEvent("E");
        _queue.SetCustomUserId("1");
        _queue.Initialize();
        _host.Step();
        Assert.Equal(["D", "E"], _collector.Batches[^1].Ids);
    }

    [Fact]
    public void A_torn_last_line_is_skipped_with_a_warning_and_a_damaged_queue_is_moved_aside()
    {
        var path = _folder.File("analytics-queue.jsonl");
        // The second line stops in the middle of a property and has no line end, as after a write
        // that was cut short. The whole line before it must survive.
        File.WriteAllText(path, "{\"key\":1,\"id\":\"A\",\"time\":5}\n{\"key\":2,\"id\":\"B\",\"ti");
        Start();
        Assert.Equal(1, _queue.PendingCount);
        Assert.Single(Warnings(), w => w.Contains("torn line", StringComparison.Ordinal));
        _queue.Dispose();
        // Closing the queue leaves just the whole line, so the torn rest cannot run into an event
        // added later.
        Assert.Equal("{\"key\":1,\"id\":\"A\",\"time\":5}\n", File.ReadAllText(path));

        // Here a complete line in the middle lacks its key. That counts as damage to the file and
        // not as a torn end, so the whole file is set aside and the readable A and C are not
        // loaded either.
        File.WriteAllText(path, "{\"key\":1,\"id\":\"A\",\"time\":5}\n{\"id\":\"no key\"}\n{\"key\":3,\"id\":\"C\",\"time\":5}\n");
        Start();
        Assert.Equal(0, _queue.PendingCount);
        Assert.Single(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        Assert.Contains(Warnings(), w => w.Contains("is damaged", StringComparison.Ordinal));

        // A file far larger than any queue is not read into memory at all.
        using (var huge = File.Create(path))
            huge.SetLength(DesignEventQueueFile.MaxFileBytes + 1);
        Start();
        Assert.Equal(0, _queue.PendingCount);
        // The earlier damaged file is still there beside the new one, so the second move must not
        // replace the first.
        Assert.Equal(2, Directory.GetFiles(_folder.Path, "*.corrupt-*").Length);
        Assert.Contains(Warnings(), w => w.Contains("larger than", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fields are null until Start has run, hence the null checks. The queue closes before the
    /// folder that holds its file is removed.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        _queue?.Dispose();
        _folder.Dispose();
    }

    /// <summary>Keeps each batch; the test answers the last one when it chooses.</summary>
    private sealed class Collector : IDesignEventCollector
    {
        /// <summary>
        /// Belongs to the latest batch. It is null until the first Send, so Answer may be called
        /// only after a batch has gone out.
        /// </summary>
        private Action<CollectorAnswer>? _done;

        public List<(string UserId, string[] Ids)> Batches { get; } = [];

        public void Send(string userId, IReadOnlyList<QueuedDesignEvent> batch, Action<CollectorAnswer> done)
        {
            // The ids are copied at once, so the record does not depend on what the queue later
            // does with the list it passed.
            Batches.Add((userId, batch.Select(e => e.EventId).ToArray()));
            _done = done;
        }

        public void Answer(CollectorAnswer answer) => _done!(answer);
    }
}
