using System.Data.Common;
using System.Text.Json;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Endpoints;
using ConvoyRush.GmServer.Storage;

namespace ConvoyRush.GmServer.Report;

/// <summary>The report's figures, read with SQL that both dialects speak; days are UTC days of the receiving time.</summary>
internal sealed class ReportQueries(GmDatabase database)
{
    private const long MillisecondsPerDay = 86_400_000;

    /// <summary>
    /// The most rows a table with one row per name the clients choose (steps, event ids) shows, so
    /// that a flood of names cannot make the page too large to serve or draw.
    /// </summary>
    public const int MaxRows = 500;

    /// <summary>What one stored duration adds to the session time: a day at most.</summary>
    private const int MaxSecondsAdded = ReportEndpoints.MaxSecondsPerRun;

    /// <summary>Legacy "/updateSession" reports count ads by kind only; they show under this network name.</summary>
    public const string LegacyNetwork = "legacy";

    /// <summary>The figures of every game, as of <paramref name="today"/> (a UTC day) for what can be known only later.</summary>
    public async Task<IReadOnlyList<GameFigures>> AllGamesAsync(DateOnly today, CancellationToken cancellationToken)
    {
        var gameIds = await RowsAsync("SELECT game_id FROM games ORDER BY game_id", null, reader => Convert.ToInt32(reader.GetValue(0)), cancellationToken);
        var games = new List<GameFigures>(gameIds.Count);
        foreach (var gameId in gameIds)
            games.Add(await GameAsync(gameId, today, cancellationToken));
        return games;
    }

    private async Task<GameFigures> GameAsync(int gameId, DateOnly today, CancellationToken cancellationToken)
    {
        var installations = await RowsAsync(
            $"SELECT created_at / {MillisecondsPerDay}, COUNT(*) FROM players WHERE game_id = @gameId GROUP BY created_at / {MillisecondsPerDay} ORDER BY 1",
            gameId, reader => new DayCount(Day(reader, 0), Convert.ToInt32(reader.GetValue(1))), cancellationToken);
        // Level names carry at least three digits and no extra zero, so by length and then by text is
        // by level number (L999 before L1000), with "GameStart" first.
        var funnel = await RowsAsync(
            $"""
            SELECT step_name, SUM(step_count), SUM(CASE WHEN status = 1 THEN step_count ELSE 0 END), SUM(step_duration)
            FROM progress_reports WHERE game_id = @gameId GROUP BY step_name
            ORDER BY CASE WHEN step_name = 'GameStart' THEN 0 ELSE 1 END, LENGTH(step_name), step_name LIMIT {MaxRows}
            """,
            gameId, reader => new LevelFunnelRow(reader.GetString(0), Long(reader, 1), Long(reader, 2), Long(reader, 3)), cancellationToken);
        var funnelSteps = await CountAsync("SELECT COUNT(DISTINCT step_name) FROM progress_reports WHERE game_id = @gameId", gameId, cancellationToken);
        var designEvents = await DesignEventsAsync(gameId, cancellationToken);
        var eventIds = await CountAsync("SELECT COUNT(DISTINCT event_id) FROM design_events WHERE game_id = @gameId", gameId, cancellationToken);
        return new GameFigures(gameId, installations, new Shown<LevelFunnelRow>(funnel, funnelSteps), await SessionDaysAsync(gameId, cancellationToken),
            await ImpressionsAsync(gameId, cancellationToken), await AbGroupsAsync(gameId, cancellationToken),
            await QualityAsync(gameId, cancellationToken), new Shown<DesignEventRow>(designEvents, eventIds),
            await RetentionAsync(gameId, today, cancellationToken), await ActivityAsync(gameId, cancellationToken));
    }

    /// <summary>
    /// Players by the UTC day they were first seen, and how many of them registered or reported
    /// again one and seven days later; a later day that has not come yet is not known.
    /// </summary>
    private async Task<IReadOnlyList<RetentionCohort>> RetentionAsync(int gameId, DateOnly today, CancellationToken cancellationToken)
    {
        var rows = await RowsAsync(
            // Each join finds one row at most: the player's day is the table's key.
            """
            SELECT cohort.first_day, COUNT(*), COUNT(day1.day), COUNT(day7.day)
            FROM (SELECT game_id, player_id, MIN(day) AS first_day FROM player_days WHERE game_id = @gameId GROUP BY game_id, player_id) AS cohort
            LEFT JOIN player_days day1 ON day1.game_id = cohort.game_id AND day1.player_id = cohort.player_id AND day1.day = cohort.first_day + 1
            LEFT JOIN player_days day7 ON day7.game_id = cohort.game_id AND day7.player_id = cohort.player_id AND day7.day = cohort.first_day + 7
            GROUP BY cohort.first_day ORDER BY cohort.first_day
            """,
            gameId, reader => (Day: Day(reader, 0), Players: Long(reader, 1), Day1: Long(reader, 2), Day7: Long(reader, 3)), cancellationToken);
        return [.. rows.Select(row => new RetentionCohort(row.Day, row.Players,
            row.Day.AddDays(1) <= today ? row.Day1 : null,
            row.Day.AddDays(7) <= today ? row.Day7 : null))];
    }

    private async Task<IReadOnlyList<ActivityDay>> ActivityAsync(int gameId, CancellationToken cancellationToken) => await RowsAsync(
        "SELECT day, COUNT(*), SUM(sessions) FROM player_days WHERE game_id = @gameId GROUP BY day ORDER BY day",
        gameId, reader => new ActivityDay(Day(reader, 0), Long(reader, 1), Long(reader, 2)), cancellationToken);

    private async Task<IReadOnlyList<SessionDay>> SessionDaysAsync(int gameId, CancellationToken cancellationToken)
    {
        var days = new SortedDictionary<DateOnly, SessionDay>();
        foreach (var table in new[] { "session_records", "sessions" })
        {
            var rows = await RowsAsync(
                // Each duration is stored as sent; one that claims more than a day adds a day.
                $"""
                SELECT received_at / {MillisecondsPerDay}, SUM(CASE WHEN duration > {MaxSecondsAdded} THEN {MaxSecondsAdded} ELSE duration END), COUNT(*)
                FROM {table} WHERE game_id = @gameId GROUP BY received_at / {MillisecondsPerDay}
                """,
                gameId, reader => new SessionDay(Day(reader, 0), Long(reader, 1), Long(reader, 2)), cancellationToken);
            foreach (var row in rows)
                days[row.Day] = days.TryGetValue(row.Day, out var known) ? known with { Seconds = known.Seconds + row.Seconds, Reports = known.Reports + row.Reports } : row;
        }
        return [.. days.Values];
    }

    private async Task<IReadOnlyList<ImpressionRow>> ImpressionsAsync(int gameId, CancellationToken cancellationToken)
    {
        var totals = new SortedDictionary<(string, string), ImpressionRow>();
        void Add(string network, string format, long count, double revenue)
        {
            var key = (network, format);
            totals[key] = totals.TryGetValue(key, out var known)
                ? known with { Count = known.Count + count, Revenue = known.Revenue + revenue }
                : new ImpressionRow(network, format, count, revenue);
        }

        var texts = await RowsAsync("SELECT impression_data FROM session_records WHERE game_id = @gameId AND impression_data <> '{}'",
            gameId, reader => reader.GetString(0), cancellationToken);
        foreach (var text in texts)
        {
            foreach (var impression in Impressions(text))
                Add(impression.AdNetwork ?? "", impression.AdUnitFormat ?? "", impression.WatchCount, impression.AdRevenue);
        }
        var legacy = await RowsAsync(
            "SELECT SUM(rewarded_watched), SUM(interstitial_watched), SUM(banner_watched) FROM sessions WHERE game_id = @gameId",
            gameId, reader => (Long(reader, 0), Long(reader, 1), Long(reader, 2)), cancellationToken);
        var (rewarded, interstitial, banner) = legacy[0];
        if (rewarded > 0)
            Add(LegacyNetwork, "RewardedVideo", rewarded, 0);
        if (interstitial > 0)
            Add(LegacyNetwork, "Interstitial", interstitial, 0);
        if (banner > 0)
            Add(LegacyNetwork, "Banner", banner, 0);
        return [.. totals.Values];
    }

    /// <summary>The impressions of a stored record's "i"; a text of another shape adds none (the endpoint checked only that it is an object).</summary>
    private static IEnumerable<ImpressionRecord> Impressions(string text)
    {
        try
        {
            return JsonSerializer.Deserialize(text, GmJsonContext.Default.ImpressionDataContainer)?.ImpressionDataList?.Where(i => i is not null) ?? [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    private async Task<IReadOnlyList<AbGroupRow>> AbGroupsAsync(int gameId, CancellationToken cancellationToken)
    {
        var rows = await RowsAsync(
            "SELECT ab_test_id, ab_test_group, COUNT(*) FROM players WHERE game_id = @gameId GROUP BY ab_test_id, ab_test_group",
            gameId, reader => new AbGroupRow(reader.GetNullableInt32(0), reader.GetNullableInt32(1), Long(reader, 2)), cancellationToken);
        return [.. rows.OrderBy(row => row.TestId ?? int.MinValue).ThenBy(row => row.Group ?? int.MinValue)];
    }

    private async Task<IReadOnlyList<QualityRow>> QualityAsync(int gameId, CancellationToken cancellationToken) => await RowsAsync(
        // An initial rate of -1 was never measured and stays out of the mean.
        """
        SELECT quality_setting, COUNT(*), AVG(CASE WHEN initial_fps >= 0 THEN initial_fps END), AVG(final_fps)
        FROM performance_reports WHERE game_id = @gameId GROUP BY quality_setting ORDER BY quality_setting
        """,
        gameId, reader => new QualityRow(Convert.ToInt32(reader.GetValue(0)), Long(reader, 1), Double(reader, 2), Double(reader, 3)), cancellationToken);

    private async Task<IReadOnlyList<DesignEventRow>> DesignEventsAsync(int gameId, CancellationToken cancellationToken) => await RowsAsync(
        $"""
        SELECT event_id, COUNT(*), COUNT(DISTINCT player_id) FROM design_events WHERE game_id = @gameId
        GROUP BY event_id ORDER BY COUNT(*) DESC, event_id LIMIT {MaxRows}
        """,
        gameId, reader => new DesignEventRow(reader.GetString(0), Long(reader, 1), Long(reader, 2)), cancellationToken);

    private async Task<long> CountAsync(string sql, int gameId, CancellationToken cancellationToken) =>
        (await RowsAsync(sql, gameId, reader => Long(reader, 0), cancellationToken))[0];

    private async Task<List<T>> RowsAsync<T>(string sql, int? gameId, Func<DbDataReader, T> read, CancellationToken cancellationToken)
    {
        await using var command = database.Source.CreateCommand(sql);
        if (gameId is { } id)
            command.Add("@gameId", id);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rows = new List<T>();
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(read(reader));
        return rows;
    }

    private static long Long(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? 0 : Convert.ToInt64(reader.GetValue(ordinal));

    private static double Double(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? -1 : Convert.ToDouble(reader.GetValue(ordinal));

    private static DateOnly Day(DbDataReader reader, int ordinal) =>
        DateOnly.FromDateTime(DateTime.UnixEpoch.AddDays(Convert.ToInt64(reader.GetValue(ordinal))));
}
