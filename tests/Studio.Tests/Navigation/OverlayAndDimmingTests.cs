/*
 * Checks how the dimming background follows popups and overlays, how overlays open, replace one
 * another and close, and when a popup's close button appears. The constructor opens the menu
 * panel, adds two elements to it and swaps the fixture's dimming manager for one that lists those
 * elements, so each test starts from that scene. The tests then drive the managers through Nav and
 * step the host, since animations and registered popups need frames to finish. Results are read
 * from the scene itself: parents, sibling indexes, active flags, scales and the image's alpha.
 */
using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Overlays;

namespace ConvoyRush.Studio.Tests.Navigation;

[Collection(StudioCollection.Name)]
public sealed class OverlayAndDimmingTests : NavigationTest
{
    private readonly RectTransform _coinBar;
    private readonly RectTransform _menuTitle;
    private readonly Engine.Scenes.SceneObject _firstBackground;

    public OverlayAndDimmingTests()
    {
        var menu = Nav.Panel.Open(CommonContentTypes.MainMenuPanel)!.GetComponent<RectTransform>()!;
        _menuTitle = menu.CreateElement("Title");
        _coinBar = menu.CreateElement("CoinBar", r => r.AnchoredPosition = new Vector2(200f, 700f));
        // Created after the elements, as a scene builds it, so it records their parents.
        _firstBackground = Blacken.BackgroundObject!;
        Blacken.SceneObject.Destroy();
        // The step carries the destruction through before a second dimming manager is built, so
        // the two do not work side by side.
        Host.Step();
        // Starts hidden with an alpha of 0.5, the value the manager must remember and put back
        // after a popup has cleared it.
        var background = Host.World.CreateElement("Dim", Nav.Popup.Transform, r => r.Add<Image>(i => i.Color = new Engine.Core.Color(0f, 0f, 0f, 0.5f)));
        background.SceneObject.SetActive(false);
        Host.World.CreateObject("Blacken", null, obj => obj.AddComponent<BlackenManager>(b =>
        {
            b.PopupRoot = Nav.Popup.Transform;
            b.OverlayRoot = Nav.Overlay.Transform;
            b.BackgroundObject = background.SceneObject;
            b.BackgroundObjectImage = background.GetComponent<Image>();
            // List order decides which element is lifted. Popup A and overlay Notice match the
            // coin bar alone, while C matches both entries and takes the title, which is listed
            // first.
            b.NonBlockedObjects.Add(new NonBlockedObjectInfo(_menuTitle.SceneObject, "C"));
            b.NonBlockedObjects.Add(new NonBlockedObjectInfo(_coinBar.SceneObject, "A", "C", "Notice"));
        }));
        Nav.Popup.PopupsWithTransparentBackground.Add("B");
    }

    private Engine.Scenes.SceneObject Background => Blacken.BackgroundObject!;

    [Fact]
    public void One_overlay_at_a_time_by_content_type_but_not_by_params()
    {
        var closing = new List<string>();
        Nav.Overlay.Closing += closing.Add;
        Assert.NotNull(Nav.Overlay.Open(CommonContentTypes.LoadingOverlay));
        var byType = Nav.Overlay.ActiveOverlayView!.OverlayParams!;
        // Opening by content type builds default params: the close button is respected, the
        // background shows and the animation runs.
        Assert.Equal((false, true, true), (byType.IgnoreCloseButton, byType.ShowBackgroundImage, byType.AnimationEnabled));
        Assert.Null(Nav.Overlay.Open("Notice"));
        Assert.True(Lines.Contains("Can NOT open Notice overlay because LoadingOverlay is ALREADY active!", LogChannel.Error));
        Assert.Equal(CommonContentTypes.LoadingOverlay, Nav.Overlay.ActiveView!.ContentType);

        // The params form does not check: callers that may meet an overlay look first.
        Assert.NotNull(Nav.Overlay.Open(new OverlayParams("Notice")));
        Assert.Equal("Notice", Nav.Overlay.ActiveView!.ContentType);
        Nav.Overlay.Close();
        // Closing has seen Notice alone, so replacing LoadingOverlay through the params form
        // raised no closing event for it.
        Assert.Equal(["Notice"], closing);
    }

    [Theory]
    [InlineData(false, 0.0)]
    [InlineData(true, 0.3)]
    public void Overlay_counts_as_opened_after_its_animation_or_at_once(bool animated, double openingSeconds)
    {
        var opened = new List<string>();
        Nav.Overlay.Opened += opened.Add;
        var overlay = Nav.Overlay.Open(new OverlayParams("Notice", animationEnabled: animated))!;
        Assert.Equal(animated ? 0.3f : 1f, overlay.Transform.LocalScale.X, 3);
        // The animated row stops at 0.28 s, short of the 0.3 s opening, and the next 0.04 s
        // carries it to 0.32 s. For the other row the span is negative, so Opened must have been
        // raised by Open itself.
        Host.StepSeconds(openingSeconds - 0.02);
        Assert.Equal(animated ? [] : ["Notice"], opened);
        Host.StepSeconds(0.04);
        Assert.Equal(["Notice"], opened);
        Assert.Equal(1f, overlay.Transform.LocalScale.X, 3);

        Nav.Overlay.Close();
        Host.StepSeconds(animated ? 0.25 : 0.0);
        Assert.False(overlay.SceneObject.ActiveSelf);
        // A closed overlay is hidden rather than destroyed, and stays reachable as the previous
        // view.
        Assert.Same(overlay, Nav.Overlay.PreviousOverlayView);
        Assert.Null(Nav.Overlay.ActiveView);
    }

    [Fact]
    public void Dimming_follows_popup_then_overlay_and_lifts_the_listed_elements()
    {
        Nav.Popup.Register("A");
        Settle();
        Assert.True(Background.ActiveSelf);
        Assert.Same(Nav.Popup.Transform, Background.Transform.Parent);
        Assert.Equal(0, Background.Transform.GetSiblingIndex());
        // Lifting means reparenting: the coin bar becomes a child of the background, while the
        // title, which names only C, stays on the panel.
        Assert.Same(Background.Transform, _coinBar.Transform.Parent);
        Assert.Same(Nav.Panel.ActiveView!.Transform, _menuTitle.Transform.Parent);

        Nav.Overlay.Open("Notice");
        // Checked before any step, because the background has to change layers within Open and not
        // when the animation ends.
        Assert.Same(Nav.Overlay.Transform, Background.Transform.Parent);
        Assert.Equal(0, Background.Transform.GetSiblingIndex());
        Assert.Same(Background.Transform, _coinBar.Transform.Parent);
        Settle();

        Nav.Overlay.Close();
        Settle();
        Assert.True(Background.ActiveSelf);
        // Popup A is still open under the closed overlay, so the dimming returns to the popup
        // layer instead of hiding.
        Assert.Same(Nav.Popup.Transform, Background.Transform.Parent);
        Assert.Same(Background.Transform, _coinBar.Transform.Parent);

        Nav.Popup.Close();
        Settle();
        Assert.False(Background.ActiveSelf);
        // The dimming manager destroyed at set-up no longer answers the managers' events.
        Assert.False(_firstBackground.ActiveSelf);
        var menu = Nav.Panel.ActiveView!.Transform;
        Assert.Same(menu, _coinBar.Transform.Parent);
        // The coin bar gets its parent and anchored position back, and ends as the panel's first
        // child although it was created after the title.
        Assert.Equal(0, _coinBar.Transform.GetSiblingIndex());
        Assert.Equal(new Vector2(200f, 700f), _coinBar.AnchoredPosition);
    }

    [Fact]
    public void A_popup_with_a_transparent_background_clears_the_dimming_until_it_closes()
    {
        Nav.Popup.Register("B");
        Settle();
        Assert.True(Background.ActiveSelf);
        // The background object stays active and only its alpha drops to 0, so a test of the
        // active flag alone would not tell B from an ordinary popup.
        Assert.Equal(0f, Blacken.BackgroundObjectImage!.Color.A);
        Nav.Popup.Close();
        Settle();
        Assert.Equal(0.5f, Blacken.BackgroundObjectImage.Color.A);
        Assert.Equal(0.5f, Blacken.InitialAlphaValue);
    }

    [Fact]
    public void An_overlay_alone_takes_the_dimming_and_drops_it_when_it_closes()
    {
        Nav.Overlay.Open(new OverlayParams("Notice", animationEnabled: false));
        Assert.True(Background.ActiveSelf);
        Assert.Same(Nav.Overlay.Transform, Background.Transform.Parent);
        Assert.Same(Background.Transform, _coinBar.Transform.Parent);
        Nav.Overlay.Close();
        // With the animation off, both opening and closing take effect within the call, so no
        // stepping is needed here.
        Assert.False(Background.ActiveSelf);
        Assert.Same(Nav.Panel.ActiveView!.Transform, _coinBar.Transform.Parent);

        // With no popup open, the click ends in a logged error and not in an exception.
        Nav.Overlay.CloseButtonClicked();
        Assert.True(Lines.Contains("ActivePopupView is NULL!", LogChannel.Error));
    }

    [Fact]
    public void Close_button_shows_once_the_popup_is_open_and_closes_it()
    {
        Nav.Popup.Register("A");
        Host.StepFrames(2);
        var popup = Nav.Popup.ActivePopupView!;
        // Two frames are enough to make the popup the active view but not to finish its opening,
        // so the button is still hidden.
        Assert.False(popup.CloseButton!.SceneObject.ActiveSelf);
        Settle();
        Assert.True(popup.CloseButton.SceneObject.ActiveSelf);
        popup.CloseButton.Press();
        Settle();
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Equal(0.3f, popup.Transform.LocalScale.X, 3);
        // The listener has to go with the close; one left behind would add to the next opening's
        // and make a single press count twice.
        Assert.Equal(0, popup.CloseButton.OnClick.ListenerCount);
    }

    [Fact]
    public void Only_the_first_listed_element_for_the_popup_is_lifted()
    {
        var menu = Nav.Panel.ActiveView!.Transform;
        Nav.Popup.Register("C");
        Settle();
        // The title comes first in the list and names C; the walk stops there, so the coin bar, which names C too, stays put.
        Assert.Same(Background.Transform, _menuTitle.Transform.Parent);
        Assert.Same(menu, _coinBar.Transform.Parent);

        Nav.Popup.Close();
        Settle();
        Assert.Same(menu, _menuTitle.Transform.Parent);

        // While an overlay shows, it decides: a popup opening under it lifts nothing of its own.
        Nav.Overlay.Open(new OverlayParams("Notice", animationEnabled: false));
        Nav.Popup.Register("C");
        Settle();
        Assert.Same(menu, _menuTitle.Transform.Parent);
        Assert.Same(Background.Transform, _coinBar.Transform.Parent);
    }
}
