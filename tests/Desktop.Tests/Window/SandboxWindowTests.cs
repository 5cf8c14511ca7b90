namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>Runs the real app in a window on an X display, then reads its screenshot.</summary>
public sealed class SandboxWindowTests : IClassFixture<SandboxWindowTests.SandboxDisplay>, IDisposable
{
    private readonly SandboxDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-window-").FullName;

    public SandboxWindowTests(SandboxDisplay display) => _display = display;

    /// <summary>The class's display, and the sandbox's first screenshot that several tests compare with.</summary>
    public sealed class SandboxDisplay : DisplayFixture
    {
        private string? _baseline;

        /// <summary>A screenshot of the sandbox's fifth frame without input, taken once for the whole class.</summary>
        internal string Baseline(SandboxWindowTests test)
        {
            if (_baseline is not null)
                return _baseline;
            var shot = Path.Combine(Directory.CreateTempSubdirectory("convoy-baseline-").FullName, "start.png");
            var result = test.Run("--frames", "5", "--screenshot", shot);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
            return _baseline = shot;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && _baseline is not null)
                Directory.Delete(Path.GetDirectoryName(_baseline)!, recursive: true);
            base.Dispose(disposing);
        }
    }

    private AppProcess.Result Run(params string[] args) =>
        AppProcess.Run(_display.Display, ["--scene", "sandbox", "--data-dir", Path.Combine(_folder, "data"), "--frame-time", "0.0166667", "--size", "540x960", .. args]);

    private static (byte R, byte G, byte B) Rgb(float r, float g, float b) => ((byte)(r * 255 + 0.5f), (byte)(g * 255 + 0.5f), (byte)(b * 255 + 0.5f));

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static int CountNear(PngImage image, (byte, byte, byte) colour, int tolerance, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (Near(image[x, y], colour, tolerance))
                    count++;
            }
        }
        return count;
    }

    [WindowFact]
    public void FirstFramesShowSkyLitBoxesAndPlusXOnTheRight()
    {
        var image = PngImage.Load(_display.Baseline(this));
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The sky: a vertical gradient from its top colour at the top of the screen to its bottom
        // colour at the bottom, seen beside the corridor below the title bar.
        foreach (var y in new[] { 70, 200, 300 })
        {
            var t = y / 960f;
            var expected = Rgb(0.20f + (0.90f - 0.20f) * t, 0.45f + (0.75f - 0.45f) * t, 0.85f + (0.55f - 0.85f) * t);
            Assert.True(Near(image[8, y], expected, 5), $"sky at y {y}: {image[8, y]}, expected {expected}");
        }

        // The column's boxes: their top faces lit almost full orange, their fronts in shade.
        var litTop = Rgb(0.95f * 1.026f > 1f ? 1f : 0.95f * 1.026f, 0.45f * 1.026f, 0.10f * 1.026f);
        Assert.True(CountNear(image, litTop, 14, 180, 450, 360, 960) > 300, "no lit orange box tops in the column");
        Assert.Equal(0, CountNear(image, litTop, 14, 0, 0, 540, 300));

        // The deposit stands at +X: its dark body appears on the right half of the screen only.
        var deposit = Rgb(0.3f * 1.026f, 0.3f * 1.026f, 0.38f * 1.026f);
        Assert.True(CountNear(image, deposit, 10, 300, 300, 540, 700) > 300, "deposit not seen on the right");
        Assert.Equal(0, CountNear(image, deposit, 10, 0, 300, 240, 700));
    }

    [WindowFact]
    public void ScriptedDriveThroughTheGateFlipsTheBoxesAndClicksAreCounted()
    {
        var script = Path.Combine(_folder, "drive.txt");
        File.WriteAllText(script, """
            # Hold the finger on the 3D view and sway while the column drives through the gate.
            5 down 540 700
            40 move 640 700
            90 move 440 700
            140 move 540 700
            190 up 540 700
            # Three clicks on the button.
            200 click 250 1700
            204 click 250 1700
            208 click 250 1700
            """);
        var shot = Path.Combine(_folder, "drive.png");
        var result = Run("--frames", "230", "--script", script, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(shot);

        // Every box went through the gate, so the column is green now and no orange is left.
        var green = Rgb(0.2f * 1.026f, 0.75f * 1.026f, 0.35f * 1.026f);
        var orange = Rgb(0.975f, 0.45f * 1.026f, 0.10f * 1.026f);
        Assert.True(CountNear(image, green, 14, 180, 450, 360, 960) > 300, "no lit green box tops after the gate");
        Assert.Equal(0, CountNear(image, orange, 14, 0, 120, 540, 960));

        // The count panel (reference centre 250, 1580; 380×90) shows white text, and not the text it started with.
        var baseline = PngImage.Load(_display.Baseline(this));
        int Bright(PngImage i) => CountBright(i, 35, 148, 215, 192);
        Assert.True(Bright(image) > 60, "the click-count text is blank");
        Assert.NotEqual(Bright(baseline), Bright(image));
    }

    [WindowFact]
    public void A_scrolled_list_shows_the_rows_cut_at_both_edges_of_its_mask_and_nothing_outside()
    {
        var script = Path.Combine(_folder, "scroll.txt");
        // Drag the list (reference centre 830, 1560; 360×300) up by 90 units, so rows are cut at both edges.
        File.WriteAllText(script, "10 down 830 1500\n12 move 830 1530\n14 move 830 1560\n16 move 830 1590\n18 up 830 1590\n");
        var shot = Path.Combine(_folder, "scroll.png");
        var result = Run("--frames", "30", "--script", script, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(shot);

        // The mask in window pixels: x 325 to 505, y 105 to 255; the rows alternate blue and green.
        var blue = Rgb(0.25f, 0.45f, 0.85f);
        var green = Rgb(0.2f, 0.65f, 0.55f);
        // Rows are drawn in their exact colours; the sky above comes close to the blue one.
        int Rows(int y0, int y1) => CountNear(image, blue, 2, 330, y0, 500, y1) + CountNear(image, green, 2, 330, y0, 500, y1);
        Assert.True(Rows(105, 109) > 50, "no row reaches the top edge of the mask");
        Assert.True(Rows(251, 255) > 50, "no row reaches the bottom edge of the mask");
        Assert.True(Rows(150, 210) > 2000, "the rows inside the mask are missing");
        Assert.Equal(0, Rows(258, 330));
        Assert.Equal(0, Rows(62, 102));
    }

    private static int CountBright(PngImage image, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 200 && g > 200 && b > 200)
                    count++;
            }
        }
        return count;
    }

    [WindowFact]
    public void WindowSizeIsRememberedForTheNextStartAndTheGameIsLetterboxed()
    {
        var data = Path.Combine(_folder, "remember");
        var first = AppProcess.Run(_display.Display, ["--data-dir", data, "--frames", "2", "--size", "800x700"]);
        Assert.True(first.ExitCode == 0, first.Error);
        var shot = Path.Combine(_folder, "second.png");
        var second = AppProcess.Run(_display.Display, ["--data-dir", data, "--frames", "2", "--screenshot", shot]);
        Assert.True(second.ExitCode == 0, second.Error);

        var image = PngImage.Load(shot);
        Assert.Equal((800, 700), (image.Width, image.Height));
        // A portrait game in a landscape window: black bars left and right, the game in the middle.
        Assert.Equal((0, 0, 0), image[40, 350]);
        Assert.Equal((0, 0, 0), image[760, 350]);
        Assert.NotEqual((0, 0, 0), image[400, 350]);
    }

    [Fact]
    public void BadArgumentPrintsWhatWasWrongAndTheUsageAndExitsWithTwo()
    {
        var result = AppProcess.Run(null, ["--size", "wide"]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--size", result.Error);
        Assert.Contains("Usage:", result.Error);
    }

    [Fact]
    public void MissingDisplayIsAClearErrorNotACrash()
    {
        var result = AppProcess.Run(null, ["--frames", "1", "--data-dir", Path.Combine(_folder, "data")]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("DISPLAY", result.Error);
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
