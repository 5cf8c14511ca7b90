/*
 * Reports made through the static ZolAnalyticsController are checked here by what two recorders
 * receive: the engine's analytics and the outside design-event service. StartAnalytics puts the
 * controller into a headless world that moves only when the test steps it, and the recorders are
 * read from that world's services. Tests that need a backend also run a loopback server, start the
 * GM controller before the analytics and wait for the answer. The log is the third thing read,
 * since a report that had to be changed or dropped shows up there as a warning.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Tests.Gm;

namespace ConvoyRush.Studio.Tests.Analytics;

[Collection(StudioCollection.Name)]
public sealed class AnalyticsControllerTests : GmTest
{
    public AnalyticsControllerTests() : base(GmServices())
    {
    }

    /// <summary>
    /// Looked up on each use and not kept in a field, because Restart replaces the world and its
    /// services. After a restart the property therefore reads the new run's recorder, which starts
    /// empty.
    /// </summary>
    private RecordingEngineAnalytics EngineEvents => (RecordingEngineAnalytics)Host.World.Services.EngineAnalytics;

    private RecordingOutsideAnalytics DesignEvents => (RecordingOutsideAnalytics)Host.World.Services.OutsideAnalytics;

    /// <summary>
    /// Reports go through static methods but need this component in the world; one made before it
    /// exists is lost.
    /// </summary>
    private void StartAnalytics() =>
        Host.World.CreateObject("AnalyticsController", null, obj => obj.AddComponent<ZolAnalyticsController>());

    /// <summary>
    /// The id is the event name followed by ":key_value" for each parameter. An absent value leaves
    /// nothing after the underscore ("a_"), and a fraction is written with a point. The first
    /// column only labels the case in the test output.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>?, string> Ids => new()
    {
        { "no dictionary", null, "Level" },
        { "an empty dictionary", [], "Level" },
        { "two entries in their order", new() { ["stage"] = 3, ["mode"] = "hard" }, "Level:stage_3:mode_hard" },
        { "an absent value, a fraction, a flag", new() { ["a"] = null, ["b"] = 1.5f, ["c"] = true }, "Level:a_:b_1.5:c_True" },
        { "six entries: the first four", new() { ["p1"] = 1, ["p2"] = 2, ["p3"] = 3, ["p4"] = 4, ["p5"] = 5, ["p6"] = 6 }, "Level:p1_1:p2_2:p3_3:p4_4" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void The_design_event_id_flattens_the_first_four_parameters_in_order(string _, Dictionary<string, object?>? parameters, string expected) =>
        Assert.Equal(expected, ZolGameAnalyticsConnector.MapDictionaryToHierarchyString("Level", parameters));

    [Fact]
    public void Reports_reach_both_services_at_once_and_the_outside_service_starts_only_once_the_backend_is_ready()
    {
        using var server = new LoopbackHttpServer { Respond = _ => (200, Accepted(4242), TimeSpan.Zero) };
        // No controller exists yet, so this report must leave no trace in the engine's events at
        // the end of the test.
        ZolAnalyticsController.Report("Dropped", 1f);
        StartController($"http://127.0.0.1:{server.Port}");
        StartAnalytics();
        var six = new Dictionary<string, object?> { ["p1"] = 1, ["p2"] = 2, ["p3"] = 3, ["p4"] = 4, ["p5"] = 5, ["p6"] = 6 };
        ZolAnalyticsController.Report("Level", 2f, six);
        // Changed after the report, so the id checked below can only hold p1_1 if it was built
        // from the values as they were at the call.
        six["p1"] = 100;

        Assert.Equal("Level", Assert.Single(EngineEvents.Events).EventName);
        // The limit of four belongs to the design event id alone; the engine receives all six
        // parameters.
        Assert.Equal(6, EngineEvents.Events[0].Parameters!.Count);
        // Handed over at once, to be kept by the service until it starts.
        Assert.Equal(["Level:p1_1:p2_2:p3_3:p4_4"], DesignEvents.DesignEvents);
        // The server's answer has not been taken in yet, so the outside service has neither a user
        // id nor been started.
        Assert.Equal((null, false), (DesignEvents.UserId, DesignEvents.IsInitialized));

        AwaitAnswer();
        Host.Step();

        Assert.True(ZolGm.IsInitialized);
        Assert.Equal(("4242", true), (DesignEvents.UserId, DesignEvents.IsInitialized));
        // The first session's "FirstOpen" goes out on readiness; the service gets its user id before it starts.
        Assert.Equal(["SendDesignEvent Level:p1_1:p2_2:p3_3:p4_4", "SendDesignEvent FirstOpen", "SetCustomUserId 4242", "Initialize"], DesignEvents.Calls);
        // The engine's connector is made, and so listens, first.
        Assert.Equal([EngineEvents.Name, DesignEvents.Name],
            Log.Lines.Select(l => l.Message).Where(m => m.Contains("] : Connector for ", StringComparison.Ordinal))
                .Select(m => m[(m.IndexOf("Connector for ", StringComparison.Ordinal) + 14)..m.IndexOf(" initializing.", StringComparison.Ordinal)]));
        Assert.Equal(["Level", "FirstOpen"], EngineEvents.Events.Select(e => e.EventName));

        ZolAnalyticsController.Report("Shop", parameters: []);
        // An empty dictionary adds nothing, so the id is the bare event name.
        Assert.Equal("Shop", DesignEvents.DesignEvents[^1]);
        Assert.Equal(0, EngineEvents.Count("Dropped"));
        // Reports that need no change give no warning.
        Assert.DoesNotContain(Log.Lines, l => l.Channel == LogChannel.Warning && !l.Message.StartsWith("[DEBUG]", StringComparison.Ordinal));

        // Both controllers live for the whole run, across scene loads.
        Host.World.Scenes.Register("Next", _ => { });
        // The scene is registered with an empty builder, so a controller found after the load must
        // have survived it and cannot have been made by the new scene.
        Host.World.LoadScene("Next");
        Host.Step();
        Assert.NotNull(Host.World.FindObjectOfType<ZolAnalyticsController>());
        Assert.NotNull(Host.World.FindObjectOfType<ZolGmController>());
    }

    [Fact]
    public void A_report_at_every_limit_goes_unchanged_without_a_warning_and_one_past_a_limit_is_cut()
    {
        StartAnalytics();
        // D64 pads each index with zeros to 64 digits, which gives distinct keys of exactly the
        // longest length. These 48 and the two added below make 50, the most parameters a report
        // may carry.
        var parameters = Enumerable.Range(0, 48).ToDictionary(i => i.ToString("D64", System.Globalization.CultureInfo.InvariantCulture), object? (_) => 1);
        parameters["text"] = new string('v', 256);
        // Not a string, so it tests the limit on the text of other values, apart from the one on
        // strings.
        parameters["built"] = new System.Text.StringBuilder(new string('b', 256));
        var name = new string('n', 64);

        ZolAnalyticsController.Report(name, null, parameters);
        // The longest id the collector stores goes as it is.
        var longest = new string('v', DesignEventRecord.MaxIdLength - 6);
        // "Raw:v_" takes 6 characters, so with this value the id is exactly MaxIdLength long. The
        // connector is called directly because the controller would cut the value to 256
        // characters first.
        new ZolGameAnalyticsConnector(DesignEvents).Report("Raw", null, new() { ["v"] = longest });

        var (sentName, sent) = Assert.Single(EngineEvents.Events);
        Assert.Equal(name, sentName);
        // The builder is equal only to itself, so this also fails if it was replaced by its text.
        Assert.Equal(parameters, sent!);
        Assert.Equal("Raw:v_" + longest, DesignEvents.DesignEvents[^1]);
        Assert.DoesNotContain(Log.Lines, l => l.Channel == LogChannel.Warning && !l.Message.StartsWith("[DEBUG]", StringComparison.Ordinal));

        // A short name does not spare its parameters the cleaning.
        ZolAnalyticsController.Report("Short", null, new() { ["text"] = new string('v', 257) });
        Assert.Equal(256, ((string)EngineEvents.Events[^1].Parameters!["text"]!).Length);
        // Counts over the whole log: the one warning comes from the 257-character value, and the
        // reports at the limits added none.
        Assert.Single(Log.Lines, l => l.Channel == LogChannel.Warning && !l.Message.StartsWith("[DEBUG]", StringComparison.Ordinal));
    }

    [Fact]
    public void First_open_and_first_level_completed_are_sent_once_per_installation()
    {
        using var server = new LoopbackHttpServer { Respond = _ => (200, Accepted(4242), TimeSpan.Zero) };
        // Stands for the installation: both runs share these preferences, while each Restart
        // brings new recorders.
        var preferences = new MemoryPreferences();
        Restart(GmServices(preferences));
        StartController($"http://127.0.0.1:{server.Port}");
        StartAnalytics();
        AwaitAnswer();
        ZolAnalyticsController.ReportFirstLevelCompleted();
        // The second call must find the marker that the first one wrote, within the same run.
        ZolAnalyticsController.ReportFirstLevelCompleted();
        Assert.Equal((1, 1), (EngineEvents.Count("FirstOpen"), EngineEvents.Count("FirstLevelCompleted")));
        Assert.Equal(["FirstOpen", "FirstLevelCompleted"], DesignEvents.DesignEvents);
        Assert.Equal(1, preferences.GetInt("gmFirstLevelCompleted"));

        Restart(GmServices(preferences));
        StartController($"http://127.0.0.1:{server.Port}");
        StartAnalytics();
        // FirstOpen is sent on readiness, so without this wait its absence below would prove
        // nothing.
        AwaitAnswer();
        ZolAnalyticsController.ReportFirstLevelCompleted();
        Assert.Empty(EngineEvents.Events);
        Assert.Empty(DesignEvents.DesignEvents);
    }

    [Fact]
    public void An_installation_with_the_older_marker_never_reports_its_first_completed_level()
    {
        var preferences = new MemoryPreferences();
        // Stored as 0 on purpose: the presence of the older key decides, not its value.
        preferences.SetInt("facebookFirstLevelCompleted", 0);
        Restart(GmServices(preferences));
        StartAnalytics();
        ZolAnalyticsController.ReportFirstLevelCompleted();

        Assert.Equal(0, EngineEvents.Count("FirstLevelCompleted"));
        // The newer marker is set although no event was sent, so later runs need only this key.
        Assert.Equal(1, preferences.GetInt("gmFirstLevelCompleted"));
        Assert.True(Log.Contains("[ZolAnalyticsController] : Replacing facebook level completed key."));
    }

    /// <summary>
    /// Null, empty and blank names are all treated as missing.
    /// </summary>
    public static TheoryData<string?, string> DroppedNames => new()
    {
        { null, "without a NAME" },
        { "", "without a NAME" },
        { "  \t", "without a NAME" },
    };

    [Theory]
    [MemberData(nameof(DroppedNames))]
    public void A_report_without_a_name_is_dropped_with_one_warning(string? name, string warning)
    {
        StartAnalytics();
        ZolAnalyticsController.Report(name!, 1f, new() { ["a"] = 1 });

        Assert.Empty(EngineEvents.Events);
        Assert.Single(Log.Lines, l => l.Channel == LogChannel.Warning && l.Message.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void Long_names_keys_and_values_are_cut_and_empty_keys_dropped_without_touching_the_callers_dictionary()
    {
        StartAnalytics();
        var longKey = new string('k', 80);
        // A value that is not text goes into the design event id as its text: a long one is cut like text.
        var parameters = new Dictionary<string, object?>
        {
            [""] = 1, [longKey] = 2, ["text"] = new string('v', 300), ["ok"] = 4, ["built"] = new System.Text.StringBuilder(new string('b', 3000)),
        };
        // Makes 65 entries: one with an empty key and 64 others, of which only 50 may be sent.
        for (var i = 0; i < 60; i++)
            parameters["extra" + i] = i;
        // A surrogate pair across the cut is left whole out of the name rather than split.
        var name = new string('n', 63) + "\U0001F600" + "tail";

        ZolAnalyticsController.Report(name, null, parameters);

        var (sentName, sent) = Assert.Single(EngineEvents.Events);
        // The 64th character would be the first half of the surrogate pair, so the cut falls back
        // to 63.
        Assert.Equal(new string('n', 63), sentName);
        Assert.Equal(50, sent!.Count);
        Assert.False(sent.ContainsKey(""));
        Assert.Equal(2, sent[new string('k', 64)]);
        Assert.Equal(256, ((string)sent["text"]!).Length);
        Assert.Equal(new string('b', 256), sent["built"]);
        // The caller still has all 65 entries and the uncut text, so the cleaning must work on a
        // dictionary of its own.
        Assert.Equal(65, parameters.Count);
        Assert.Equal(300, ((string)parameters["text"]!).Length);
        // A single warning covers the whole report and counts each kind of change in it.
        var warning = Assert.Single(Log.Lines, l => l.Channel == LogChannel.Warning && !l.Message.StartsWith("[DEBUG]", StringComparison.Ordinal));
        Assert.Contains("1 parameter(s) with an empty key dropped; 1 key(s) cut to 64 characters; 1 text value(s) cut to 256 characters; 1 other value(s) cut to 256 characters of their text", warning.Message, StringComparison.Ordinal);

        // The longest report that passes still makes a design event id the GM server stores.
        var longest = Enumerable.Range(0, 4).ToDictionary(i => i + new string('k', 80), object? (_) => new string('v', 300));
        // The keys start with different digits, so they stay distinct after the cut. With a name
        // of 64 and four parts of 1 + 64 + 1 + 256 = 322 characters, the id can reach 64 + 1288 =
        // 1352, which MaxIdLength has to cover.
        ZolAnalyticsController.Report(new string('n', 100), null, longest);
        var (longName, longParameters) = EngineEvents.Events[^1];
        Assert.InRange(ZolGameAnalyticsConnector.MapDictionaryToHierarchyString(longName, longParameters).Length, 1, DesignEventRecord.MaxIdLength);

        // A report that reaches the connector uncleaned still makes an id the server stores, cut whole
        // before a surrogate pair, with one warning.
        int Warnings() => Log.Lines.Count(l => l.Channel == LogChannel.Warning && !l.Message.StartsWith("[DEBUG]", StringComparison.Ordinal));
        // The reports above have already warned, so only the increase is compared.
        var warnings = Warnings();
        // The prefix of 6 and MaxIdLength - 7 letters leave room for one more character. The pair
        // needs two, so the id ends one short of the limit.
        new ZolGameAnalyticsConnector(DesignEvents).Report("Raw", null, new() { ["v"] = new string('v', DesignEventRecord.MaxIdLength - 7) + "\U0001F600" + "tail" });
        Assert.Equal("Raw:v_" + new string('v', DesignEventRecord.MaxIdLength - 7), DesignEvents.DesignEvents[^1]);
        Assert.Equal(warnings + 1, Warnings());
    }
}
