/*
 * Checks the league table, from the rank stored in PlayerData to the rows drawn on screen. A test
 * writes the player's league and rank, calls UpdateLeaderboard to enter a league and lay out the
 * rows, then PlayUpdateAnimation, which commits the new rank at once and starts the climb.
 * PlayClimb also steps the host until the rows are at rest, so tests that look at rows after the
 * climb use it, while tests of the stored rank need no stepping. PlayerData.Instance is shared
 * state, so each test that climbs sets league and rank first.
 */
using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Leaderboard;
using ConvoyRush.Game.Tests.Screens;

namespace ConvoyRush.Game.Tests.Leaderboard;

[Collection(GameCollection.Name)]
public sealed class LeaderboardTests : ScreensTest
{
    private static PlayerData Player => PlayerData.Instance;

    /// <summary>
    /// With no arguments the table keeps the leagues the builder gave it. Otherwise they are
    /// replaced before the first step, so the table never runs a frame with the wrong leagues.
    /// </summary>
    private LeaderboardTableElement Table(params LeagueData[] leagues)
    {
        var table = LeaderboardBuilder.Create(Canvas.RectTransform, Vector2.Zero);
        if (leagues.Length > 0)
            table.LeagueData = leagues;
        Host.Step();
        return table;
    }

    /// <summary>Plays the laid-out climb to its end: 0.5 s grow, the climb, 0.5 s shrink, and a little more.</summary>
    private void PlayClimb(LeaderboardTableElement table)
    {
        table.PlayUpdateAnimation();
        Host.StepSeconds(1f + table.GetMovementTime() + 0.2f);
    }

    /// <summary>The rows as the player sees them, top to bottom: rank and whether it is the player.</summary>
    private static (int Rank, bool You)[] Rows(LeaderboardTableElement table) =>
        [.. table.CompetitorsFrame!.CompetitorElements
            .OrderByDescending(r => r.SelfRect.AnchoredPosition.Y)
            .Select(r => (r.Position, r.IsPlayer))];

    [Fact]
    public void A_fresh_install_enters_the_first_league_at_its_bottom_and_climbs_its_range()
    {
        var table = Table();
        Assert.Equal(GameLeagues.All.Count, table.LeagueIndicatorElements.Count);
        var results = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            // Each seed starts again from league -1, the state before a league has been entered;
            // UpdateLeaderboard must turn it into league 0.
            World.Random.SetSeed(seed);
            (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition) = (-1, 1);
            table.UpdateLeaderboard();
            table.PlayUpdateAnimation();
            Assert.Equal(0, Player.LeaderboardLeagueIndex);
            results.Add(Player.LeaderboardPosition);
        }
        Assert.All(results, rank => Assert.InRange(rank, 90, 95));
        Assert.True(results.Count > 3, "the climb is drawn from the league's range, not fixed");
        foreach (var (edge, rank) in new[] { (RandomEdge.Low, 95), (RandomEdge.High, 90) })
        {
            // A low draw is the shortest climb and so leaves the larger rank, 95, while a high
            // draw ends at 90. This pins both ends of the range, which forty seeds alone might
            // miss.
            Draws.Edge = edge;
            (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition) = (-1, 1);
            table.UpdateLeaderboard();
            table.PlayUpdateAnimation();
            Assert.Equal(rank, Player.LeaderboardPosition);
        }
        Assert.Equal("BRONZE LEAGUE", table.LeagueIndicatorText!.Content);
    }

    /// <summary>
    /// The new rank is the old one minus the climb, but at least 1: 6 - 7 would be -1 and becomes
    /// 1, while 40 - 5 is simply 35. Reaching rank one leaves the league at 0, because the move to
    /// the next league waits for the following UpdateLeaderboard.
    /// </summary>
    [Theory]
    [InlineData(6, 7, 1)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(40, 5, 35)]
    public void A_climb_never_passes_rank_one(int rank, int drawn, int expected)
    {
        // Equal lower and upper climb bounds make the draw certain, which is how the tests here
        // get a fixed climb.
        var table = Table(new LeagueData("ONLY", 100, drawn, drawn), new LeagueData("NEXT", 200, 1, 1));
        (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition) = (0, rank);

        table.UpdateLeaderboard();
        table.PlayUpdateAnimation();

        Assert.Equal((0, expected), (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition));
    }

    [Fact]
    public void Rank_one_moves_on_to_the_next_league_and_the_last_league_ends_the_climb()
    {
        var table = Table(new LeagueData("A", 50, 3, 3), new LeagueData("B", 80, 4, 4), new LeagueData("C", 120, 5, 5));
        (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition) = (0, 1);
        table.UpdateLeaderboard();
        // The league is stored as it is entered; the rank only once the climb is committed.
        Assert.Equal((1, 1), (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition));
        table.PlayUpdateAnimation();
        // The player enters league B at the bottom, rank 80, and climbs its fixed 4 ranks to 76.
        Assert.Equal((1, 76), (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition));
        Assert.Equal("B LEAGUE", table.LeagueIndicatorText!.Content);
        Assert.Equal([LeagueIndicatorState.Passed, LeagueIndicatorState.Current, LeagueIndicatorState.Locked],
            table.LeagueIndicatorElements.Take(3).Select(b => b.State));
        // Passed: a lit cup; current: a lit cup on its framed badge; locked: a grey cup.
        Assert.Equal([(false, false, true, false), (true, true, true, false), (false, false, false, true)],
            table.LeagueIndicatorElements.Take(3).Select(b => (b.Background!.SceneObject.ActiveSelf, b.OuterFrame!.SceneObject.ActiveSelf,
                b.EnabledCupImage!.SceneObject.ActiveSelf, b.DisabledCupImage!.SceneObject.ActiveSelf)));

        // At rank one of the last league there is nothing left to climb, so the stored pair stays
        // (2, 1) and the completion event is not raised even after the time of a whole climb.
        var completed = 0;
        table.ProgressUpdateCompleted += () => completed++;
        (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition) = (2, 1);
        table.UpdateLeaderboard();
        PlayClimb(table);
        Assert.Equal((2, 1), (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition));
        Assert.Equal(0, completed);
        Assert.Contains((1, true), Rows(table));
    }

    /// <summary>
    /// The time grows evenly from 0.5 s for one rank to 2 s for twenty and then stays there. Ten
    /// ranks take 0.5 + 1.5 * 9 / 19, about 1.2105 s, and 35 take no longer than 20.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(10, 1.2105263f)]
    [InlineData(20, 2.0f)]
    [InlineData(35, 2.0f)]
    public void The_climb_takes_longer_for_more_ranks(int climb, float seconds)
    {
        // Rank 400 leaves room for each of these climbs, so the stop at rank one cannot shorten
        // them.
        var table = Table(new LeagueData("A", 500, climb, climb));
        (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition) = (0, 400);
        table.UpdateLeaderboard();
        Assert.Equal(seconds, table.GetMovementTime(), 4);
    }

    /// <summary>
    /// Five rows show a window of ranks, and the climb shifts that window while the player stays on
    /// the same row. From 100 with a climb of 3 the window 98 to 102 becomes 95 to 99, with the
    /// player in the middle. When the climb ends at rank 1 or 2 the player sits on the second row
    /// instead, so 10 with a climb of 9 starts at 9 to 13 and ends at 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(100, 3, new[] { 98, 99, 100, 101, 102 }, new[] { 95, 96, 97, 98, 99 }, 2)]
    [InlineData(50, 1, new[] { 48, 49, 50, 51, 52 }, new[] { 47, 48, 49, 50, 51 }, 2)]
    [InlineData(10, 9, new[] { 9, 10, 11, 12, 13 }, new[] { 0, 1, 2, 3, 4 }, 1)]
    [InlineData(60, 12, new[] { 58, 59, 60, 61, 62 }, new[] { 46, 47, 48, 49, 50 }, 2)]
    [InlineData(3, 1, new[] { 2, 3, 4, 5, 6 }, new[] { 1, 2, 3, 4, 5 }, 1)]
    public void The_rows_scroll_past_the_player_and_come_to_rest_around_the_new_rank(int rank, int climb, int[] before, int[] after, int playerRow)
    {
        var table = Table(new LeagueData("A", 500, climb, climb));
        (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition) = (0, rank);

        table.UpdateLeaderboard();
        Assert.Equal(before, Rows(table).Select(r => r.Rank));
        // The name is read before the climb and compared after it, since competitor rows take on
        // new names as they wrap and the player's row must not.
        var playerName = table.CompetitorsFrame!.PlayerElement!.PlayerNameText!.Content;
        var completed = 0;
        table.ProgressUpdateCompleted += () => completed++;
        PlayClimb(table);
        Assert.Equal(1, completed);

        var rows = Rows(table);
        Assert.Equal(after, rows.Select(r => r.Rank));
        Assert.Equal(playerRow, Array.FindIndex(rows, r => r.You));
        Assert.Equal(("YOU", "YOU"), (playerName, table.CompetitorsFrame.PlayerElement.PlayerNameText.Content));
        // Rows come to rest exactly on the slots 55.5 apart.
        var slots = table.CompetitorsFrame.CompetitorElements.Select(r => r.SelfRect.AnchoredPosition.Y).Order().ToArray();
        // The slots come from animated positions, so they are compared with a small tolerance
        // instead of exactly.
        Assert.Equal(new[] { -111f, -55.5f, 0f, 55.5f, 111f }, slots, new FloatClose(0.01f));
        Assert.Equal(after[playerRow] == 1, table.CompetitorsFrame.PlayerElement.OuterFrame!.OutlineColor == table.CompetitorsFrame.PlayerElement.OuterFrameForFirstPosition);
        // A rival above rank 1 keeps its place in the model but is not drawn.
        var drawnRanks = World.Interface.BuildDrawList().ToArray()
            .Where(i => i.Visible && i.Graphic is Text { Content: ['#', ..] })
            .Select(i => ((Text)i.Graphic).Content);
        // Both sides are sorted as text, so "#10" and "#9" need not be in number order as long as
        // the same labels are present.
        Assert.Equal(after.Where(r => r >= 1).Select(r => "#" + r).Order(), drawnRanks.Order());
        // Only the player's row has the player's face and a frame, drawn over the others, and every row is clipped to the window again.
        var frame = table.CompetitorsFrame;
        Assert.All(frame.CompetitorElements, r => Assert.Equal((r.IsPlayer, r.IsPlayer ? r.PlayerBackground : r.CompetitorBackground, true),
            (r.OuterFrame!.SceneObject.ActiveSelf, r.Background!.Color, r.Background.Maskable)));
        // The player's row is the last sibling among the rows: with five rows its index is four
        // above the lowest one.
        Assert.Equal(frame.CompetitorElements.Count - 1, frame.PlayerElement.Transform.GetSiblingIndex() - frame.CompetitorElements.Min(r => r.Transform.GetSiblingIndex()));
    }

    [Fact]
    public void A_wrapped_row_becomes_a_new_competitor_and_the_player_keeps_the_home_flag()
    {
        var table = Table(new LeagueData("A", 500, 15, 15));
        (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition) = (0, 300);
        var wraps = 0;
        foreach (var row in table.CompetitorsFrame!.CompetitorElements)
            row.SentToTop += _ => wraps++;
        table.UpdateLeaderboard();
        var player = table.CompetitorsFrame.PlayerElement!;
        // Halfway through the climb the player's rank is counting down, not there yet.
        table.PlayUpdateAnimation();
        // Half a second of growing comes before the climb, so this stops in the middle of the
        // movement: of the 15 ranks from 300 to 285, between 5 and 10 are done.
        Host.StepSeconds(0.5f + table.GetMovementTime() / 2f);
        Assert.InRange(player.Position, 290, 295);
        Assert.Equal("#" + player.Position, player.PlayerPositionText!.Content);
        Host.StepSeconds(0.5f + table.GetMovementTime() / 2f + 0.2f);
        Assert.Equal(285, player.Position);

        // Fifteen ranks over five rows move each row round three times, which makes at least 12
        // wraps for the four competitors.
        Assert.True(wraps >= 4 * 3, $"every competitor row wraps about once per five ranks, got {wraps}");
        Assert.Equal("flag-row", player.CountryFlag!.Sprite);
        Assert.All(table.CompetitorsFrame.CompetitorElements.Where(r => !r.IsPlayer), r => Assert.Contains(r.PlayerNameText!.Content, LeaderboardDatabase.Names));
    }

    [Fact]
    public void Reset_puts_the_rows_back_for_the_next_layout()
    {
        var table = Table(new LeagueData("A", 500, 7, 7));
        // The positions are taken before UpdateLeaderboard and in list order, not by height, so
        // Reset must return each row to its own place and not just fill the same slots.
        var authored = table.CompetitorsFrame!.CompetitorElements.Select(r => r.SelfRect.AnchoredPosition).ToArray();
        (Player.LeaderboardLeagueIndex, Player.LeaderboardPosition) = (0, 200);
        table.UpdateLeaderboard();
        PlayClimb(table);

        table.Reset();

        Assert.Equal(authored, table.CompetitorsFrame.CompetitorElements.Select(r => r.SelfRect.AnchoredPosition));
    }

    [Fact]
    public void An_empty_country_code_logs_once_and_falls_back_to_the_default_flag()
    {
        var flags = LeaderboardDatabaseFlags();
        Assert.Equal(flags.DefaultFlag, flags.GetFlag(""));
        Assert.Equal(flags.DefaultFlag, flags.GetFlag(null));
        Assert.Equal("flag-de", flags.GetFlag("DE"));
        // Each lookup with an empty or null code logs one line, hence two here, and the "DE"
        // lookup adds none.
        Assert.Equal(2, Log.Lines.Count(l => l.Message == "Country Code is NULL or EMPTY!!!"));
    }

    private static CountryFlagsContainer LeaderboardDatabaseFlags() => new LeaderboardDatabase().Flags;

    private sealed class FloatClose(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that compare equal must have equal hashes. Closeness within a tolerance cannot be
        /// split into buckets, so one constant serves for all values.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
