/*
 * Drives the consent, no-internet, loading and ads overlays, the update popup and the queued
 * tracking prompt through the navigation layers of a world. A test opens a view, settles past its
 * scale animation, then taps, switches the connection or closes it, and reads the active view and
 * the addresses handed to the application services. Settling comes before a tap because the tap
 * point is taken from the layout on screen at that moment.
 */
using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Screens.Common;
using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Overlays;

namespace ConvoyRush.Game.Tests.Screens.Common;

[Collection(GameCollection.Name)]
public sealed class CommonOverlayTests : CommonScreensTest
{
    [Fact]
    public void A_click_on_a_link_of_the_consent_text_opens_its_address_and_a_click_beside_the_links_opens_nothing()
    {
        var consent = Overlay<ConsentOverlay>(CommonScreens.ConsentOverlay);
        Nav.Overlay.Open(CommonScreens.ConsentOverlay);
        Settle();
        var text = consent.LinkText!;

        Tap(LinkCentre(text, CommonScreens.PrivacyUrl));
        // Two units inside the corner is still on the text but off its links. The single address
        // asserted below covers both taps: the first opened it, this one added nothing.
        Tap(text.RectTransform.ScreenRect.Min + new Vector2(2f, 2f));

        Assert.Equal([CommonScreens.PrivacyUrl], Application.OpenedUrls);
        Assert.Same(consent, Nav.Overlay.ActiveOverlayView);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("xdg-open https://convoyrush.example")]
    public void A_link_that_is_not_a_web_address_is_never_handed_to_the_opener(string address)
    {
        var consent = Overlay<ConsentOverlay>(CommonScreens.ConsentOverlay);
        // Replaced before the overlay opens, so the layout that the tap point comes from already
        // holds the new link. LinkCentre throws when the link is absent, so the empty list cannot
        // come from a link that was never laid out.
        consent.LinkText!.Content = $"Read <link=\"{address}\">this</link>.";
        Nav.Overlay.Open(CommonScreens.ConsentOverlay);
        Settle();

        Tap(LinkCentre(consent.LinkText, address));

        Assert.Empty(Application.OpenedUrls);
    }

    [Fact]
    public void The_no_internet_overlay_closes_itself_when_the_connection_returns_and_stops_listening_once_closed()
    {
        InternetConnectionController.HasConnection = false;
        Nav.Overlay.Open(CommonContentTypes.NoInternetOverlay);
        Settle();

        // Both changes happen without a step in between. The overlay must react to the change
        // itself; looking at the value on the next frame would find the connection down and leave
        // it open.
        InternetConnectionController.HasConnection = true;
        InternetConnectionController.HasConnection = false;
        Settle();
        Assert.Null(Nav.Overlay.ActiveOverlayView);

        // Closed, it no longer reacts: a connection coming back does not close what shows next.
        Nav.Overlay.Open(CommonContentTypes.LoadingOverlay);
        Settle();
        InternetConnectionController.HasConnection = true;
        Settle();
        Assert.Equal(CommonContentTypes.LoadingOverlay, Nav.Overlay.ActiveOverlayView?.ContentType);
    }

    [Fact]
    public void The_no_internet_overlay_stays_while_the_connection_is_still_down()
    {
        // Starting from a working connection makes the later assignment a real change to down, and
        // that change must not be taken for a return.
        InternetConnectionController.HasConnection = true;
        Nav.Overlay.Open(CommonContentTypes.NoInternetOverlay);
        Settle();

        InternetConnectionController.HasConnection = false;
        Settle();

        Assert.Equal(CommonContentTypes.NoInternetOverlay, Nav.Overlay.ActiveOverlayView?.ContentType);
    }

    [Fact]
    public void The_update_popup_button_opens_the_store_page_and_the_popup_stays()
    {
        Nav.Popup.Register(CommonContentTypes.UpdateRequiredPopup);
        Settle();
        var popup = Assert.IsType<UpdateRequiredPopup>(Nav.Popup.ActivePopupView);

        Click(popup.OkButton!);
        Settle();

        var opened = Assert.Single(Application.OpenedUrls);
        Assert.StartsWith("https://", opened, StringComparison.Ordinal);
        // The same instance must still be active, so a popup that closed and was stacked again
        // would fail too.
        Assert.Same(popup, Nav.Popup.ActivePopupView);
        Assert.True(popup.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(CommonContentTypes.LoadingOverlay)]
    [InlineData(AdContentTypes.AdsNotReadyOverlay)]
    public void The_plain_overlays_open_and_close_as_every_overlay_does(string contentType)
    {
        // The view is kept from the call, because after closing there is no active overlay left to
        // ask.
        var view = Nav.Overlay.Open(contentType);
        Settle();
        Assert.True(view!.SceneObject.ActiveInHierarchy);

        Nav.Overlay.Close();
        Settle();
        Assert.False(view.SceneObject.ActiveInHierarchy);
        Assert.Null(Nav.Overlay.ActiveOverlayView);
    }

    [Fact]
    public void A_prompt_requested_while_another_overlay_shows_opens_once_after_it_closes_with_the_latest_flags()
    {
        Nav.Overlay.Open(CommonContentTypes.LoadingOverlay);
        Settle();
        var openings = 0;
        // Counts openings of the prompt alone, so other overlays passing through the layer do not
        // disturb the total.
        Nav.Overlay.Opening += type => openings += type == CommonContentTypes.IDFAAuthorizationOverlay ? 1 : 0;

        CommonUiController.OnIDFACustomUiAuthorizationInitiated(openedAtStart: true, isInitial: true);
        // The second request replaces the waiting one instead of queueing behind it: after the
        // loading overlay closes, the prompt opens once and carries (false, false), not the (true,
        // true) of the first.
        CommonUiController.OnIDFACustomUiAuthorizationInitiated(openedAtStart: false, isInitial: false);
        Settle();
        Assert.Equal(CommonContentTypes.LoadingOverlay, Nav.Overlay.ActiveOverlayView?.ContentType);

        Nav.Overlay.Close();
        Settle();

        var prompt = Assert.IsType<IDFAAuthorizationOverlayParams>(Nav.Overlay.ActiveParams);
        Assert.Equal((false, false), (prompt.OpenedAtStart, prompt.IsInitial));
        Assert.Equal(1, openings);
    }

    [Fact]
    public void A_prompt_requested_with_nothing_on_screen_opens_at_once()
    {
        CommonUiController.OnIDFACustomUiAuthorizationInitiated(openedAtStart: true, isInitial: false);

        // Read without a step or a settle, so the prompt has to open within the call itself.
        var prompt = Assert.IsType<IDFAAuthorizationOverlayParams>(Nav.Overlay.ActiveParams);
        Assert.Equal((true, false), (prompt.OpenedAtStart, prompt.IsInitial));
    }

    /// <summary>
    /// Finds the screen point to tap for a link: the centre of the first laid-out segment whose run
    /// carries that link, moved from the text's local space to the screen. A link split over
    /// several segments is tapped on the first.
    /// </summary>
    private static Vector2 LinkCentre(Text text, string link)
    {
        var layout = text.GetLayout();
        foreach (var segment in layout.Segments)
        {
            if (text.Runs[segment.RunIndex].Link == link)
                return Vector2.Transform(segment.Bounds.Center, text.RectTransform.LocalToScreen);
        }
        throw new InvalidOperationException($"No segment of the text links to {link}.");
    }
}
