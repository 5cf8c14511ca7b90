/*
 * Checks the life of a panel, from opening through being reported open to closing or changing to
 * another, along with the definition table and the handling of bad calls. Most tests act through
 * Nav.Panel and compare what was logged in Lines or the order of entries in Events, a list shared
 * by the manager's events, the views and the params callbacks. ChangePanel closes the shown panel
 * within the call but opens the next one later, so tests step or settle the host before looking
 * for it.
 */
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Panels;

namespace ConvoyRush.Studio.Tests.Navigation;

[Collection(StudioCollection.Name)]
public sealed class PanelManagerTests : NavigationTest
{
    /// <summary>
    /// Has to run before the first Open, or the early events are missed. The "manager" prefix keeps
    /// these entries apart from those of the views, and the Closed handler also records the active
    /// view, to prove it is already cleared when that event is raised.
    /// </summary>
    private void RecordManager()
    {
        var panels = Nav.Panel;
        panels.Opening += t => Events.Add("manager opening " + t);
        panels.ActiveViewChanged += t => Events.Add("manager changed " + t);
        panels.Opened += t => Events.Add("manager opened " + t);
        panels.Closing += t => Events.Add("manager closing " + t);
        panels.Closed += t => Events.Add($"manager closed {t}, active {panels.ActiveView?.ContentType ?? "none"}");
    }

    /// <summary>
    /// Both callbacks write to the same list as the events, so their place in the sequence can be
    /// compared. The close callback also records its flag, which is False when a plain ChangePanel
    /// closes the panel.
    /// </summary>
    private static PanelParams Params(string type, List<string> events) => new(type)
    {
        OpenCallback = () => events.Add(type + " open callback"),
        CloseCallback = ok => events.Add($"{type} close callback {ok}"),
    };

    [Fact]
    public void Change_closes_the_panel_at_once_and_opens_the_next_one_fixed_step_later()
    {
        RecordManager();
        var main = Nav.Panel.Open(Params("MainMenuPanel", Events))!;
        Assert.True(main.SceneObject.ActiveSelf);
        Assert.Equal(["manager opening MainMenuPanel", "manager changed MainMenuPanel", "MainMenuPanel opening"], Events);

        // A panel counts as opened only when it says so.
        main.OnOpened();
        // The slice skips the three entries already compared, leaving what OnOpened added: the
        // view first, then the manager, then the params callback.
        Assert.Equal(["MainMenuPanel opened", "manager opened MainMenuPanel", "MainMenuPanel open callback"], Events[3..]);
        Events.Clear();

        Nav.Panel.ChangePanel(Params("ShopPanel", Events));
        Assert.False(main.SceneObject.ActiveSelf);
        // No step has run since ChangePanel, so the whole closing sequence, callback included,
        // belongs to the call itself.
        Assert.Equal(["manager closing MainMenuPanel", "MainMenuPanel closed", "manager closed MainMenuPanel, active none", "MainMenuPanel close callback False"], Events);
        Assert.Same(main, Nav.Panel.PreviousPanelView);
        Assert.Null(Nav.Panel.ActivePanelView);

        // 0.015 s falls short of the 0.02 s fixed step; the second step brings the total to 0.03 s
        // and the waiting panel opens.
        Host.Step(0.015);
        Assert.Null(Nav.Panel.ActivePanelView);
        Host.Step(0.015);
        Assert.Equal("ShopPanel", Nav.Panel.ActivePanelView?.ContentType);
        Assert.Equal("ShopPanel opening", Events[^1]);
    }

    [Fact]
    public void Change_to_the_shown_panel_keeps_it_and_drops_the_new_params()
    {
        // Views start hidden; the framework shows them.
        Assert.All(Nav.Panel.Definitions.Values, v => Assert.False(v.SceneObject.ActiveSelf));
        var first = new PanelParams("ShopPanel");
        var shop = Nav.Panel.Open(first)!;
        Nav.Panel.ChangePanel(new PanelParams("ShopPanel"));
        // Settling gives a delayed open time to happen, so the checks below would catch a
        // reopening as well as a wrong immediate result.
        Settle(0.1);
        Assert.Same(shop, Nav.Panel.ActivePanelView);
        Assert.Same(first, Nav.Panel.ActiveParams);
        Assert.DoesNotContain("ShopPanel closed", Events);

        // A panel can close itself.
        shop.ClosePanel();
        Assert.Null(Nav.Panel.ActiveView);
        Assert.False(shop.SceneObject.ActiveSelf);
        Assert.Equal("ShopPanel closed", Events[^1]);
    }

    [Fact]
    public void Open_while_a_panel_is_shown_is_refused()
    {
        Nav.Panel.Open("ShopPanel");
        // A refusal gives null and a logged error, not an exception, and the shown panel stays
        // active.
        Assert.Null(Nav.Panel.Open("GaragePanel"));
        Assert.True(Lines.Contains("[PanelManager] : ShopPanel is ALREADY opened. Close it or use ChangePanel", LogChannel.Error));
        Assert.Equal("ShopPanel", Nav.Panel.ActivePanelView!.ContentType);
    }

    [Fact]
    public void Shallow_copy_of_the_params_keeps_callbacks_and_subclass_fields()
    {
        var callback = (bool _) => { };
        var original = new GaragePanelParams("GaragePanel") { CloseCallback = callback, Slot = 3 };
        var panel = Nav.Panel.Open(original)!;
        // IsType demands the exact class, so a copy built as a plain PanelParams, which would lose
        // Slot, fails here. The callback is the same delegate because the copy is shallow.
        var copy = Assert.IsType<GaragePanelParams>(panel.GetParameters());
        Assert.NotSame(original, copy);
        Assert.Equal((3, "GaragePanel"), (copy.Slot, copy.ContentType));
        Assert.Same(callback, copy.CloseCallback);
    }

    [Fact]
    public void Undefined_content_is_refused_without_events_and_a_change_to_it_leaves_no_panel()
    {
        RecordManager();
        Assert.Null(Nav.Panel.Open("Nowhere"));
        // The definition is looked up before Opening is raised, so listeners hear nothing of a
        // request that cannot succeed.
        Assert.Empty(Events);
        Assert.True(Lines.Contains("[ContentManagerBase] : Content Definition could NOT be found!", LogChannel.Error));

        Nav.Panel.Open("ShopPanel");
        // The change closes ShopPanel first and looks for the target only when the delay is over,
        // which is why a bad name leaves no panel at all.
        Nav.Panel.ChangePanel("Nowhere");
        Settle(0.1);
        Assert.Null(Nav.Panel.ActiveView);
        Assert.Equal("ShopPanel", Nav.Panel.PreviousPanelView?.ContentType);
        // Asking for a view directly throws, unlike Open, which logs and returns null.
        var error = Assert.Throws<ArgumentException>(() => Nav.Panel.GetPanelView("Nowhere"));
        Assert.StartsWith("Content type Nowhere is not defined as a panel!", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Definitions_added_twice_keep_the_first_and_a_new_variation_is_announced()
    {
        var shop = Nav.Panel.Definitions["ShopPanel"];
        Nav.Panel.AddDefinition("ShopPanel", Nav.Panel.Definitions["GaragePanel"]);
        Assert.True(Lines.Contains("[ContentManagerBase] : ShopPanel alreadys EXISTS in definitions!", LogChannel.Error));
        Assert.Same(shop, Nav.Panel.Definitions["ShopPanel"]);

        // The same key is accepted here because a variation has its own table, created with a
        // warning on first use.
        Nav.Panel.AddDefinition("ShopPanel", shop, "Winter");
        Assert.True(Lines.Contains("[ContentManagerBase] : Variation Winter does not exist. Adding new.", LogChannel.Warning));
        Assert.Same(shop, Nav.Panel.Variations["Winter"]["ShopPanel"]);

        // A view built for a type defined already is not kept.
        Assert.Null(Nav.Panel.AddView("ShopPanel", "Test/GaragePanel"));
        Assert.Same(shop, Nav.Panel.GetDefinition<ShopPanel>());
    }

    [Fact]
    public void Start_up_fails_on_two_definitions_of_one_view_class()
    {
        var world = Host.World;
        var nav = world.CreateObject("Second").AddComponent<PanelManager>();
        nav.AddDefinition("One", Nav.Panel.Definitions["ShopPanel"]);
        nav.AddDefinition("Two", Nav.Panel.Definitions["ShopPanel"]);
        // Both AddDefinition calls succeed; the clash of classes is found when the new manager
        // starts, in the first step after it was added.
        var error = Assert.Throws<InvalidOperationException>(() => Host.Step());
        Assert.Contains("One and Two both use the view class ShopPanel", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_calls_log_and_leave_the_manager_usable()
    {
        // The message about closing nothing is written at debug level, so it shows up only with
        // this setting.
        Nav.Panel.Log.DebugLevel = DebugLevels.Debug;
        Nav.Panel.Close();
        Assert.Equal(["[DEBUG] [PanelManager] : Closing Panel: NO panel is open."], Lines.Lines.Select(l => l.Message));
        // The cast picks the params overload, as a bare null would also fit the one that takes a
        // content type.
        Nav.Panel.Open((PanelParams)null!);
        Assert.True(Lines.Contains("Content Params could NOT be found!", LogChannel.Error));

        // A change to no params is refused before the shown panel closes.
        Nav.Panel.Open("ShopPanel");
        // Emptied so that the comparison below proves the refusal is the one line logged.
        Lines.Clear();
        Nav.Panel.ChangePanel((PanelParams)null!);
        Settle(0.1);
        Assert.Equal("ShopPanel", Nav.Panel.ActivePanelView?.ContentType);
        Assert.Equal([(LogChannel.Error, "[ContentManagerBase] : Content Params could NOT be found!")], Lines.Lines);
        Nav.Panel.Close();
        var called = 0;
        // With no panel open there is no close to wait for, so the action runs within the call.
        Nav.Panel.CloseAndDo(() => called++);
        Assert.Equal(1, called);
        // Run at once, it is not kept for the next close.
        Nav.Panel.Open("GaragePanel");
        Nav.Panel.Close();
        Settle(0.1);
        Assert.Equal(1, called);

        // A close callback that opens another panel: it opens, and the change that closed the first is refused.
        var shop = new PanelParams("ShopPanel") { CloseCallback = _ => Nav.Panel.Open("GaragePanel") };
        Nav.Panel.Open(shop);
        Nav.Panel.ChangePanel("MainMenuPanel");
        Assert.Equal("GaragePanel", Nav.Panel.ActivePanelView?.ContentType);
        Settle(0.1);
        Assert.Equal("GaragePanel", Nav.Panel.ActivePanelView?.ContentType);
        Assert.True(Lines.Contains("GaragePanel is ALREADY opened", LogChannel.Error));

        // A view destroyed while open counts as closed; the manager goes on.
        var closed = new List<string>();
        Nav.Panel.Closed += closed.Add;
        Nav.Panel.ActivePanelView!.SceneObject.Destroy();
        // The manager notices the destroyed view during this step and then raises Closed and
        // clears the active view.
        Host.Step();
        Assert.Equal(["GaragePanel"], closed);
        Assert.Null(Nav.Panel.ActiveView);
        Assert.True(Lines.Contains("ActiveView GaragePanel was DESTROYED while open!", LogChannel.Error));
        Lines.Clear();
        // The destroyed view's definition is no longer usable, so its type now counts as
        // undefined, while other panels still open.
        Assert.Null(Nav.Panel.Open("GaragePanel"));
        Assert.True(Lines.Contains("Content Definition could NOT be found!", LogChannel.Error));
        Assert.NotNull(Nav.Panel.Open("MainMenuPanel"));
    }

    [Fact]
    public void Nav_finds_a_manager_again_after_the_cached_one_is_destroyed()
    {
        // Reading the property here makes Nav cache this manager, so the last check proves that a
        // destroyed one is dropped from the cache.
        var first = Nav.Panel;
        first.SceneObject.Destroy();
        Host.Step();
        var second = Host.World.CreateCanvas("Again").SceneObject.AddComponent<PanelManager>();
        Assert.Same(second, Nav.Panel);
    }

    /// <summary>
    /// Adds one property of its own, so the copy test can tell whether subclass data survives.
    /// </summary>
    private sealed class GaragePanelParams(string contentType) : PanelParams(contentType)
    {
        public int Slot { get; set; }
    }
}
