/*
 * Exercises the debug panel through real key presses and pointer clicks: which options it lists,
 * how it opens, and what its buttons do to the level, the preferences, the replay and the
 * analytics events. Most tests open the panel first, find a row by its entry name, click one of
 * its buttons and then read the row's text, the panel's message or the player data. Input is only
 * queued, so each helper steps the host once to have it handled. Tests about persistence also
 * notify quit and restart before they read the values back. A second class repeats the level
 * change inside a running game.
 */
using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Devtools;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Tests.Devtools;

[Collection(GameCollection.Name)]
public sealed class DebugPanelTests : GameTest
{
    /// <summary>
    /// The panel is added by hand because these tests build no level scene. The 30 frames after F1
    /// give the overlay time to become the active one before it is read.
    /// </summary>
    private DebugPanelOverlay OpenPanel()
    {
        DebugPanelBuilder.Add(World, World.FindObjectOfType<Nav>()!);
        Host.Step();
        Press(Key.F1);
        Host.StepFrames(30);
        return Assert.IsType<DebugPanelOverlay>(Nav.Overlay.ActiveOverlayView);
    }

    private void Press(Key key)
    {
        World.Input.QueueKeyDown(key);
        World.Input.QueueKeyUp(key);
        Host.Step();
    }

    private void Click(Button button)
    {
        var centre = button.RectTransform.ScreenRect.Center;
        World.Input.QueuePointerDown(centre);
        World.Input.QueuePointerUp(centre);
        Host.Step();
    }

    /// <summary>
    /// Single makes a missing or a duplicated entry name fail here, at the lookup, and not later in
    /// a click.
    /// </summary>
    private static DebugRow Row(DebugPanelOverlay panel, string name) => panel.Rows.Single(r => r.Entry.Name == name);

    [Fact]
    public void The_panel_lists_the_options_by_category_in_their_order_with_their_display_names()
    {
        var entries = DebugEntry.Of(DebugPanel.Options);

        // The sequences are compared in order, so moving an option within its category fails as
        // surely as renaming it.
        Assert.Equal(
        [
            ("GamePlay", "PlayerId"), ("GamePlay", "ConnectedServer"), ("GamePlay", "Level"),
            ("AbTest", "ABTestId"), ("AbTest", "ABTestGroup"), ("AbTest", "Update AbTest"), ("AbTest", "Clear AbTest"),
            ("Device Options", "ClearPreferences"), ("Device Options", "Save replay"),
            ("AnalyticsTest", "SendStringAndIntParameter"), ("AnalyticsTest", "SendOnlyStringParameter"),
        ], entries.Select(e => (e.Category, e.Name)));
    }

    [Fact]
    public void F1_opens_and_closes_the_panel_and_before_registration_the_player_id_says_so()
    {
        var panel = OpenPanel();
        Assert.Equal(DebugOptions.NotInitializedText, Row(panel, "PlayerId").Value!.Content);
        // Nothing follows the colon because this game was started without a server connection.
        Assert.Equal("GM : ", Row(panel, "ConnectedServer").Value!.Content);

        // The same key closes the panel, and the overlay again gets 30 frames to go away.
        Press(Key.F1);
        Host.StepFrames(30);

        Assert.Null(Nav.Overlay.ActiveOverlayView);
    }

    [Fact]
    public void Without_the_debug_panel_F1_opens_nothing()
    {
        Host.Step();
        Press(Key.F1);
        Host.StepFrames(30);

        Assert.Null(Nav.Overlay.ActiveOverlayView);
        // An overlay that is merely closed would also leave no active view; the missing definition
        // shows that the panel was never registered.
        Assert.False(Nav.Overlay.Definitions.ContainsKey(DebugPanel.ContentType));
    }

    [Fact]
    public void A_level_typed_in_the_panel_is_kept_after_a_restart()
    {
        var panel = OpenPanel();
        var level = Row(panel, "Level");

        // A fresh player is at level 1, so one plus click gives 2.
        Click(level.Plus!);
        Assert.Equal(2, PlayerData.Instance.PlayerLevel);
        // Clicking the value starts an edit from an empty text, not from the current 2: the keys
        // give 1, 12, 1 and then 17. The underscore stands after the text while the edit is open,
        // and the level changes only on Enter.
        Click(level.Button!);
        Press(Key.Digit1);
        Press(Key.Digit2);
        Press(Key.Backspace);
        Press(Key.Digit7);
        Assert.Equal("17_", level.Value!.Content);
        Press(Key.Enter);
        Assert.Equal(17, PlayerData.Instance.PlayerLevel);
        Assert.Equal("Level is now 17.", panel.Message!.Content);

        // No game flow runs here to save the stats at quit, so do what it does.
        PlayerStats.SaveDirtyStats();
        World.NotifyQuit();
        Restart();

        Assert.Equal(17, PlayerData.Instance.PlayerLevel);
    }

    /// <summary>
    /// Both ways ask for level 0: typing it directly, or stepping down from 1. That is why one
    /// expected message serves both cases.
    /// </summary>
    [Theory]
    [InlineData("type 0")]
    [InlineData("minus")]
    public void A_level_below_1_is_refused_with_a_message_and_the_level_stays(string how)
    {
        var panel = OpenPanel();
        var level = Row(panel, "Level");
        Assert.Equal(1, PlayerData.Instance.PlayerLevel);

        if (how == "minus")
            Click(level.Minus!);
        else
        {
            Click(level.Button!);
            Press(Key.Digit0);
            Press(Key.Enter);
        }

        Assert.Equal(1, PlayerData.Instance.PlayerLevel);
        Assert.Equal("Level must be 1 or more; 0 is refused.", panel.Message!.Content);
        Assert.Equal(DebugPanelOverlay.RefusalColor, panel.Message.Color);
        // The row must show the kept level again, not the refused 0 that was typed.
        Assert.Equal("1", level.Value!.Content);
    }

    [Fact]
    public void Clearing_the_preferences_asks_first_then_wipes_everything_and_quits_so_the_next_start_is_a_fresh_install()
    {
        // Both values are saved first, so the wipe has something on disk to remove; without that
        // the final asserts would pass on an empty store.
        PlayerData.Instance.PlayerLevel = 6;
        PlayerData.Instance.CurrencyAmount = 900;
        PlayerStats.SaveDirtyStats();
        var panel = OpenPanel();
        var clear = Row(panel, "ClearPreferences");

        // The first click only arms the button and changes its label; the second one, within the
        // time limit, wipes and asks to quit.
        Click(clear.Button!);
        Assert.False(World.Services.Application.QuitRequested);
        Assert.Equal("Sure? Press again", clear.Label!.Content);
        Click(clear.Button!);
        Assert.True(World.Services.Application.QuitRequested);

        // The run writes its stats as it quits, as the window does; the wipe still holds.
        PlayerData.Instance.PlayerLevel = 9;
        World.NotifyQuit();
        // Level 9 was set after the wipe, so a save at quit that still reached the store would
        // bring this key back.
        Assert.False(World.Preferences.HasKey(Game.Flow.Player.StatKeys.PlayerLevel));
        Restart();

        Assert.Equal(1, PlayerData.Instance.PlayerLevel);
        Assert.Equal(0, PlayerData.Instance.CurrencyAmount);
    }

    [Fact]
    public void A_confirmation_not_given_in_time_lapses()
    {
        var panel = OpenPanel();
        var clear = Row(panel, "ClearPreferences");

        Click(clear.Button!);
        // Half a second past the limit is enough for the label to return. The next click then
        // counts as a first one again, so it asks and does not quit.
        Host.StepSeconds(DebugPanelOverlay.ConfirmSeconds + 0.5);
        Assert.Equal("ClearPreferences", clear.Label!.Content);
        Click(clear.Button!);

        Assert.False(World.Services.Application.QuitRequested);
    }

    /// <summary>
    /// Counts the calls, so the test can tell that one click saves exactly once.
    /// </summary>
    private sealed class CountingRecording : Engine.Platform.IRunRecording
    {
        public int Saves { get; private set; }

        public string? SaveReplay()
        {
            Saves++;
            return "replay.txt";
        }
    }

    [Fact]
    public void Save_replay_hands_the_run_to_the_hosts_recording_and_without_one_says_there_is_none()
    {
        var panel = OpenPanel();
        // The world has no recording yet, so this click must end in a log line and not in an
        // error; the second click, after one is set, must reach it.
        Click(Row(panel, "Save replay").Button!);
        Assert.Contains(Log.Lines, line => line.Message.Contains("keeps no replay", StringComparison.Ordinal));

        var recording = new CountingRecording();
        World.Recording = recording;
        Click(Row(panel, "Save replay").Button!);
        Assert.Equal(1, recording.Saves);
    }

    [Fact]
    public void The_test_event_buttons_send_their_events_with_their_parameters()
    {
        var reports = new List<(string, float?, Dictionary<string, object?>?)>();
        // The parameters are copied as each report arrives, so the asserts compare what was sent
        // at that moment even if the sender reuses its dictionary.
        ZolAnalyticsController.ReportSent += (name, value, parameters) => reports.Add((name, value, parameters is null ? null : new(parameters)));
        var panel = OpenPanel();

        Click(Row(panel, "SendStringAndIntParameter").Button!);
        Click(Row(panel, "SendOnlyStringParameter").Button!);

        Assert.Collection(reports,
            first =>
            {
                Assert.Equal(("Test Event 1", (float?)null), (first.Item1, first.Item2));
                // The integer must arrive as the number 33, not as its text; the second event
                // carries text for both keys.
                Assert.Equal([new("TestKey1", "TestValue1"), new("TestKey2", 33)], first.Item3!);
            },
            second =>
            {
                Assert.Equal("Test Event 2", second.Item1);
                Assert.Equal([new("TestKey1", "TestValue1"), new("TestKey2", "TestValue2")], second.Item3!);
            });
    }
}

/// <summary>The level set in the debug panel is the one play continues from.</summary>
[Collection(GameCollection.Name)]
public sealed class DebugLevelInPlayTests : GameTest
{
    [Fact]
    public void Setting_the_level_to_7_and_winning_the_level_in_play_continues_with_level_8()
    {
        // The debug option brings the panel into the level scene, so no separate builder call is
        // needed before F1.
        var game = LevelScene.Build(World, new LevelSceneOptions(Debug: true));
        var ended = 0;
        var finished = false;
        InGameController.GameEnded += _ => ended++;
        Game.Gameplay.Finish.FinishController.LevelFinishReached += () => finished = true;
        Assert.True(Host.StepUntil(() => game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false }, 600), "level 1 is in play");

        // Level 1 stays loaded while the stored level is changed under it; only the number that
        // play continues from is different.
        Press(Key.F1);
        Host.StepFrames(30);
        var level = ((DebugPanelOverlay)Nav.Overlay.ActiveOverlayView!).Rows.Single(r => r.Entry.Name == "Level");
        var centre = level.Button!.RectTransform.ScreenRect.Center;
        World.Input.QueuePointerDown(centre);
        World.Input.QueuePointerUp(centre);
        Host.Step();
        Press(Key.Digit7);
        Press(Key.Enter);
        // The panel is closed again before driving, so that the scripted press is for the road and
        // not for the overlay.
        Press(Key.F1);
        Host.StepFrames(30);
        Assert.Null(Nav.Overlay.ActiveOverlayView);

        var player = new EndToEnd.ScriptedPlayer(Host);
        player.Press();
        Assert.True(Host.StepUntil(() => finished, 60 * 90), "level 1 reaches its finish");
        player.Release();
        ClaimTheGameOverPanel();
        // The count alone could hold before a next level exists, so both conditions are needed
        // before its name is read.
        Assert.True(Host.StepUntil(() => ended == 1 && game.CurrentLevel is not null, 60 * 8), "the next level loads");

        // The win adds one to the stored level, 7 + 1 = 8, and not to the level that was driven,
        // which would give 2.
        Assert.Equal(8, PlayerData.Instance.PlayerLevel);
        Assert.Equal("Level_8", game.CurrentLevel!.SceneObject.Name);
    }

    private void Press(Key key)
    {
        World.Input.QueueKeyDown(key);
        World.Input.QueueKeyUp(key);
        Host.Step();
    }
}
