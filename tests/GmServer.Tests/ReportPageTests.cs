/*
 * Checks who may read the report page, how wrong tokens are limited, and which figures the page
 * and the console report show for known input. Each test gets a new server from InitializeAsync,
 * so neither stored rows nor counted failures carry over from one to the next. StoreFiguresAsync
 * posts a fixed set of reports through the server's own endpoints, and the expected table rows
 * follow from it. The PostgreSQL test and ReportPageBrowserTests use the same set, so a change
 * there reaches their expectations too.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;
using ConvoyRush.GmServer.Report;

namespace ConvoyRush.GmServer.Tests;

/// <summary>The studio's report page and its console twin, on the figures of stored reports.</summary>
public sealed class ReportPageTests : IAsyncLifetime
{
    /// <summary>
    /// ReportPageBrowserTests puts this into a URL as a password, so it must hold only characters
    /// that need no escaping there.
    /// </summary>
    public const string Token = "report-token-7d21";
    /// <summary>
    /// Pasted unescaped into JSON that itself sits in a JSON string, so a quote or backslash here
    /// would break the stored report.
    /// </summary>
    public const string HostileText = "<script>alert(1)</script>";

    private static readonly HttpClient Http = new();
    private TestServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await TestServer.StartSqliteAsync(options => new()
        {
            DataDirectory = options.DataDirectory,
            Games = options.Games,
            AdminToken = Token,
        });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// In order: no header, a wrong token, the right token with one character too many, a wrong
    /// password, credentials that do not decode, and the right token without a scheme. The third
    /// would pass if only the beginning were compared, the last if the scheme were ignored.
    /// </summary>
    public static TheoryData<string?> RefusedAuthorizations => new()
    {
        null,
        "Bearer wrong-token",
        "Bearer " + Token + "x",
        "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("admin:nope")),
        "Basic not-base64!",
        Token,
    };

    [Theory]
    [MemberData(nameof(RefusedAuthorizations))]
    public async Task Without_the_token_the_page_answers_401_and_asks_for_it(string? authorization)
    {
        using var response = await GetAsync(authorization);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // The Basic challenge is what makes a browser ask its user for credentials.
        Assert.Contains("Basic", response.Headers.WwwAuthenticate.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(Token, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Wrong_tokens_are_limited_per_address_and_never_hold_up_another_address()
    {
        // Connects from a second loopback address, which the server sees as a different client.
        using var other = FromAddress(IPAddress.Parse("127.0.0.2"));
        // Uses up the allowance exactly: each of these failures still gets a plain 401, and only
        // the next request is limited.
        for (var i = 0; i < AdminGate.FailuresAllowed; i++)
        {
            using var wrong = await GetAsync("Bearer guess-" + i);
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        }

        using var limited = await GetAsync("Bearer guess-again");
        // Once an address is limited, the right token is turned away too, so a guesser cannot tell
        // from the answer that a guess was right.
        using var rightButLimited = await GetAsync("Bearer " + Token);
        // A wrong token from the other address gets 401 and not 429, which shows that it has a
        // count of its own.
        using var elsewhereWrong = await GetAsync("Bearer guess", other);
        using var elsewhereRight = await GetAsync("Bearer " + Token, other);

        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.NotNull(limited.Headers.RetryAfter);
        Assert.Equal(HttpStatusCode.TooManyRequests, rightButLimited.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, elsewhereWrong.StatusCode);
        Assert.Equal(HttpStatusCode.OK, elsewhereRight.StatusCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_the_trusted_proxy_wrong_tokens_count_for_the_forwarded_client(bool trusted)
    {
        // The trusted proxy is a start-up option, so each case needs its own server. The test
        // connects over loopback and so plays the proxy itself.
        await using var server = await TestServer.StartSqliteAsync(options => new()
        {
            DataDirectory = options.DataDirectory,
            Games = options.Games,
            AdminToken = Token,
            TrustedProxy = trusted ? IPAddress.Loopback : null,
        });
        // Hides the class's method of the same name: this one asks the local server and names a
        // forwarded client.
        async Task<HttpStatusCode> GetAsync(string token, string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/report");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await Http.SendAsync(request);
            return response.StatusCode;
        }

        for (var i = 0; i < AdminGate.FailuresAllowed; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, await GetAsync("guess-" + i, "203.0.113.5"));
        // This client has used up the allowance in both cases, so it is limited either way. Only
        // the other client, with the right token, tells the two cases apart.
        var sameClient = await GetAsync("guess", "203.0.113.5");
        var otherClient = await GetAsync(Token, "203.0.113.6");

        Assert.Equal(HttpStatusCode.TooManyRequests, sameClient);
        // Without a trusted proxy the header is anyone's to write, so the connection's address counts.
        Assert.Equal(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, otherClient);
    }

    /// <summary>A client whose connections come from <paramref name="local"/>, another loopback address.</summary>
    private static HttpClient FromAddress(IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellationToken) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                // Binding before connecting sets the source address; port 0 leaves the port to the
                // system.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                // From here the stream owns the socket and closes it. Until then a failure has to
                // dispose the socket, as the catch below does.
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    [Fact]
    public async Task A_server_without_a_token_keeps_the_page_shut()
    {
        // Started with the default test options, so the token sent below, though right for the
        // other servers here, must not open the page.
        await using var server = await TestServer.StartSqliteAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/report");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var response = await Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task An_empty_database_shows_no_data_yet_on_the_page_and_the_console()
    {
        // Sends the token as the password of Basic credentials, the way a browser would; most
        // other tests use Bearer.
        var page = await PageAsync("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("studio:" + Token)));

        Assert.Contains("no data yet", page, StringComparison.Ordinal);
        // The trim drops the line end, so the console must print this text and nothing else.
        Assert.Equal("no data yet", (await ConsoleReportAsync()).Trim());
    }

    [Fact]
    public async Task The_page_shows_each_figure_and_every_stored_text_as_text()
    {
        await StoreFiguresAsync(_server);

        var page = await PageAsync("Bearer " + Token);

        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        // The encoded form must be there as well: the absence of a script tag alone would also
        // hold if the text had been dropped.
        Assert.Contains(WebUtility.HtmlEncode(HostileText), page, StringComparison.Ordinal);
        Assert.Contains("<svg", page, StringComparison.Ordinal);
        // Level L001 has two records: 2 runs won in 50 seconds and 1 lost in 10. That makes 3 runs
        // finished, 2 won, and 60 / 3 = 20.0 seconds on average.
        Assert.Contains("<td>L001</td><td>3</td><td>2</td><td>20.0</td>", page, StringComparison.Ordinal);
        // The one run on L002 was lost, so it counts as finished but not as won.
        Assert.Contains("<td>L002</td><td>1</td><td>0</td><td>45.0</td>", page, StringComparison.Ordinal);
        Assert.Contains("<td>NetA</td><td>Rewarded</td><td>3</td><td>0.75</td>", page, StringComparison.Ordinal);
        // The second player's plain session report gives only a count of banners and no network,
        // so its 4 banners appear under "legacy".
        Assert.Contains("<td>legacy</td><td>Banner</td><td>4</td>", page, StringComparison.Ordinal);
        // Quality setting 7 with one report, then its initial and final frame rates.
        Assert.Contains("<td>7</td><td>1</td><td>40.0</td><td>58.0</td>", page, StringComparison.Ordinal);
        Assert.Contains("2 installations", page, StringComparison.Ordinal);
        Assert.Contains("<td>40</td><td>2</td></tr>", page, StringComparison.Ordinal); // 30 + 10 seconds in two reports
        // The first player's batch came twice and is counted once.
        Assert.Contains("<td>FirstOpen</td><td>2</td><td>2</td>", page, StringComparison.Ordinal);
        // The event's name contains markup, which must come out encoded like any other stored
        // text.
        Assert.Contains("<td>&lt;i&gt;Level&lt;/i&gt;:stage_3</td><td>1</td><td>1</td>", page, StringComparison.Ordinal);

        var console = await ConsoleReportAsync();
        Assert.Contains("Game 42: 2 installations", console, StringComparison.Ordinal);
        // The patterns allow any run of spaces, so column widths may change without breaking the
        // test.
        Assert.Matches(@"L001\s+3\s+2\s+20\.0", console);
        Assert.Matches(@"FirstOpen\s+2\s+2", console);
        // The console is not HTML, so the stored text is expected there unencoded.
        Assert.Contains(HostileText, console, StringComparison.Ordinal);
    }

    /// <summary>
    /// Stores 502 steps, two more than the report shows, in an order that is neither sorted by
    /// level nor by arrival in the result.
    /// </summary>
    [Fact]
    public async Task The_funnel_runs_by_level_number_and_shows_only_its_first_rows()
    {
        var player = Id(await _server.RegisterAsync("device-levels"));
        // Levels 1 to 500 arrive from the top down, then 1000 and the first launch's step.
        var records = Enumerable.Range(1, 500).Reverse().Select(level => "L" + level.ToString("D3", System.Globalization.CultureInfo.InvariantCulture))
            .Append("L1000").Append("GameStart")
            .Select(step => $$"""{"stepName":"{{step}}","stepCount":1,"stepDuration":1,"status":1}""");
        (await _server.PostAsync(GmEndpoints.UpdatePlayerProgress.Path, TestServer.Form((GmFields.PlayerId, player),
            (GmFields.Progress, "[" + string.Join(",", records) + "]")))).AssertSuccess();

        var page = await PageAsync("Bearer " + Token);
        var console = await ConsoleReportAsync();

        // Picks the step names out of the table rows in page order, so the list shows both the
        // sorting and the cut.
        var steps = System.Text.RegularExpressions.Regex.Matches(page, "<tr><td>(GameStart|L\\d+)</td>").Select(match => match.Groups[1].Value).ToList();
        Assert.Equal(500, steps.Count);
        Assert.Equal(["GameStart", "L001", "L002", "L003"], steps.Take(4));
        // GameStart is at index 0, so level n is at index n and skipping 98 starts at L098.
        // Sorting by text would put L1000 between L100 and L101 and fail here.
        Assert.Equal(["L098", "L099", "L100", "L101"], steps.Skip(98).Take(4));
        // With GameStart first, 500 rows end at L499, so L500 and L1000 are the two left out.
        Assert.Equal("L499", steps[^1]);
        Assert.Contains("Showing the first 500 of 502 steps, by level.", page, StringComparison.Ordinal);
        Assert.Contains("Showing the first 500 of 502 steps, by level.", console, StringComparison.Ordinal);
        Assert.DoesNotContain("L1000", console, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Session_time_adds_each_stored_duration_up_to_a_day()
    {
        // Each duration counts for at most 86,400 seconds. The two of 2,147,483,647 are cut to
        // that, one is exactly at the limit, and the last stays 20: 3 × 86,400 + 20 = 259,220. The
        // limit holds for both kinds of session report.
        var player = Id(await _server.RegisterAsync("device-long"));
        (await _server.PostAsync(GmEndpoints.UpdateSessionData.Path, TestServer.Form((GmFields.PlayerId, player), (GmFields.SessionData,
            """{"impressionDataList":[{"k":"1_1","d":2147483647,"i":"{}"},{"k":"1_2","d":86400,"i":"{}"},{"k":"1_3","d":20,"i":"{}"}]}""")))).AssertSuccess();
        (await _server.PostAsync(GmEndpoints.UpdateSession.Path, TestServer.Form((GmFields.PlayerId, player), (GmFields.Duration, "2147483647"),
            (GmFields.RewardedWatched, "0"), (GmFields.InterstitialWatched, "0"), (GmFields.BannerWatched, "0")))).AssertSuccess();

        var page = await PageAsync("Bearer " + Token);

        // Three days and 20 seconds, from four reports.
        Assert.Contains("<td>259,220</td><td>4</td></tr>", page, StringComparison.Ordinal);
    }

    [PostgresFact]
    public async Task The_figures_read_the_same_on_PostgreSQL()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // The server is disposed at the end of this statement, so the report below is read from
        // the database with no server running.
        await using (var server = await TestServer.StartPostgresAsync(database.ConnectionString))
            await StoreFiguresAsync(server);

        // The options name only the database: the console report needs neither games nor a token.
        var console = await GmServerHost.ReportTextAsync(new GmServerOptions { PostgresConnectionString = database.ConnectionString }, CancellationToken.None);

        Assert.Contains("Game 42: 2 installations", console, StringComparison.Ordinal);
        Assert.Matches(@"L001\s+3\s+2\s+20\.0", console);
        // The day is left open, since the test does not set it; 40 seconds from 2 reports is what
        // matters.
        Assert.Matches(@"\d{4}-\d\d-\d\d\s+40\s+2", console);
        Assert.Matches(@"7\s+1\s+40\.0\s+58\.0", console);
        Assert.Matches(@"NetA\s+Rewarded\s+3\s+0\.75", console);
    }

    /// <summary>Two players, progress on two levels, sessions of both kinds, ads (one network named with markup), a performance report and design events.</summary>
    internal static async Task StoreFiguresAsync(TestServer server)
    {
        // Each answer is checked at once, so a refused report fails here and not later as a
        // puzzling figure.
        var first = await server.RegisterAsync("device-a");
        var second = await server.RegisterAsync("device-b");
        (await server.PostAsync(GmEndpoints.UpdatePlayerProgress.Path, TestServer.Form((GmFields.PlayerId, Id(first)), (GmFields.Progress,
            """[{"stepName":"L001","stepCount":2,"stepDuration":50,"status":1},{"stepName":"L001","stepCount":1,"stepDuration":10,"status":0},{"stepName":"L002","stepCount":1,"stepDuration":45,"status":0}]""")))).AssertSuccess();
        (await server.PostAsync(GmEndpoints.UpdateSessionData.Path, TestServer.Form((GmFields.PlayerId, Id(first)), (GmFields.SessionData,
            """{"impressionDataList":[{"k":"1_1","d":30,"i":"{\"impressionDataList\":[{\"n\":\"NetA\",\"f\":\"Rewarded\",\"c\":3,\"r\":0.75},{\"n\":\"HOSTILE\",\"f\":\"Banner\",\"c\":1,\"r\":0}]}"}]}""".Replace("HOSTILE", HostileText, StringComparison.Ordinal))))).AssertSuccess();
        (await server.PostAsync(GmEndpoints.UpdateSession.Path, TestServer.Form((GmFields.PlayerId, Id(second)), (GmFields.Duration, "10"),
            (GmFields.RewardedWatched, "0"), (GmFields.InterstitialWatched, "0"), (GmFields.BannerWatched, "4")))).AssertSuccess();
        // The same batch is sent twice and must count once. The second player's event also has key
        // 1 and still counts, so a repeat must be recognised per player and not by its key alone.
        const string firstEvents = """[{"key":1,"id":"FirstOpen","time":1700000000000},{"key":2,"id":"<i>Level</i>:stage_3","time":1700000000001}]""";
        for (var send = 0; send < 2; send++)
            (await server.PostAsync(GmEndpoints.DesignEvents.Path, TestServer.Form((GmFields.PlayerId, Id(first)), (GmFields.DesignEvents, firstEvents)))).AssertSuccess();
        (await server.PostAsync(GmEndpoints.DesignEvents.Path, TestServer.Form((GmFields.PlayerId, Id(second)), (GmFields.DesignEvents,
            """[{"key":1,"id":"FirstOpen","time":1700000000000}]""")))).AssertSuccess();
        (await server.PostAsync(GmEndpoints.Performance.Path, TestServer.Form((GmFields.DeviceModel, "Desktop PC"), (GmFields.DeviceOs, "Linux"),
            (GmFields.QualitySetting, "7"), (GmFields.InitialFps, "40"), (GmFields.FinalFps, "58")))).AssertSuccess();
    }

    private static string Id(long playerId) => playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the test server's data folder directly while that server is still running, so the page
    /// and the console can be compared on the same rows.
    /// </summary>
    private async Task<string> ConsoleReportAsync() =>
        await GmServerHost.ReportTextAsync(new GmServerOptions { DataDirectory = _server.DataFolder }, CancellationToken.None);

    private async Task<string> PageAsync(string authorization)
    {
        using var response = await GetAsync(authorization);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Null leaves the header out altogether. Without another client given, the shared one is used.
    /// The caller disposes the response.
    /// </summary>
    private async Task<HttpResponseMessage> GetAsync(string? authorization, HttpClient? client = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.BaseUrl + "/report");
        // Sends the value just as given, without the client parsing it first, so malformed
        // credentials reach the server.
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        return await (client ?? Http).SendAsync(request);
    }
}
