/*
 * Checks the scene component that runs the backend client: its application events, the update
 * prompt, start-up without a network, render scaling and the store link. Each test subscribes to
 * the static events first, then adds a controller to the headless world, so nothing raised during
 * start-up is missed. A loopback server supplies the answer where one is needed; the other tests
 * use a closed port. Frames advance only when the test steps them.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Tracking;

namespace ConvoyRush.Studio.Tests.Gm;

[Collection(StudioCollection.Name)]
public sealed class ControllerTests() : GmTest(GmServices())
{
    [Fact]
    public void Pause_and_focus_in_the_first_fixed_step_are_logged_but_not_raised_and_later_ones_and_the_quit_store_the_last_active_time()
    {
        var events = new List<string>();
        ZolGmControllerBase.PauseStateChanged += p => events.Add("pause " + p);
        ZolGmControllerBase.FocusStateChanged += f => events.Add("focus " + f);
        ZolGmControllerBase.ApplicationQuit += () => events.Add("quit");
        StartController(ClosedUrl());
        // A frame too short for a fixed step: the client has started, its first fixed step is still to come.
        Host.Step(0.005);
        Assert.NotNull(ZolGm.Config);

        Host.World.NotifyPause(true);
        Host.World.NotifyFocus(false);
        // Until the first fixed step, pause and focus changes are only logged: no event is raised
        // and no last active time is stored.
        Assert.Empty(events);
        Assert.False(Host.World.Preferences.HasKey(ZolGmConfig.LastActiveAtKey));
        Assert.True(Log.Contains("On first frame. Will not fire Pause event."));

        Host.StepSeconds(0.05);
        Host.World.NotifyPause(true);
        Assert.True(Host.World.Preferences.HasKey(ZolGmConfig.LastActiveAtKey));
        // Deleting the time written by the pause makes the last check prove that it was stored
        // again afterwards.
        Host.World.Preferences.DeleteKey(ZolGmConfig.LastActiveAtKey);
        Host.World.NotifyFocus(true);
        Host.World.NotifyQuit();
        Assert.Equal(["pause True", "focus True", "quit"], events);
        Assert.True(Host.World.Preferences.HasKey(ZolGmConfig.LastActiveAtKey));
    }

    [Theory]
    [InlineData("1.4", 1)]
    [InlineData("1.5", 0)]
    public void A_minimum_version_above_the_client_raises_update_required_once_when_ready(string clientVersion, int raised)
    {
        Application.Version = clientVersion;
        using var server = new LoopbackHttpServer
        {
            Respond = _ => (200, "{\"ServerReturnCode\":0,\"playerId\":1,\"gameSettings\":\"{\\\"minClientVersion\\\":1.5}\",\"settings\":\"{}\"}", TimeSpan.Zero),
        };
        var count = 0;
        ZolGmControllerBase.UpdateRequired += () => count++;
        StartController($"http://127.0.0.1:{server.Port}");

        AwaitAnswer();
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));
        // The extra second after readiness would expose a repeated prompt. The minimum is 1.5, so
        // client 1.4 gets exactly one and client 1.5, being equal, gets none.
        Host.StepSeconds(1);

        Assert.Equal(raised, count);
        Assert.Equal(raised == 1, Log.Contains("Min Client Version requirement does NOT satisfied!", LogChannel.Error));
    }

    [Fact]
    public void Offline_readiness_starts_the_tracking_gate_and_skips_the_update_check()
    {
        // The network is cut before the controller exists, so its start already sees the offline
        // state.
        Application.Reachability = NetworkReachability.NotReachable;
        var updates = 0;
        ZolGmControllerBase.UpdateRequired += () => updates++;
        StartController(ClosedUrl());

        // Readiness doesn't depend on a successful registration; the controller gets there offline
        // too, and code waiting for it isn't stuck.
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));

        Assert.Equal(0, updates);
        Assert.True(Log.Contains("Zolvex GM is not initialized yet!", LogChannel.Error));
        Assert.True(Log.Contains("Request Authorization is ONLY avaliable in iOS"));
        // Outside iOS there is no permission to ask for, so the status settles without a prompt.
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, ZolGmIDFAController.IDFAAuthorizationStatus);
        var ran = false;
        // Once ready, a callback runs within the call and needs no further frame.
        ZolGmControllerBase.DoAfterInitialized(() => ran = true);
        Assert.True(ran);
    }

    /// <summary>
    /// The sizes fit a straight line from half scale at level 1 to full scale at level 10. Level 5
    /// gives 0.5 + 4/9 * 0.5 = 0.722, and 1080 x 2340 becomes 780 x 1690. Level 10 leaves the size
    /// as it was, so nothing is announced.
    /// </summary>
    [Theory]
    [InlineData(10, 1080, 2340, null)]
    [InlineData(1, 540, 1170, "540x1170")]
    [InlineData(5, 780, 1690, "780x1690")]
    public void A_quality_level_scales_the_3d_view_and_a_change_is_announced(int level, int width, int height, string? announced)
    {
        // The scale applies to the reported screen size, so it must be known before a level is
        // applied.
        Host.World.Render.Display.ReportScreenSize(1080, 2340);
        string? changed = null;
        ZolGmControllerBase.ResolutionChanged += (w, h) => changed = $"{w}x{h}";
        ScaledController controller = null!;
        Host.World.CreateObject("GmController", null, obj => controller = obj.AddComponent<ScaledController>(c => c.TrackerUrl = ClosedUrl()));

        controller.Apply(level);

        Assert.Equal((width, height), (Host.World.Render.Display.Width, Host.World.Render.Display.Height));
        Assert.Equal(announced, changed);
    }

    /// <summary>
    /// The iOS link uses the configured store id, with &amp; and = escaped so that they stay part
    /// of the id and can't begin a query parameter. The Android link uses the package name and
    /// ignores that setting.
    /// </summary>
    [Theory]
    [InlineData("Linux", "https://apps.apple.com/app/idcom.zolvex.convoyrush")]
    [InlineData("iOS", "https://apps.apple.com/app/id1234%26x%3D1")]
    [InlineData("Android", "https://play.google.com/store/apps/details?id=com.zolvex.convoyrush")]
    public void The_store_page_is_the_platforms_own_with_the_app_id_escaped(string platform, string url)
    {
        Application.Platform = platform;
        Host.World.CreateObject("GmController", null, obj => obj.AddComponent<ZolGmController>(c =>
        {
            c.TrackerUrl = ClosedUrl();
            c.GameSettings.AppStoreId = "1234&x=1";
        }));

        ZolGm.OpenStorePage();

        Assert.Equal([url], Application.OpenedUrls);
    }

    private sealed class ScaledController : ZolGmControllerBase
    {
        /// <summary>
        /// The quality hook can't be called from the test class directly, so this subclass opens a
        /// way to it without going through the quality settings.
        /// </summary>
        public void Apply(int level) => OnQualitySettingsApplied(level);
    }
}
