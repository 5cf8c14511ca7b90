/*
 * Starts the app once with sound made unreachable, has a script press Escape, and judges the run
 * by its exit code, log and last screenshot. The display comes from the class fixture, while each
 * test instance owns a temporary folder holding the script, app data and screenshot. The app must
 * exit before the log and image are read, and Dispose removes the folder afterwards. Colour
 * predicates passed to Count turn the screenshot into pixel totals, so the checks need no exact
 * button or card positions.
 */
namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>The settings popup in the real window, on a machine where no sound device opens.</summary>
public sealed class SettingsWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    // Neither sound server nor sound card can be found, whatever the machine has.
    private static readonly Dictionary<string, string> NoSound = new()
    {
        ["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf",
        ["PULSE_SERVER"] = "unix:/nonexistent/pulse",
        ["JACK_NO_START_SERVER"] = "1",
    };

    private readonly DisplayFixture _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-settings-").FullName;

    public SettingsWindowTests(DisplayFixture display) => _display = display;

    /// <summary>The popup's cream card (#F6F3EA).</summary>
    private static bool IsCard((byte R, byte G, byte B) c) => c.R > 235 && c.G > 230 && c.B > 220 && c.R - c.B < 25;

    /// <summary>A switch that reads "ON" (green).</summary>
    private static bool IsOn((byte R, byte G, byte B) c) => c.G > 150 && c.R < 90 && c.B is > 80 and < 150;

    private static int Count(PngImage image, Func<(byte R, byte G, byte B), bool> test)
    {
        var count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (test(image[x, y]))
                    count++;
            }
        }
        return count;
    }

    [WindowFact]
    public void Escape_shows_the_settings_over_the_level_and_a_start_without_a_sound_device_says_so_once_and_plays_on()
    {
        var script = Path.Combine(_folder, "escape.txt");
        // Escape comes 40 frames before the run ends at 110, about 0.67 s at this frame time,
        // which leaves the popup time to appear.
        File.WriteAllText(script, "70 key Escape\n");
        var shot = Path.Combine(_folder, "settings.png");

        var result = AppProcess.Run(_display.Display,
            ["--data-dir", Path.Combine(_folder, "data"), "--frame-time", "0.0166667", "--size", "540x960", "--offline",
             "--frames", "110", "--script", script, "--screenshot", shot], environment: NoSound);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllLines(Path.Combine(_folder, "data", "logs", "convoyrush.log"));
        // Fails on zero matches as well as on two; the fresh data folder keeps other runs' lines
        // out of the count.
        Assert.Single(log, l => l.Contains("No audio device could be opened", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("End TRANSITION", StringComparison.Ordinal));
        var image = PngImage.Load(shot);
        var card = Count(image, IsCard);
        // At 540x960 the threshold is 518400 / 8 = 64800 pixels.
        Assert.True(card > image.Width * image.Height / 8, $"the settings card does not cover the middle of the window ({card} cream pixels)");
        Assert.True(Count(image, IsOn) > 2000, "the switches that are on do not show green");
        // The level still shows around the card: the road's grey at the bottom.
        var (r, g, b) = image[image.Width / 2, image.Height - 5];
        // Near-equal channels mean grey; the red range rejects both black and the cream card,
        // whose red exceeds 235.
        Assert.True(Math.Abs(r - g) < 20 && Math.Abs(g - b) < 25 && r is > 25 and < 160, $"no road, dimmed, under the popup at the bottom ({r},{g},{b})");
    }

    public void Dispose()
    {
        try
        {
            // A failed delete with an IOException must not fail a test that has passed.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
