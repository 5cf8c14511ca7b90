/*
 * Design events are followed from a report in the game through the queue on disk into the database
 * of a reference GM server. StartGame stands for one launch: launches within a test share the
 * queue folder and, through the caller, the preferences, while the log, main-thread queue and
 * world are new. StepUntil drives the frames until network and queue work has shown its effect,
 * and StoredCounts reads what the server really kept. The collector's reading of single answers is
 * tested apart, against a loopback server with scripted replies.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Tests.Gm;
using Microsoft.Data.Sqlite;

namespace ConvoyRush.Studio.Tests.Analytics;

/// <summary>Design events through the desktop's queue to the reference GM server, also across its absence and a restart of the game.</summary>
[Collection(StudioCollection.Name)]
public sealed class DesignEventDeliveryTests() : GmTest(GmServices())
{
    private readonly ReferenceServer _server = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests never share a folder, but
    /// the launches inside one test do.
    /// </summary>
    private readonly string _queueFolder = Directory.CreateTempSubdirectory("convoy-queue-").FullName;
    /// <summary>
    /// Stays null until StartGame runs. The collector test never calls it, which is why the
    /// disposals use a null check.
    /// </summary>
    private DesignEventQueue _queue = null!;

    /// <summary>Starts a run of the game on <paramref name="preferences"/> with the desktop's design-event queue.</summary>
    private void StartGame(MemoryPreferences preferences, string trackerUrl)
    {
        // The previous launch must let go of the queue before a new one opens the same folder.
        _queue?.Dispose();
        var log = new MemoryLogSink();
        // Given to both the queue and the services. With two separate ones, work the queue posts
        // for the main thread would wait where the stepped world does not look.
        var mainThread = new MainThreadQueue();
        _queue = new DesignEventQueue(_queueFolder, log, TimeProvider.System, mainThread, new GmDesignEventCollector());
        Restart(GmServices(preferences, log: log, mainThread: mainThread, outsideAnalytics: _queue));
        StartController(trackerUrl);
        Host.World.CreateObject("AnalyticsController", null, obj => obj.AddComponent<ZolAnalyticsController>());
    }

    /// <summary>Steps frames, waiting in real time between them, until <paramref name="condition"/> holds.</summary>
    private void StepUntil(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(() => { Host.Step(); return condition(); }, TimeSpan.FromSeconds(20)), what);

    /// <summary>
    /// Returns the number of stored rows per event id, so an event delivered twice shows as a
    /// higher count. The connection is read-only and unpooled: it cannot change the server's data,
    /// and its file handle is released on return.
    /// </summary>
    private Dictionary<string, long> StoredCounts()
    {
        var database = _server.Files.Single(f => f.EndsWith("gmserver.db", StringComparison.Ordinal));
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT event_id, COUNT(*) FROM design_events GROUP BY event_id";
        using var reader = command.ExecuteReader();
        var counts = new Dictionary<string, long>();
        while (reader.Read())
            counts[reader.GetString(0)] = reader.GetInt64(1);
        return counts;
    }

    [Fact]
    public void Events_kept_while_the_server_is_down_arrive_once_it_is_up_also_after_the_game_restarts()
    {
        _server.Start();
        var url = _server.BaseUrl;
        // The client keeps the address it was started with, so the server has to come back on this
        // same port.
        var port = new Uri(url).Port;
        // Shared by all three launches, so the FirstOpen marker persists and the event is sent by
        // the first one only.
        var preferences = new MemoryPreferences();
        StartGame(preferences, url);
        // An empty queue alone would also hold before the event is queued, so the stored row is
        // awaited too.
        StepUntil(() => ZolGm.IsInitialized && _queue.PendingCount == 0 && StoredCounts().Count == 1, "the first session's event is delivered");
        Assert.Equal(new Dictionary<string, long> { ["FirstOpen"] = 1 }, StoredCounts());

        _server.Stop();
        // Marks where the earlier requests end, so that only a batch sent after the stop satisfies
        // the wait below.
        var sentBefore = Web.Sent.Count;
        ZolAnalyticsController.Report("Shop", null, new() { ["item"] = "truck" });
        // The same event again: equal events must be kept and counted as two.
        ZolAnalyticsController.Report("Shop", null, new() { ["item"] = "truck" });
        StepUntil(() => Web.Sent.Skip(sentBefore).Any(s => s.Request.Url.EndsWith("/designEvents", StringComparison.Ordinal) && s.Request.IsDone),
            "a batch is tried against the stopped server");
        // Leaves time after the failed try for a wrong removal to show.
        Host.StepSeconds(1);
        Assert.Equal(2, _queue.PendingCount);

        // The game is closed meanwhile and opened again while the server is still away.
        StartGame(preferences, url);
        // The count means nothing before IsLoaded, because the events of the last launch first
        // have to be read from disk.
        StepUntil(() => _queue.IsLoaded && ZolGm.Status == InitializationStatus.Failed, "the next start finds no server");
        ZolAnalyticsController.Report("Level", null, new() { ["stage"] = 3 });
        // The two from the last run are back in the queue, and the new one joins them at once, on disk:
        // a run that never reaches the backend loses none of its events.
        Assert.Equal(3, _queue.PendingCount);
        StartGame(preferences, url);
        StepUntil(() => _queue.IsLoaded && ZolGm.Status == InitializationStatus.Failed, "a third start finds no server either");
        // Nothing was reported in this launch, so all three come from the folder.
        Assert.Equal(3, _queue.PendingCount);

        _server.Start(port: port);
        StepUntil(() => ZolGm.IsInitialized, "the client registers again within its retry interval");
        StepUntil(() => _queue.PendingCount == 0, "the queued events are delivered");
        // One FirstOpen from the first launch, two Shop and one Level from the later ones: the
        // failed tries neither lost nor doubled an event.
        Assert.Equal(new Dictionary<string, long> { ["FirstOpen"] = 1, ["Shop:item_truck"] = 2, ["Level:stage_3"] = 1 }, StoredCounts());
    }

    /// <summary>
    /// Neither the HTTP status nor the body's code decides alone: a 200 can still mean NoCollector
    /// or Unavailable, a 404 needs no body, and a 200 whose body is not JSON counts as Unavailable.
    /// </summary>
    public static TheoryData<int, string, CollectorAnswer> CollectorAnswers => new()
    {
        { 200, "{\"ServerReturnCode\":0}", CollectorAnswer.Accepted },
        // The server kept the valid events of the batch: it is done with, the refused ones included.
        { 200, "{\"ServerReturnCode\":0,\"refused\":2}", CollectorAnswer.Accepted },
        { 400, "{\"ServerReturnCode\":1}", CollectorAnswer.Refused },
        { 413, "{\"ServerReturnCode\":4}", CollectorAnswer.Refused },
        { 404, "", CollectorAnswer.NoCollector },
        { 404, "{\"ServerReturnCode\":6}", CollectorAnswer.NoCollector },
        { 200, "{\"ServerReturnCode\":6}", CollectorAnswer.NoCollector },
        { 403, "{\"ServerReturnCode\":3}", CollectorAnswer.Unavailable },
        { 200, "{\"ServerReturnCode\":5}", CollectorAnswer.Unavailable },
        { 503, "{\"ServerReturnCode\":-1}", CollectorAnswer.Unavailable },
        { 200, "<html>busy</html>", CollectorAnswer.Unavailable },
    };

    [Theory]
    [MemberData(nameof(CollectorAnswers))]
    public void The_collector_tells_the_queue_what_became_of_a_batch(int status, string body, CollectorAnswer expected)
    {
        using var server = new LoopbackHttpServer
        {
            Respond = request => request.Path == "/initialize" ? (200, Accepted(4242), TimeSpan.Zero) : (status, body, TimeSpan.Zero),
        };
        StartController(server.Url("").TrimEnd('/'));
        StepUntil(() => ZolGm.IsInitialized, "registered");
        // Null means that the callback has not run yet.
        CollectorAnswer? answer = null;

        new GmDesignEventCollector().Send("4242", [new QueuedDesignEvent(1, "A", 5), new QueuedDesignEvent(2, "B", 5), new QueuedDesignEvent(3, "C", 5)], a => answer = a);
        StepUntil(() => answer is not null, "answered");

        Assert.Equal(expected, answer);
        // The warning must appear exactly when the body names refused events: 3 sent less 2
        // refused leaves 1 stored.
        Assert.Equal(body.Contains("refused", StringComparison.Ordinal),
            Log.Contains("The collector stored 1 of a batch of 3 design events and refused 2 it can never store.", LogChannel.Warning));
    }

    public override void Dispose()
    {
        // The world goes first, then the queue and the server, and the folder last, when nothing
        // should hold its files open.
        base.Dispose();
        _queue?.Dispose();
        _server.Dispose();
        Directory.Delete(_queueFolder, recursive: true);
    }
}
