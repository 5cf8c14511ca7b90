namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>The debug panel in the real window: F1 opens it under --debug and does nothing without it.</summary>
public sealed class DebugPanelWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    // The panel's card, #101725 nearly opaque, covers these spots of the 540x960 window: under the
    // title, beside the player id, below the last button.
    private static readonly (int X, int Y)[] CardSpots = [(150, 155), (480, 230), (270, 850)];
    private static readonly (byte R, byte G, byte B) Card = (16, 23, 37);

    private readonly DisplayFixture _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-debug-").FullName;

    public DebugPanelWindowTests(DisplayFixture display) => _display = display;

    private PngImage Play(string name, params string[] options)
    {
        var script = Path.Combine(_folder, name + ".txt");
        File.WriteAllLines(script, ["60 key F1"]);
        var shot = Path.Combine(_folder, name + ".png");
        var result = AppProcess.Run(_display.Display, ["--data-dir", Path.Combine(_folder, name), "--frame-time", "0.0166667", "--size", "540x960",
            "--offline", "--frames", "120", "--script", script, "--screenshot", shot, .. options]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        return PngImage.Load(shot);
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 10 && Math.Abs(a.G - b.G) <= 10 && Math.Abs(a.B - b.B) <= 10;

    [WindowFact]
    public void F1_opens_the_debug_panel_only_when_the_game_runs_with_debug()
    {
        var debug = Play("debug", "--debug");
        foreach (var (x, y) in CardSpots)
            Assert.True(Near(debug[x, y], Card), $"the panel's card at ({x}, {y}): {debug[x, y]}, expected {Card}");

        var plain = Play("plain");
        foreach (var (x, y) in CardSpots)
            Assert.False(Near(plain[x, y], Card), $"without --debug ({x}, {y}) shows {plain[x, y]}, the panel's colour");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by the app that just quit; the temporary folder is the system's to clear.
        }
    }
}
