/*
 * Runs the whole game headless through its cycle and checks what the player ends up with: coins,
 * level, leaderboard place and what survives a restart. StartGame builds the scene and subscribes
 * to the game's events, which land in one ordered list; WaitForPlay, DriveToTheFinish,
 * ClaimWhenShown and WaitForGameEnded then follow one level from load to hand-over, in that order.
 * Tests that don't care about driving end the level with a direct call. Restart begins a new run
 * on the stored preferences, so StartGame has to be called again after it.
 */
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Leaderboard;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.GameOver;
using ConvoyRush.Game.Screens.Hud;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Tests.EndToEnd;

/// <summary>A scripted player through the whole cycle: loading, play, game-over, claim, next level.</summary>
[Collection(GameCollection.Name)]
public sealed class GameCycleTests : GameTest
{
    /// <summary>
    /// Holds the events in the order they fired, so a test can check the sequence as well as the
    /// count. It is cleared between levels, as the waits below look at all it contains.
    /// </summary>
    private readonly List<string> _events = [];
    private InGameController _game = null!;

    private static PlayerData Player => PlayerData.Instance;

    private void StartGame(int? level = null)
    {
        _game = LevelScene.Build(World, new LevelSceneOptions(level));
        InGameController.GameStarted += () => _events.Add("started");
        InGameController.GameEnded += success => _events.Add("ended " + success);
        LevelBehaviour.Completed += success => _events.Add("completed " + success);
        FinishController.LevelFinishReached += () => _events.Add("finish");
        ConfettiBehaviour.LaunchBegin += () => _events.Add("confetti");
    }

    /// <summary>Steps until the level is on screen and the curtain has gone.</summary>
    private void WaitForPlay()
    {
        // A loaded level alone is not enough: the curtain may still cover it, so its object must
        // be inactive too.
        Assert.True(Host.StepUntil(() => _game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false }, 600));
        Assert.Equal(GameContentTypes.InGamePanel, Nav.Panel.ActivePanelView!.ContentType);
    }

    private void DriveToTheFinish()
    {
        var player = new ScriptedPlayer(Host);
        player.Press();
        // The search covers the whole list, so a "finish" left from an earlier level would end the
        // wait at once.
        Assert.True(Host.StepUntil(() => _events.Contains("finish"), 60 * 90), "the level reaches its finish");
        player.Release();
    }

    /// <summary>Waits for the game-over panel, claims, and waits until the cycle moves on; returns the panel.</summary>
    private GameOverPanel ClaimWhenShown()
    {
        // The cast needs the game-over panel still to be active when the claim returns. The cycle
        // has not moved on yet at that point; callers wait for that with WaitForGameEnded.
        ClaimTheGameOverPanel();
        return (GameOverPanel)Nav.Panel.ActivePanelView!;
    }

    /// <summary>The ranks of the game-over panel's leaderboard rows as they stand on screen, top row first.</summary>
    private static int[] RanksTopToBottom() =>
        [.. ((GameOverPanel)Nav.Panel.ActivePanelView!).LeaderboardTableElement!.CompetitorsFrame!.CompetitorElements
            .OrderByDescending(r => r.SelfRect.AnchoredPosition.Y)
            .Select(r => r.Position)];

    /// <summary>
    /// Wins and losses both count. The match is exact and covers events since the last clear, so a
    /// second level waits for 1 again, not 2.
    /// </summary>
    private void WaitForGameEnded(int count) =>
        Assert.True(Host.StepUntil(() => _events.Count(e => e.StartsWith("ended", StringComparison.Ordinal)) == count, 60 * 6), "the game-over panel calls back");

    [Fact]
    public void Three_levels_in_a_row_pay_coins_advance_on_wins_climb_the_leaderboard_and_survive_a_restart()
    {
        StartGame();
        Host.Step();
        // The first frame shows the loading panel; without a backend the game is ready at once.
        Assert.True(GameController.Instance!.IsInitialized);

        WaitForPlay();
        Assert.Equal(["started"], _events);
        DriveToTheFinish();
        var panel = ClaimWhenShown();
        Assert.Equal("LEVEL 1\nCOMPLETED!", panel.LevelCompleteMessage!.Content);
        var earned = panel.ResultEarnedAmount;
        Assert.InRange(earned, 100, 199);
        WaitForGameEnded(1);
        // The order matters as much as the content: the level completes after the confetti, and
        // the game ends only after the claim.
        Assert.Equal(["started", "finish", "confetti", "completed True", "ended True"], _events);
        Assert.Equal((earned, 2, true), (Player.CurrencyAmount, Player.PlayerLevel, Player.FirstLevelCompleted));
        Assert.Equal(0, Player.LeaderboardLeagueIndex);
        // The first win puts a new player at a place from 90 to 95 in the first league.
        Assert.InRange(Player.LeaderboardPosition, 90, 95);
        var rankAfterFirst = Player.LeaderboardPosition;

        // Level 2 is lost: the cycle replays it and still pays.
        _events.Clear();
        WaitForPlay();
        // Ending the level by call fires no finish and no confetti, which is why the event list
        // for this level is shorter.
        _game.CurrentLevel!.Complete(false, 0f);
        // The game-over panel follows the level's end by a second, and lays its rows out in rank
        // order again: the first one put them back as it closed.
        Host.StepSeconds(0.95);
        // The two waits bracket the one-second delay: at 0.95 s the play panel is still there, at
        // 1.10 s the game-over panel has replaced it.
        Assert.Equal(GameContentTypes.InGamePanel, Nav.Panel.ActivePanelView?.ContentType);
        Host.StepSeconds(0.15);
        var ranks = RanksTopToBottom();
        // Read from top to bottom, the ranks must rise by one per row, whatever the first one is:
        // 80, 81, 82 and so on.
        Assert.Equal(Enumerable.Range(ranks[0], LeaderboardBuilder.RowCount), ranks);
        panel = ClaimWhenShown();
        Assert.Equal("TRY\nAGAIN", panel.LevelCompleteMessage!.Content);
        var earnedLost = panel.ResultEarnedAmount;
        Assert.InRange(earnedLost, 100, 199);
        WaitForGameEnded(1);
        Assert.Equal(["started", "completed False", "ended False"], _events);
        // A loss pays coins like a win but leaves the level at 2.
        Assert.Equal((earned + earnedLost, 2), (Player.CurrencyAmount, Player.PlayerLevel));
        // A smaller number is a better place, so even a loss climbs 5 to 10 places: from 92 to
        // somewhere between 82 and 87.
        Assert.InRange(Player.LeaderboardPosition, rankAfterFirst - 10, rankAfterFirst - 5);

        _events.Clear();
        WaitForPlay();
        // The list counts from zero, so player level 2 is entry 1; the lost level comes up again.
        Assert.Equal("Level_" + _game.LevelList!.Levels[1], _game.CurrentLevel!.SceneObject.Name);
        DriveToTheFinish();
        panel = ClaimWhenShown();
        var earnedThird = panel.ResultEarnedAmount;
        WaitForGameEnded(1);
        var coins = earned + earnedLost + earnedThird;
        Assert.Equal((coins, 3), (Player.CurrencyAmount, Player.PlayerLevel));
        // League and rank are noted before the restart, as the climb is partly random and the new
        // run can only be compared with what this one reached.
        var (league, rank) = (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition);

        Restart();
        StartGame();
        Host.Step();
        Assert.Equal((coins, 3, league, rank), (Player.CurrencyAmount, Player.PlayerLevel, Player.LeaderboardLeagueIndex, Player.LeaderboardPosition));
        WaitForPlay();
        Assert.Equal("Level_" + _game.LevelList!.Levels[2], _game.CurrentLevel!.SceneObject.Name);
    }

    /// <summary>
    /// The two cases differ in when the finger goes down: false presses again after the claim, true
    /// keeps the press from the road throughout.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_held_through_the_level_change_does_not_start_the_next_run(bool heldFromTheRoad)
    {
        StartGame();
        WaitForPlay();
        var player = new ScriptedPlayer(Host);
        player.Press();
        Assert.True(InputController.IsPressed);
        _game.CurrentLevel!.Complete(true, 0f);
        if (heldFromTheRoad)
        {
            // The finger stays down from the road to the next level; the claim is pressed by other means.
            Button? claim = null;
            // The button exists before it can be used, so the wait also asks for it to be
            // interactable.
            Assert.True(Host.StepUntil(() => (claim = (Nav.Panel.ActivePanelView as GameOverPanel)?.UiGroupWithNoAd?.ClaimButton) is { } b && b.IsInteractable(), 60 * 8));
            // The button is pressed by call because a pointer click would need the finger that is
            // still held down.
            claim!.Press();
            Assert.True(InputController.IsPressed);
        }
        else
        {
            player.Release();
            ClaimWhenShown();
            // Pressed again while the coins fly, and held through the next level's load.
            player.Press();
        }
        WaitForGameEnded(1);

        WaitForPlay();
        var formation = LevelBehaviour.Player!;
        // The position is taken once the level is on screen and compared after a full second.
        // Exact equality is right here, since a formation that has not started must not move at
        // all.
        var start = formation.Transform.Position.Z;
        Host.StepSeconds(1.0);

        Assert.False(InputController.IsPressed);
        Assert.Equal(start, formation.Transform.Position.Z);
        Assert.True(((InGamePanel)Nav.Panel.ActivePanelView!).UpgradePanel!.ActiveSelf, "the upgrade buttons wait for the new run");
    }

    [Fact]
    public void The_coins_are_saved_as_they_are_credited_beyond_the_saves_at_pause_and_quit()
    {
        StartGame();
        WaitForPlay();
        // Every draw at its top: the most a level pays.
        Draws.Edge = RandomEdge.High;
        _game.CurrentLevel!.Complete(true, 0f);
        var earned = ClaimWhenShown().ResultEarnedAmount;
        Assert.Equal(199, earned);
        // Stops at the first frame where the balance is complete, which lies before the game-ended
        // event and the save that comes with it.
        Assert.True(Host.StepUntil(() => Player.CurrencyAmount == earned, 60 * 4), "the coins are credited");
        // Killed before the game goes on to the next level, whose save would write the coins anyway.
        Assert.DoesNotContain(_events, e => e.StartsWith("ended", StringComparison.Ordinal));

        Restart();
        StartGame();
        Host.Step();
        // The level still reads 1 although it was won: its advance had not been stored when the
        // run stopped. The coins were, so they must have had a save of their own.
        Assert.Equal((earned, 1), (Player.CurrencyAmount, Player.PlayerLevel));
    }

    [Fact]
    public void A_win_at_the_top_of_the_range_keeps_the_coins_and_the_level_at_the_maximum()
    {
        // This balance is 47 below the largest int, and a level pays at least 100, so a plain
        // addition would overflow to a negative number. The level starts at the maximum for the
        // same reason.
        World.Preferences.SetInt(StatKeys.CurrencyAmount, 2_147_483_600);
        World.Preferences.SetInt(StatKeys.PlayerLevel, int.MaxValue);
        Restart();
        StartGame();
        WaitForPlay();
        _game.CurrentLevel!.Complete(true, 0f);
        ClaimWhenShown();
        WaitForGameEnded(1);

        Restart();
        StartGame();
        Host.Step();
        // Read after a restart, so the capped values are shown to be the stored ones too.
        Assert.Equal((int.MaxValue, int.MaxValue), (Player.CurrencyAmount, Player.PlayerLevel));
    }

    [Fact]
    public void A_level_past_the_list_wraps_round_to_its_first_level()
    {
        // Level 11 would be entry 10, one past the end of a ten-level list, so it plays entry 0.
        StartGame(level: 11);
        WaitForPlay();
        Assert.Equal("Level_" + _game.LevelList!.Levels[0], _game.CurrentLevel!.SceneObject.Name);
    }

    /// <summary>
    /// Each number is chosen for one value: -5 lifts coins to 0, 0 lifts the player level to 1, 11
    /// lowers the vehicle level to 10, and 99 lowers the league to 4.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 1)]
    [InlineData(11, 10)]
    [InlineData(99, 4)]
    public void Stored_values_out_of_range_are_brought_into_range_with_a_warning(int stored, int expected)
    {
        // The same number goes under all six keys, so every case also tests the other limits.
        World.Preferences.SetInt(StatKeys.CurrencyAmount, stored);
        World.Preferences.SetInt(StatKeys.PlayerLevel, stored);
        World.Preferences.SetInt(StatKeys.VehicleLevel, stored);
        World.Preferences.SetInt(StatKeys.LeaderboardLeagueTypeIndex, stored);
        World.Preferences.SetInt(StatKeys.IncomeLevel, stored);
        World.Preferences.SetInt(StatKeys.LeaderboardPosition, stored);
        Restart();
        StartGame();
        Host.Step();

        Assert.Equal(Math.Max(0, stored), Player.CurrencyAmount);
        Assert.Equal(Math.Max(1, stored), Player.PlayerLevel);
        Assert.Equal(Math.Clamp(stored, 1, 10), Player.VehicleLevel);
        // The league alone may be -1, so a stored 0 is kept here while it is raised to 1 for the
        // levels.
        Assert.Equal(Math.Clamp(stored, -1, 4), Player.LeaderboardLeagueIndex);
        Assert.Equal((Math.Clamp(stored, 1, 10), Math.Max(1, stored)), (Player.IncomeLevel, Player.LeaderboardPosition));
        // Compares the one value the case is about with a literal, so the check does not rest on
        // the clamp formulas alone.
        Assert.Equal(expected, stored switch { -5 => Player.CurrencyAmount, 0 => Player.PlayerLevel, 11 => Player.VehicleLevel, _ => Player.LeaderboardLeagueIndex });
        // One warning for each value brought into range, even where the store's own bounds would have caught it.
        var outOfRange = new[] { (StatKeys.CurrencyAmount, 0, int.MaxValue), (StatKeys.PlayerLevel, 1, int.MaxValue), (StatKeys.VehicleLevel, 1, 10),
            (StatKeys.IncomeLevel, 1, 10), (StatKeys.LeaderboardLeagueTypeIndex, -1, 4), (StatKeys.LeaderboardPosition, 1, int.MaxValue) }
            .Where(k => stored < k.Item2 || stored > k.Item3).Select(k => k.Item1);
        // For 0 this asks for four warnings: player, vehicle and income level and the leaderboard
        // position. Coins and league accept 0, so no warning is demanded for them.
        Assert.All(outOfRange, key => Assert.Contains(Log.Lines, l => l.Channel == Engine.Platform.Headless.LogChannel.Warning
            && l.Message.StartsWith($"Stored {key} {stored} is outside", StringComparison.Ordinal)));
        // The corrected values must also be good enough to load a level and reach play.
        WaitForPlay();
    }

    [Fact]
    public void The_game_flow_writes_changed_player_values_at_a_pause_and_at_quit_but_not_at_a_resume()
    {
        StartGame();
        WaitForPlay();
        Player.CurrencyAmount = 10;
        // False means a resume. The value must still be only in memory after it, which shows that
        // the write below comes from the pause.
        World.NotifyPause(false);
        Assert.NotEqual(10, World.Preferences.GetInt(StatKeys.CurrencyAmount));
        World.NotifyPause(true);
        Assert.Equal(10, World.Preferences.GetInt(StatKeys.CurrencyAmount));

        // A new amount is needed, since 10 is already stored and would prove nothing about
        // quitting.
        Player.CurrencyAmount = 11;
        World.NotifyQuit();
        Assert.Equal(11, World.Preferences.GetInt(StatKeys.CurrencyAmount));
    }
}
