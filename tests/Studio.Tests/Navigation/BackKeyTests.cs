using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Studio.Tests.Navigation;

[Collection(StudioCollection.Name)]
public sealed class BackKeyTests : NavigationTest
{
    private readonly TestDates _dates;

    public BackKeyTests() : this(new TestDates()) { }

    private BackKeyTests(TestDates dates) : base(TestDates.Services(dates))
    {
        _dates = dates;
        Layers.SceneObject.AddComponent<NavigationBackKey>();
    }

    private HeadlessApplicationServices Application => (HeadlessApplicationServices)Host.World.Services.Application;

    private void PressEscape()
    {
        Host.World.Input.QueueKeyDown(Key.Escape);
        Host.Step();
        Host.World.Input.QueueKeyUp(Key.Escape);
        Host.Step();
    }

    [Theory]
    [InlineData("A", false)]
    [InlineData("E", true)]
    public void Escape_closes_a_popup_with_a_close_button_and_changes_to_the_main_menu(string popup, bool popupStays)
    {
        Nav.Panel.Open("ShopPanel");
        Nav.Popup.Register(popup);
        Settle();
        PressEscape();
        Settle();
        Assert.Equal(popupStays ? popup : null, Nav.Popup.ActiveView?.ContentType);
        Assert.Equal(CommonContentTypes.MainMenuPanel, Nav.Panel.ActiveView?.ContentType);
        Assert.False(Application.QuitRequested);
    }

    [Theory]
    [InlineData(999, true)]
    [InlineData(1000, false)]
    public void Second_escape_on_the_main_menu_within_a_second_quits(int millisecondsApart, bool quits)
    {
        Nav.Panel.Open(CommonContentTypes.MainMenuPanel);
        PressEscape();
        Assert.False(Application.QuitRequested);
        _dates.Offset += TimeSpan.FromMilliseconds(millisecondsApart);
        PressEscape();
        Assert.Equal(quits, Application.QuitRequested);
        Assert.Equal(CommonContentTypes.MainMenuPanel, Nav.Panel.ActiveView?.ContentType);
        if (!quits)
        {
            // The second press re-armed the timer: a third one soon after quits.
            _dates.Offset += TimeSpan.FromMilliseconds(500);
            PressEscape();
            Assert.True(Application.QuitRequested);
        }
    }

    [Fact]
    public void Escape_with_no_panel_does_nothing()
    {
        PressEscape();
        Settle();
        Assert.Null(Nav.Panel.ActiveView);
        Assert.False(Application.QuitRequested);
    }
}
