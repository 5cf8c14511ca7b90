using System.Globalization;
using System.Text.Json;
using ConvoyRush.Bench.GmLoad;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;
using Npgsql;

// Load test of the GM server: 10,000 registrations of new installations from 50 concurrent clients,
// then the same 10,000 again as returning players, on SQLite and on PostgreSQL, against a bare
// loopback endpoint measured in the same run. Checks that every device got one id of its own and
// kept it.
const int Registrations = 10_000;
const int Clients = 50;
const int GameId = 1;
const string SecretKey = "load-test-key";
const string PostgresVariable = "GMSERVER_TEST_POSTGRES";

var ok = true;
Console.WriteLine($"GM server load: {Registrations} registrations from {Clients} concurrent clients on 127.0.0.1");

await PrintStartUpAsync();

await using (var peer = await PeerEndpoint.StartAsync(GmEndpoints.Initialize.Path))
{
    await LoadRun.RunAsync(peer.Url, 2_000, Clients, Form("warmup-peer"));
    var figures = await LoadRun.RunAsync(peer.Url, Registrations, Clients, Form("peer"));
    Print("bare endpoint (peer)", figures, null);
    var peerRate = figures.RequestsPerSecond;

    var folder = Directory.CreateTempSubdirectory("gmload-").FullName;
    try
    {
        ok &= await MeasureAsync("SQLite", new GmServerOptions { DataDirectory = folder, Games = [Game()] }, peerRate);
    }
    finally
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    var admin = Environment.GetEnvironmentVariable(PostgresVariable);
    if (string.IsNullOrEmpty(admin))
    {
        Console.WriteLine($"  PostgreSQL: skipped, {PostgresVariable} is not set (bench/run starts a temporary cluster when PostgreSQL is installed)");
    }
    else
    {
        var database = "gmload_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(admin, $"CREATE DATABASE {database}");
        try
        {
            var connectionString = new NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 100 }.ToString();
            ok &= await MeasureAsync("PostgreSQL", new GmServerOptions { PostgresConnectionString = connectionString, Games = [Game()] }, peerRate);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(admin, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        }
    }
}
return ok ? 0 : 1;

// What the desktop game waits for before its window opens: the first server start in a process,
// on a new SQLite file, until it listens.
static async Task PrintStartUpAsync()
{
    var folder = Directory.CreateTempSubdirectory("gmload-start-").FullName;
    try
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        await using (var server = await GmServerHost.StartAsync(new GmServerOptions { DataDirectory = folder, Games = [Game()] }, CancellationToken.None))
        {
            var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first start on a new SQLite file: {elapsed.TotalMilliseconds:0} ms until it listens"));
        }
    }
    finally
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}

static GmGameOptions Game() => new() { GameId = GameId, SecretKey = SecretKey, RemoteSettingsJson = """{"idfaAuthorizationEnabled": false}""" };

static Func<int, FormUrlEncodedContent> Form(string devicePrefix) => index => new FormUrlEncodedContent(
[
    new(GmFields.ClientApiVersion, GmValues.ClientApiVersion), new(GmFields.SecretKey, SecretKey),
    new(GmFields.GameId, GameId.ToString(CultureInfo.InvariantCulture)), new(GmFields.Platform, "0"),
    new(GmFields.Environment, "3"), new(GmFields.DeviceId, $"{devicePrefix}-{index:D6}"), new(GmFields.UserAge, "0"),
    new(GmFields.Lang, "English"), new(GmFields.DeviceModel, "Load PC"), new(GmFields.DeviceOs, "Linux"),
    new(GmFields.ClientVersion, "1.0"), new(GmFields.RefSource, GmValues.NotIntegrated), new(GmFields.AdjustId, GmValues.NotIntegrated),
]);

static async Task<bool> MeasureAsync(string name, GmServerOptions options, double peerRate)
{
    await using var server = await GmServerHost.StartAsync(options, CancellationToken.None);
    var url = GmEndpoints.Initialize.UrlUnder(server.BaseUrl);
    await LoadRun.RunAsync(url, 2_000, Clients, Form("warmup"));

    var fresh = await LoadRun.RunAsync(url, Registrations, Clients, Form("device"));
    Print($"{name}, new players", fresh, peerRate);
    var returning = await LoadRun.RunAsync(url, Registrations, Clients, Form("device"));
    Print($"{name}, returning players", returning, peerRate);

    var freshIds = PlayerIds(fresh);
    var returningIds = PlayerIds(returning);
    var failures = fresh.Failures + returning.Failures;
    var duplicated = Registrations - freshIds.Distinct().Count();
    var changed = freshIds.Zip(returningIds).Count(pair => pair.First != pair.Second);
    var good = failures == 0 && duplicated == 0 && changed == 0 && freshIds.All(id => id != 0);
    Console.WriteLine($"  {name}: {failures} failed answers, {duplicated} duplicated player ids, {changed} devices whose id changed: {(good ? "ok" : "FAILED")}");
    return good;
}

static long[] PlayerIds(LoadFigures figures) => figures.Bodies.Select(body =>
{
    using var document = JsonDocument.Parse(body);
    return document.RootElement.TryGetProperty(GmAnswerMembers.PlayerId, out var id) ? id.GetInt64() : 0;
}).ToArray();

static void Print(string what, LoadFigures figures, double? peerRate)
{
    var ratio = peerRate is { } rate ? $"  {figures.RequestsPerSecond / rate:0.00} of the peer's rate" : "";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {what,-30} {figures.RequestsPerSecond,8:0} requests/s   p50 {figures.Percentile(0.50),6:0.0} ms   p99 {figures.Percentile(0.99),6:0.0} ms{ratio}"));
}

static async Task ExecuteAsync(string connectionString, string sql)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand(sql, connection);
    await command.ExecuteNonQueryAsync();
}
