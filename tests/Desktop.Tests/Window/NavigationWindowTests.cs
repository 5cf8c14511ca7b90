namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>Clicks through the navigation sandbox in a real window and reads its screenshots.</summary>
public sealed class NavigationWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    // Reference positions (1080×1920, from the lower-left) of the main menu's "Queue Info" button and
    // of the popup's close button; a spot of bare menu beside the popup, and a bare spot of the popup's
    // card that lies over one of the menu's buttons.
    private const string QueueInfo = "285 1400";
    private const string ClosePopup = "880 1280";
    private static readonly (int X, int Y) MenuSpot = (500, 660);
    private static readonly (int X, int Y) CardSpot = (80, 410);

    private static readonly (byte, byte, byte) Menu = Rgb(0.11f, 0.16f, 0.26f);
    private static readonly (byte, byte, byte) DimmedMenu = Rgb(0.11f * 0.4f, 0.16f * 0.4f, 0.26f * 0.4f);
    private static readonly (byte, byte, byte) Card = Rgb(0.96f, 0.95f, 0.91f);
    private static readonly (byte, byte, byte) ButtonFace = Rgb(0.98f, 0.75f, 0.18f);

    private readonly DisplayFixture _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-navigation-").FullName;

    public NavigationWindowTests(DisplayFixture display) => _display = display;

    private static (byte R, byte G, byte B) Rgb(float r, float g, float b) => ((byte)(r * 255 + 0.5f), (byte)(g * 255 + 0.5f), (byte)(b * 255 + 0.5f));

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 4 && Math.Abs(a.G - b.G) <= 4 && Math.Abs(a.B - b.B) <= 4;

    /// <summary>Runs the sandbox for <paramref name="frames"/> frames with the script's lines and returns the last frame.</summary>
    private PngImage Play(int frames, string name, params string[] script)
    {
        var scriptPath = Path.Combine(_folder, name + ".txt");
        File.WriteAllLines(scriptPath, script);
        var shot = Path.Combine(_folder, name + ".png");
        var result = AppProcess.Run(_display.Display, ["--scene", "navigation", "--data-dir", Path.Combine(_folder, name), "--frame-time", "0.0166667",
            "--size", "540x960", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", scriptPath, "--screenshot", shot]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        return PngImage.Load(shot);
    }

    [WindowFact]
    public void PopupOpensOverTheDimmedMenuAndItsCloseButtonTakesBothAway()
    {
        var open = Play(60, "open", $"10 click {QueueInfo}");
        Assert.True(Near(open[MenuSpot.X, MenuSpot.Y], DimmedMenu), $"menu beside the popup: {open[MenuSpot.X, MenuSpot.Y]}, expected dimmed {DimmedMenu}");
        Assert.True(Near(open[CardSpot.X, CardSpot.Y], Card), $"popup card: {open[CardSpot.X, CardSpot.Y]}, expected {Card}");

        var closed = Play(100, "closed", $"10 click {QueueInfo}", $"50 click {ClosePopup}");
        Assert.True(Near(closed[MenuSpot.X, MenuSpot.Y], Menu), $"menu after closing: {closed[MenuSpot.X, MenuSpot.Y]}, expected {Menu}");
        Assert.True(Near(closed[CardSpot.X, CardSpot.Y], ButtonFace), $"where the card was: {closed[CardSpot.X, CardSpot.Y]}, expected the button {ButtonFace}");
    }

    [WindowFact]
    public void TwoBackPressesOnTheMainMenuQuitAndSaveThePreferences()
    {
        // Had the second press not quit, the popup asked for at frame 30 would dim the menu.
        var image = Play(200, "quit", "5 key Escape", "10 key Escape", $"30 click {QueueInfo}");
        Assert.True(Near(image[MenuSpot.X, MenuSpot.Y], Menu), $"menu: {image[MenuSpot.X, MenuSpot.Y]}, expected {Menu}");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_folder, "quit"), "*", SearchOption.TopDirectoryOnly));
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
