/*
 * Runs as a top-level script: it measures an in-process server start, publishes the server, starts
 * one process per configuration and drives them in turn through LoadRun, ProgressLoad and WrkRun.
 * The local functions share three lists of state: servers for the clean-up, targets for the
 * closing summary, and ok for the exit code. Correctness checks write to ok, while Target and
 * Report write to targets, so a missed speed target is printed but leaves the exit code at 0. The
 * finally block stops the servers before it deletes the folders and drops the database they use.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using ConvoyRush.Bench.GmLoad;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;
using Microsoft.Data.Sqlite;
using Npgsql;

// Load test of the GM server. The server runs as published processes, each pinned to cores of its
// own, so that three instances on one PostgreSQL really have three times the CPU: one on SQLite, three
// on PostgreSQL sharing commits and one on PostgreSQL with a transaction per request. At 50 and 200
// concurrent clients: registrations of new installations, the same again as returning players,
// and level-progress reports; rounds are interleaved and each figure is the median of the rounds,
// since other work on the machine moves single runs a lot. Every round checks that each device got
// one id of its own and kept it, and that no report was lost or stored twice. Then a minute of
// progress reports on each database, and wrk against the same servers when it is installed.
const int GameId = 1;
// Goes both to the servers at their start and into the registration forms, so the two sides agree
// by sharing this constant.
const string SecretKey = "load-test-key";
const string PostgresVariable = "GMSERVER_TEST_POSTGRES";
const int Requests = 20_000;
// Median and its index arithmetic work best with an odd count: with 3 rounds the middle one is
// taken, with an even count the upper of the two middle ones.
const int Rounds = 3;
// Connections per instance that shares commits. With three such instances and the per-request one,
// 3 × 20 + 60 = 120 connections can be open at once, so raising either pool has to keep that sum,
// plus the connections of the checks, under the server's limit.
const int BatchedPool = 20;
const int PerRequestPool = 60;
// "sustained" runs only the minute of progress reports on each database, "scale-out" only three
// instances against one.
var sustainedOnly = args.Contains("sustained");
var scaleOutOnly = args.Contains("scale-out");
// An empty list skips the interleaved rounds with their warm-up and targets, which is how both
// narrower modes jump straight to the later sections.
int[] clientCounts = sustainedOnly || scaleOutOnly ? [] : [50, 200];
var sustained = TimeSpan.FromSeconds(60);

Console.WriteLine($"GM server load on 127.0.0.1: {Requests} requests per run, median of {Rounds} interleaved rounds");
Console.WriteLine($"  machine: {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start (other work on the machine moves the figures)");
// Comes before the core check because it needs neither pinning nor spare cores, so a small machine
// still gets this figure. It also has to precede any other server started in this process, or it
// would no longer time a first start.
await PrintStartUpAsync();
// Too few cores counts as skipped, not failed: the exit code is 0. The test stands before
// publishing, so nothing has been created yet that would need cleaning up.
if (Environment.ProcessorCount < CoreLayout.CoresNeeded || !OperatingSystem.IsLinux())
{
    Console.WriteLine($"  the load test skips: it pins clients, PostgreSQL and three server instances to cores of their own and needs Linux and {CoreLayout.CoresNeeded} cores, this machine has {Environment.ProcessorCount}");
    return 0;
}
CoreLayout.PinClients();
Console.WriteLine($"  pinned with taskset: {CoreLayout.Description}");

var published = await ServerProcess.PublishAsync();
// Data directory of the SQLite server. CheckProgressAsync and Megabytes look for gmserver.db in
// this same folder, and the finally block deletes it.
var folder = Directory.CreateTempSubdirectory("gmload-").FullName;
var admin = Environment.GetEnvironmentVariable(PostgresVariable);
string? postgresDatabase = null;
string? postgresConnection = null;
// Filled by the local StartAsync and emptied of running processes in the finally block; a server
// started without going through that function would not be stopped there.
var servers = new List<ServerProcess>();
var targets = new List<(string What, double Value, string Target, bool Met)>();
// Combined with &=, which evaluates its right side even when ok is already false, so a failed
// round does not stop later checks from running and printing their problems.
var ok = true;
try
{
    // Disposed when the try block is left, before the finally block runs. It listens on the same
    // path as the server's registration call, so the same forms fit both.
    await using var peer = await PeerEndpoint.StartAsync(GmEndpoints.Initialize.Path);
    // SQLite, the first PostgreSQL instance and the per-request one share the cores of
    // Instances[0]. They are loaded one after the other, so their figures come from equal hardware
    // without competing for it.
    var sqlite = await StartAsync("SQLite", CoreLayout.Instances[0], ["--data-dir", folder]);
    ServerProcess[] batched = [];
    ServerProcess? perRequest = null;
    if (string.IsNullOrEmpty(admin))
    {
        Console.WriteLine($"  PostgreSQL: skipped, {PostgresVariable} is not set (bench/run starts a throwaway cluster when PostgreSQL is installed)");
    }
    else
    {
        // Set before CREATE DATABASE runs, so a failure there still reaches the drop, where IF
        // EXISTS copes with a database that was not made. The "N" format gives 32 hex digits
        // without dashes, so the name works unquoted in SQL that cannot take it as a parameter.
        postgresDatabase = "gmload_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(admin, $"CREATE DATABASE {postgresDatabase}");
        postgresConnection = new NpgsqlConnectionStringBuilder(admin) { Database = postgresDatabase }.ToString();
        // A null result stands for success and prints the pinned cores; any text returned is
        // printed in its place and the run goes on.
        Console.WriteLine("  " + (await CoreLayout.PinPostgresAsync(admin) ?? $"PostgreSQL pinned to cores {CoreLayout.Postgres}"));
        // Task.WhenAll keeps the order of its inputs, so batched[0] is "PostgreSQL 1" on the first
        // set of cores whichever instance comes up first. Later code relies on that for its
        // one-instance figures.
        batched = [.. await Task.WhenAll(CoreLayout.Instances.Select((cores, i) =>
            StartAsync($"PostgreSQL {i + 1}", cores, [], Pooled(postgresConnection, BatchedPool))))];
        perRequest = await StartAsync("PostgreSQL per request", CoreLayout.Instances[0], ["--per-request-writes"], Pooled(postgresConnection, PerRequestPool));
        Console.WriteLine($"  pools: {batched.Length} instances sharing commits × {BatchedPool} + one per request × {PerRequestPool} = {batched.Length * BatchedPool + PerRequestPool} connections, within PostgreSQL's max_connections of 200");
    }
    // The servers measured alone. The second and third batched instances are left out because they
    // run on other cores and matter just for the three-instance runs; without PostgreSQL this
    // holds SQLite alone.
    ServerProcess[] singles = [sqlite, .. batched.Take(1), .. perRequest is null ? [] : new[] { perRequest }];

    foreach (var clients in clientCounts)
    {
        Console.WriteLine($"GM server load at {clients} concurrent clients");
        var progress = new ProgressLoad(GameId, SecretKey, clients);
        var players = new Dictionary<ServerProcess, long[]>();
        foreach (var server in singles)
        {
            // Warm-up: the figures of this run and of the progress run below are thrown away, so
            // the first measured round does not pay for code and connections being set up.
            // Repeated per client count.
            await LoadRun.RunAsync(GmEndpoints.Initialize.UrlUnder(server.BaseUrl), 2_000, clients, Form($"warmup-{clients}"));
            // The server's name is part of the device prefix because the PostgreSQL servers share
            // one database; with equal prefixes one server would meet the devices of another.
            players[server] = await progress.RegisterPlayersAsync([server.BaseUrl], $"progress-{clients}-{server.Name}");
            await progress.SendAsync([server.BaseUrl], players[server], 2_000);
        }
        var everyInstance = batched.Select(server => server.BaseUrl).ToList();
        var threePlayers = batched.Length > 0 ? await progress.RegisterPlayersAsync(everyInstance, $"progress-{clients}-three") : [];

        var figures = new Dictionary<string, List<LoadFigures>>();
        // Finds the list under this label or creates it, then appends. The labels double as keys
        // into medians further down, so both spellings must change together or the lookup throws.
        void Record(string what, LoadFigures run) => (figures.TryGetValue(what, out var runs) ? runs : figures[what] = []).Add(run);
        for (var round = 1; round <= Rounds; round++)
        {
            Record("bare endpoint (peer), registrations", await LoadRun.RunAsync(peer.Url, Requests, clients, Form($"peer-{round}")));
            foreach (var server in singles)
            {
                var url = GmEndpoints.Initialize.UrlUnder(server.BaseUrl);
                // Client count, round and server name make the prefix new each time, so the first
                // run meets unknown devices. The second run reuses it: request 42 of round 1 at 50
                // clients sends "device-50-1-SQLite-000042" in both, which lets Check compare ids
                // by position.
                var devices = $"device-{clients}-{round}-{server.Name}";
                var fresh = await LoadRun.RunAsync(url, Requests, clients, Form(devices));
                var returning = await LoadRun.RunAsync(url, Requests, clients, Form(devices));
                ok &= Check($"{server.Name}, round {round}", fresh, returning);
                Record($"{server.Name}, new players", fresh);
                Record($"{server.Name}, returning players", returning);
                // Takes its first CPU reading here, so it must stand directly before the run it
                // describes.
                var cpu = Cpu(server);
                var (run, first) = await progress.SendAsync([server.BaseUrl], players[server], Requests);
                // Line() reads the counters when called, so it comes before the database check,
                // whose time would otherwise dilute the cores figure. It starts with four spaces;
                // cutting three leaves one after the colon.
                if (round == Rounds)
                    Console.WriteLine($"  {server.Name}, progress, round {round}:" + cpu.Line()[3..]);
                // The first argument after the label picks which database is read. The value first
                // belongs to this very run and must be passed on with it.
                ok &= await CheckProgressAsync($"{server.Name}, progress, round {round}", server == sqlite, run, first);
                Record($"{server.Name}, progress reports", run);
            }
            if (batched.Length > 0)
            {
                // The same measurement with requests spread over all batched instances, inside the
                // same round as the single ones, so that drifting load on the machine touches both
                // sides of the later ratio.
                var cpu = Cpu(batched);
                var (three, first) = await progress.SendAsync(everyInstance, threePlayers, Requests);
                if (round == Rounds)
                    Console.WriteLine($"  3 instances, progress, round {round}:" + cpu.Line()[3..]);
                ok &= await CheckProgressAsync($"3 instances, progress, round {round}", false, three, first);
                Record("3 instances on one PostgreSQL, progress reports", three);
            }
        }

        var medians = figures.ToDictionary(pair => pair.Key, pair => Median(pair.Value));
        foreach (var (what, median) in medians)
            Console.WriteLine(median.Line(what));
        // Everything below compares PostgreSQL configurations. perRequest and batched are set in
        // the same branch, so past this point batched[0] exists.
        if (perRequest is null)
            continue;
        var one = batched[0].Name;
        Target($"{clients} clients: sharing commits against per request, progress", medians[$"{one}, progress reports"].Rate / medians[$"{perRequest.Name}, progress reports"].Rate, 1.5);
        Target($"{clients} clients: sharing commits against per request, new players", medians[$"{one}, new players"].Rate / medians[$"{perRequest.Name}, new players"].Rate, 1.3);
        Target($"{clients} clients: PostgreSQL progress against SQLite's", medians[$"{one}, progress reports"].Rate / medians["SQLite, progress reports"].Rate, 0.8);
        var threeAgainstOne = medians["3 instances on one PostgreSQL, progress reports"].Rate / medians[$"{one}, progress reports"].Rate;
        // The scale-out target is registered once: here when wrk is missing, otherwise in
        // WrkScaleOutAsync. This ratio is then printed for information and does not enter targets.
        if (WrkRun.IsInstalled)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {clients} clients: three pinned instances against one, progress, these clients {threeAgainstOne,6:0.00}  (no target here: wrk drives the same three further, below, so these clients bound them)"));
        else
            Target($"{clients} clients: three pinned instances against one, progress", threeAgainstOne, 1.6);
        if (clients == 50)
        {
            foreach (var what in new[] { "progress reports", "new players" })
            {
                // A latency ratio, where lower is better, so it goes to Report with its own test;
                // Target can express "at least" alone. For example 9 ms against 10 ms gives 0.90
                // and is met.
                var ratio = medians[$"{one}, {what}"].P99 / medians[$"{perRequest.Name}, {what}"].P99;
                Report($"50 clients: p99 sharing commits against per request, {what}", ratio, "at most 1.00", ratio <= 1.0);
            }
        }
    }

    // Runs in the full test and under "scale-out". The registrations feed ok; the wrk part returns
    // nothing and contributes targets only.
    if (batched.Length > 0 && !sustainedOnly)
    {
        if (WrkRun.IsInstalled)
            await WrkScaleOutAsync(batched);
        ok &= await ScaleOutAsync(batched);
    }

    // A minute of reports: a writer that stalls (a checkpoint on its path, a growing file) shows in
    // the tail of the late seconds, which a short run hides.
    var sustainedProgress = new ProgressLoad(GameId, SecretKey, 50);
    // The per-request server is excluded, which leaves SQLite and the first batched instance.
    // Under "scale-out" the filter lets nothing through, so the loop body is skipped.
    foreach (var server in singles.Where(server => server != perRequest && !scaleOutOnly))
    {
        Console.WriteLine($"GM server sustained: progress reports for {sustained.TotalSeconds:0} s from 50 clients, {server.Name}");
        var players = await sustainedProgress.RegisterPlayersAsync([server.BaseUrl], $"sustained-{server.Name}");
        var (run, first) = await sustainedProgress.SendForAsync(server.BaseUrl, players, sustained);
        ok &= await CheckProgressAsync($"{server.Name}, sustained", server == sqlite, run, first);
        Console.WriteLine(run.Line($"{server.Name}, {sustained.TotalSeconds:0} s"));
        var p50 = run.Percentile(0.5);
        var windows = run.Windows(10).ToList();
        for (var i = 0; i < windows.Count; i++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    seconds {i * 10,2}-{i * 10 + 10,-2}  {windows[i].Length / 10.0,8:0} requests/s   p50 {LoadFigures.Percentile(windows[i], 0.5),6:0.0} ms   p99 {LoadFigures.Percentile(windows[i], 0.99),6:0.0} ms"));
        }
        // Answers are filed under the second they came in, so a second without any is left out
        // here, and a stall shows in the long latencies of the answers that follow it.
        var worstSecond = run.Windows(1).Where(second => second.Length > 0).Max(second => LoadFigures.Percentile(second, 0.99));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    the worst second's p99: {worstSecond:0.0} ms"));
        if (server == sqlite)
            Console.WriteLine($"    the SQLite file after it: {Megabytes("gmserver.db")} MB, its write-ahead log {Megabytes("gmserver.db-wal")} MB");
        // Each window's p99 is divided by that window's own p50, not the run's: 12 ms against 3 ms
        // gives 4. A window that is slow throughout therefore does not stand out here, while one
        // with a long tail does.
        var worstWindow = windows.Where(window => window.Length > 0)
            .Max(window => LoadFigures.Percentile(window, 0.99) / LoadFigures.Percentile(window, 0.5));
        Report($"sustained {server.Name}: p99 against p50, whole run", run.Percentile(0.99) / p50, "at most 5", run.Percentile(0.99) <= 5 * p50);
        Report($"sustained {server.Name}: p99 against p50, worst 10 s", worstWindow, "at most 5", worstWindow <= 5);
    }

    if (!sustainedOnly && !WrkRun.IsInstalled)
        Console.WriteLine("wrk: not installed (apt-get install wrk), so only the load test's own clients were measured");
    else if (!sustainedOnly && !scaleOutOnly)
        await RunWrkAsync(peer, singles.Where(server => server != perRequest).ToList());
}
finally
{
    // The order matters: the server processes hold the database files and connections, so they
    // stop first. Clearing the SQLite pool then closes the handles that CheckProgressAsync's
    // pooled connections keep on gmserver.db, before its folder is deleted.
    foreach (var server in servers)
        await server.DisposeAsync();
    SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
    Directory.Delete(published, recursive: true);
    if (postgresDatabase is not null)
    {
        // Drops this process's own idle connections first, since PostgreSQL refuses to drop a
        // database in use; FORCE ends sessions that still remain. The command goes through the
        // admin connection because a session cannot drop the database it is connected to.
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync(admin!, $"DROP DATABASE IF EXISTS {postgresDatabase} WITH (FORCE)");
    }
}

Console.WriteLine($"GM server targets (load average {LoadAverage()} at the end):");
foreach (var (what, value, target, met) in targets)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-72} {value,6:0.000}  target {target}: {(met ? "met" : "NOT met")}"));
Console.WriteLine(ok ? "  every round: no failed answer, no lost or duplicated player id, no report lost or stored twice" : "  FAILED: see the rounds above");
// Depends on the correctness checks alone; unmet targets were listed above without changing it.
return ok ? 0 : 1;

async Task<ServerProcess> StartAsync(string name, string cores, string[] arguments, string? postgres = null)
{
    var server = await ServerProcess.StartAsync(published, name, cores, arguments, GameId, SecretKey, postgres);
    servers.Add(server);
    Console.WriteLine($"  {name}: a published server process on cores {cores}");
    return server;
}

// Cores busy during a run: the clients (this process), the given server instances and PostgreSQL.
static CpuUse Cpu(params ServerProcess[] instances) => CpuUse.Start(
[
    ("clients", [Environment.ProcessId]),
    .. instances.Select(server => (server.Name, new[] { server.Pid })),
    ("PostgreSQL", CoreLayout.PostgresProcesses()),
]);

// For ratios where higher is better. The bound itself counts as met, so 1.5 against "at least 1.5"
// passes.
void Target(string what, double value, double atLeast) =>
    Report(what, value, string.Create(CultureInfo.InvariantCulture, $"at least {atLeast:0.0}"), value >= atLeast);

void Report(string what, double value, string target, bool met)
{
    // Kept as well as printed, so the figure appears next to the run it came from and again in the
    // summary at the end.
    targets.Add((what, value, target, met));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-72} {value,6:0.000}  (target {target})"));
}

// Reads the database directly instead of asking the server, while that server is still running.
// CheckAsync gives null when all is in order and otherwise a text describing the problem, which is
// printed here and turned into false.
async Task<bool> CheckProgressAsync(string what, bool onSqlite, LoadFigures run, int first)
{
    await using DbConnection database = onSqlite
        ? new SqliteConnection($"Data Source={Path.Combine(folder, "gmserver.db")}")
        : new NpgsqlConnection(postgresConnection);
    await database.OpenAsync();
    if (await ProgressLoad.CheckAsync(database, run, first) is not { } problem)
        return true;
    Console.WriteLine($"  {what}: {problem}");
    return false;
}

// The three instances round-robin: new devices, the same devices again each through the next
// instance (same ids); the progress rounds above checked that no report was lost or stored twice.
async Task<bool> ScaleOutAsync(ServerProcess[] instances)
{
    Console.WriteLine($"GM server scale-out: {instances.Length} instances on one PostgreSQL database, round-robin, {Requests} registrations from 50 clients");
    var urls = instances.Select(server => GmEndpoints.Initialize.UrlUnder(server.BaseUrl)).ToList();
    var fresh = await LoadRun.RunAsync(urls, Requests, 50, Form("scale"));
    // Rotates the list by one: with A, B, C the second run uses B, C, A. Request 0 went to A and
    // now goes to B, request 2 went to C and now goes to A, so each device is answered by an
    // instance that did not register it in the first run.
    var returning = await LoadRun.RunAsync(urls.Skip(1).Append(urls[0]).ToList(), Requests, 50, Form("scale"));
    Console.WriteLine(fresh.Line("3 instances, new players"));
    Console.WriteLine(returning.Line("3 instances, returning players"));
    var checkedOut = Check("scale-out registrations", fresh, returning);
    if (checkedOut)
        Console.WriteLine("  scale-out: ids unique and stable per device across instances" + (clientCounts.Length > 0 ? ", no progress report lost or stored twice" : ""));
    return checkedOut;
}

async Task RunWrkAsync(PeerEndpoint peer, IReadOnlyList<ServerProcess> measured)
{
    Console.WriteLine($"wrk: 4 threads, 50 keep-alive connections, 10 s a run, on cores {CoreLayout.Clients}");
    // The bodies are rendered beforehand, so building forms costs nothing during the measured
    // time.
    var registrations = await Task.WhenAll(Enumerable.Range(0, 1000).Select(i => Form("wrk")(i).ReadAsStringAsync()));
    Console.WriteLine((await WrkRun.RunAsync([peer.Url], registrations, 50, 10)).Line("bare endpoint (peer)"));
    var progress = new ProgressLoad(GameId, SecretKey, 50);
    foreach (var server in measured)
    {
        var url = GmEndpoints.Initialize.UrlUnder(server.BaseUrl);
        // Registers the devices wrk-000000 to wrk-000999, the same ones as in the prepared bodies,
        // so that wrk measures returning players and not first registrations.
        await LoadRun.RunAsync(url, registrations.Length, 50, Form("wrk"));
        Console.WriteLine((await WrkRun.RunAsync([url], registrations, 50, 10)).Line($"{server.Name}, returning players"));
        var players = await progress.RegisterPlayersAsync([server.BaseUrl], $"wrk-progress-{server.Name}");
        var reports = await Task.WhenAll(Enumerable.Range(0, 1000).Select(i => progress.ReportForm(players, 0)(i).ReadAsStringAsync()));
        Console.WriteLine((await WrkRun.RunAsync([GmEndpoints.UpdatePlayerProgress.UrlUnder(server.BaseUrl)], reports, 50, 10)).Line($"{server.Name}, progress reports"));
    }
}

// Three instances against one, driven by wrk: a client written in C keeps up with three instances
// where the load test's own clients (on the same four cores) add latency of their own, which at a
// fixed number of clients bounds the rate. One wrk per instance, the connections shared out among
// them as a load balancer would; rounds interleaved, the median of each.
async Task WrkScaleOutAsync(ServerProcess[] instances)
{
    // A round moves by a tenth or more from the one before it on this machine, so five of them.
    const int seconds = 5, rounds = 5;
    Console.WriteLine($"GM server scale-out with wrk: progress reports, one pinned instance against {instances.Length}, {rounds} interleaved rounds of {seconds} s, wrk on cores {CoreLayout.Clients}");
    var urls = instances.Select(server => GmEndpoints.UpdatePlayerProgress.UrlUnder(server.BaseUrl)).ToList();
    foreach (var clients in new[] { 50, 200 })
    {
        var progress = new ProgressLoad(GameId, SecretKey, clients);
        var players = await progress.RegisterPlayersAsync(instances.Select(server => server.BaseUrl).ToList(), $"wrk-scale-{clients}");
        var reports = await Task.WhenAll(Enumerable.Range(0, 1000).Select(i => progress.ReportForm(players, 0)(i).ReadAsStringAsync()));
        // Warm, as the rounds above leave them: alone, "scale-out" would measure code still being
        // compiled, which after 5 s at 17 connections still took a sixth of an instance's cores.
        await WrkRun.RunAsync(urls, reports, clients, 15);
        await WrkRun.RunAsync(urls[..1], reports, clients, 5);
        // One instance and all of them alternate within a round, so ones[i] and threes[i] were
        // measured back to back.
        var (ones, threes) = (new List<WrkFigures>(), new List<WrkFigures>());
        for (var round = 0; round < rounds; round++)
        {
            ones.Add(await WrkRun.RunAsync(urls[..1], reports, clients, seconds));
            threes.Add(await WrkRun.RunAsync(urls, reports, clients, seconds));
        }
        // Sorts by rate and takes index 5 / 2 = 2, the third of five. It picks a whole run, so the
        // latencies printed belong to the same run as the rate.
        var (one, three) = (ones.OrderBy(run => run.Rate).ElementAt(rounds / 2), threes.OrderBy(run => run.Rate).ElementAt(rounds / 2));
        Console.WriteLine(one.Line($"{clients} connections, one instance"));
        Console.WriteLine(three.Line($"{clients} connections, {instances.Length} instances"));
        // Shows the spread behind the target: these are ratios of neighbouring runs, while the
        // target below divides the two median rates, which may come from different rounds.
        Console.WriteLine($"  {clients} connections, three against one round by round: "
            + string.Join(" ", ones.Zip(threes, (single, all) => (all.Rate / single.Rate).ToString("0.00", CultureInfo.InvariantCulture))));
        Target($"{clients} clients: three pinned instances against one, progress, wrk", three.Rate / one.Rate, 1.6);
    }
}

string Megabytes(string file)
{
    var path = Path.Combine(folder, file);
    // Uses megabytes of a million bytes. A missing file gives "0", which covers a write-ahead log
    // that does not exist at that moment.
    return File.Exists(path) ? (new FileInfo(path).Length / 1e6).ToString("0.0", CultureInfo.InvariantCulture) : "0";
}

static string Pooled(string connectionString, int maxPoolSize) =>
    new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = maxPoolSize }.ToString();

// Keeps the first three fields, the averages over 1, 5 and 15 minutes: "0.52 0.58 0.59 3/602 1234"
// becomes "0.52 0.58 0.59".
static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

// What the desktop game waits for beside its window's opening: the first server start in a
// process, on a new SQLite file, until it listens.
static async Task PrintStartUpAsync()
{
    // A fresh folder of its own makes the server create its database, which is part of the time
    // measured.
    var folder = Directory.CreateTempSubdirectory("gmload-start-").FullName;
    try
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        await using (var server = await GmServerHost.StartAsync(new GmServerOptions { DataDirectory = folder, Games = [Game()] }, CancellationToken.None))
        {
            // Read inside the await using block, so the shutdown at its end is not counted. The
            // server is disposed before the finally block clears the pool and deletes the folder.
            var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first start on a new SQLite file: {elapsed.TotalMilliseconds:0} ms until it listens"));
        }
    }
    finally
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}

static GmGameOptions Game() => new() { GameId = GameId, SecretKey = SecretKey, RemoteSettingsJson = """{"idfaAuthorizationEnabled": false}""" };

// Returns a function from request number to form, called anew per request because LoadRun disposes
// each content after sending. The device id alone varies, padded to six digits, so the same prefix
// and number name the same device again.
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
    // Counts the surplus: ids 7, 8, 8, 9 give 4 - 3 = 1. Missing ids are zeros and so count here
    // too when there are several: 0, 0, 5 gives one duplicate and two lost.
    var duplicated = freshIds.Length - freshIds.Distinct().Count();
    // Pairs by position, which works because LoadRun sorts its answers by request number and both
    // runs send the same number of requests.
    var changed = freshIds.Zip(returningIds).Count(pair => pair.First != pair.Second);
    var lost = freshIds.Count(id => id == 0);
    if (failures == 0 && duplicated == 0 && changed == 0 && lost == 0)
        return true;
    Console.WriteLine($"  {what}: {failures} failed answers, {lost} without an id, {duplicated} duplicated ids, {changed} devices whose id changed");
    return false;
}

// Keeps one entry per answer, in request order. An answer without the member, or one that is not
// JSON, becomes 0 instead of being dropped, so positions stay aligned and Check counts it as lost.
static long[] PlayerIds(LoadFigures figures) => figures.Bodies.Select(body =>
{
    try
    {
        using var document = JsonDocument.Parse(body);
        return document.RootElement.TryGetProperty(GmAnswerMembers.PlayerId, out var id) ? id.GetInt64() : 0;
    }
    catch (JsonException)
    {
        return 0;
    }
}).ToArray();

// The median round by rate, with the medians of its latencies.
static MedianFigures Median(List<LoadFigures> runs)
{
    static double Middle(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        // The true middle for an odd count. An empty list would fail here, but Record creates a
        // list only to add to it at once.
        return sorted[sorted.Length / 2];
    }
    // Rate, p50 and p99 are each sorted on their own, so the three values may come from three
    // different rounds.
    return new MedianFigures(Middle(runs.Select(run => run.RequestsPerSecond)), Middle(runs.Select(run => run.Percentile(0.5))),
        Middle(runs.Select(run => run.Percentile(0.99))));
}

// Opens a connection of its own and runs the statement outside any explicit transaction, which
// CREATE DATABASE and DROP DATABASE require.
static async Task ExecuteAsync(string connectionString, string sql)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand(sql, connection);
    await command.ExecuteNonQueryAsync();
}

/// <summary>
/// Medians over the rounds under one label: answers per second and two latencies in milliseconds.
/// The ratios for the targets are taken from these values before rounding.
/// </summary>
internal sealed record MedianFigures(double Rate, double P50, double P99)
{
    public string Line(string what) => string.Create(CultureInfo.InvariantCulture,
        $"  {what,-48} {Rate,8:0} requests/s   p50 {P50,6:0.0} ms   p99 {P99,6:0.0} ms");
}
