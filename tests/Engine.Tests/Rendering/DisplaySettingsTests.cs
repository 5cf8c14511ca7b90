/*
 * Tests the display settings: how a requested resolution combines with the reported screen size
 * into a render scale, which values are rejected, and how quality names limit the quality level.
 * The first two tests use the settings alone, with the test playing the host that reports the
 * screen. The last goes through a world, where input and display must agree on one screen
 * whichever side is told of a change.
 */
using ConvoyRush.Engine.Rendering;

namespace ConvoyRush.Engine.Tests.Rendering;

public class DisplaySettingsTests
{
    [Fact]
    public void ResolutionRequestSetsTheResolutionAndTheRenderScaleUntilTheScreenChanges()
    {
        var display = new DisplaySettings();
        // With no resolution requested yet, the resolution follows the screen and the scale is 1.
        display.ReportScreenSize(540, 960);
        Assert.Equal((540, 960, 1f), (display.Width, display.Height, display.RenderScale));

        ResolutionRequest? heard = null;
        display.ResolutionRequested += r => heard = r;
        display.SetResolution(270, 480, fullScreen: true);
        Assert.Equal(new ResolutionRequest(270, 480, true), heard);
        // The scale is requested size over screen size: 270 / 540 = 0.5. On the larger screen
        // below it becomes 270 / 1080 = 0.25.
        Assert.Equal((270, 480, 0.5f), (display.Width, display.Height, display.RenderScale));

        // A larger window keeps the asked-for resolution; a request above the screen never renders above it.
        display.ReportScreenSize(1080, 1920);
        Assert.Equal((270, 480, 0.25f), (display.Width, display.Height, display.RenderScale));
        display.SetResolution(2160, 3840, fullScreen: true);
        // 2160 / 1080 would be 2, but the scale is capped at 1.
        Assert.Equal(1f, display.RenderScale);
    }

    [Fact]
    public void BadSettingsAreProgrammingErrorsAndQualityNamesKeepTheLevelInRange()
    {
        var display = new DisplaySettings();
        Assert.Throws<ArgumentOutOfRangeException>(() => display.SetResolution(0, 100, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => display.VSyncCount = -1);
        // The count is one past the last valid level.
        Assert.Throws<ArgumentOutOfRangeException>(() => display.QualityLevel = display.QualityNames.Count);

        display.SetQualityNames(["Low", "High"]);
        // The test never chose a level, so this is the one in force after the names changed; with
        // two names only 0 and 1 are valid.
        Assert.Equal((1, "High"), (display.QualityLevel, display.QualityName));
        display.QualityLevel = 0;
        Assert.Equal("Low", display.QualityName);
    }

    [Fact]
    public void Input_and_display_read_the_one_screen_the_host_reports()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.Input.SetScreen(540, 960, 120f);
        Assert.Equal((540, 960), (world.Render.Display.ScreenWidth, world.Render.Display.ScreenHeight));
        Assert.Equal((540, 960), (world.Render.Display.Width, world.Render.Display.Height));

        // Only a change in the version is checked, not its value, so it serves to notice a new
        // screen.
        var version = world.Input.ScreenVersion;
        world.Render.Display.ReportScreenSize(1080, 2340);
        // Reporting a size carries no dpi, so the 120 set through the input remains.
        Assert.Equal((1080, 2340, 120f), (world.Input.ScreenWidth, world.Input.ScreenHeight, world.Input.Dpi));
        Assert.NotEqual(version, world.Input.ScreenVersion);
    }
}
