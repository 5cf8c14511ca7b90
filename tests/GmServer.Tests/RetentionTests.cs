/*
 * Plays one script of registrations and reports over eight days against a server whose clock is a
 * fake, then reads the figures back over HTTP. Adjust hands the server the same FakeTimeProvider
 * that PlayOverDaysAsync advances; if the two differed, the server would not see the days pass.
 * The first test compares JSON and page with fixed figures, the second compares the report before
 * and after the day records are rebuilt, and the third compares SQLite with PostgreSQL.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;
using Microsoft.Extensions.Time.Testing;

namespace ConvoyRush.GmServer.Tests;

/// <summary>Whether players come back: cohorts by first day, day-1 and day-7 returns, players and sessions per day, on both databases.</summary>
public sealed class RetentionTests
{
    private static readonly HttpClient Http = new();

    [Fact]
    public async Task Players_coming_back_one_and_seven_days_later_are_counted_per_first_day()
    {
        var time = new FakeTimeProvider(Start);
        await using var server = await TestServer.StartSqliteAsync(options => Adjust(options, time));
        await PlayOverDaysAsync(server, time);

        var json = await ReportJsonAsync(server);
        var page = await GetAsync(server, "/report");

        var game = json.GetProperty("games")[0];
        // Of a, b and c, first seen on 1 December, a and b return the next day (2/3) and a on the
        // 8th (1/3). The fourth player's day 7 is the 10th, after the report is read on the 8th,
        // hence null, while its day 1 has passed and counts as 0. Raw text is compared, so member
        // order matters too.
        Assert.Equal(
            """[{"day":"2026-12-01","players":3,"returnedDay1":2,"returnedDay7":1,"day1Rate":0.6666666666666666,"day7Rate":0.3333333333333333},{"day":"2026-12-03","players":1,"returnedDay1":0,"returnedDay7":null,"day1Rate":0,"day7Rate":null}]""",
            game.GetProperty("retention").GetRawText());
        // Registrations count as sessions, while a report alone makes a player active: on the 2nd,
        // a registers and b reports twice, giving two players and one session, 0.5 each. Days
        // without activity have no entry.
        Assert.Equal(
            """[{"day":"2026-12-01","activePlayers":3,"sessions":3,"sessionsPerPlayer":1},{"day":"2026-12-02","activePlayers":2,"sessions":1,"sessionsPerPlayer":0.5},{"day":"2026-12-03","activePlayers":2,"sessions":2,"sessionsPerPlayer":1},{"day":"2026-12-08","activePlayers":1,"sessions":0,"sessionsPerPlayer":0}]""",
            game.GetProperty("activity").GetRawText());
        Assert.Equal("""[{"day":"2026-12-01","count":3},{"day":"2026-12-03","count":1}]""", game.GetProperty("installations").GetRawText());
        Assert.Contains("<td>2026-12-01</td><td>3</td><td>2</td><td>66.7%</td><td>1</td><td>33.3%</td>", page, StringComparison.Ordinal);
        Assert.Contains("<td>2026-12-03</td><td>1</td><td>0</td><td>0.0%</td><td>not yet</td><td>not yet</td>", page, StringComparison.Ordinal);
        Assert.Contains("<td>2026-12-02</td><td>2</td><td>1</td><td>0.5</td>", page, StringComparison.Ordinal);
        Assert.Contains("aria-label=\"Retention per cohort\"", page, StringComparison.Ordinal);
        Assert.Contains("aria-label=\"Installations per day\"", page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_older_database_gains_the_days_its_players_and_reports_show()
    {
        var time = new FakeTimeProvider(Start);
        await using var server = await TestServer.StartSqliteAsync(options => Adjust(options, time));
        await PlayOverDaysAsync(server, time);
        var before = (await ReportJsonAsync(server)).GetProperty("games")[0].GetProperty("retention").GetRawText();
        // The server is stopped before its file is altered; pooling is off below so that closing
        // the connection releases the file.
        await server.StopAsync();
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.DatabasePath};Pooling=False"))
        {
            // The database as the server before the days were kept left it.
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // The migration's row goes along with its table, so that the next start takes step 4
            // as not yet applied and rebuilds the days from the remaining tables.
            command.CommandText = "DROP TABLE player_days; DELETE FROM schema_migrations WHERE version = 4";
            await command.ExecuteNonQueryAsync();
        }

        await server.StartAgainAsync();

        Assert.Equal(before, (await ReportJsonAsync(server)).GetProperty("games")[0].GetProperty("retention").GetRawText());
    }

    [PostgresFact]
    public async Task Every_table_of_the_report_reads_the_same_on_PostgreSQL()
    {
        // Each server needs its own clock: the script moves it a week ahead, so on a shared one
        // the second run would start on 8 December.
        var sqliteTime = new FakeTimeProvider(Start);
        await using var sqlite = await TestServer.StartSqliteAsync(options => Adjust(options, sqliteTime));
        await using var database = await PostgresDatabase.CreateAsync();
        var postgresTime = new FakeTimeProvider(Start);
        await using var postgres = await TestServer.StartPostgresAsync(database.ConnectionString, options => Adjust(options, postgresTime));
        foreach (var (server, time) in new[] { (sqlite, sqliteTime), (postgres, postgresTime) })
        {
            await ReportPageTests.StoreFiguresAsync(server);
            await PlayOverDaysAsync(server, time);
        }

        var onSqlite = (await ReportJsonAsync(sqlite)).GetProperty("games").GetRawText();
        var onPostgres = (await ReportJsonAsync(postgres)).GetProperty("games").GetRawText();

        // Guards against two reports that agree because neither has any retention rows.
        Assert.Contains("\"retention\":[{", onSqlite, StringComparison.Ordinal);
        Assert.Equal(onSqlite, onPostgres);
    }

    /// <summary>
    /// Half an hour before midnight UTC, so that the script's first hour leads into a new day:
    /// returns go by calendar date, not by 24 hours elapsed.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 12, 1, 23, 30, 0, TimeSpan.Zero);

    /// <summary>
    /// Three players on the first day, just before midnight; the next day, half an hour in, one
    /// registers again and one reports (twice); a fourth player starts twice on the third day, when
    /// the first reports; a week after the start the first reports once more, its first write of
    /// that day. The report is read that day.
    /// </summary>
    private static async Task PlayOverDaysAsync(TestServer server, FakeTimeProvider time)
    {
        var a = await server.RegisterAsync("retention-a");
        var b = await server.RegisterAsync("retention-b");
        await server.RegisterAsync("retention-c");
        // The clock now stands at 00:30 on 2 December.
        time.Advance(TimeSpan.FromHours(1));
        await server.RegisterAsync("retention-a");
        for (var send = 0; send < 2; send++)
            await ReportAsync(server, b);
        // Moves 33 hours on, to 09:30 on 3 December.
        time.Advance(TimeSpan.FromDays(1) + TimeSpan.FromHours(9));
        await server.RegisterAsync("retention-d");
        await server.RegisterAsync("retention-d");
        await ReportAsync(server, a);
        // Reaches 11:30 on 8 December, seven calendar days after the start.
        time.Advance(TimeSpan.FromDays(5) + TimeSpan.FromHours(2));
        await ReportAsync(server, a);
    }

    private static async Task ReportAsync(TestServer server, long player) =>
        (await server.PostAsync(GmEndpoints.UpdatePlayerProgress.Path, TestServer.Form((GmFields.PlayerId, player.ToString(CultureInfo.InvariantCulture)),
            (GmFields.Progress, """[{"stepName":"L001","stepCount":1,"stepDuration":30,"status":1}]""")))).AssertSuccess();

    /// <summary>
    /// Carries over the PostgreSQL connection string so that it serves both databases, and sets the
    /// admin token that GetAsync sends to read the report.
    /// </summary>
    private static GmServerOptions Adjust(GmServerOptions options, TimeProvider time) => new()
    {
        DataDirectory = options.DataDirectory,
        PostgresConnectionString = options.PostgresConnectionString,
        Games = options.Games,
        AdminToken = ReportPageTests.Token,
        TimeProvider = time,
    };

    /// <summary>
    /// The element reads from its document, so the document is not disposed here, as callers go on
    /// using the element.
    /// </summary>
    private static async Task<JsonElement> ReportJsonAsync(TestServer server) =>
        JsonDocument.Parse(await GetAsync(server, "/report.json")).RootElement;

    private static async Task<string> GetAsync(TestServer server, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ReportPageTests.Token);
        using var response = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }
}
