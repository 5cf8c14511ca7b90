/*
 * Runs a server on its own SQLite database for each test case, posts report fields to it, and
 * checks both the answer and the rows left behind. xUnit builds a new instance of the class per
 * case and awaits InitializeAsync first, so a case starts with one registered player and no
 * reports. The static case tables cannot know that player's id; they carry a placeholder that Form
 * exchanges for the real number just before a post. QueryAsync then reads the database file
 * through a connection of its own and flattens the rows into one string for comparison.
 */
using System.Globalization;
using System.Net;
using ConvoyRush.Gm.Protocol;
using Microsoft.Data.Sqlite;

namespace ConvoyRush.GmServer.Tests;

/// <summary>The report endpoints store what they receive, and refuse what they cannot store.</summary>
public sealed class ReportTests : IAsyncLifetime
{
    /// <summary>
    /// Stands in the static case tables for an id that is known only after registration. Form
    /// replaces it wherever it occurs inside a field value, so no payload may contain this text for
    /// another purpose.
    /// </summary>
    private const string Player = "{player}";

    private TestServer _server = null!;
    private long _playerId;

    public async Task InitializeAsync()
    {
        // The options are built anew, keeping the data directory and the games; members not named
        // here take their defaults. The timeout is cut to one second for the test with the locked
        // database, which has to sit out the server's wait.
        _server = await TestServer.StartSqliteAsync(options => new()
        {
            DataDirectory = options.DataDirectory,
            Games = options.Games,
            DatabaseTimeout = TimeSpan.FromSeconds(1),
        });
        // Registering here puts one row in players, which is why the queries on that table in
        // StoringCases need no WHERE clause.
        _playerId = await _server.RegisterAsync("device-1");
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Each case gives a path, its fields, a query and the rows as QueryAsync prints them. NULL
    /// prints as an empty string, so optional columns are asked for with IS NULL, which SQLite
    /// answers with 1 or 0: the payment without price and currency ends as 0,r2,1,1,1. The case
    /// with test id and group 0 shows that zero is stored as a value and not taken for absent. The
    /// 172800 seconds are the upper bound for two runs, 2 × 86400.
    /// </summary>
    public static TheoryData<string, (string, string)[], string, string> StoringCases => new()
    {
        {
            GmEndpoints.UpdatePlayerProgress.Path,
            [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"GameStart","stepCount":1,"stepDuration":40,"status":1},{"stepName":"L003","stepCount":2,"stepDuration":95,"status":0}]""")],
            "SELECT step_name, step_count, step_duration, status FROM progress_reports ORDER BY id",
            "GameStart,1,40,1;L003,2,95,0"
        },
        {
            // Levels past 999 take a fourth digit; a record of two runs may hold up to two days.
            GmEndpoints.UpdatePlayerProgress.Path,
            [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L1000","stepCount":2,"stepDuration":172800,"status":1},{"stepName":"L2147483647","stepCount":1,"stepDuration":0,"status":0}]""")],
            "SELECT step_name, step_count, step_duration, status FROM progress_reports ORDER BY id",
            "L1000,2,172800,1;L2147483647,1,0,0"
        },
        {
            // An ad watched with no format, and a record carrying a long offline stretch as sent.
            GmEndpoints.UpdateSessionData.Path,
            [(GmFields.PlayerId, Player), (GmFields.SessionData, """{"impressionDataList":[{"k":"1_5","d":250000,"i":"{\"impressionDataList\":[{\"n\":\"NaN\",\"f\":null,\"c\":0,\"r\":0}]}"}]}""")],
            "SELECT record_key, duration FROM session_records",
            "1_5,250000"
        },
        {
            GmEndpoints.UpdateSession.Path,
            [(GmFields.PlayerId, Player), (GmFields.Duration, "75"), (GmFields.RewardedWatched, "1"), (GmFields.InterstitialWatched, "2"), (GmFields.BannerWatched, "3")],
            "SELECT duration, rewarded_watched, interstitial_watched, banner_watched FROM sessions",
            "75,1,2,3"
        },
        {
            GmEndpoints.UpdateSessionData.Path,
            [(GmFields.PlayerId, Player), (GmFields.SessionData, """{"impressionDataList":[{"k":"1_1700000000","d":12,"i":"{}"},{"k":"1_1700000030","d":30,"i":"{\"impressionDataList\":[{\"n\":\"NaN\",\"f\":\"\",\"c\":1,\"r\":0.0}]}"}]}""")],
            "SELECT record_key, duration, impression_data, acknowledged_at IS NULL FROM session_records ORDER BY record_key",
            """1_1700000000,12,{},1;1_1700000030,30,{"impressionDataList":[{"n":"NaN","f":"","c":1,"r":0.0}]},1"""
        },
        {
            GmEndpoints.Payment.Path,
            [(GmFields.PlayerId, Player), (GmFields.IsSubscription, "1"), (GmFields.Receipt, "receipt-text"), (GmFields.Price, "4.99"), (GmFields.Currency, "EUR"), (GmFields.UserInitiated, "0")],
            "SELECT is_subscription, receipt, price, currency, user_initiated FROM payments",
            "1,receipt-text,4.99,EUR,0"
        },
        {
            GmEndpoints.Payment.Path,
            [(GmFields.PlayerId, Player), (GmFields.IsSubscription, "0"), (GmFields.Receipt, "r2"), (GmFields.UserInitiated, "1")],
            "SELECT is_subscription, receipt, price IS NULL, currency IS NULL, user_initiated FROM payments",
            "0,r2,1,1,1"
        },
        {
            GmEndpoints.UpdatePlayerPushAttributes.Path,
            [(GmFields.PlayerId, Player), (GmFields.PushToken, "push-token-1")],
            "SELECT push_token FROM players",
            "push-token-1"
        },
        {
            GmEndpoints.UpdatePlayerAbTestAttributes.Path,
            [(GmFields.PlayerId, Player), (GmFields.AbTestId, "0"), (GmFields.AbTestGroup, "0")],
            "SELECT ab_test_id, ab_test_group FROM players",
            "0,0"
        },
        {
            GmEndpoints.UpdatePlayerAdvertiserId.Path,
            [(GmFields.PlayerId, Player), (GmFields.AdvertiserId, "6d1f0a9e-advertiser")],
            "SELECT advertiser_id FROM players",
            "6d1f0a9e-advertiser"
        },
        {
            GmEndpoints.Performance.Path,
            [(GmFields.DeviceModel, "Desktop PC"), (GmFields.DeviceOs, "Linux"), (GmFields.QualitySetting, "7"), (GmFields.InitialFps, "-1"), (GmFields.FinalFps, "58")],
            "SELECT device_model, device_os, quality_setting, initial_fps, final_fps FROM performance_reports",
            "Desktop PC,Linux,7,-1,58"
        },
    };

    [Theory]
    [MemberData(nameof(StoringCases))]
    public async Task Each_report_is_stored(string path, (string, string)[] fields, string query, string expected)
    {
        var answer = await _server.PostAsync(path, Form(fields));

        answer.AssertSuccess();
        Assert.Equal(expected, await QueryAsync(query));
    }

    /// <summary>
    /// Posts one batch twice. The repeat has to succeed too, so that a client that lost the first
    /// answer can stop sending, yet it must add no row for a key already stored.
    /// </summary>
    [Fact]
    public async Task Design_events_sent_again_are_stored_once_per_key()
    {
        const string batch = """[{"key":7,"id":"FirstOpen","time":1700000000000},{"key":-8,"id":"Level:stage_3","time":1700000001000}]""";
        var first = await _server.PostAsync(GmEndpoints.DesignEvents.Path, Form((GmFields.PlayerId, Player), (GmFields.DesignEvents, batch)));
        var again = await _server.PostAsync(GmEndpoints.DesignEvents.Path, Form((GmFields.PlayerId, Player), (GmFields.DesignEvents, batch)));

        first.AssertSuccess();
        again.AssertSuccess();
        Assert.Equal(0, first.Json.GetProperty(GmAnswer.RefusedEventsMember).GetInt32());
        // Sorted by key, -8 comes before 7, the reverse of the order in which they were sent.
        Assert.Equal("-8,Level:stage_3,1700000001000;7,FirstOpen,1700000000000", await QueryAsync("SELECT event_key, event_id, client_time FROM design_events ORDER BY event_key"));
    }

    /// <summary>
    /// A fault in one event costs that event alone, unlike the progress and session lists in
    /// MalformedCases, where a bad entry has the whole request refused.
    /// </summary>
    [Fact]
    public async Task Ill_formed_design_events_are_dropped_alone_and_counted_in_the_answer()
    {
        var batch = "[" + string.Join(",",
            """{"key":1,"id":"Good:one","time":1}""",
            """{"key":2,"id":"","time":1}""",
            """{"key":3,"id":"A\u0000","time":1}""",
            """{"key":4,"id":"A","time":-1}""",
            """{"key":"five","id":"A","time":1}""",
            "null",
            "{\"key\":6,\"id\":\"" + new string('x', DesignEventRecord.MaxIdLength + 1) + "\",\"time\":1}",
            """{"key":7,"id":"Good:two","time":2}""") + "]";

        var answer = await _server.PostAsync(GmEndpoints.DesignEvents.Path, Form((GmFields.PlayerId, Player), (GmFields.DesignEvents, batch)));
        // A batch with no good event is still a success with a count of 1, not a malformed
        // request, as the list itself can be read.
        var allBad = await _server.PostAsync(GmEndpoints.DesignEvents.Path, Form((GmFields.PlayerId, Player), (GmFields.DesignEvents, """[{"key":8,"id":"","time":1}]""")));

        answer.AssertSuccess();
        Assert.Equal(6, answer.Json.GetProperty(GmAnswer.RefusedEventsMember).GetInt32());
        allBad.AssertSuccess();
        Assert.Equal(1, allBad.Json.GetProperty(GmAnswer.RefusedEventsMember).GetInt32());
        Assert.Equal("1,Good:one;7,Good:two", await QueryAsync("SELECT event_key, event_id FROM design_events ORDER BY event_key"));
    }

    /// <summary>
    /// Follows session records through sending, sending again and acknowledgement. A record is a
    /// repeat when key and content both match, whereas an acknowledgement goes by key alone.
    /// </summary>
    [Fact]
    public async Task Session_records_sent_again_are_stored_once_and_acknowledged_by_key()
    {
        var data = """{"impressionDataList":[{"k":"1_100","d":5,"i":"{}"},{"k":"1_200","d":6,"i":"{}"}]}""";
        // The same two again, and a record made within the same second as the first: same key, other content.
        var dataAgain = """{"impressionDataList":[{"k":"1_100","d":5,"i":"{}"},{"k":"1_200","d":6,"i":"{}"},{"k":"1_100","d":9,"i":"{}"}]}""";
        var first = await _server.PostAsync(GmEndpoints.UpdateSessionData.Path, Form((GmFields.PlayerId, Player), (GmFields.SessionData, data)));
        var again = await _server.PostAsync(GmEndpoints.UpdateSessionData.Path, Form((GmFields.PlayerId, Player), (GmFields.SessionData, dataAgain)));
        // The acknowledgement names no player, just keys separated by a comma; a key the server
        // does not hold must not make it fail.
        var acknowledged = await _server.PostAsync(GmEndpoints.UpdateSessionDataSuccess.Path, Form((GmFields.Keys, "1_100,unknown-key")));

        first.AssertSuccess();
        again.AssertSuccess();
        // Three records went in, but 1_100 is listed once: the answer gives distinct keys,
        // including those whose records were stored by the earlier post.
        Assert.Equal(["1_100", "1_200"], again.Json.GetProperty(Gm.Protocol.GmAnswer.SessionDataKeysMember).EnumerateArray().Select(key => key.GetString()));
        acknowledged.AssertSuccess();
        // The last column is 1 while a row is unacknowledged. The records with durations 5 and 9
        // share key 1_100, so one acknowledgement marks both (0), and 1_200, which was not named,
        // stays at 1. Five records were sent and three rows remain, so the two exact repeats were
        // dropped.
        Assert.Equal("1_100,5,0;1_100,9,0;1_200,6,1", await QueryAsync("SELECT record_key, duration, acknowledged_at IS NULL FROM session_records ORDER BY record_key, duration"));
    }

    /// <summary>
    /// Apart from the id, which belongs to no registered player, the payloads are well formed, so a
    /// refusal can be put down to the player. Two cases send an empty list: the player has to be
    /// checked even when there is nothing to store.
    /// </summary>
    public static TheoryData<string, (string, string)[]> UnknownPlayerCases => new()
    {
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, "987654"), (GmFields.Progress, "[]")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, "987654"), (GmFields.Progress, """[{"stepName":"L001","stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdateSession.Path, [(GmFields.PlayerId, "987654"), (GmFields.Duration, "1"), (GmFields.RewardedWatched, "0"), (GmFields.InterstitialWatched, "0"), (GmFields.BannerWatched, "0")] },
        { GmEndpoints.Payment.Path, [(GmFields.PlayerId, "987654"), (GmFields.IsSubscription, "0"), (GmFields.Receipt, "r"), (GmFields.UserInitiated, "1")] },
        { GmEndpoints.UpdatePlayerPushAttributes.Path, [(GmFields.PlayerId, "987654"), (GmFields.PushToken, "t")] },
        { GmEndpoints.UpdatePlayerAdvertiserId.Path, [(GmFields.PlayerId, "987654"), (GmFields.AdvertiserId, "a")] },
        { GmEndpoints.DesignEvents.Path, [(GmFields.PlayerId, "987654"), (GmFields.DesignEvents, "[]")] },
    };

    [Theory]
    [MemberData(nameof(UnknownPlayerCases))]
    public async Task Reports_of_an_unknown_player_are_refused(string path, (string, string)[] fields)
    {
        var answer = await _server.PostAsync(path, Form(fields));

        answer.AssertRefused(HttpStatusCode.BadRequest, ServerReturnCode.UnknownPlayer);
    }

    /// <summary>
    /// The step names mark out the accepted form, L and the level padded to three digits: L01 is
    /// too short, L0012 has a zero too many, L000 is below the first level, and L99999999999
    /// exceeds the int maximum that StoringCases still accepts. stepDuration may reach 86400 per
    /// run, so 86401 fails for a count of 1 and 172801 for a count of 2. The twenty-digit player id
    /// is beyond the range of a long. The 1001 events are each well formed, so their number is the
    /// fault.
    /// </summary>
    public static TheoryData<string, (string, string)[]> MalformedCases => new()
    {
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, "not json")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """{"ProgressList":[]}""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, "[null]")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L001","stepCount":"many","stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L001","stepCount":1,"stepDuration":1,"status":2}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, new string('[', 5000))] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, "12345678901234567890"), (GmFields.Progress, "[]")] },
        { GmEndpoints.UpdateSessionData.Path, [(GmFields.PlayerId, Player), (GmFields.SessionData, """{"impressionDataList":[{"k":"","d":1,"i":"{}"}]}""")] },
        { GmEndpoints.UpdateSessionData.Path, [(GmFields.PlayerId, Player), (GmFields.SessionData, """{"impressionDataList":[{"k":"a","d":1,"i":"not json"}]}""")] },
        { GmEndpoints.UpdateSessionData.Path, [(GmFields.PlayerId, Player), (GmFields.SessionData, "{}")] },
        { GmEndpoints.UpdateSessionData.Path, [(GmFields.PlayerId, Player), (GmFields.SessionData, """{"impressionDataList":[{"k":"a\u0000b","d":1,"i":"{}"}]}""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L\u0000","stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L01","stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L0012","stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L000","stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L-01","stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L99999999999","stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"Level 3","stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"gamestart","stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"<b>L001</b>","stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":null,"stepCount":1,"stepDuration":1,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L001","stepCount":1,"stepDuration":86401,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L001","stepCount":2,"stepDuration":172801,"status":1}]""")] },
        { GmEndpoints.UpdatePlayerProgress.Path, [(GmFields.PlayerId, Player), (GmFields.Progress, """[{"stepName":"L001","stepCount":1,"stepDuration":-1,"status":1}]""")] },
        { GmEndpoints.UpdateSessionData.Path, [(GmFields.PlayerId, Player), (GmFields.SessionData, """{"impressionDataList":[{"k":"a","d":1,"i":"[]"}]}""")] },
        { GmEndpoints.UpdateSessionData.Path, [(GmFields.PlayerId, Player), (GmFields.SessionData, """{"impressionDataList":[{"k":"a","d":1,"i":"{\"impressionDataList\":[null]}"}]}""")] },
        { GmEndpoints.UpdateSessionData.Path, [(GmFields.PlayerId, Player), (GmFields.SessionData, """{"impressionDataList":[{"k":"a","d":1,"i":"{\"impressionDataList\":[{\"n\":\"NetA\",\"f\":\"\",\"c\":-5,\"r\":0}]}"}]}""")] },
        { GmEndpoints.UpdateSessionData.Path, [(GmFields.PlayerId, Player), (GmFields.SessionData, """{"impressionDataList":[{"k":"a","d":1,"i":"{\"impressionDataList\":[{\"n\":\"NetA\",\"f\":\"\",\"c\":1,\"r\":-1e30}]}"}]}""")] },
        { GmEndpoints.UpdateSessionData.Path, [(GmFields.PlayerId, Player), (GmFields.SessionData, """{"impressionDataList":[{"k":"a","d":1,"i":"{\"impressionDataList\":[{\"n\":\"NetA\",\"f\":\"\",\"c\":1,\"r\":1e39}]}"}]}""")] },
        { GmEndpoints.Payment.Path, [(GmFields.PlayerId, Player), (GmFields.IsSubscription, "yes"), (GmFields.Receipt, "r"), (GmFields.UserInitiated, "1")] },
        { GmEndpoints.Payment.Path, [(GmFields.PlayerId, Player), (GmFields.IsSubscription, "0"), (GmFields.Receipt, ""), (GmFields.UserInitiated, "1")] },
        { GmEndpoints.Payment.Path, [(GmFields.PlayerId, Player), (GmFields.IsSubscription, "0"), (GmFields.Receipt, "r"), (GmFields.Price, "4,99"), (GmFields.UserInitiated, "1")] },
        { GmEndpoints.DesignEvents.Path, [(GmFields.PlayerId, Player), (GmFields.DesignEvents, """{"id":"A"}""")] },
        { GmEndpoints.DesignEvents.Path, [(GmFields.PlayerId, Player), (GmFields.DesignEvents, "[" + string.Join(",", Enumerable.Repeat("""{"key":1,"id":"A","time":1}""", 1001)) + "]")] },
        { GmEndpoints.Performance.Path, [(GmFields.DeviceModel, "m"), (GmFields.DeviceOs, "o"), (GmFields.QualitySetting, "11"), (GmFields.InitialFps, "30"), (GmFields.FinalFps, "60")] },
    };

    [Theory]
    [MemberData(nameof(MalformedCases))]
    public async Task Malformed_payloads_are_refused_and_nothing_is_stored(string path, (string, string)[] fields)
    {
        var answer = await _server.PostAsync(path, Form(fields));

        answer.AssertRefused(HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest);
        // Adds up the row counts of five report tables. Counts cannot be negative, so a sum of 0
        // means each one is empty and no part of a refused request was written. The players table
        // is left out because registration has put a row there.
        Assert.Equal("0", await QueryAsync(
            "SELECT (SELECT COUNT(*) FROM progress_reports) + (SELECT COUNT(*) FROM session_records) + (SELECT COUNT(*) FROM payments) + (SELECT COUNT(*) FROM performance_reports) + (SELECT COUNT(*) FROM design_events)"));
    }

    /// <summary>
    /// Checks that a lock held by another connection is answered as a passing condition, not as a
    /// bad request. The player is registered in InitializeAsync, before the lock is taken, since
    /// registering needs to write as well.
    /// </summary>
    [Fact]
    public async Task A_busy_database_answers_progress_with_send_again()
    {
        // Another writer holds the file for longer than the server waits for it.
        await using var blocker = new SqliteConnection($"Data Source={_server.DatabasePath}");
        await blocker.OpenAsync();
        await using (var begin = blocker.CreateCommand())
        {
            // An exclusive transaction takes its lock at once, where a plain BEGIN would wait for
            // the first statement. It belongs to the connection, so it outlasts this command and
            // stays open during the post.
            begin.CommandText = "BEGIN EXCLUSIVE";
            await begin.ExecuteNonQueryAsync();
        }

        // The payload is of a kind that is stored when the database is free, so the lock is what
        // stands in its way.
        var answer = await _server.PostAsync(GmEndpoints.UpdatePlayerProgress.Path, Form((GmFields.PlayerId, Player),
            (GmFields.Progress, """[{"stepName":"L001","stepCount":1,"stepDuration":10,"status":1}]""")));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.Status);
        Assert.Equal((int)ServerReturnCode.TryAgainLater, answer.Code);
    }

    /// <summary>
    /// Swaps the placeholder for the registered id and hands the fields to TestServer.Form. With id
    /// 42, "{player}" becomes "42", while 987654 or a JSON payload passes through unchanged. It
    /// reads _playerId, so it has to be called after InitializeAsync.
    /// </summary>
    private List<KeyValuePair<string, string>> Form(params (string Name, string Value)[] fields) =>
        TestServer.Form(fields.Select(field => (field.Name,
            field.Value.Replace(Player, _playerId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))).ToArray());

    /// <summary>The rows of a query as "a,b;c,d".</summary>
    private async Task<string> QueryAsync(string sql)
    {
        // Read-only mode keeps the check from creating the file if it is missing or changing what
        // it is meant to observe.
        await using var connection = new SqliteConnection($"Data Source={_server.DatabasePath};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<string>();
        // The invariant culture makes a fraction print with a point on any machine. Values are not
        // escaped: JSON holding commas lands in the row as it is, which suits comparison with a
        // whole expected string but rules out splitting the result.
        while (await reader.ReadAsync())
            rows.Add(string.Join(',', Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture))));
        return string.Join(';', rows);
    }
}
