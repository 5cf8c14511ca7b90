/*
 * Starts the real app against the embedded GM server, an unreachable one, unusable settings and a
 * refused address, then judges each run by its exit code, log, files and screenshot. A test's runs
 * share one data folder, which is what lets a second run find the player id of the first. The
 * folder is made anew for each test case and removed in Dispose, so no registration carries over
 * between cases.
 */
using System.Text.RegularExpressions;

namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>The game's start with the embedded GM server, with another one, and with none.</summary>
public sealed partial class BackendWindowTests(DisplayFixture display) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("convoyrush-backend-").FullName;

    private string Data => Path.Combine(_folder, "data");

    private string LogText => File.ReadAllText(Path.Combine(Data, "logs", "convoyrush.log"));

    private AppProcess.Result Run(params string[] args) =>
        AppProcess.Run(display.Display, ["--data-dir", Data, "--size", "540x960", .. args]);

    /// <summary>
    /// Accepts any port, since only the loopback address is fixed, and captures the player id in
    /// group 1.
    /// </summary>
    [GeneratedRegex(@"Registered with the GM server at http://127\.0\.0\.1:\d+: player id (\d+)\.")]
    private static partial Regex Registered();

    [WindowFact]
    public void The_first_run_registers_with_the_embedded_server_and_the_next_run_keeps_the_player_id()
    {
        var first = Run("--frames", "240");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        var id = Registered().Match(LogText);
        Assert.True(id.Success, "the log does not say the registration happened:\n" + LogText);
        Assert.True(File.Exists(Path.Combine(Data, "gmserver.db")));

        var second = Run("--frames", "240");
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}");
        // The log keeps the lines of both runs, so the second run must add one more registration
        // with the same id. A new id, or no second registration, breaks the comparison with the
        // two-item list.
        var ids = Registered().Matches(LogText).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal([id.Groups[1].Value, id.Groups[1].Value], ids);

        // The key is in the app's settings file only: not in the log, the preferences or the server's database.
        var key = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "gm.json"))).RootElement.GetProperty("secretKey").GetString()!;
        // Walks the whole data folder instead of a list of names, so a file the app starts writing
        // later is checked as well. The database is read as text too.
        foreach (var file in Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(key, File.ReadAllText(file), StringComparison.Ordinal);
        Assert.DoesNotContain(key, first.Output + first.Error + second.Output + second.Error, StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData("--offline")]
    [InlineData("--gm-url")]
    public void Without_a_server_the_game_still_starts(string how)
    {
        var shot = Path.Combine(_folder, "shot.png");
        // Nothing is expected to listen on this loopback port, so the registration fails while the
        // game itself has to carry on.
        string[] backend = how == "--offline" ? ["--offline"] : ["--gm-url", "http://127.0.0.1:9"];

        var result = Run(["--frames", "90", "--frame-time", "0.0166667", "--screenshot", shot, .. backend]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains(how == "--offline" ? "Running without a GM server" : "did not take the registration", LogText, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, "gmserver.db")));
        var image = PngImage.Load(shot);
        var orange = 0;
        // Scans rows 400 to 759, where the bike column stands, to prove that the level is drawn
        // and not just that the process exited well. A pixel of (220, 110, 40) counts, as red
        // leads green by 110; (200, 140, 50) does not, as the lead is only 60.
        for (var y = 400; y < 760; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 170 && g is > 50 and < 150 && b < 90 && r - g > 80)
                    orange++;
            }
        }
        Assert.True(orange > 400, $"the level did not start ({orange} orange pixels)");
    }

    /// <summary>
    /// The rows are JSON cut off inside a string, a game id of 0 and a game id of the wrong type.
    /// Each carries the same marker as its key, so the test can also check that the error text does
    /// not quote it.
    /// </summary>
    [WindowTheory]
    [InlineData("{\"gameId\": 1, \"secretKey\": \"half-a-secret")]
    [InlineData("{\"gameId\": 0, \"secretKey\": \"half-a-secret\"}")]
    [InlineData("{\"gameId\": \"one\", \"secretKey\": \"half-a-secret\"}")]
    public void Unusable_backend_settings_are_named_and_the_game_runs_offline(string settings)
    {
        // The settings are read from beside the app, so the test changes a private copy and leaves
        // the build that other tests run as it was.
        var app = AppProcess.CopyTo(Path.Combine(_folder, "app"));
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(app)!, "gm.json"), settings);

        var result = AppProcess.Run(display.Display, ["--data-dir", Data, "--frames", "30"], appPath: app);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains("The GM settings cannot be used, so the game runs offline", LogText, StringComparison.Ordinal);
        Assert.Contains("gm.json", LogText, StringComparison.Ordinal);
        Assert.DoesNotContain("half-a-secret", LogText + result.Output + result.Error, StringComparison.Ordinal);
        // No database file shows that the embedded server did not start as a fallback.
        Assert.False(File.Exists(Path.Combine(Data, "gmserver.db")));
    }

    [Fact]
    public void A_plain_http_server_that_is_not_on_loopback_is_refused_with_the_reason()
    {
        // Runs without a display, because the option is refused with exit code 2 before a window
        // is needed.
        var result = AppProcess.Run(null, ["--gm-url", "http://gm.example.com"]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--gm-url: The tracker endpoint 'http://gm.example.com' uses plain http", result.Error, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
