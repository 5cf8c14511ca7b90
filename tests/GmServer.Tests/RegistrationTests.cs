/*
 * Tests the initialize endpoint over HTTP, with the same scenarios on SQLite and on PostgreSQL.
 * The abstract base holds the scenarios as plain methods without test attributes, and each derived
 * class supplies StartAsync and wraps the scenarios in its own attribute. This lets the PostgreSQL
 * runs be skipped when no server is configured while the SQLite ones still run. A new shared
 * scenario therefore needs a wrapper in both derived classes, or it does not run on both. Each
 * derived class also has a test of its own.
 */
using System.Text.Json;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;

namespace ConvoyRush.GmServer.Tests;

/// <summary>Registration as the game's client meets it, on each database the server runs on.</summary>
public abstract class RegistrationTests
{
    protected abstract Task<TestServer> StartAsync(params GmGameOptions[] games);

    protected async Task FirstRegistrationAnswersEverythingTheClientReads()
    {
        // Only the remote settings are set here. The other game values checked below come from the
        // game that TestServer.Game starts with, so changing that game can break this test.
        await using var server = await StartAsync(TestServer.Game(game => game.RemoteSettingsJson = """{"a": 5, "b": "x", "c": [1, "2", "z"]}"""));

        var answer = await server.PostAsync(GmEndpoints.Initialize.Path, TestServer.InitializeForm("device-1"));

        answer.AssertSuccess();
        var json = answer.Json;
        Assert.NotEqual(0, json.GetProperty(GmAnswerMembers.PlayerId).GetInt64());
        // Both settings members are strings holding JSON objects, as the client parses them.
        var settings = JsonDocument.Parse(json.GetProperty(GmAnswerMembers.Settings).GetString()!).RootElement;
        Assert.Equal(5, settings.GetProperty("a").GetInt32());
        // The array mixes a number and strings, and its length shows that all three elements come
        // through.
        Assert.Equal(3, settings.GetProperty("c").GetArrayLength());
        var gameSettings = JsonDocument.Parse(json.GetProperty(GmAnswerMembers.GameSettings).GetString()!).RootElement;
        Assert.Equal(1.2f, gameSettings.GetProperty(GmGameSettingsMembers.MinClientVersion).GetSingle());
        Assert.True(gameSettings.GetProperty(GmGameSettingsMembers.TrackProgress).GetBoolean());
        Assert.Equal("com.example.convoy", gameSettings.GetProperty(GmGameSettingsMembers.AppStoreId).GetString());
        // Strings the game does not set are left out, so the client keeps its own.
        Assert.False(gameSettings.TryGetProperty(GmGameSettingsMembers.AdjustGiftEvent, out _));
        var serverTime = DateTimeOffset.FromUnixTimeMilliseconds(json.GetProperty(GmAnswerMembers.ServerTime).GetInt64());
        // The server's clock is compared with the test's own, and a minute either way leaves room
        // for a slow run.
        Assert.InRange(serverTime, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));
        // No A/B test and no quality level configured: neither member is sent.
        Assert.False(json.TryGetProperty(GmAnswerMembers.AbTestId, out _));
        Assert.False(json.TryGetProperty(GmAnswerMembers.QualitySetting, out _));
    }

    protected async Task GameWithoutRemoteSettingsStillAnswersAnEmptyObject()
    {
        await using var server = await StartAsync(TestServer.Game(game => game.RemoteSettingsJson = "{}"));

        var answer = await server.PostAsync(GmEndpoints.Initialize.Path, TestServer.InitializeForm("device-1"));

        answer.AssertSuccess();
        // The member must be present as the string "{}", which a client can parse, and not be
        // absent or null.
        Assert.Equal("{}", answer.Json.GetProperty(GmAnswerMembers.Settings).GetString());
    }

    protected async Task SameDeviceKeepsItsPlayerIdAcrossRestarts()
    {
        await using var server = await StartAsync();
        var first = await server.RegisterAsync("device-1");
        var other = await server.RegisterAsync("device-2");

        // The restart lies between the two rounds of registration, so the ids must come from what
        // was stored and not from the memory of the first run.
        await server.StartAgainAsync();

        Assert.Equal(first, await server.RegisterAsync("device-1"));
        Assert.Equal(other, await server.RegisterAsync("device-2"));
        // Without this check, a server that gave every device the same id would pass.
        Assert.NotEqual(first, other);
    }

    protected async Task ConcurrentRegistrationsOfOneDeviceGetOneId()
    {
        await using var server = await StartAsync();

        // WhenAll enumerates the sequence at once, so all 40 requests are started before any
        // answer is awaited and the first registrations of the device can overlap.
        var ids = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => server.RegisterAsync("device-raced")));

        Assert.Single(ids.Distinct());
    }

    protected async Task AbTestGroupIsAssignedOnceAndKept()
    {
        // The checks below read these numbers as test id 7 with groups 1 to 3.
        await using var server = await StartAsync(TestServer.Game(game => game.AbTest = new GmAbTestOptions(7, 3)));

        var groups = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            var answer = await server.PostAsync(GmEndpoints.Initialize.Path, TestServer.InitializeForm($"device-{i}"));
            Assert.Equal(7, answer.Json.GetProperty(GmAnswerMembers.AbTestId).GetInt32());
            groups.Add(answer.Json.GetProperty(GmAnswerMembers.AbTestGroup).GetInt32());
        }
        Assert.All(groups, group => Assert.InRange(group, 1, 3));
        // With three groups drawn evenly, the chance that thirty devices all share one is 3 ×
        // (1/3)^30, about 1 in 7 × 10^13, so this does not fail by bad luck.
        Assert.True(groups.Distinct().Count() > 1, "thirty devices all landed in one group");

        // A group set through the report endpoint (the debug options) is what later answers carry.
        var playerId = await server.RegisterAsync("device-0");
        (await server.PostAsync(GmEndpoints.UpdatePlayerAbTestAttributes.Path, TestServer.Form(
            (GmFields.PlayerId, playerId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (GmFields.AbTestId, "7"), (GmFields.AbTestGroup, "9")))).AssertSuccess();
        // Group 9 lies outside the assigned range of 1 to 3, so an answer of 9 can only come from
        // the reported value and not from a new draw.
        var again = await server.PostAsync(GmEndpoints.Initialize.Path, TestServer.InitializeForm("device-0"));
        Assert.Equal(9, again.Json.GetProperty(GmAnswerMembers.AbTestGroup).GetInt32());
    }
}

/// <summary>
/// Runs the shared scenarios on SQLite, which needs no outside server, so these tests are never
/// skipped. The test of the quality level is here alone.
/// </summary>
public sealed class SqliteRegistrationTests : RegistrationTests
{
    protected override Task<TestServer> StartAsync(params GmGameOptions[] games) => TestServer.StartSqliteAsync(games);

    [Fact] public Task First_registration_answers_everything_the_client_reads() => FirstRegistrationAnswersEverythingTheClientReads();
    [Fact] public Task A_game_without_remote_settings_answers_an_empty_object() => GameWithoutRemoteSettingsStillAnswersAnEmptyObject();
    [Fact] public Task The_same_device_keeps_its_player_id_across_restarts() => SameDeviceKeepsItsPlayerIdAcrossRestarts();
    [Fact] public Task Concurrent_registrations_of_one_device_get_one_id() => ConcurrentRegistrationsOfOneDeviceGetOneId();
    [Fact] public Task The_ab_test_group_is_assigned_once_and_kept() => AbTestGroupIsAssignedOnceAndKept();

    [Fact]
    public async Task Quality_level_follows_the_device_model()
    {
        // 8 is the game's general level and 3 the entry for one model. "Old Laptop" is in the
        // table and gets 3; "Gaming Rig" is not and falls back to 8.
        await using var server = await StartAsync(TestServer.Game(game =>
        {
            game.QualitySetting = 8;
            game.QualityByModel["Old Laptop"] = 3;
        }));

        var old = await server.PostAsync(GmEndpoints.Initialize.Path, TestServer.InitializeForm("a", deviceModel: "Old Laptop"));
        var other = await server.PostAsync(GmEndpoints.Initialize.Path, TestServer.InitializeForm("b", deviceModel: "Gaming Rig"));

        Assert.Equal(3, old.Json.GetProperty(GmAnswerMembers.QualitySetting).GetInt32());
        Assert.Equal(8, other.Json.GetProperty(GmAnswerMembers.QualitySetting).GetInt32());
    }
}

/// <summary>The same registration on PostgreSQL, each test in a database of its own.</summary>
public sealed class PostgresRegistrationTests : RegistrationTests, IAsyncLifetime
{
    /// <summary>
    /// Stays null when the environment variable is not set. StartAsync may still use it without a
    /// check, because PostgresFact skips every test of this class in that same case.
    /// </summary>
    private PostgresDatabase? _database;

    public async Task InitializeAsync()
    {
        // This condition must match the one in PostgresFactAttribute. If it were stricter, a test
        // would run without a database.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)))
            _database = await PostgresDatabase.CreateAsync();
    }

    public async Task DisposeAsync()
    {
        // xunit calls this after the test body, when the test's own servers are already disposed,
        // so the database is dropped last.
        if (_database is not null)
            await _database.DisposeAsync();
    }

    protected override Task<TestServer> StartAsync(params GmGameOptions[] games) =>
        TestServer.StartPostgresAsync(_database!.ConnectionString, games);

    [PostgresFact] public Task First_registration_answers_everything_the_client_reads() => FirstRegistrationAnswersEverythingTheClientReads();
    [PostgresFact] public Task A_game_without_remote_settings_answers_an_empty_object() => GameWithoutRemoteSettingsStillAnswersAnEmptyObject();
    [PostgresFact] public Task The_same_device_keeps_its_player_id_across_restarts() => SameDeviceKeepsItsPlayerIdAcrossRestarts();
    [PostgresFact] public Task Concurrent_registrations_of_one_device_get_one_id() => ConcurrentRegistrationsOfOneDeviceGetOneId();
    [PostgresFact] public Task The_ab_test_group_is_assigned_once_and_kept() => AbTestGroupIsAssignedOnceAndKept();

    [PostgresFact]
    public async Task Two_instances_on_one_database_give_one_device_one_id()
    {
        // Started together on a database they both find empty: they take turns creating the schema.
        var started = await Task.WhenAll(StartAsync(), StartAsync());
        // Both servers are disposed when the method ends, the second one first.
        await using var first = started[0];
        await using var second = started[1];

        // Even numbers go to the first server and odd ones to the second, 20 requests each. A lock
        // inside one process could not keep the id single here; the rule has to hold in the shared
        // database.
        var ids = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? first : second).RegisterAsync("device-shared")));

        Assert.Single(ids.Distinct());
    }
}
