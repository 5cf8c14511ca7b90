/*
 * Drives the navigation sandbox scene on a headless host by clicking where its buttons are, then
 * reads the static Nav managers to see which panel, popup or overlay is active. The constructor
 * resets the studio's runtime, registers and starts the scene and steps once, and Dispose resets
 * the runtime again. That state is static, which is why the class belongs to the collection that
 * runs one test at a time.
 */
using System.Numerics;
using ConvoyRush.Desktop.NavigationSandbox;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Game;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Desktop.Tests.NavigationSandbox;

/// <summary>The navigation sandbox run headless: its buttons reach the managers as their labels say.</summary>
[Collection(FacadeCollection.Name)]
public sealed class NavigationSandboxTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public NavigationSandboxTests()
    {
        // Has to come first: it clears what an earlier test left in the static managers before the
        // scene uses them. The scene must also be registered before it is started by name.
        ZolRuntime.Reset();
        _host.World.Scenes.Register(NavigationSandboxScene.Name, NavigationSandboxScene.Build);
        GameBoot.Start(_host.World, NavigationSandboxScene.Name);
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        ZolRuntime.Reset();
    }

    /// <summary>
    /// Takes a position in reference units and scales it to the screen. Press and release are
    /// queued in separate steps so the interface sees both, and the second that follows lets
    /// transitions finish before the caller checks anything.
    /// </summary>
    private void Click(Vector2 reference)
    {
        var screen = reference * _host.World.Interface.ScaleFactor;
        _host.World.Input.QueuePointerDown(screen);
        _host.Step();
        _host.World.Input.QueuePointerUp(screen);
        _host.StepSeconds(1.0);
    }

    /// <summary>
    /// The same index is a different button on each panel: 0 opens the info popup on the main menu
    /// but leads back from the shop.
    /// </summary>
    private static Vector2 Button(int index) => NavigationSandboxScene.MenuButtonCentre(index);

    [Fact]
    public void Buttons_register_show_and_close_popups_over_the_dimmed_menu()
    {
        var status = _host.World.FindObjectOfType<NavigationStatus>()!;
        Click(Button(0));
        Assert.Equal(NavigationSandboxScene.InfoPopup, Nav.Popup.ActiveParams?.ContentType);
        Assert.Contains("Popup: InfoPopup", status.Label!.Content, StringComparison.Ordinal);

        // The dimming takes the clicks meant for the menu behind it.
        Click(Button(1));
        // An empty queue shows that the click never reached the menu button under the popup.
        Assert.True(Nav.Popup.IsQueueStackEmpty);

        Click(SandboxTemplates.CloseButtonCentre);
        Assert.Null(Nav.Popup.ActiveView);

        Click(Button(9));
        Assert.Equal(NavigationSandboxScene.ShopPanel, Nav.Panel.ActiveParams?.ContentType);
        // On the shop panel this queues the promo popup without showing it. It appears only after
        // the return to the main menu, as the checks below follow.
        Click(Button(1));
        Assert.Null(Nav.Popup.ActiveView);
        Assert.False(Nav.Popup.IsQueueStackEmpty);
        Click(Button(0));
        Assert.Equal(CommonContentTypes.MainMenuPanel, Nav.Panel.ActiveParams?.ContentType);
        Assert.Equal(NavigationSandboxScene.PromoPopup, Nav.Popup.ActiveParams?.ContentType);
        Assert.DoesNotContain(((MemoryLogSink)_host.World.Log).Lines, l => l.Channel is LogChannel.Error or LogChannel.Exception);
    }

    [Fact]
    public void The_studio_screens_page_shows_the_common_screens_and_the_no_internet_overlay_goes_when_the_connection_returns()
    {
        Click(Button(9));
        Click(Button(4));
        Assert.Equal(NavigationSandboxScene.StudioScreensPanel, Nav.Panel.ActiveParams?.ContentType);

        Click(Button(2));
        Assert.Equal(CommonContentTypes.IDFAAuthorizationOverlay, Nav.Overlay.ActiveParams?.ContentType);
        // Closed through the manager, not by a click, then given a second to go before the next
        // button is pressed.
        Nav.Overlay.Close();
        _host.StepSeconds(1.0);

        Click(Button(4));
        Assert.Equal(CommonContentTypes.NoInternetOverlay, Nav.Overlay.ActiveParams?.ContentType);
        // Nothing is clicked here: the overlay must close by itself within 2.5 seconds.
        _host.StepSeconds(2.5);
        Assert.Null(Nav.Overlay.ActiveView);

        Click(Button(1));
        Assert.Equal(CommonContentTypes.UpdateRequiredPopup, Nav.Popup.ActiveParams?.ContentType);
    }
}
