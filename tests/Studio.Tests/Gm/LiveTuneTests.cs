/*
 * Drives live quality tuning end to end: a real server hands out the game settings, the headless
 * host is stepped at a chosen frame rate, and the level applied, the completion event and the
 * stored performance report are checked. Start brings up the server, then the controller, and
 * hooks the two lists that record what the tuner did. After that a test alternates Snapshot, which
 * supplies frames at one rate, with ApplyResult, which decides on them. That order matters,
 * because a decision needs two snapshots: the first ApplyResult only waits for the next capture.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Quality;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>
/// Quality tuning against the reference server, on a frame source of our own: the headless host's
/// frame time is what the sampler reads, so a test sets the frame rate by the step it takes.
/// </summary>
[Collection(StudioCollection.Name)]
public sealed class LiveTuneTests() : GmTest(GmServices())
{
    private static readonly GmGameSettings Tuned = GmGameOptions.DefaultGameSettings with { LiveTuneEnabled = true };

    private readonly ReferenceServer _server = new();
    private readonly List<int> _applied = [];
    private readonly List<(int Level, int Fps, LiveTuneSource Source)> _completed = [];

    /// <summary>
    /// Read from ZolGm on each use and not stored in a field, so that after a Restart the tests
    /// reach the tuner of the new start.
    /// </summary>
    private static ZolGmLiveTune Tuner => ZolGm.LiveTune!;

    [Fact]
    public void The_start_sample_applies_the_level_its_frame_rate_suggests_and_scales_the_resolution()
    {
        var resolutions = new List<(int, int)>();
        // Subscribed before Start, so that a change made during the start is caught too.
        ZolGmControllerBase.ResolutionChanged += (width, height) => resolutions.Add((width, height));
        Start();

        RunAt(fps: 32, seconds: 4);   // 32 × 9 / 60 + 1 = 5.8

        Assert.Equal([6], _applied);
        Assert.Equal(6, Tuner.CurrentQualitySetting);
        var (width, height) = (Tuner.InitialWidth, Tuner.InitialHeight);
        // Level 6 scales the initial size by 14/18, rounding halves to even; a width of 1920 would
        // become 1493. The list must hold exactly one change.
        Assert.Equal([((int)Math.Round(width * 14 / 18f, MidpointRounding.ToEven), (int)Math.Round(height * 14 / 18f, MidpointRounding.ToEven))], resolutions);
        Assert.False(Tuner.IsTuningCompleted);
    }

    [Fact]
    public void A_start_sample_near_the_target_applies_nothing()
    {
        Start();
        RunAt(fps: 50, seconds: 4);

        Assert.Empty(_applied);
        Assert.True(Log.Contains("Average FPS: 50, No need to QuickTune!"));
    }

    public static TheoryData<float, string, int, bool> Decisions => new()
    {
        // Level 7 from the backend, after 10; the first snapshot (52 fps) only waits for a second one.
        { 35f, "Gone too bad, try lower value", 8, false },
        // Far above the target and far above the last snapshot: try halfway back towards the level before.
        { 75f, "Target FPS is reached. But There was too big difference try higher value", 8, false },
        { 58f, "Target FPS is reached", 7, true },
        { 52.5f, "Nothing changed on last try, stay! targetFrameRate", 7, true },
        { 47f, "Gone a little bad, go back and stay", 10, true },
        { 18f, "Gone too bad, try lower value", 8, false },
    };

    /// <summary>
    /// Both snapshots are taken with the backend's level 7 applied, and the row gives the second
    /// rate. The decision compares it with the first rate, 52, and with the target: 52.5 is too
    /// small a change and stays at 7, while 47 is a small loss and returns to 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_decision_step_follows_the_frame_rate_of_the_last_two_snapshots(float secondFps, string decision, int level, bool final)
    {
        StartWithBackendLevel7();
        Snapshot(52f);
        Tuner.ApplyResult();
        Assert.True(Log.Contains("Config applied but previous snapshot is NOT available. Wait for next capture."));

        Snapshot(secondFps);
        Tuner.ApplyResult();

        Assert.True(Log.Contains(decision), decision);
        Assert.Equal(level, Tuner.CurrentQualitySetting);
        Assert.Equal(final, Tuner.IsTuningCompleted);
        // Only the 18 fps row falls to the 20 fps limit, where the target drops from 60 to 30.
        Assert.Equal(secondFps <= 20 ? 30 : 60, Tuner.TargetFps);
        if (final)
        {
            // The default of -1 makes a missing key fail here. Only a final decision is checked
            // for a stored level, a completion event and a report.
            Assert.Equal(level, Host.World.Preferences.GetInt(ZolGmLiveTune.QualitySettingKey, -1));
            Assert.Equal([(level, (int)Reading(secondFps), level == 7 ? LiveTuneSource.Remote : LiveTuneSource.Runtime)], _completed);
            // The report travels over HTTP, so the host is stepped until its row is in the
            // database before the values are read.
            StepUntil(() => _server.Rows("SELECT 1 FROM performance_reports").Count > 0);
            // The first snapshot's rate is the initial one.
            Assert.Equal([[Text(level), Text((int)Reading(52f)), Text((int)Reading(secondFps))]],
                _server.Rows("SELECT quality_setting, initial_fps, final_fps FROM performance_reports"));
        }
    }

    [Fact]
    public void Going_back_to_a_sampled_level_ends_the_tuning_at_the_best_sample_reported_once()
    {
        StartWithBackendLevel7();
        Snapshot(52f);
        Tuner.ApplyResult();
        Snapshot(35f);
        Tuner.ApplyResult();                 // level 8
        Snapshot(30f);
        Tuner.ApplyResult();                 // a little worse: back to 7, which was sampled

        Assert.True(Log.Contains("We are in a loop, choose best sample and continue"));
        Assert.True(Log.Contains("## BEST SAMPLE: QualitySetting: 7, FPS: "));
        Assert.Equal([(7, (int)Reading(52f), LiveTuneSource.Remote)], _completed);
        // Waiting, stepping three frames and waiting again gives a second report the time to start
        // and arrive, so that the single row below really shows there was only one.
        StepUntil(NothingInFlight);
        Host.StepFrames(3);
        StepUntil(NothingInFlight);
        Assert.Single(_server.Rows("SELECT 1 FROM performance_reports"));
        Snapshot(60f);
        Assert.True(Log.Contains("Tuning is already completed"));
    }

    [Fact]
    public void A_stored_level_is_applied_at_start_and_ends_the_tuning()
    {
        // The level has to be in the preferences before Restart, since the new client applies it
        // while starting.
        var preferences = new MemoryPreferences();
        preferences.SetInt(ZolGmLiveTune.QualitySettingKey, 4);
        Restart(GmServices(preferences));
        Start();

        Assert.Equal([4], _applied);
        Assert.True(Tuner.IsTuningCompleted);
        Tuner.TakeSnapshot(1);
        Assert.True(Log.Contains("Tuning is already completed"));
    }

    [Fact]
    public void Outliers_are_left_out_of_the_average()
    {
        // With the 2 counted the mean would be 27.2; it lies 25.2 below that, three standard
        // deviations of 8.4, and is dropped. The equal values in the next check have a deviation
        // of zero and must still be averaged.
        Assert.Equal(30f, ZolGmFpsSampler.Average([30f, 30f, 30f, 30f, 30f, 30f, 30f, 30f, 30f, 2f]));
        Assert.Equal(60f, ZolGmFpsSampler.Average([60f, 60f, 60f]));
        // The squared distances from the mean 5 add up to 32; divided by all 8 values that is 4,
        // whose root is 2. Dividing by 7 would give about 2.14.
        Assert.Equal(2, ZolGmFpsSampler.StandardDeviation([2.0, 4.0, 4.0, 4.0, 5.0, 5.0, 7.0, 9.0], x => x), 6);
    }

    private void StartWithBackendLevel7()
    {
        Start(qualitySetting: 7);
        Assert.Equal([7], _applied);
        Assert.False(Tuner.IsTuningCompleted);
    }

    private void Start(int? qualitySetting = null)
    {
        _server.Start(gameSettings: Tuned, qualitySetting: qualitySetting);
        StartController(_server.BaseUrl);
        // The handlers go on after the controller has created the tuner but before the steps that
        // finish initialization, so a level applied during those steps lands in the list.
        Tuner.QualitySettingsApplied += _applied.Add;
        Tuner.TuningCompleted += (level, fps, source) => _completed.Add((level, fps, source));
        StepUntil(() => ZolGmControllerBase.IsInitialized);
    }

    private void Snapshot(float fps)
    {
        Tuner.TakeSnapshot(1);
        RunAt(fps, seconds: 2);
    }

    private void RunAt(float fps, double seconds)
    {
        // One step lasts one frame: at 32 fps for 4 seconds, 128 steps of 1/32 second.
        for (var elapsed = 0.0; elapsed < seconds; elapsed += 1.0 / fps)
            Host.Step(1.0 / fps);
    }

    /// <summary>What the sampler reads from a frame of <paramref name="fps"/>: the frame time is kept as a float.</summary>
    private static float Reading(float fps) => 1f / (float)(1.0 / fps);

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private bool NothingInFlight() => !Web.Sent.Exists(s => !s.Request.IsDone);

    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }
}
