/*
 * Drives the whole benchmark from top-level statements: it times a first start, then starts the
 * peer, the SQLite host and, when configured, a PostgreSQL host, and warms them up. The measured
 * registration rounds follow, then progress reports, then the scale-out run. LoadRun and
 * ProgressLoad produce the figures, Check and ProgressLoad.CheckAsync judge them, and each verdict
 * is folded into ok, which becomes the exit code. The device prefix given to Form decides whether
 * a server sees new or returning devices. Hosts, temporary folder and database are released in the
 * finally block, in an order that matters.
 */
using System.Globalization;
using System.Text.Json;
using ConvoyRush.Bench.GmLoad;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;
using Npgsql;

// Load test of the GM server: 10,000 registrations of new installations from 50 concurrent clients,
// then the same 10,000 again as returning players, on SQLite and on PostgreSQL, beside a bare
// loopback endpoint doing the same HTTP work. Rounds are interleaved and each figure is the median
// of the rounds, since other work on the machine moves single runs a lot. Every round checks that
// each device got one id of its own and kept it.
const int Registrations = 10_000;
const int Clients = 50;
const int Rounds = 3;
const int GameId = 1;
const string SecretKey = "load-test-key";
const string PostgresVariable = "GMSERVER_TEST_POSTGRES";
const int ProgressReports = 10_000;

Console.WriteLine($"GM server load: {Registrations} registrations from {Clients} concurrent clients on 127.0.0.1, median of {Rounds} interleaved rounds");
// Must come before any other server start, or JIT compilation and one-time initialisation would
// already be paid for and the figure would come out too low.
await PrintStartUpAsync();

var folder = Directory.CreateTempSubdirectory("gmload-").FullName;
// Both stay null when PostgreSQL is skipped, and the scale-out run and the clean-up test them for
// that.
string? postgresDatabase = null;
string? postgresConnection = null;
var admin = Environment.GetEnvironmentVariable(PostgresVariable);
// Declared outside the try so that the finally block can dispose whichever hosts had started when
// something threw.
var servers = new List<(string Name, GmServerHost Host)>();
var ok = true;
try
{
    // The peer serves the same path as the real endpoint. It is disposed on leaving the try block,
    // so before the finally block runs.
    await using var peer = await PeerEndpoint.StartAsync(GmEndpoints.Initialize.Path);
    servers.Add(("SQLite", await GmServerHost.StartAsync(new GmServerOptions { DataDirectory = folder, Games = [Game()] }, CancellationToken.None)));
    if (string.IsNullOrEmpty(admin))
    {
        Console.WriteLine($"  PostgreSQL: skipped, {PostgresVariable} is not set (bench/run starts a throwaway cluster when PostgreSQL is installed)");
    }
    else
    {
        // The "N" format gives 32 hex digits without hyphens, so the name needs no quoting in SQL.
        // It is assigned before the database is created, so clean-up also runs if creation fails,
        // and IF EXISTS tolerates the absence.
        postgresDatabase = "gmload_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(admin, $"CREATE DATABASE {postgresDatabase}");
        postgresConnection = new NpgsqlConnectionStringBuilder(admin) { Database = postgresDatabase, MaxPoolSize = 100 }.ToString();
        servers.Add(("PostgreSQL", await GmServerHost.StartAsync(new GmServerOptions { PostgresConnectionString = postgresConnection, Games = [Game()] }, CancellationToken.None)));
    }

    // These figures are discarded. The separate prefix keeps the warm-up devices from turning up
    // as already known in the measured rounds.
    await LoadRun.RunAsync(peer.Url, 2_000, Clients, Form("warmup"));
    foreach (var (_, host) in servers)
        await LoadRun.RunAsync(GmEndpoints.Initialize.UrlUnder(host.BaseUrl), 2_000, Clients, Form("warmup"));

    // One list per printed label, one entry per round. Each entry keeps the peer's rate from its
    // own round, so a slow spell on the machine weighs on both sides of the ratio.
    var figures = new Dictionary<string, List<(LoadFigures Run, double PeerRate)>>();
    void Record(string what, LoadFigures run, double peerRate)
    {
        if (!figures.TryGetValue(what, out var runs))
            figures[what] = runs = [];
        runs.Add((run, peerRate));
    }

    for (var round = 1; round <= Rounds; round++)
    {
        var peerRun = await LoadRun.RunAsync(peer.Url, Registrations, Clients, Form($"peer-{round}"));
        Record("bare endpoint (peer)", peerRun, peerRun.RequestsPerSecond);
        foreach (var (name, host) in servers)
        {
            var url = GmEndpoints.Initialize.UrlUnder(host.BaseUrl);
            // The round number in the prefix makes the devices new to the database in every round.
            // The second run repeats the prefix, so request i carries the same device id in both
            // and Check can compare the answers by position.
            var fresh = await LoadRun.RunAsync(url, Registrations, Clients, Form($"device-{round}"));
            var returning = await LoadRun.RunAsync(url, Registrations, Clients, Form($"device-{round}"));
            Record($"{name}, new players", fresh, peerRun.RequestsPerSecond);
            Record($"{name}, returning players", returning, peerRun.RequestsPerSecond);
            // The &= operator does not short-circuit, so Check still runs and reports after an
            // earlier round has failed.
            ok &= Check($"{name}, round {round}", fresh, returning);
        }
    }

    foreach (var (what, runs) in figures)
        Print(what, runs);

    // Level progress: each of the clients is one player sending one report after another.
    Console.WriteLine($"GM server load: {ProgressReports} progress reports from {Clients} players on 127.0.0.1");
    var progress = new ProgressLoad(GameId, SecretKey, Clients);
    // Form is called anew for each request because LoadRun disposes the content after posting it;
    // one shared instance would fail on its second use.
    var peerProgress = await LoadRun.RunAsync(peer.Url, ProgressReports, Clients, _ => Form("peer")(0));
    Print("bare endpoint (peer)", [(peerProgress, peerProgress.RequestsPerSecond)]);
    foreach (var (name, host) in servers)
    {
        var players = await progress.RegisterPlayersAsync([host.BaseUrl], "progress-" + name);
        // An unmeasured warm-up. Each SendAsync call takes its own block of a million seconds: for
        // SQLite this one starts at 1,000,000 and the measured one at 2,000,000, so the check
        // counts only 2,000,000 to 2,009,999.
        await progress.SendAsync([host.BaseUrl], players, 1_000);
        var (run, first) = await progress.SendAsync([host.BaseUrl], players, ProgressReports);
        Print($"{name}, progress reports", [(run, peerProgress.RequestsPerSecond)]);
        // The check reads the stored rows straight from the database, not through the server. The
        // cast gives both branches a common type, and the file must be the one the SQLite host
        // writes in its data directory.
        await using var database = name == "SQLite"
            ? (System.Data.Common.DbConnection)new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "gmserver.db")}")
            : new NpgsqlConnection(postgresConnection);
        await database.OpenAsync();
        if (await ProgressLoad.CheckAsync(database, run, first, ProgressReports) is { } problem)
        {
            Console.WriteLine($"  {name}, progress: {problem}");
            ok = false;
        }
    }

    // A non-null connection string means the PostgreSQL host was added, as a failed start would
    // have left the try block, so Single finds exactly one.
    if (postgresConnection is not null)
        ok &= await ScaleOutAsync(postgresConnection, servers.Single(server => server.Name == "PostgreSQL").Host, progress);
}
finally
{
    // Hosts go first, since they use the database files and connections removed below.
    foreach (var (_, host) in servers)
        await host.DisposeAsync();
    // Pooled connections keep the SQLite file open after they are closed, and on Windows an open
    // file would make the folder's deletion fail.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
    if (postgresDatabase is not null)
    {
        NpgsqlConnection.ClearAllPools();
        // Runs over the admin connection because PostgreSQL refuses to drop the database a session
        // is connected to; FORCE ends sessions still open on it. The admin string is non-null
        // here, as the database name is set only when it is.
        await ExecuteAsync(admin!, $"DROP DATABASE IF EXISTS {postgresDatabase} WITH (FORCE)");
    }
}
Console.WriteLine(ok ? "  every round: no failed answer, no lost or duplicated player id" : "  FAILED: see the rounds above");
return ok ? 0 : 1;

// Three instances on one PostgreSQL database on their own loopback ports, the load spread
// round-robin over them: registrations of new devices, the same devices again through other
// instances (same ids), then progress reports through three instances against through one.
static async Task<bool> ScaleOutAsync(string connectionString, GmServerHost first, ProgressLoad progress)
{
    Console.WriteLine($"GM server scale-out: 3 instances on one PostgreSQL database, round-robin, {Registrations} registrations and {ProgressReports} progress reports from {Clients} clients");
    // The second and third hosts live only for this method and are gone before the caller drops
    // the database. The first belongs to the caller and is not disposed here.
    await using var second = await GmServerHost.StartAsync(new GmServerOptions { PostgresConnectionString = connectionString, Games = [Game()] }, CancellationToken.None);
    await using var third = await GmServerHost.StartAsync(new GmServerOptions { PostgresConnectionString = connectionString, Games = [Game()] }, CancellationToken.None);
    string[] all = [first.BaseUrl, second.BaseUrl, third.BaseUrl];
    var ok = true;

    var fresh = await LoadRun.RunAsync(all.Select(GmEndpoints.Initialize.UrlUnder).ToList(), Registrations, Clients, Form("scale"));
    // Each device returns through the next instance of the three.
    var returning = await LoadRun.RunAsync(all.Skip(1).Append(all[0]).Select(GmEndpoints.Initialize.UrlUnder).ToList(), Registrations, Clients, Form("scale"));
    ok &= Check("scale-out registrations", fresh, returning);
    PrintRun("3 instances, new players", fresh);
    PrintRun("3 instances, returning players", returning);

    var players = await progress.RegisterPlayersAsync(all, "scale-progress");
    // Both runs use the same players and the same table; their different seconds ranges let each
    // be checked on its own.
    var (one, oneFirst) = await progress.SendAsync([first.BaseUrl], players, ProgressReports);
    var (three, threeFirst) = await progress.SendAsync(all, players, ProgressReports);
    await using var database = new NpgsqlConnection(connectionString);
    await database.OpenAsync();
    foreach (var (what, run, firstSeconds) in new[] { ("one instance", one, oneFirst), ("three instances", three, threeFirst) })
    {
        if (await ProgressLoad.CheckAsync(database, run, firstSeconds, ProgressReports) is { } problem)
        {
            Console.WriteLine($"  progress through {what}: {problem}");
            ok = false;
        }
    }
    PrintRun("1 instance, progress reports", one);
    PrintRun("3 instances, progress reports", three);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  throughput of three instances against one: {three.RequestsPerSecond / one.RequestsPerSecond:0.00}"));
    if (ok)
        Console.WriteLine("  scale-out: ids unique and stable per device across instances, no progress report lost or stored twice");
    return ok;
}

// What the desktop game waits for beside its window's opening: the first server start in a
// process, on a new SQLite file, until it listens.
static async Task PrintStartUpAsync()
{
    var folder = Directory.CreateTempSubdirectory("gmload-start-").FullName;
    try
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        await using (var server = await GmServerHost.StartAsync(new GmServerOptions { DataDirectory = folder, Games = [Game()] }, CancellationToken.None))
        {
            // Read inside the block, so the server's shutdown is not part of the figure.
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

// The id and key must match those Form and ProgressLoad send.
static GmGameOptions Game() => new() { GameId = GameId, SecretKey = SecretKey, RemoteSettingsJson = """{"idfaAuthorizationEnabled": false}""" };

// Returns a function from request number to a fresh form: prefix "device-1" and index 42 give the
// device id "device-1-000042".
static Func<int, FormUrlEncodedContent> Form(string devicePrefix) => index => new FormUrlEncodedContent(
[
    new(GmFields.ClientApiVersion, GmValues.ClientApiVersion), new(GmFields.SecretKey, SecretKey),
    new(GmFields.GameId, GameId.ToString(CultureInfo.InvariantCulture)), new(GmFields.Platform, "0"),
    new(GmFields.Environment, "3"), new(GmFields.DeviceId, $"{devicePrefix}-{index:D6}"), new(GmFields.UserAge, "0"),
    new(GmFields.Lang, "English"), new(GmFields.DeviceModel, "Load PC"), new(GmFields.DeviceOs, "Linux"),
    new(GmFields.ClientVersion, "1.0"), new(GmFields.RefSource, GmValues.NotIntegrated), new(GmFields.AdjustId, GmValues.NotIntegrated),
]);

// Every answer a success, every new device its own non-zero id, every returning device the same one.
static bool Check(string what, LoadFigures fresh, LoadFigures returning)
{
    var freshIds = PlayerIds(fresh);
    var returningIds = PlayerIds(returning);
    var failures = fresh.Failures + returning.Failures;
    // Counts the surplus answers: ids 7, 7, 7, 9 give 4 - 2 = 2. Missing ids arrive as 0, so two
    // of them count as two lost and also one duplicated.
    var duplicated = freshIds.Length - freshIds.Distinct().Count();
    var changed = freshIds.Zip(returningIds).Count(pair => pair.First != pair.Second);
    var lost = freshIds.Count(id => id == 0);
    if (failures == 0 && duplicated == 0 && changed == 0 && lost == 0)
        return true;
    Console.WriteLine($"  {what}: {failures} failed answers, {lost} without an id, {duplicated} duplicated ids, {changed} devices whose id changed");
    return false;
}

// Keeps request order, which Check relies on to pair devices. An answer without the member yields
// 0, while a body that is not JSON throws and ends the run.
static long[] PlayerIds(LoadFigures figures) => figures.Bodies.Select(body =>
{
    using var document = JsonDocument.Parse(body);
    return document.RootElement.TryGetProperty(GmAnswerMembers.PlayerId, out var id) ? id.GetInt64() : 0;
}).ToArray();

static void PrintRun(string what, LoadFigures run) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  {what,-30} {run.RequestsPerSecond,8:0} requests/s   p50 {run.Percentile(0.50),6:0.0} ms   p99 {run.Percentile(0.99),6:0.0} ms"));

static void Print(string what, List<(LoadFigures Run, double PeerRate)> runs)
{
    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        // The middle of three values is index 1; an even count would take the upper of the two
        // middle ones, and an empty list throws.
        return sorted[sorted.Length / 2];
    }
    var rate = Median(runs.Select(run => run.Run.RequestsPerSecond));
    var p50 = Median(runs.Select(run => run.Run.Percentile(0.50)));
    var p99 = Median(runs.Select(run => run.Run.Percentile(0.99)));
    // The median of the per-round ratios, not the ratio of the medians. Each figure has its own
    // median, so those on one line may come from different rounds.
    var ratio = Median(runs.Select(run => run.Run.RequestsPerSecond / run.PeerRate));
    // The label decides: one containing "peer" in lower case gets no ratio, which would only be
    // 1.00.
    var ofPeer = what.Contains("peer", StringComparison.Ordinal) ? "" : string.Create(CultureInfo.InvariantCulture, $"  {ratio:0.00} of the peer's rate");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {what,-30} {rate,8:0} requests/s   p50 {p50,6:0.0} ms   p99 {p99,6:0.0} ms{ofPeer}"));
}

static async Task ExecuteAsync(string connectionString, string sql)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand(sql, connection);
    await command.ExecuteNonQueryAsync();
}
