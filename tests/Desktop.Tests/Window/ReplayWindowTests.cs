using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Raylib;

namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>A run recorded in the window plays again exactly from its file, without touching what the player has stored.</summary>
public sealed class ReplayWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    // Level 1 held from the start to its finish at 0.05 s a frame, with a steer on a held key, then
    // the game-over panel's claim.
    private const string Drive = """
        20 down 540 700
        30 move 600 700
        40 move 540 700
        100 keydown D
        106 keyup D
        720 up 540 700
        730 click 540 170
        760 click 540 170
        790 click 540 170
        """;

    private readonly DisplayFixture _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-replay-").FullName;

    public ReplayWindowTests(DisplayFixture display) => _display = display;

    private string Data => Path.Combine(_folder, "data");

    private string File(string name) => Path.Combine(_folder, name);

    private void Run(params string[] args)
    {
        var result = AppProcess.Run(_display.Display, ["--data-dir", Data, .. args]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
    }

    [WindowFact]
    public void A_replay_shows_the_recorded_runs_frame_pixel_for_pixel_from_its_own_stored_values_and_leaves_the_players_untouched()
    {
        // The player has coins before the recorded run; the replay must start from those, not from what is stored later.
        Run("--offline", "--frames", "2", "--coins", "40");
        System.IO.File.WriteAllText(File("drive.txt"), Drive);
        Run("--offline", "--frame-time", "0.05", "--size", "540x960", "--frames", "850", "--script", File("drive.txt"),
            "--record", File("run.txt"), "--screenshot", File("recorded.png"));
        var stored = System.IO.File.ReadAllBytes(Path.Combine(Data, "preferences.txt"));
        var events = System.IO.File.ReadAllBytes(Path.Combine(Data, "logs", "analytics-events.jsonl"));
        var progress = PreferencesFileFormat.Read(stored);
        Assert.Equal(2, progress["PlayerLevel"].Int);
        Assert.True(progress["CurrencyAmount"].Int > 40, "the recorded run won level 1 and was paid");
        var recording = InputScript.Load(File("run.txt")).Recording!;
        Assert.Equal(40, recording.Preferences["CurrencyAmount"].Int);
        // The seed the run picked for itself is in its log, as the recording has it.
        Assert.Contains($"[Info] seed {recording.Seed}\n", System.IO.File.ReadAllText(Path.Combine(Data, "logs", "convoyrush.log")), StringComparison.Ordinal);

        Run("--frames", "850", "--script", File("run.txt"), "--screenshot", File("replayed.png"));

        // The frame shows the next level's number and the coins credited for the first, so those match too.
        Assert.True(System.IO.File.ReadAllBytes(File("recorded.png")).AsSpan().SequenceEqual(System.IO.File.ReadAllBytes(File("replayed.png"))),
            "the replay's last frame differs from the recorded run's");
        Assert.Equal(stored, System.IO.File.ReadAllBytes(Path.Combine(Data, "preferences.txt")));
        Assert.Equal(events, System.IO.File.ReadAllBytes(Path.Combine(Data, "logs", "analytics-events.jsonl")));
    }

    [WindowFact]
    public void A_recording_killed_mid_run_is_on_disk_up_to_its_last_frame_and_replays()
    {
        System.IO.File.WriteAllText(File("drive.txt"), Drive);
        var path = File("killed.txt");
        using (var app = AppProcess.Start(_display.Display, ["--data-dir", Data, "--offline", "--frame-time", "0.05", "--size", "540x960",
            "--script", File("drive.txt"), "--record", path]))
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!(System.IO.File.Exists(path) && System.IO.File.ReadAllText(path).Contains("40 move 540 700\n", StringComparison.Ordinal)))
            {
                Assert.True(DateTime.UtcNow < deadline && !app.HasExited, "the recording never reached frame 40");
                Thread.Sleep(50);
            }
            app.Kill(entireProcessTree: true);
            app.WaitForExit();
        }

        var script = InputScript.Load(path);
        Assert.NotNull(script.Recording);
        Assert.Equal([20, 30, 40], script.Steps.Select(s => s.Frame));
        Run("--frames", "45", "--script", path);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
