/*
 * Runs the debug panel's A/B test buttons against a live loopback server and checks both outcomes:
 * an accepted assignment wipes the preferences and quits the game, while a server that is gone
 * leaves all as it was. The constructor does the shared setup in a fixed order: register with the
 * server, open the panel with F1, then set the level to 5, so that a later wipe shows as level 1.
 * Clicks go through queued pointer input and take effect on the next host step.
 */
using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Devtools;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Tests.Backend;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Tests.Devtools;

/// <summary>The debug panel's A/B test buttons against the reference server on loopback.</summary>
[Collection(GameCollection.Name)]
public sealed class AbTestOptionTests : GameTest
{
    private readonly LoopbackGm _gm;
    private readonly DebugPanelOverlay _panel;

    /// <summary>
    /// The server has to exist before the base constructor runs, because the game is built with its
    /// connection.
    /// </summary>
    public AbTestOptionTests() : this(new LoopbackGm())
    {
    }

    private AbTestOptionTests(LoopbackGm gm) : base(gm.Connection)
    {
        _gm = gm;
        DebugPanelBuilder.Add(World, World.FindObjectOfType<Nav>()!);
        Assert.True(LoopbackGm.StepUntil(Host, () => ZolGm.IsInitialized), "the player registers with the loopback server");
        World.Input.QueueKeyDown(Key.F1);
        Host.StepFrames(30);
        _panel = Assert.IsType<DebugPanelOverlay>(Nav.Overlay.ActiveOverlayView);
        PlayerData.Instance.PlayerLevel = 5;
    }

    private DebugRow Row(string name) => _panel.Rows.Single(r => r.Entry.Name == name);

    private void Click(Button button)
    {
        var centre = button.RectTransform.ScreenRect.Center;
        World.Input.QueuePointerDown(centre);
        World.Input.QueuePointerUp(centre);
        Host.Step();
    }

    [Theory]
    [InlineData("Update AbTest")]
    [InlineData("Clear AbTest")]
    public void An_assignment_the_backend_takes_wipes_every_preference_and_quits(string button)
    {
        Assert.Equal(ZolGm.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture), Row("PlayerId").Value!.Content);
        Click(Row("ABTestId").Plus!);
        Click(Row("ABTestGroup").Plus!);
        // One click on each plus button takes the id and the group from 0 to 1.
        Assert.Equal((1, 1), (ZolGm.Config!.AbTestId, ZolGm.Config.AbTestGroup));

        Click(Row(button).Button!);
        Assert.True(LoopbackGm.StepUntil(Host, () => World.Services.Application.QuitRequested), "the game quits once the backend has taken the assignment");
        // Quit and restart are both played out, so the asserts below read what a new run loads.
        World.NotifyQuit();
        Restart();

        Assert.Equal(1, PlayerData.Instance.PlayerLevel);
        Assert.False(World.Preferences.HasKey(ZolGmConfig.DeviceIdKey));
    }

    [Fact]
    public void An_update_the_backend_never_takes_leaves_everything_as_it_was()
    {
        _gm.Dispose();

        Click(Row("Update AbTest").Button!);
        // The result is ignored because the condition is expected to stay false for all 720
        // frames.
        LoopbackGm.StepUntil(Host, () => World.Services.Application.QuitRequested, maxFrames: 60 * 12);

        Assert.False(World.Services.Application.QuitRequested);
        Assert.Equal(5, PlayerData.Instance.PlayerLevel);
        Assert.True(World.Preferences.HasKey(ZolGmConfig.DeviceIdKey));
    }

    public override void Dispose()
    {
        base.Dispose();
        _gm.Dispose();
    }
}
