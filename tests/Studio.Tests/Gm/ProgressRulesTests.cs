/*
 * Checks how the progress reporter names, times, merges, stores and drops level runs, mostly
 * without a backend. A running level has a key such as L001; stopping it moves the run to the
 * finished list under that key plus its status, such as L0011. Tests that need a second start pass
 * the old preferences to Restart, which is how stored runs carry over. Two tests use a server: one
 * with canned answers, to see which batches are kept, and the reference server, to see that
 * unreadable stored lists are not posted.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Progress;
using ConvoyRush.Studio.Gm.Sessions;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>The progress reporter's own rules, on a client without a backend, and stored lists that cannot be read.</summary>
[Collection(StudioCollection.Name)]
public sealed class ProgressRulesTests() : GmTest(GmServices())
{
    private static ZolGmPlayerProgress Progress => ZolGm.PlayerProgress!;

    /// <summary>
    /// Status 2 is recorded under L0010, the key of a loss, yet it moves the current level from 1
    /// to 2 as a win would.
    /// </summary>
    [Fact]
    public void The_first_start_ends_GameStart_once_and_status_2_moves_the_level_on_as_a_loss_up_to_the_largest_level()
    {
        StartController("");
        Host.StepSeconds(4);
        Assert.Contains("GameStart", Progress.RunningProgress.Keys);

        // Starting the first level ends the GameStart run, which has lasted the 4 seconds stepped
        // above, and sets the stored flag that keeps later starts from tracking GameStart again.
        Progress.StartProgress();
        Host.Step();
        Assert.Equal(1, Host.World.Preferences.GetInt(ZolGmPlayerProgress.GameStartKey));
        Assert.Equal((4, 1), (Progress.FinalizedProgress["GameStart1"].stepDuration, Progress.FinalizedProgress["GameStart1"].stepCount));
        Progress.StopProgress(2);
        Assert.Contains("L0010", Progress.FinalizedProgress.Keys);
        Assert.Equal(2, ZolGmPlayerProgress.CurrentLevel);

        // The same preferences go to the new client, so it sees the flag, the current level and
        // the unsent runs of the first one.
        Restart(GmServices(Host.World.Preferences));
        StartController("");
        Assert.DoesNotContain("GameStart", Progress.RunningProgress.Keys);
        // The unsent runs of the last start are read back and kept.
        Assert.Equal(["GameStart1", "L0010"], Progress.FinalizedProgress.Keys.Order());
        Progress.StartProgress();
        Assert.Equal(["L002"], Progress.RunningProgress.Keys);

        // The largest level is won twice. Adding one to it would wrap round to a negative number,
        // which a start refuses as lower than 1, so the level has to stay where it is. Both wins
        // then share one key and merge into a stepCount of 2.
        Host.World.Preferences.SetInt(ZolGmPlayerProgress.ProgressLevel, int.MaxValue);

        Progress.StartProgress();
        Progress.StopProgress(1);
        Progress.StartProgress();
        Progress.StopProgress(1);
        Assert.Equal(int.MaxValue, ZolGmPlayerProgress.CurrentLevel);
        Assert.False(Log.Contains("Level can NOT be lower than 1!"));
        Assert.Contains("\"stepName\":\"L2147483647\",\"stepCount\":2", Host.World.Preferences.GetString(ZolGmPlayerProgress.PlayerProgressKey), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are a level below 1, a status outside 0 to 2, and both at once, where the complaint
    /// about the status must still be logged.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Level can NOT be lower than 1!")]
    [InlineData(1, 3, "Stop progress could not be initiated. Please send one of the following options as status parameter:")]
    [InlineData(0, -1, "Stop progress could not be initiated.")]
    public void A_wrong_stop_is_refused_with_its_reason(int level, int status, string error)
    {
        StartController("");
        Progress.StartProgress(1);

        Progress.StopProgress(level, status);

        Assert.True(Log.Contains(error, LogChannel.Error));
        // A refused stop leaves the run going, so a correct stop can still end it.
        Assert.Contains("L001", Progress.RunningProgress.Keys);
    }

    [Fact]
    public void A_level_started_twice_is_refused_and_a_missing_one_named()
    {
        StartController("");
        Progress.StartProgress(0);
        Assert.True(Log.Contains("Level can NOT be lower than 1!", LogChannel.Error));

        Progress.StartProgress(5);
        Progress.StartProgress(5);
        Assert.True(Log.Contains("Same progress with key: L005is ALREADY being tracked!", LogChannel.Error));

        Progress.StopProgress(6, 1);
        Assert.True(Log.Contains("Player progress with key L006 does NOT exist!", LogChannel.Error));
    }

    /// <summary>
    /// Only the 5, 2 and 1 seconds in the foreground count, which makes 8; with the minute paused
    /// and the minute without focus it would be 128.
    /// </summary>
    [Fact]
    public void Pausing_stops_every_timer_and_the_paused_time_is_not_counted()
    {
        StartController("");
        Host.StepFrames(3);
        Progress.StartProgress(1);
        Host.StepSeconds(5);
        Host.World.NotifyPause(true);
        Host.StepSeconds(60);
        Host.World.NotifyPause(false);
        Host.StepSeconds(2);
        Host.World.NotifyFocus(false);
        Host.StepSeconds(60);
        Host.World.NotifyFocus(true);
        Host.StepSeconds(1);

        Progress.StopProgress(1, 1);

        Assert.Equal(8, Progress.FinalizedProgress["L0011"].stepDuration);
    }

    [Fact]
    public void With_persistence_a_running_level_survives_a_restart_and_a_stopped_one_is_not_restored()
    {
        StartPersistent();
        Progress.StartProgress(1);
        Host.StepSeconds(5);
        // The first client ends while paused, and the 5 seconds played up to here must come back
        // after the restart.
        Host.World.NotifyPause(true);

        Restart(GmServices(Host.World.Preferences));
        StartPersistent();
        Assert.Equal(5, Progress.RunningProgress["L001"].stepDuration);
        Progress.StartProgress(1);              // resumes the stored run
        Host.StepSeconds(3);
        Progress.StopProgress(1, 1);
        // The 5 restored seconds and the 3 new ones form one run, so the last check finds a
        // stepCount of 1 and not 2.
        Assert.Equal(8, Progress.FinalizedProgress["L0011"].stepDuration);

        Restart(GmServices(Host.World.Preferences));
        StartPersistent();
        Assert.DoesNotContain("L001", Progress.RunningProgress.Keys);
        Assert.Equal((1, 8), (Progress.FinalizedProgress["L0011"].stepCount, Progress.FinalizedProgress["L0011"].stepDuration));
    }

    /// <summary>
    /// Columns are the case, HTTP status, body, whether the batch is kept, and whether a rejection
    /// is logged. What settles a batch is the return code: with 0, 1 or 5 it is dropped, even under
    /// status 400, while -1 or no readable code keeps it for another try. With status 200 a
    /// rejection is logged only when no code could be read.
    /// </summary>
    public static TheoryData<string, int, string, bool, bool> Answers => new()
    {
        { "taken", 200, "{\"ServerReturnCode\":0}", false, false },
        { "try again later", 503, "{\"ServerReturnCode\":-1}", true, true },
        { "no answer object", 200, "<html>busy</html>", true, true },
        { "no return code", 200, "{\"playerId\":1}", true, true },
        { "refused with an error status", 400, "{\"ServerReturnCode\":1}", false, true },
        { "refused with 200", 200, "{\"ServerReturnCode\":5}", false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_answer_decides_whether_a_batch_is_kept_and_sent_again_ten_seconds_later(string what, int status, string body, bool kept, bool rejectedLogged)
    {
        // Registration is accepted with progress tracking on, so that only the answer to the
        // progress post differs between rows.
        using var server = new LoopbackHttpServer
        {
            Respond = request => request.Path == "/initialize"
                ? (200, "{\"ServerReturnCode\":0,\"playerId\":9,\"gameSettings\":\"{\\\"trackProgress\\\":true}\",\"settings\":\"{}\"}", TimeSpan.Zero)
                : (status, body, TimeSpan.Zero),
        };
        StartController(server.Url("").TrimEnd('/'));
        StepUntil(() => ZolGm.IsInitialized);
        int ProgressPosts() => Web.Sent.Count(s => s.Request.Url.EndsWith("/updatePlayerProgress", StringComparison.Ordinal));

        Progress.StartProgress();            // ends GameStart, whose batch goes out
        // A post is counted as soon as it starts; the coroutine's end shows that its answer has
        // been dealt with too.
        StepUntil(() => ProgressPosts() == 1 && !CoroutineController.IsCoroutineRunning(ZolGmPlayerProgress.SendCoroutineKey));

        Assert.True(kept == Progress.FinalizedProgress.ContainsKey("GameStart1"), what);
        Assert.Equal(kept, Host.World.Preferences.HasKey(ZolGmPlayerProgress.PlayerProgressKey));
        Assert.Equal(rejectedLogged, Log.Contains("UpdatePlayerProgress REJECTED! responseCode: " + status, LogChannel.Error));
        // The two waits come to 9.9 and 10.1 seconds, one on each side of the retry. A dropped
        // batch must not be posted again after either.
        StepSecondsAnswered(9.9);
        Assert.Equal(1, ProgressPosts());
        StepSecondsAnswered(0.2);
        Assert.Equal(kept ? 2 : 1, ProgressPosts());
    }

    /// <summary>
    /// Builds the controller directly in order to switch on PersistentProgressEnabled, which brings
    /// running levels back after a restart, not just finished ones.
    /// </summary>
    private void StartPersistent() => Host.World.CreateObject("GmController", null, obj => obj.AddComponent<ZolGmController>(c =>
    {
        c.GameId = GameId;
        c.SecretKey = SecretKey;
        c.GameSettings = new GameSettings { PersistentProgressEnabled = true };
    }));

    /// <summary>
    /// The stored texts are JSON cut off in the middle, a key that occurs twice, an entry that is
    /// null, and a cut-off list of the session reporter.
    /// </summary>
    [Theory]
    [InlineData(ZolGmPlayerProgress.PlayerProgressKey, "{\"m_keys\":[\"L0011\"")]
    [InlineData(ZolGmPlayerProgress.PlayerProgressKey, "{\"m_keys\":[\"a\",\"a\"],\"m_values\":[{\"stepName\":\"L001\"},{\"stepName\":\"L001\"}]}")]
    [InlineData(ZolGmPlayerProgress.PlayerProgressKey, "{\"m_keys\":[\"a\"],\"m_values\":[null]}")]
    [InlineData(ZolGmSessionReporting.SentImpressionDataKey, "[1, 2")]
    public void A_stored_list_that_cannot_be_read_is_moved_aside_once_and_never_sent(string key, string stored)
    {
        using var server = new ReferenceServer().Start();
        var preferences = new CopyCountingPreferences();
        // Stored before Restart, so that the new client finds the damaged text when it first reads
        // the key.
        preferences.SetString(key, stored);
        Restart(GmServices(preferences));

        StartController(server.BaseUrl);
        StepUntil(() => ZolGmControllerBase.IsInitialized);
        // Long enough for two 10-second retries, short of the 30-second session report.
        StepSecondsAnswered(25);
        StepUntil(() => !Web.Sent.Exists(s => !s.Request.IsDone));

        Assert.Single(Log.Lines, l => l.Channel == LogChannel.Warning && l.Message.Contains("Stored reports with Key " + key, StringComparison.Ordinal));
        Assert.Equal(1, preferences.CopiesKept);
        Assert.False(preferences.HasKey(key));
        Assert.DoesNotContain(Web.Sent, s => s.Request.Url.EndsWith("/updatePlayerProgress", StringComparison.Ordinal)
            || s.Request.Url.EndsWith("/updateSessionData", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts the calls that set a stored text aside, which shows that it happens once and is not
    /// repeated with later sends.
    /// </summary>
    private sealed class CopyCountingPreferences : MemoryPreferences
    {
        public int CopiesKept { get; private set; }

        public override void KeepStoredCopy(string problem) => CopiesKept++;
    }
}
