using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Overlays;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Studio.Tests.Navigation;

[Collection(StudioCollection.Name)]
public sealed class PopupWaitingListTests : NavigationTest
{
    private readonly List<string> _shown = [];

    public PopupWaitingListTests()
    {
        Nav.Panel.Open(CommonContentTypes.MainMenuPanel);
        // D may not open while ShopPanel is active. In the case with D and A queued on that panel,
        // A opens first and D waits until GaragePanel replaces it; a forced D ignores the rule.
        Nav.Popup.PanelBlackLists.Add("ShopPanel", new PopupManager.ListContainer("D"));
        // Only B is listed, so a second B is dropped while the first still waits: two
        // registrations and one close leave a single B.
        Nav.Popup.NoDuplicateList.Add("B");
        Nav.Popup.Opened += _shown.Add;
        Host.Step();
    }

    /// <summary>
    /// Registrations are made without stepping, so several can wait together; every other step runs a
    /// second of frames after it. "queue X", "stack X", "force X" register; "close" lets what is due
    /// show, then closes it; "panel X" changes the panel; "allow on|off" sets the master switch;
    /// "restore X" asks for X again. Panel changes and the switch going on are recorded among the popups shown.
    /// </summary>
    [Theory]
    [InlineData("queue A; queue B; close; close", "A B")]
    [InlineData("queue A; stack C; close; close", "C A")]
    [InlineData("queue A; wait; stack B; queue C; close; close; close", "A B C")]
    [InlineData("allow off; queue A; queue B; allow on; close", "allow:on B A")]
    [InlineData("panel ShopPanel; queue D; queue A; close; panel GaragePanel", "panel:ShopPanel A panel:GaragePanel D")]
    [InlineData("panel ShopPanel; force D", "panel:ShopPanel D")]
    [InlineData("allow off; force A; allow on", "allow:on A")]
    [InlineData("queue B; queue B; close; wait", "B")]
    [InlineData("queue A; queue A; close; close", "A A")]
    [InlineData("queue A; close; restore A; close", "A A")]
    [InlineData("queue D; wait; queue A; panel ShopPanel; close", "D panel:ShopPanel A")]
    [InlineData("panel ShopPanel; queue A; queue D; panel GaragePanel; close; close", "panel:ShopPanel panel:GaragePanel D A")]
    [InlineData("panel ShopPanel; force D; wait; queue A; queue B; close; close; close", "panel:ShopPanel D B A")]
    [InlineData("queue A; close; queue B; queue C; restore A; close; close; close", "A A B C")]
    public void Popups_show_in_waiting_list_order(string steps, string expected)
    {
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var (verb, argument) = step.Split(' ') is [var v, var a] ? (v, a) : (step, "");
            switch (verb)
            {
                // The continue skips the Settle after the switch, so neighbouring registrations
                // meet in the list: with A queued and C stacked in the same frame, C opens first.
                case "queue": Nav.Popup.Register(new PopupParams(argument, NavigationType.Queue)); continue;
                case "stack": Nav.Popup.Register(new PopupParams(argument, NavigationType.Stack)); continue;
                case "force": Nav.Popup.Register(new PopupParams(argument, NavigationType.Queue, forceShow: true)); continue;
                case "restore": Assert.True(Nav.Popup.Restore(argument)); continue;
                // Settling first lets a popup registered just before open, since otherwise there
                // would be nothing to close; the Settle after the switch then brings up the next
                // one.
                case "close": Settle(); Nav.Popup.Close(); break;
                // The marker goes in before the change so that it precedes popups the new panel
                // releases.
                case "panel": _shown.Add("panel:" + argument); Nav.Panel.ChangePanel(argument); break;
                // Here the marker follows the assignment, so the expected "allow:on B A" also
                // requires that the setter opens nothing synchronously.
                case "allow": Nav.Popup.ShouldOpenPopup = argument == "on"; if (argument == "on") _shown.Add("allow:on"); break;
                case "wait": break;
                default: throw new ArgumentException("Unknown step " + step);
            }
            Settle();
        }
        Settle();
        Assert.Equal(expected, string.Join(' ', _shown));
    }

    [Fact]
    public void Next_popup_shows_a_fixed_step_and_the_routine_frame_after_the_close()
    {
        Nav.Popup.Register("A", NavigationType.Queue);
        Nav.Popup.Register("B", NavigationType.Queue);
        // The routine's first step comes in the next frame and opens at that frame's end.
        Host.Step();
        Assert.Equal("A", Nav.Popup.ActiveView?.ContentType);
        // Panels, popups and overlays draw in that order; a popup sorts 5 above its layer.
        Assert.Equal([10, 20, 30], new ContentManagerBase[] { Nav.Panel, Nav.Popup, Nav.Overlay }.Select(m => m.GetComponent<Canvas>()!.SortingOrder));
        Assert.Equal(Nav.Popup.GetComponent<Canvas>()!.SortingOrder + 5, ((PopupParams)Nav.Popup.ActiveParams!).SortingOrder);
        Settle(0.5);

        var closing = new List<string>();
        Nav.Popup.Closing += closing.Add;
        var shown = Nav.Popup.ActivePopupView!;
        Nav.Popup.CloseNow();
        Assert.Null(Nav.Popup.ActiveView);
        Assert.Equal(["A"], closing);
        Assert.False(shown.SceneObject.ActiveSelf);
        Assert.False(shown.CloseButton!.SceneObject.ActiveSelf);
        var closedAt = Host.World.Time.FrameCount;
        Assert.True(Host.StepUntil(() => Nav.Popup.ActiveView is not null, 30));
        // 0.02 s of real time ends in the second frame at 60 per second; the routine it starts opens in the third.
        Assert.Equal(closedAt + 3, Host.World.Time.FrameCount);
        Assert.Equal("B", Nav.Popup.ActiveView!.ContentType);
        // Registrations back to back replace the deciding routine quietly.
        Assert.DoesNotContain(Lines.Lines, l => l.Channel == LogChannel.Error);
    }

    [Fact]
    public void All_popups_closed_is_raised_when_the_list_runs_empty_and_hides_the_dimming()
    {
        var raised = 0;
        Nav.Popup.AllPopupsClosed += () => raised++;
        Assert.False(Blacken.BackgroundObject!.ActiveSelf);
        Nav.Popup.Register("A");
        Settle();
        Assert.True(Blacken.BackgroundObject!.ActiveSelf);
        Nav.Popup.Close();
        Settle();
        Assert.Equal(1, raised);
        Assert.False(Blacken.BackgroundObject.ActiveSelf);

        // Under an overlay the dimming stays with the overlay: a popup opening does not pull it down
        // to the popups, and the last popup closing is still announced without hiding it.
        Nav.Overlay.Open(new OverlayParams("Notice", animationEnabled: false));
        Nav.Popup.Register("A");
        Settle();
        Assert.Same(Nav.Overlay.Transform, Blacken.BackgroundObject.Transform.Parent);
        Nav.Popup.Close();
        Settle();
        Assert.Equal(2, raised);
        Assert.True(Blacken.BackgroundObject.ActiveSelf);
        Nav.Overlay.Close();
        Assert.False(Blacken.BackgroundObject.ActiveSelf);
    }

    [Fact]
    public void Duplicates_blocked_restores_refused_and_bad_input_logged()
    {
        var incoming = 0;
        Nav.Popup.IncomingPopupScreen += () => incoming++;
        Nav.Popup.Register("B");
        Nav.Popup.Register("B");
        Assert.True(Lines.Contains("[PopupManager] : Same content with type B exists in queue. Discarding...", LogChannel.Error));
        Assert.Equal(1, incoming);
        Settle();
        Nav.Popup.Close("A");
        Nav.Popup.CloseNow("A");
        Assert.Equal(2, Lines.Lines.Count(l => l == (LogChannel.Warning, "[PopupManager] : Popup is NOT active: A")));
        Assert.Equal("B", Nav.Popup.ActiveView?.ContentType);
        Nav.Popup.Close("B");
        Settle();
        Assert.Null(Nav.Popup.ActiveView);
        Nav.Popup.Register("B");
        Settle();
        Nav.Popup.CloseNow("B");
        Assert.Null(Nav.Popup.ActiveView);
        Nav.Popup.Register("B");
        Settle();

        Assert.False(Nav.Popup.Restore("C"));
        Assert.False(Nav.Popup.Restore("Nowhere"));
        Assert.False(Nav.Popup.Restore(null!));
        Assert.True(Lines.Contains("ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!", LogChannel.Error));

        Nav.Popup.Register((PopupParams)null!);
        Assert.True(Lines.Contains("Content Params could NOT be found!", LogChannel.Error));
        Nav.Popup.CloseNow();
        Nav.Popup.Register("Nowhere");
        Nav.Popup.Register("A", NavigationType.Queue);
        Settle();
        // The undefined request is consumed and lost; the next one still shows.
        Assert.True(Lines.Contains("Content Definition could NOT be found!", LogChannel.Error));
        Assert.Equal("A", Nav.Popup.ActiveView?.ContentType);
        Assert.True(Nav.Popup.IsQueueStackEmpty);

        Nav.Popup.ActivePopupView!.SceneObject.Destroy();
        Nav.Popup.Register("C");
        Settle();
        Assert.Equal("C", Nav.Popup.ActiveView?.ContentType);

        // The destroyed popup's type is undefined from then on: asking for it again uses the request
        // up, and the one waiting behind it shows with the next registration, as after any undefined request.
        Nav.Popup.CloseNow();
        Settle();
        Lines.Clear();
        Nav.Popup.Register("A");
        Nav.Popup.Register("D", NavigationType.Queue);
        Settle();
        Assert.True(Lines.Contains("Content Definition could NOT be found!", LogChannel.Error));
        Assert.Null(Nav.Popup.ActiveView);
        Assert.True(Nav.Popup.ExistsInQueue("D"));
        Nav.Popup.Register("E", NavigationType.Queue);
        Settle();
        Assert.Equal("D", Nav.Popup.ActiveView?.ContentType);
    }

    [Fact]
    public void The_waiting_list_works_at_both_ends_and_params_are_equal_by_content_type()
    {
        var list = new StackQueue<string>(["b"]);
        list.Push("a");
        list.Enqueue("c");
        Assert.Equal(["a", "b", "c"], list);
        Assert.Equal(("a", "c"), (list.PeekStack(), list.PeekQueue()));
        Assert.Equal(("c", "a"), (list.Dequeue(), list.Pop()));
        Assert.Equal(["b"], list);
        list.Clear();
        Assert.Equal((null, null, null, null), (list.Pop(), list.Dequeue(), list.PeekStack(), list.PeekQueue()));

        var a = new PopupParams("A", NavigationType.Queue);
        Assert.True(a.Equals(new PopupParams("A", NavigationType.Stack, forceShow: true)));
        Assert.Equal(a.GetHashCode(), new PopupParams("A").GetHashCode());
        Assert.False(a.Equals(new PopupParams("B")));
        Assert.False(a.Equals((PopupParams?)null));
        // The general equality also wants the same class.
        Assert.False(a.Equals((object)new AsyncPopupParams("A")));
        Assert.True(a.Equals((PopupParams)new AsyncPopupParams("A")));
    }

    [Fact]
    public void Restore_shows_the_popup_again_with_its_params_and_hands_over_its_args()
    {
        var first = new PopupParams("A");
        Assert.Same(Nav.Popup.GetPopupView("A"), Nav.Popup.Open("A"));
        Nav.Popup.CloseNow();
        Nav.Popup.Register(first);
        Settle();
        Nav.Popup.CloseNow();
        Settle();

        Assert.True(Nav.Popup.Restore("A", "page 2"));
        Settle();
        var popup = (PopupA)Nav.Popup.ActivePopupView!;
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal("page 2", popup.RestoredWith);
        Assert.Same(first, popup.Params);
    }

    [Fact]
    public void Popups_wait_for_the_entrance_of_a_panel_that_animates()
    {
        // A request blocked by one panel waits for the entrance of the next, too.
        Nav.Panel.ChangePanel("ShopPanel");
        Settle();
        Nav.Popup.Register("D");
        Settle();
        Nav.Panel.ChangePanel("IntroPanel");
        Settle();
        Nav.Popup.Register("A");
        Settle();
        Assert.Null(Nav.Popup.ActiveView);
        ((IntroPanel)Nav.Panel.ActivePanelView!).Finish();
        Settle();
        Assert.Equal("A", Nav.Popup.ActiveView?.ContentType);
    }
}
