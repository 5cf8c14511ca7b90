using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Overlays;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Studio.Tests.Navigation;

[Collection(StudioCollection.Name)]
public sealed class AsyncPopupTests : NavigationTest
{
    private readonly List<string> _log = [];

    public AsyncPopupTests() : this(new TestDates()) { }

    private AsyncPopupTests(TestDates dates) : base(TestDates.Services(dates))
    {
        dates.Follow = () => Host.Clock.Seconds;
        Nav.Panel.Open(CommonContentTypes.MainMenuPanel);
        Nav.Popup.Opened += t => _log.Add($"{t} opened {Host.Clock.Seconds:F1}");
        Nav.Popup.Closed += t => _log.Add($"{t} closed {Host.Clock.Seconds:F1}");
        Nav.Overlay.Opened += t => _log.Add($"{t} opened {Host.Clock.Seconds:F1}");
        Nav.Overlay.Closed += t => _log.Add($"{t} closed {Host.Clock.Seconds:F1}");
    }

    private SlowPopup Slow => (SlowPopup)Nav.Popup.GetPopupView("Slow");

    [Fact]
    public void Content_slower_than_the_time_limit_closes_the_popup_and_its_loading_overlay()
    {
        Nav.Popup.Register(new AsyncPopupParams("Slow", waitTimeInSeconds: 5));
        Host.StepSeconds(0.1);
        Assert.Same(Slow, Nav.Popup.ActiveView);
        Assert.Equal(CommonContentTypes.LoadingOverlay, Nav.Overlay.ActiveView?.ContentType);
        Assert.Equal((false, false, false), (Nav.Overlay.ActiveOverlayView!.OverlayParams!.AnimationEnabled, Nav.Overlay.ActiveOverlayView.OverlayParams.IgnoreCloseButton,
            Nav.Overlay.ActiveOverlayView.OverlayParams.ShowBackgroundImage));

        Host.StepSeconds(4.8);
        Assert.Same(Slow, Nav.Popup.ActiveView);
        Host.StepSeconds(0.6);
        Assert.Null(Nav.Popup.ActiveView);
        Assert.Null(Nav.Overlay.ActiveView);
        Assert.StartsWith("LoadingOverlay opened 0.0", _log[0], StringComparison.Ordinal);
        Assert.Contains(_log, l => l.StartsWith("LoadingOverlay closed 5.", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.StartsWith("Slow closed 5.", StringComparison.Ordinal));
        Assert.DoesNotContain(_log, l => l.StartsWith("Slow opened", StringComparison.Ordinal));
        Assert.True(Log.Contains("[AsyncPopupView] : Waiting timer has finished. Closing popup!"));

        // Its routines are gone with it: the next opening starts afresh.
        Slow.LoadSeconds = 0.5f;
        Nav.Popup.Register(new AsyncPopupParams("Slow", waitTimeInSeconds: 5));
        Host.StepSeconds(1.5);
        Assert.Same(Slow, Nav.Popup.ActiveView);
        Assert.Contains(_log, l => l.StartsWith("Slow opened", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.Channel is LogChannel.Error or LogChannel.Exception);
    }

    [Fact]
    public void Content_loaded_in_time_shows_once_the_loading_overlay_has_gone()
    {
        Slow.LoadSeconds = 1f;
        Nav.Popup.Register(new PopupParams("Slow"));
        Host.StepSeconds(8);
        Assert.Same(Slow, Nav.Popup.ActiveView);
        Assert.Null(Nav.Overlay.ActiveView);
        var order = _log.Select(l => l[..l.LastIndexOf(' ')]).ToList();
        Assert.Equal(["LoadingOverlay opened", "LoadingOverlay closed", "Slow opened"], order);
        // Plain params are wrapped with no time limit.
        Assert.Equal(-1, Slow.PopupParams!.WaitTimeInSeconds);

        // Without a loading overlay of its own, an overlay already showing is left alone.
        Nav.Popup.CloseNow();
        Settle();
        Nav.Overlay.Open(new OverlayParams("Notice", animationEnabled: false));
        Nav.Popup.Register(new AsyncPopupParams("Slow", showLoadingOverlay: false));
        Host.StepSeconds(3);
        Assert.Same(Slow, Nav.Popup.ActiveView);
        Assert.Equal("Notice", Nav.Overlay.ActiveView?.ContentType);
    }
}
