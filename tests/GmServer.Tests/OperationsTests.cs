/*
 * Asks running servers for their health, readiness and metrics over HTTP. xunit creates the class
 * anew for each test, so InitializeAsync gives each one its own server, with metrics on and a
 * short database timeout. The metrics test reads the exposition text before and after its requests
 * and looks up single series in it with Value. The readiness test builds its own chain instead,
 * from server through a relay to PostgreSQL, and silences the relay to imitate a database that
 * stopped answering.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using ConvoyRush.Gm.Protocol;
using Microsoft.Data.Sqlite;

namespace ConvoyRush.GmServer.Tests;

/// <summary>What an operator asks of a running server: is it up, is its database there, what has it done.</summary>
public sealed class OperationsTests : IAsyncLifetime
{
    private const string Token = "ops-token-51c2";

    /// <summary>
    /// Shared by the tests and without default credentials, so a request carries a token only where
    /// a test sets one.
    /// </summary>
    private static readonly HttpClient Http = new();
    private TestServer _server = null!;

    /// <summary>
    /// The options are built afresh and take over only the data folder and the games. The
    /// one-second database timeout keeps the locked-database test short.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartSqliteAsync(options => new()
    {
        DataDirectory = options.DataDirectory,
        Games = options.Games,
        AdminToken = Token,
        EnableMetrics = true,
        DatabaseTimeout = TimeSpan.FromSeconds(1),
    });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Health_and_readiness_answer_without_a_token()
    {
        using var live = await Http.GetAsync(_server.BaseUrl + "/healthz");
        using var ready = await Http.GetAsync(_server.BaseUrl + "/readyz");

        Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
    }

    [Fact]
    public async Task Metrics_count_requests_by_endpoint_and_code_the_write_batches_and_database_errors()
    {
        // Baseline for the series that are compared by difference; one that does not exist yet
        // reads as 0.
        var before = await MetricsAsync(Token);
        await _server.RegisterAsync("device-1");
        var player = await _server.RegisterAsync("device-2");
        // Swaps only the secret key's value and passes the other fields on, so the refusal can
        // come from nothing but the key.
        var wrongKey = TestServer.InitializeForm("device-3").Select(field => field.Key == GmFields.SecretKey ? new(field.Key, "nope") : field);
        (await _server.PostAsync(GmEndpoints.Initialize.Path, wrongKey)).AssertRefused(HttpStatusCode.Unauthorized, ServerReturnCode.WrongSecretKey);
        await using (var blocker = new SqliteConnection($"Data Source={_server.DatabasePath}"))
        {
            // Another writer holds the file for longer than the server waits for it.
            await blocker.OpenAsync();
            // The exclusive lock lasts until the blocker is disposed at the end of this block, so
            // the request below meets it for its whole wait.
            await using var begin = blocker.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE";
            await begin.ExecuteNonQueryAsync();
            var busy = await _server.PostAsync(GmEndpoints.UpdatePlayerProgress.Path, TestServer.Form(
                (GmFields.PlayerId, player.ToString(CultureInfo.InvariantCulture)), (GmFields.Progress, """[{"stepName":"L001","stepCount":1,"stepDuration":3,"status":1}]""")));
            Assert.Equal((int)ServerReturnCode.TryAgainLater, busy.Code);
        }

        var after = await MetricsAsync(Token);

        const string registered = """gmserver_request_duration_seconds_count{code="0",endpoint="/initialize"}""";
        // Only the two good registrations count here; the one with the wrong key lands in the
        // series of code 3.
        Assert.Equal(2, Value(after, registered) - Value(before, registered));
        // This series and the next are read without a baseline, so they rely on a server where no
        // other request has produced these codes.
        Assert.Equal(1, Value(after, """gmserver_request_duration_seconds_count{code="3",endpoint="/initialize"}"""));
        Assert.Equal(1, Value(after, """gmserver_request_duration_seconds_count{code="-1",endpoint="/updatePlayerProgress"}"""));
        // The sum of batch sizes does not depend on how the writes were grouped: one batch of two
        // and two batches of one both add 2.
        Assert.True(Value(after, "gmserver_write_batch_size_sum") - Value(before, "gmserver_write_batch_size_sum") >= 2);
        // The update that met the lock adds the one error. The wrong key is a refusal and must not
        // count as a database error.
        Assert.Equal(1, Value(after, "gmserver_database_errors") - Value(before, "gmserver_database_errors"));
    }

    [Fact]
    public async Task Metrics_take_the_admin_token_and_stay_off_unless_asked_for()
    {
        // Has the same token as the main server but does not enable metrics, so the 404 below,
        // given to the right token, means "switched off" and not "refused".
        await using var embedded = await TestServer.StartSqliteAsync(options => new()
        {
            DataDirectory = options.DataDirectory,
            Games = options.Games,
            AdminToken = Token,
        });
        using var request = new HttpRequestMessage(HttpMethod.Get, embedded.BaseUrl + "/metrics");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);

        using var wrong = await GetMetricsAsync("not-the-token");
        using var none = await Http.GetAsync(_server.BaseUrl + "/metrics");
        using var off = await Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        // A refusal must not carry any series in its body either.
        Assert.DoesNotContain("gmserver_", await wrong.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, off.StatusCode);
    }

    [PostgresFact]
    public async Task Readiness_fails_within_its_time_while_the_database_does_not_answer()
    {
        // Disposal runs in reverse order: the server goes first, then the relay it talks through,
        // and the database last.
        await using var database = await PostgresDatabase.CreateAsync();
        var target = new Npgsql.NpgsqlConnectionStringBuilder(database.ConnectionString);
        await using var relay = new LoopbackForwarder(target.Host!, target.Port);
        // Only host and port change; credentials and database name stay those of the real
        // connection string.
        var viaRelay = new Npgsql.NpgsqlConnectionStringBuilder(database.ConnectionString) { Host = "127.0.0.1", Port = relay.Port }.ToString();
        await using var server = await TestServer.StartPostgresAsync(viaRelay);
        var ready = server.BaseUrl + "/readyz";

        // Shows that the path through the relay works at all; without it the 503 below would prove
        // nothing.
        using (var up = await Http.GetAsync(ready))
            Assert.Equal(HttpStatusCode.OK, up.StatusCode);
        relay.Hang();
        var started = TimeProvider.System.GetTimestamp();
        using (var silent = await Http.GetAsync(ready))
        {
            // The server itself must give up and answer 503. The bound of ten seconds is far below
            // the client's default timeout of 100 seconds, so a readiness check that merely hangs
            // fails here.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, silent.StatusCode);
            Assert.True(TimeProvider.System.GetElapsedTime(started) < TimeSpan.FromSeconds(10), "readiness waited far beyond its time");
        }
        // Liveness must not depend on the database, which is still silent at this point.
        using (var live = await Http.GetAsync(server.BaseUrl + "/healthz"))
            Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        relay.Resume();
        // The same server has to become ready again by itself, without a restart.
        using (var back = await Http.GetAsync(ready))
            Assert.Equal(HttpStatusCode.OK, back.StatusCode);
    }

    /// <summary>The value of one series of the exposition text; 0 when it is not there yet.</summary>
    private static double Value(string metrics, string series)
    {
        // Multiline ties the pattern to one whole line, and the escape keeps the braces and quotes
        // of the labels literal. The space after the name stops a longer name with the same
        // beginning from matching: "gmserver_database_errors 3" gives 3.
        var match = Regex.Match(metrics, "^" + Regex.Escape(series) + " (\\S+)$", RegexOptions.Multiline);
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    private async Task<string> MetricsAsync(string token)
    {
        using var response = await GetMetricsAsync(token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// The caller owns the response and disposes it. The await is needed because the request is
    /// disposed on return and must not go while it is still being sent.
    /// </summary>
    private async Task<HttpResponseMessage> GetMetricsAsync(string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.BaseUrl + "/metrics");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Http.SendAsync(request);
    }
}
