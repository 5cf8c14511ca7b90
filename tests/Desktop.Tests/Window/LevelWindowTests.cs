/*
 * Runs the level scene in the real app and checks it from outside, through screenshots, the log,
 * the error stream and the exit code. The picture tests drive the pointer and keys with
 * frame-numbered scripts and a fixed frame time, then measure colours near known positions. The
 * others cover bad options, a level number past the end, damaged level files and the order of the
 * boot steps. Each test case has its own temporary folder, so the log it reads holds only its own
 * runs.
 */
using System.Text.RegularExpressions;

namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>The level scene in the real window: what the player sees first, and a drag that steers.</summary>
public sealed class LevelWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-level-").FullName;

    public LevelWindowTests(DisplayFixture display) => _display = display;

    // Offline, the first level starts on a known frame; a registration's round trip takes real time
    // (the backend's part of the start is the backend window tests').
    private AppProcess.Result Run(params string[] args) =>
        AppProcess.Run(_display.Display, ["--data-dir", Path.Combine(_folder, "data"), "--frame-time", "0.0166667", "--size", "540x960", "--offline", .. args]);

    /// <summary>The bike's orange frame, lit or in shade.</summary>
    private static bool IsBikeOrange((byte R, byte G, byte B) c) => c.R > 170 && c.G is > 50 and < 150 && c.B < 90 && c.R - c.G > 80;

    /// <summary>
    /// Finds the bike column by averaging the x of its orange pixels in rows y0 up to but not
    /// including y1. Pixels at x 260 and 280 give a count of 2 and a mean of 270. With no match the
    /// mean is 0 instead of a division by zero, so callers check the count first.
    /// </summary>
    private static (int Count, double MeanX) Orange(PngImage image, int y0, int y1)
    {
        var count = 0;
        var sumX = 0.0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!IsBikeOrange(image[x, y]))
                    continue;
                count++;
                sumX += x;
            }
        }
        return (count, count == 0 ? 0 : sumX / count);
    }

    [WindowFact]
    public void The_default_scene_shows_the_bike_column_in_the_middle_of_the_road_and_a_drag_steers_it()
    {
        var still = Path.Combine(_folder, "start.png");
        var start = Run("--frames", "60", "--screenshot", still);
        Assert.True(start.ExitCode == 0, $"exit {start.ExitCode}: {start.Error}");
        var first = Orange(PngImage.Load(still), 400, 760);
        Assert.True(first.Count > 400, $"the bike column is not in view ({first.Count} orange pixels)");
        // The window is 540 pixels wide, so its middle is 270 and the column may be 20 pixels off
        // to either side.
        Assert.InRange(first.MeanX, 250, 290);

        var script = Path.Combine(_folder, "steer.txt");
        // Script positions use the 1080x1920 layout, twice the window's size. The drag from 540 to
        // 740 is therefore 100 window pixels, and no release follows, so the steering is still
        // held when the screenshot is taken.
        File.WriteAllText(script, """
            # Press once the curtain has lifted, drag right, keep holding.
            60 down 540 700
            61 move 560 700
            62 move 600 700
            63 move 650 700
            64 move 700 700
            65 move 740 700
            """);
        var steered = Path.Combine(_folder, "steer.png");
        // The last move is at frame 65, which leaves 55 frames for the column to follow before the
        // run ends.
        var drive = Run("--frames", "120", "--script", script, "--screenshot", steered);
        Assert.True(drive.ExitCode == 0, $"exit {drive.ExitCode}: {drive.Error}");
        // Looks at more rows than the first shot, and asks for fewer pixels, as the column need
        // not stand where it started.
        var after = Orange(PngImage.Load(steered), 300, 960);
        Assert.True(after.Count > 300, $"the bike column left the view ({after.Count} orange pixels)");
        Assert.True(after.MeanX > first.MeanX + 40, $"the column did not steer right (centre {first.MeanX:F0} then {after.MeanX:F0})");
    }

    /// <summary>Pixels within <paramref name="inner"/>..<paramref name="outer"/> of the window's centre that pass <paramref name="test"/>, as a share of that ring's pixels.</summary>
    private static double ShareAroundCentre(PngImage image, double inner, double outer, Func<(byte R, byte G, byte B), (byte R, byte G, byte B), bool> test, PngImage baseline)
    {
        // Walks the square around the centre and drops pixels outside the ring by their distance.
        // Cutting an outer radius of 40.5 to 40 loses nothing, since no whole-pixel offset of 41
        // lies within it. The square must fit in both images, and a ring without any pixel gives
        // NaN, which fails the comparisons made below.
        var (cx, cy) = (image.Width / 2, image.Height / 2);
        var (hits, all) = (0, 0);
        for (var y = cy - (int)outer; y <= cy + (int)outer; y++)
        {
            for (var x = cx - (int)outer; x <= cx + (int)outer; x++)
            {
                var distance = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (distance < inner || distance > outer)
                    continue;
                all++;
                if (test(image[x, y], baseline[x, y]))
                    hits++;
            }
        }
        return (double)hits / all;
    }

    [WindowFact]
    public void Each_capture_pointer_picture_is_drawn_under_the_pointer()
    {
        // Moves the pointer to the centre of the layout at frame 2, before the keys act from frame
        // 3 on. The 30 frames are the same in each shot, so the pointer picture should be the only
        // difference between them.
        PngImage Shot(string name, string keys)
        {
            var script = Path.Combine(_folder, name + ".txt");
            File.WriteAllText(script, "2 move 540 960\n" + keys);
            var shot = Path.Combine(_folder, name + ".png");
            var result = Run("--creative", "--frames", "30", "--script", script, "--screenshot", shot);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
            return PngImage.Load(shot);
        }
        // The same frame with the picture swapped for the system pointer, which screenshots leave out.
        var none = Shot("none", "3 key Space");
        // No key leaves the finger, one press of L gives the dot and a second press on the next
        // frame gives the ring.
        var finger = Shot("finger", "");
        var dot = Shot("dot", "3 key L");
        var ring = Shot("ring", "3 key L\n4 key L");

        static bool White((byte R, byte G, byte B) c, (byte, byte, byte) _) => c.R > 200 && c.G > 200 && c.B > 200;
        static bool Red((byte R, byte G, byte B) c, (byte, byte, byte) _) => c.R > 180 && c.G < 110 && c.B < 110;
        // Adds up the differences of the three channels, so small noise passes: 3 + 4 + 4 = 11
        // counts as unchanged, 4 + 4 + 4 = 12 does not.
        static bool Unchanged((byte R, byte G, byte B) c, (byte R, byte G, byte B) b) => Math.Abs(c.R - b.R) + Math.Abs(c.G - b.G) + Math.Abs(c.B - b.B) < 12;

        // Guards the finger check that follows: on a background that was already white, a white
        // disc would prove nothing.
        Assert.True(ShareAroundCentre(none, 0, 20, White, none) < 0.1, "the frame without a picture is white under the pointer");
        Assert.True(ShareAroundCentre(finger, 0, 20, White, none) > 0.9, "the finger is a white disc");
        Assert.True(ShareAroundCentre(dot, 0, 8, Red, none) > 0.9, "the dot is red");
        // The pixels from 16 to 30 out match the frame without a picture, so the dot has to end
        // before that ring starts.
        Assert.True(ShareAroundCentre(dot, 16, 30, Unchanged, none) > 0.9, "the dot is small");
        // The ring: a white edge about 40 pixels out at this size, and the frame untouched inside it.
        Assert.True(ShareAroundCentre(ring, 38, 40.5, White, none) > 0.9, "the ring's edge is drawn");
        Assert.True(ShareAroundCentre(ring, 0, 30, Unchanged, none) > 0.95, "the ring is clear inside");
    }

    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "two")]
    [InlineData("--coins", "-5")]
    [InlineData("--coins", "lots")]
    public void A_bad_level_or_coin_option_is_named_and_exits_with_two(string option, string value)
    {
        // Runs without a display, so exit code 2 with the usage text shows that the value was
        // refused before a window was needed.
        var result = AppProcess.Run(null, [option, value]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(option, result.Error);
        Assert.Contains("Usage:", result.Error);
    }

    [WindowFact]
    public void A_level_beyond_the_last_plays_the_list_again()
    {
        var result = Run("--level", "99", "--frames", "60");
        Assert.Equal(0, result.ExitCode);
        // The error stream must not mention levels in any letter case, so wrapping past the end
        // may not even warn there.
        Assert.DoesNotContain("level", result.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Level 1 with one edit: broken JSON, a value past the format's limits, or a template the game lacks; each names where it is.</summary>
    public static TheoryData<string, string, string> BrokenLevels => new()
    {
        { "\"sky\": {", "\"sky\": { \"top\": \"#4EA8DE\", ", "Levels/Level_1" },
        { "\"bankLimit\": 3", "\"bankLimit\": 2147483647", "field 'deposits[0].bankLimit'" },
        { "\"destroys\": false }", "\"destroys\": false, \"type\": \"Dynamic\", \"secondPosition\": [4, 0, 210], \"duration\": 1e-30 }", "field 'obstacles[0].duration'" },
        { "\"position\": [0, 0, 600]", "\"position\": [0, 0, -100]", "field 'finish.position'" },
        { "\"template\": \"Barrier\"", "\"template\": \"Anvil\"", "field 'obstacles[0].template': unknown template 'Anvil'" },
    };

    [WindowTheory]
    [MemberData(nameof(BrokenLevels))]
    public void A_level_that_fails_to_load_stops_the_game_with_the_reason_and_a_non_zero_exit(string find, string replace, string named)
    {
        // Works on a copy of the app, because the edit would otherwise damage the assets that the
        // other tests load.
        var app = AppProcess.CopyTo(Path.Combine(_folder, "app"));
        var levelFile = Path.Combine(Path.GetDirectoryName(app)!, "assets", "Levels", "Level_1.json");
        var text = File.ReadAllText(levelFile);
        // A replacement that finds nothing leaves the file valid, and the test would then fail for
        // a misleading reason. This check reports at once that the level file no longer holds the
        // expected text.
        Assert.Contains(find, text, StringComparison.Ordinal);
        // The broken JSON row cuts the file after its edit.
        text = find.StartsWith("\"sky\"", StringComparison.Ordinal) ? "{ " + replace : text.Replace(find, replace, StringComparison.Ordinal);
        // For the sky row the file now opens two objects and closes neither. The other rows stay
        // valid JSON with a bad value, so they reach the checks on single fields.
        File.WriteAllText(levelFile, text);
        var screenshot = Path.Combine(_folder, "never.png");

        var result = AppProcess.Run(_display.Display, ["--data-dir", Path.Combine(_folder, "data"), "--frames", "30", "--screenshot", screenshot], appPath: app);

        // A level that fails to load exits with 1, unlike a bad option, which exits with 2.
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Levels/Level_1", result.Error);
        Assert.Contains(named, result.Error);
        Assert.False(File.Exists(screenshot), "a frame was drawn after the level failed to load");
        var log = File.ReadAllText(Path.Combine(_folder, "data", "logs", "convoyrush.log"));
        Assert.Contains(named, log);
    }

    [WindowFact]
    public void The_start_runs_each_step_of_the_boot_once_in_order_before_the_first_level()
    {
        var result = Run("--frames", "30");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        // Keeps the text after the ten characters of "Start-up: " and turns a leading number into
        // N, so "Start-up: 3 start-up hooks" would become "N start-up hooks". Lines without the
        // marker become null and are dropped.
        var lines = File.ReadAllLines(Path.Combine(_folder, "data", "logs", "convoyrush.log"));
        // How many set-up hooks there are is the studio's and the game's business; that they run once, in place, is the boot's.
        var steps = lines.Select(l => l.IndexOf("Start-up: ", StringComparison.Ordinal) is var at and >= 0 ? Regex.Replace(l[(at + 10)..], "^[0-9]+ ", "N ") : null)
            .OfType<string>().ToList();
        // Comparing the whole list catches a step that is missing, repeated, new or out of order.
        Assert.Equal(["runtime", "N start-up hooks", "routine worker", "navigation", "backend controller", "analytics controller", "game templates", "sounds", "scene 'level'"], steps);
        // The game flow starts as the level scene is built, so its first curtain follows every earlier step.
        var templates = Array.FindIndex(lines, l => l.EndsWith("Start-up: game templates", StringComparison.Ordinal));
        var firstCurtain = Array.FindIndex(lines, l => l.Contains("Begin TRANSITION", StringComparison.Ordinal));
        // FindIndex gives -1 when no curtain was logged, which lies below the range, so a missing
        // curtain fails as well as an early one.
        Assert.InRange(firstCurtain, templates + 1, lines.Length - 1);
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
