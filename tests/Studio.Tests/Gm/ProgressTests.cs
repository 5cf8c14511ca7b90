/*
 * Plays levels through the real client and server and compares the rows that end up in the
 * server's database. StartReady brings the client up, Play runs the current level for a given
 * time, and DeliverAll steps until nothing finished is left to send; only then is StoredProgress
 * complete. The cases cover normal play, a server that is down at first, a run that ends during a
 * send, and tracking switched off by the server.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Progress;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>Level progress against the reference server: what is played arrives, merged, also across a server outage.</summary>
[Collection(StudioCollection.Name)]
public sealed class ProgressTests() : GmTest(GmServices())
{
    private readonly ReferenceServer _server = new();

    private static ZolGmPlayerProgress Progress => ZolGm.PlayerProgress!;

    [Fact]
    public void Three_played_levels_are_stored_at_the_server_as_they_were_played()
    {
        _server.Start();
        StartReady(_server.BaseUrl);

        StepSecondsAnswered(3.2);
        Play(seconds: 12.4, status: 1);   // L001 won
        Play(seconds: 20.0, status: 0);   // L002 lost, so it is played again
        Play(seconds: 7.6, status: 1);    // L002 won
        DeliverAll();

        // Durations arrive as rounded whole seconds: 3.2 gives 3, 12.4 gives 12 and 7.6 gives 8.
        // The loss and the win of L002 stay separate rows because the status is part of the key.
        Assert.Equal(
            [["GameStart", "1", "1", "3"], ["L001", "1", "1", "12"], ["L002", "0", "1", "20"], ["L002", "1", "1", "8"]],
            StoredProgress());
        Assert.Equal(3, ZolGmPlayerProgress.CurrentLevel);
        Assert.False(Host.World.Preferences.HasKey(ZolGmPlayerProgress.PlayerProgressKey));
    }

    [Fact]
    public void Levels_played_while_the_server_is_down_arrive_merged_once_it_is_up()
    {
        // The server is started and stopped only to learn its address; the later Start takes the
        // same port again, so the client's retries reach it.
        _server.Start();
        var url = _server.BaseUrl;
        _server.Stop();
        StartReady(url);
        Assert.Equal(InitializationStatus.Failed, ZolGm.Status);

        Play(seconds: 30, status: 0);    // L001 lost
        Play(seconds: 10, status: 0);    // L001 lost again: merged with the first
        Assert.Equal((2, 40), (Progress.FinalizedProgress["L0010"].stepCount, Progress.FinalizedProgress["L0010"].stepDuration));
        Assert.Contains("L0010", Host.World.Preferences.GetString(ZolGmPlayerProgress.PlayerProgressKey), StringComparison.Ordinal);

        _server.Start();
        // The registration retries every 10 s; the stored batch goes out once it is accepted.
        StepUntil(() => ZolGm.IsInitialized);
        Play(seconds: 15, status: 1);    // L001 won
        DeliverAll();

        // GameStart has 0 seconds because the first level starts straight after StartReady. The
        // two losses arrive as one row with 30 + 10 seconds.
        Assert.Equal(
            [["GameStart", "1", "1", "0"], ["L001", "0", "2", "40"], ["L001", "1", "1", "15"]],
            StoredProgress());
    }

    [Fact]
    public void A_run_finished_during_a_send_waits_and_goes_in_the_next_batch()
    {
        _server.Start();
        StartReady(_server.BaseUrl);
        Progress.StartProgress();        // stops GameStart: its send is under way now
        Progress.StopProgress(1);
        Assert.DoesNotContain("L0011", Progress.FinalizedProgress.Keys);
        // Stored at once though it waits: a crash now does not lose it.
        Assert.Contains("L0011", Host.World.Preferences.GetString(ZolGmPlayerProgress.PlayerProgressKey), StringComparison.Ordinal);

        DeliverAll();

        // Only name and status are compared, since the durations depend on how long the steps
        // took.
        Assert.Equal([["GameStart", "1"], ["L001", "1"]], StoredProgress().Select(r => r[..2]).ToList());
        Assert.True(Log.Contains("Adding Waiting Progress: L0011 to Finalized Dictionary"));
    }

    [Fact]
    public void Progress_switched_off_at_the_server_throws_the_records_away()
    {
        _server.Start(gameSettings: new() { TrackProgress = false });
        StartReady(_server.BaseUrl);

        Play(seconds: 5, status: 1);
        Host.StepFrames(3);

        Assert.True(Log.Contains("Player Progress is disabled in GM. Please enable it.", LogChannel.Error));
        Assert.Empty(Progress.FinalizedProgress);
        Assert.False(Host.World.Preferences.HasKey(ZolGmPlayerProgress.PlayerProgressKey));
        Assert.Empty(StoredProgress());
    }

    private void StartReady(string url)
    {
        StartController(url);
        AwaitAnswer();
        // True once the start is over, even if registration failed: the outage test passes here
        // with the status Failed and waits for ZolGm.IsInitialized later.
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 10));
    }

    /// <summary>
    /// Names no level, so the client's current one is played: status 1 moves it on, status 0
    /// repeats it. The first call also ends GameStart.
    /// </summary>
    private void Play(double seconds, int status)
    {
        Progress.StartProgress();
        StepSecondsAnswered(seconds);
        Progress.StopProgress(status);
    }

    /// <summary>Steps until no finished run is left to send.</summary>
    private void DeliverAll() => StepUntil(() =>
        Progress.FinalizedProgress.Count == 0 && !CoroutineController.IsCoroutineRunning(ZolGmPlayerProgress.SendCoroutineKey));

    /// <summary>
    /// Sorted by name and status, so the order of arrival does not matter and a loss comes before a
    /// win.
    /// </summary>
    private List<string[]> StoredProgress() =>
        _server.Rows("SELECT step_name, status, step_count, step_duration FROM progress_reports ORDER BY step_name, status");

    public override void Dispose()
    {
        // The client side is taken down first, while the server it talks to is still up.
        base.Dispose();
        _server.Dispose();
    }
}
