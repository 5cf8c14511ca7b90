/*
 * Plays the first level from a script of pointer events at a fixed frame time, then recognises the
 * screen by counting pixels of known colours in bands of rows. One run stops on the game-over
 * screen; another replays the same level, clicks the claim button and stops in the next level. The
 * fixed frame time ties script frames to game time, so changing it, the script or the frame counts
 * means checking the others.
 */
namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>The game cycle in the real window: a level driven to its finish, its game-over screen, and the next level.</summary>
public sealed class GameOverWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    // At 20 frames a second of game time, level 1 held straight ends its finish sequence by frame 650.
    private const string Script = """
        30 down 540 700
        31 move 540 705
        640 up 540 705
        """;

    private readonly DisplayFixture _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-gameover-").FullName;

    public GameOverWindowTests(DisplayFixture display) => _display = display;

    /// <summary>
    /// The frame count names the script, screenshot and data folder, so two runs in one test must
    /// use different counts. Each then starts with fresh progress: 720 frames at 0.05 are 36
    /// seconds of game time, 880 are 44.
    /// </summary>
    private string Play(int frames, string extraScript)
    {
        var script = Path.Combine(_folder, $"play-{frames}.txt");
        // The extra lines go last, so their frame numbers should come after the release at frame
        // 640.
        File.WriteAllText(script, Script + "\n" + extraScript);
        var shot = Path.Combine(_folder, $"shot-{frames}.png");
        var result = AppProcess.Run(_display.Display, ["--data-dir", Path.Combine(_folder, $"data-{frames}"), "--frame-time", "0.05", "--size", "540x960",
            "--offline", "--script", script, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        return shot;
    }

    /// <summary>
    /// Counts matching pixels over the full width from row y0 up to but not including y1. Rows 500
    /// to 560 of the 540-pixel window hold 60 × 540 = 32,400 pixels, so the 3,000 asked for the
    /// player's row is about a tenth.
    /// </summary>
    private static int Count(PngImage image, int y0, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (match(image[x, y]))
                    count++;
            }
        }
        return count;
    }

    private static bool PlayerRow((byte R, byte G, byte B) c) => c.R > 230 && c.G is > 160 and < 205 && c.B < 60;

    private static bool RowFace((byte R, byte G, byte B) c) => c.R > 225 && c.G > 222 && c.B > 215;

    private static bool UpgradeBlue((byte R, byte G, byte B) c) => c.R < 80 && c.G is > 90 and < 150 && c.B > 200;

    [WindowFact]
    public void A_finished_level_shows_the_game_over_screen_with_the_leaderboard_and_claiming_starts_the_next_level()
    {
        var over = PngImage.Load(Play(720, ""));
        Assert.True(Count(over, 500, 560, PlayerRow) > 3000, "the player's row of the leaderboard is drawn");
        Assert.True(Count(over, 380, 690, RowFace) > 20000, "the competitors' rows are drawn");
        Assert.True(Count(over, 700, 960, UpgradeBlue) < 100, "the upgrade buttons are not over the game-over screen");

        // The claim button sits at 170 from the bottom of the 1080x1920 layout.
        var next = PngImage.Load(Play(880, "760 click 540 170"));
        // The click at frame 760 leaves 120 frames, 6 seconds of game time, for the change of
        // level. The same colour tests as above are now expected to turn out the other way round.
        Assert.True(Count(next, 500, 560, PlayerRow) < 200, "the game-over screen has gone");
        Assert.True(Count(next, 700, 960, UpgradeBlue) > 8000, "the next level shows its upgrade buttons with its start hint");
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
