namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>Runs the real app in a window on an X display, then reads its screenshot.</summary>
public sealed class SandboxWindowTests : IClassFixture<SandboxWindowTests.DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-window-").FullName;

    public SandboxWindowTests(DisplayFixture display) => _display = display;

    public sealed class DisplayFixture : IDisposable
    {
        private readonly Lazy<VirtualDisplay> _display = new(() => new VirtualDisplay());

        public string? Display => _display.Value.Display;

        public void Dispose()
        {
            if (_display.IsValueCreated)
                _display.Value.Dispose();
        }
    }

    private AppProcess.Result Run(params string[] args) =>
        AppProcess.Run(_display.Display, ["--data-dir", Path.Combine(_folder, "data"), "--frame-time", "0.0166667", "--size", "540x960", .. args]);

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
        var shot = Path.Combine(_folder, "start.png");
        var result = Run("--frames", "5", "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The sky: its top colour at the top edge, turning towards the bottom colour further down.
        Assert.True(Near(image[270, 1], Rgb(0.20f, 0.45f, 0.85f), 6), $"sky top {image[270, 1]}");
        Assert.True(image[270, 40].R > image[270, 1].R + 2, $"sky does not fade: {image[270, 1]} then {image[270, 40]}");

        // The column's boxes: their top faces lit almost full orange, their fronts in shade.
        var litTop = Rgb(0.95f * 1.026f > 1f ? 1f : 0.95f * 1.026f, 0.45f * 1.026f, 0.10f * 1.026f);
        Assert.True(CountNear(image, litTop, 14, 180, 450, 360, 960) > 300, "no lit orange box tops in the column");
        Assert.Equal(0, CountNear(image, litTop, 14, 0, 0, 540, 300));

        // The deposit stands at +X: its dark body appears on the right half of the screen only.
        var deposit = Rgb(0.3f * 1.026f, 0.3f * 1.026f, 0.38f * 1.026f);
        Assert.True(CountNear(image, deposit, 10, 300, 300, 540, 700) > 300, "deposit not seen on the right");
        Assert.Equal(0, CountNear(image, deposit, 10, 0, 300, 240, 700));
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
