using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Sessions;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>Active time and ad impressions against the reference server, in both reporting modes.</summary>
[Collection(StudioCollection.Name)]
public sealed class SessionTests() : GmTest(GmServices())
{
    private readonly ReferenceServer _server = new();

    private static ZolGmReporting Reporting => ZolGm.Reporting!;

    [Fact]
    public void Paused_and_unfocused_time_is_not_counted_and_each_stop_becomes_a_confirmed_record()
    {
        StartReady();
        Reporting.SaveAdWatched(new ImpressionData("NetA", "Rewarded", 1, 0.25f));
        Reporting.SaveAdWatched(new ImpressionData("NetA", "Rewarded", 2, 0.5f));

        Host.StepSeconds(12.4);
        Host.World.NotifyPause(true);
        // A focus loss right after the pause finds the timer stopped: nothing more is reported.
        Host.World.NotifyFocus(false);
        StepSecondsAnswered(40);
        Host.World.NotifyFocus(true);
        StepSecondsAnswered(7);
        Host.World.NotifyFocus(false);
        StepUntil(AllConfirmed);

        var records = _server.Rows("SELECT duration, impression_data, acknowledged_at IS NOT NULL FROM session_records ORDER BY received_at, rowid");
        Assert.Equal(2, records.Count);
        Assert.Equal(["12", "7"], records.Select(r => r[0]));
        Assert.Contains("\"n\":\"NetA\",\"f\":\"Rewarded\",\"c\":3,\"r\":0.75", records[0][1], StringComparison.Ordinal);
        Assert.Equal("{}", records[1][1]);
        Assert.All(records, r => Assert.Equal("1", r[2]));
        var preferences = Host.World.Preferences;
        Assert.Equal(("{}", "", 0), (preferences.GetString(ZolGmSessionReporting.SentImpressionDataKey),
            preferences.GetString(ZolGmSessionReporting.UpdatedSessionDataKeys), ZolGmSessionReporting.StoredDuration));
    }

    [Fact]
    public void The_legacy_mode_posts_seconds_and_ad_counters_and_keeps_no_records()
    {
        StartReady(new GmGameSettings { TrackProgress = true, LegacyMarketingEnabled = true });
        Reporting.SaveAdWatched(AdFormat.Banner);
        Reporting.SaveAdWatched(AdFormat.RewardedVideo);
        Reporting.SaveAdWatched(AdFormat.RewardedVideo);
        Reporting.SaveAdWatched(AdFormat.Native);
        Assert.True(Log.Contains("Enter a valid AdFormat! Current AdFormat: Native", LogChannel.Error));

        Host.StepSeconds(12.4);
        Host.World.NotifyFocus(false);
        StepUntil(() => _server.Rows("SELECT 1 FROM sessions").Count > 0);
        Host.World.NotifyFocus(true);
        Host.World.NotifyPause(true);
        Assert.True(Log.Contains("Duration can NOT be lower than 1!", LogChannel.Error));

        Assert.Equal([["12", "2", "0", "1"]], _server.Rows("SELECT duration, rewarded_watched, interstitial_watched, banner_watched FROM sessions"));
        Assert.Empty(_server.Rows("SELECT 1 FROM session_records"));
        Assert.Equal(0, ZolGmSessionReporting.StoredDuration);
    }

    [Fact]
    public void Seconds_of_a_run_without_the_backend_reach_it_in_one_record_at_the_next_start()
    {
        _server.Start();
        var url = _server.BaseUrl;
        _server.Stop();
        var preferences = new MemoryPreferences();
        Restart(GmServices(preferences));
        StartController(url);
        StepUntil(() => ZolGmControllerBase.IsInitialized);
        Host.StepSeconds(31);
        // Not initialized: the pause keeps the seconds for later.
        Host.World.NotifyPause(true);
        Assert.Equal(31, ZolGmSessionReporting.StoredDuration);
        // The seconds since the last report are kept at a quit too.
        Host.World.NotifyPause(false);
        Host.StepSeconds(5);
        Host.World.NotifyQuit();
        Assert.Equal(36, ZolGmSessionReporting.StoredDuration);

        _server.Start();
        Restart(GmServices(preferences));
        StartController(url);
        StepUntil(() => _server.Rows("SELECT 1 FROM session_records WHERE acknowledged_at IS NOT NULL").Count == 1);

        Assert.Equal([["36"]], _server.Rows("SELECT duration FROM session_records"));
    }

    [Fact]
    public void Impressions_collected_in_an_earlier_run_are_kept_when_new_ones_come()
    {
        var preferences = new MemoryPreferences();
        Restart(GmServices(preferences));
        StartController("");
        Reporting.SaveAdWatched(new ImpressionData("NetA", "Banner", 2, 0.5f));

        Restart(GmServices(preferences));
        StartController("");
        Reporting.SaveAdWatched(new ImpressionData("NetB", "Rewarded", 1, 1f));
        Reporting.SaveAdWatched(new ImpressionData("NetA", "Banner", 1, 0.25f));

        Assert.Equal("{\"impressionDataList\":[{\"n\":\"NetA\",\"f\":\"Banner\",\"c\":3,\"r\":0.75},{\"n\":\"NetB\",\"f\":\"Rewarded\",\"c\":1,\"r\":1.0}]}",
            preferences.GetString(ZolGmSessionReporting.RawImpressionDataKey));
    }

    [Fact]
    public void A_record_whose_acknowledgement_answer_is_lost_is_acknowledged_once_and_stored_once()
    {
        StartReady();
        Web.LoseAnswer = url => url.EndsWith(GmEndpoints.UpdateSessionDataSuccess.Path, StringComparison.Ordinal);
        Host.StepSeconds(5);
        Host.World.NotifyPause(true);
        StepUntil(() => Web.Sent.Count(s => s.Request.Error == RecordingWebRequests.LostAnswerError) == 1 && NothingInFlight());
        Assert.True(Log.Contains("NotifyServer FAILED!", LogChannel.Error));
        var acknowledged = _server.Rows("SELECT record_key, acknowledged_at FROM session_records");
        Assert.Single(acknowledged);
        Assert.NotEqual("", acknowledged[0][1]);
        Assert.NotEqual("", Host.World.Preferences.GetString(ZolGmSessionReporting.UpdatedSessionDataKeys));

        Web.LoseAnswer = null;
        StepSecondsAnswered(10.1);
        StepUntil(() => Host.World.Preferences.GetString(ZolGmSessionReporting.UpdatedSessionDataKeys).Length == 0);

        Assert.Equal(acknowledged, _server.Rows("SELECT record_key, acknowledged_at FROM session_records"));
        Assert.Equal(2, Web.Sent.Count(s => s.Request.Url.EndsWith(GmEndpoints.UpdateSessionDataSuccess.Path, StringComparison.Ordinal)));
        Assert.Equal(1, Web.Sent.Count(s => s.Request.Url.EndsWith(GmEndpoints.UpdateSessionData.Path, StringComparison.Ordinal)));
    }

    [Fact]
    public void Active_time_is_reported_every_thirty_seconds_while_the_game_runs()
    {
        StartReady();
        List<string[]> Records() => _server.Rows("SELECT duration FROM session_records");
        int Posts() => Web.Sent.Count(s => s.Request.Url.EndsWith(GmEndpoints.UpdateSessionData.Path, StringComparison.Ordinal));
        StepSecondsAnswered(29.5);
        Assert.Equal(0, Posts());
        StepSecondsAnswered(1);
        StepUntil(() => Records().Count == 1 && AllConfirmed());
        Assert.Equal([["30"]], Records());
        // The next one 30 s later. (Both records' keys carry the real clock's second, which a manual
        // clock does not move, so the server may take the second as a copy of the first.)
        StepSecondsAnswered(29);
        Assert.Equal(1, Posts());
        StepSecondsAnswered(2);
        StepUntil(() => Posts() == 2 && AllConfirmed());
    }

    [Fact]
    public void A_record_whose_answer_is_lost_goes_again_ten_seconds_later_and_keys_confirmed_meanwhile_join_the_next_acknowledgement()
    {
        StartReady();
        var preferences = Host.World.Preferences;
        int Posts(GmEndpoint endpoint) => Web.Sent.Count(s => s.Request.Url.EndsWith(endpoint.Path, StringComparison.Ordinal));
        Web.LoseAnswer = url => url.EndsWith(GmEndpoints.UpdateSessionData.Path, StringComparison.Ordinal)
            || url.EndsWith(GmEndpoints.UpdateSessionDataSuccess.Path, StringComparison.Ordinal);
        Host.StepSeconds(5);
        Host.World.NotifyPause(true);
        StepUntil(() => Posts(GmEndpoints.UpdateSessionData) == 1 && NothingInFlight());
        Assert.True(Log.Contains("ReportSessionForNewMarketing FAILED!", LogChannel.Error));
        Assert.NotEqual("{}", preferences.GetString(ZolGmSessionReporting.SentImpressionDataKey));

        // Ten seconds later the record goes again; its acknowledgement is lost, so its key waits.
        Web.LoseAnswer = url => url.EndsWith(GmEndpoints.UpdateSessionDataSuccess.Path, StringComparison.Ordinal);
        StepSecondsAnswered(9.9);
        Assert.Equal(1, Posts(GmEndpoints.UpdateSessionData));
        StepSecondsAnswered(0.2);
        StepUntil(() => Posts(GmEndpoints.UpdateSessionDataSuccess) == 1 && NothingInFlight());
        var first = preferences.GetString(ZolGmSessionReporting.UpdatedSessionDataKeys);
        Assert.Equal("{}", preferences.GetString(ZolGmSessionReporting.SentImpressionDataKey));

        Host.World.NotifyPause(false);
        Host.StepSeconds(4);
        Host.World.NotifyPause(true);
        StepUntil(() => Posts(GmEndpoints.UpdateSessionData) == 3 && NothingInFlight());
        var keys = preferences.GetString(ZolGmSessionReporting.UpdatedSessionDataKeys).Split(',');
        Assert.Equal(2, keys.Length);
        Assert.Equal(first, keys[0]);

        Web.LoseAnswer = null;
        StepUntil(() => preferences.GetString(ZolGmSessionReporting.UpdatedSessionDataKeys).Length == 0);
        Assert.Equal([["5", "1"], ["4", "1"]],
            _server.Rows("SELECT duration, acknowledged_at IS NOT NULL FROM session_records ORDER BY received_at, rowid"));
    }

    private void StartReady(GmGameSettings? gameSettings = null)
    {
        _server.Start(gameSettings: gameSettings ?? GmGameOptions.DefaultGameSettings);
        StartController(_server.BaseUrl);
        // The timer starts on the frame the controller becomes ready, where this stops.
        StepUntil(() => ZolGmControllerBase.IsInitialized && ZolGm.IsInitialized);
        Assert.True(Reporting.Sessions.IsTiming);
    }

    private bool AllConfirmed() =>
        Host.World.Preferences.GetString(ZolGmSessionReporting.SentImpressionDataKey) == "{}"
        && Host.World.Preferences.GetString(ZolGmSessionReporting.UpdatedSessionDataKeys).Length == 0
        && NothingInFlight();

    private bool NothingInFlight() => !Web.Sent.Exists(s => !s.Request.IsDone);

    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }
}
