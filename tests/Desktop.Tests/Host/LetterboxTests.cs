/*
 * Checks how Letterbox fits the 1080 by 1920 reference into a window and how window points map
 * into the fitted box.
 */
using ConvoyRush.Engine.Raylib;

namespace ConvoyRush.Desktop.Tests.Host;

public class LetterboxTests
{
    /// <summary>
    /// For 800 by 700 the height limits the scale: 700 / 1920 is about 0.365, the width 1080 *
    /// 0.365 rounds to 394, and each bar is (800 - 394) / 2 = 203.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // the reference aspect fills the window
    [InlineData(800, 700, 203, 0, 394, 700)]   // wider: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // taller: bars above and below
    public void ReferenceIsScaledToFitAndCentred(int windowWidth, int windowHeight, float x, float y, float width, float height)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight);
        Assert.Equal((x, y, width, height), (box.X, box.Y, box.Width, box.Height));
        // Two decimals leave room for the width being rounded to whole pixels.
        Assert.Equal(width / 1080f, box.Scale, 2);
    }

    [Fact]
    public void WindowPointsBecomeGamePixelsFromTheLowerLeft()
    {
        var box = Letterbox.Fit(800, 700);
        // Window y grows downwards and game y upwards, so the box's bottom edge maps to 0.
        Assert.Equal(new Vector2(0f, 0f), WindowInputPoint(box, new Vector2(box.X, box.Y + box.Height)));
        Assert.Equal(new Vector2(10f, box.Height - 5f), WindowInputPoint(box, new Vector2(box.X + 10f, box.Y + 5f)));
    }

    private static Vector2 WindowInputPoint(Letterbox box, Vector2 window) => Engine.Raylib.WindowInput.ToGame(box, window);
}
