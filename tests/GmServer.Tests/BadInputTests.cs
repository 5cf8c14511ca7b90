/*
 * Sends a running GM server requests it must refuse and checks that each refusal carries the
 * expected HTTP status and protocol code. BadInputTests starts one SQLite server per test case,
 * with a small body limit, and mostly posts altered forms to the initialize endpoint. CharsetTests
 * and HangUpTests start their own servers with a CollectingLoggerProvider, because they also check
 * what was logged. Both finish by registering a device normally, which shows that the bad request
 * left the server working.
 */
using System.Net;
using System.Text;
using ConvoyRush.Gm.Protocol;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.GmServer.Tests;

/// <summary>What the server answers to requests it cannot take: a clear code and message, never a stack trace.</summary>
public sealed class BadInputTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// Builds a new options object that keeps the test server's data directory and games and lowers
    /// the body limit to 8192 bytes. The limit leaves room for the 5000 character value and the 200
    /// extra fields below, but not for the 20 KiB bodies.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartSqliteAsync(options => new()
    {
        DataDirectory = options.DataDirectory,
        Games = options.Games,
        MaxRequestBodyBytes = 8 * 1024,
    });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The rows also fix the order of checks. The wrong key row lacks endpoint fields too, yet is
    /// answered as a wrong key, so the key is judged before those fields. Broken percent escapes do
    /// not make the form malformed; the decoded text simply fails to match the key.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, ServerReturnCode> EnvelopeCases => new()
    {
        { "wrong secret key", "clientApiVersion=1.2&secretKey=not-the-key&gameId=42&deviceId=d", HttpStatusCode.Unauthorized, ServerReturnCode.WrongSecretKey },
        { "empty secret key", "clientApiVersion=1.2&secretKey=&gameId=42", HttpStatusCode.Unauthorized, ServerReturnCode.WrongSecretKey },
        { "unknown game", "clientApiVersion=1.2&secretKey=test-secret-8f2c61&gameId=999", HttpStatusCode.Unauthorized, ServerReturnCode.UnknownGame },
        { "game id not a number", "clientApiVersion=1.2&secretKey=test-secret-8f2c61&gameId=forty-two", HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest },
        { "no envelope at all", "deviceId=d", HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest },
        { "version not a number", "clientApiVersion=new&secretKey=test-secret-8f2c61&gameId=42", HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest },
        { "game id sent twice", "clientApiVersion=1.2&secretKey=test-secret-8f2c61&gameId=42&gameId=43", HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest },
        { "fields of the endpoint missing", "clientApiVersion=1.2&secretKey=test-secret-8f2c61&gameId=42&deviceId=d", HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest },
        { "a NUL character", "clientApiVersion=1.2&secretKey=test-secret-8f2c61&gameId=42&deviceId=a%00b", HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest },
        { "broken percent escapes", "clientApiVersion=1.2&secretKey=%zz%25%&gameId=42", HttpStatusCode.Unauthorized, ServerReturnCode.WrongSecretKey },
    };

    [Theory]
    [MemberData(nameof(EnvelopeCases))]
    public async Task Bad_envelopes_are_refused_with_their_code(string because, string body, HttpStatusCode status, ServerReturnCode code)
    {
        var answer = await _server.PostAsync(GmEndpoints.Initialize.Path,
            new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));

        // Checked ahead of AssertRefused so that a failure names the row and prints the server's
        // whole answer.
        Assert.True(answer.Status == status, $"{because}: HTTP {(int)answer.Status} {answer.Body}");
        answer.AssertRefused(status, code);
    }

    [Fact]
    public async Task A_missing_field_is_named_in_the_answer()
    {
        // Drops one required field from an otherwise valid form, so the refusal can only be about
        // that field.
        var form = TestServer.InitializeForm("device-1").Where(field => field.Key != GmFields.DeviceOs);

        var answer = await _server.PostAsync(GmEndpoints.Initialize.Path, form);

        answer.AssertRefused(HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest);
        Assert.Contains(GmFields.DeviceOs, answer.Json.GetProperty(GmAnswerMembers.Message).GetString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// NaN needs a refusal of its own because .NET's float parsing accepts it as a number. The long
    /// age has more digits than a 32-bit integer can hold, and the 5000 character model stays under
    /// the body limit, so it is refused as a field and not as an oversized body.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { GmFields.Platform, "iphone" },
        { GmFields.UserAge, "-3" },
        { GmFields.UserAge, "99999999999999" },
        { GmFields.ClientVersion, "1.2.3" },
        { GmFields.ClientVersion, "NaN" },
        { GmFields.DeviceId, "" },
        { GmFields.DeviceModel, new string('m', 5000) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public async Task Ill_formed_values_are_refused_naming_the_field(string field, string value)
    {
        // Replaces the value of the named field and passes the others through. A field name absent
        // from the form would leave it valid, and the test would then fail on an accepted request.
        var form = TestServer.InitializeForm("device-1")
            .Select(pair => pair.Key == field ? new KeyValuePair<string, string>(field, value) : pair);

        var answer = await _server.PostAsync(GmEndpoints.Initialize.Path, form);

        answer.AssertRefused(HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest);
        Assert.Contains(field, answer.Json.GetProperty(GmAnswerMembers.Message).GetString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The text/plain row carries a body that looks like a form, which shows that the content type
    /// is judged and not guessed from the text.
    /// </summary>
    [Theory]
    [InlineData("application/json", "{\"gameId\": 42}")]
    [InlineData("text/plain", "clientApiVersion=1.2&secretKey=test-secret-8f2c61&gameId=42")]
    [InlineData("multipart/form-data; boundary=xyz", "--xyz--")]
    public async Task A_body_that_is_not_a_url_encoded_form_is_refused(string contentType, string body)
    {
        var content = new StringContent(body, Encoding.UTF8);
        // Set through Parse because the StringContent constructor takes a bare media type and
        // rejects parameters such as a boundary.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);

        var answer = await _server.PostAsync(GmEndpoints.Initialize.Path, content);

        answer.AssertRefused(HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest);
    }

    [Fact]
    public async Task An_oversized_body_is_refused_before_it_is_read_whole()
    {
        var form = TestServer.InitializeForm("device-1");
        // The extra value alone is 20480 bytes against a limit of 8192, so the refusal does not
        // depend on the size of the other fields.
        form.Add(new(GmFields.AdvertiserId, new string('x', 20 * 1024)));

        var declared = await _server.PostAsync(GmEndpoints.Initialize.Path, form);
        // Sent in chunks, without a length up front, it is cut off all the same.
        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(
            "clientApiVersion=1.2&secretKey=test-secret-8f2c61&gameId=42&deviceId=" + new string('y', 20 * 1024))));
        // StreamContent sets no content type by itself; without this line the request could be
        // refused for its type instead of its size.
        chunked.Headers.ContentType = new("application/x-www-form-urlencoded");
        var streamed = await _server.PostAsync(GmEndpoints.Initialize.Path, chunked);

        declared.AssertRefused(HttpStatusCode.RequestEntityTooLarge, ServerReturnCode.BodyTooLarge);
        streamed.AssertRefused(HttpStatusCode.RequestEntityTooLarge, ServerReturnCode.BodyTooLarge);
    }

    [Fact]
    public async Task Too_many_fields_are_refused()
    {
        var form = TestServer.InitializeForm("device-1");
        // The 200 short pairs add only about 1300 bytes and their names are all different, so
        // neither the size limit nor a duplicate name explains the refusal.
        form.AddRange(Enumerable.Range(0, 200).Select(i => new KeyValuePair<string, string>($"f{i}", "1")));

        var answer = await _server.PostAsync(GmEndpoints.Initialize.Path, form);

        answer.AssertRefused(HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest);
    }

    [Fact]
    public async Task Another_method_than_post_answers_in_the_protocol_form()
    {
        using var http = new HttpClient();
        // Uses a plain HttpClient because the server helper's PostAsync only posts. The response
        // is wrapped in TestServer.Answer so that the same refusal check applies.
        using var response = await http.GetAsync(_server.BaseUrl + GmEndpoints.Initialize.Path);
        var answer = new TestServer.Answer(response.StatusCode, await response.Content.ReadAsStringAsync());

        answer.AssertRefused(HttpStatusCode.MethodNotAllowed, ServerReturnCode.MalformedRequest);
    }

    [Fact]
    public async Task An_unknown_path_answers_in_the_protocol_form()
    {
        // A path without an endpoint still gets an answer with a protocol code, so a client can
        // read it like any other refusal.
        var answer = await _server.PostAsync("/updatePlayerScore", TestServer.Form());

        answer.AssertRefused(HttpStatusCode.NotFound, ServerReturnCode.UnknownEndpoint);
    }
}

/// <summary>A charset the server cannot read is the client's mistake: refused as malformed, never a fault of the server's.</summary>
public sealed class CharsetTests
{
    /// <summary>
    /// The two names fail differently in .NET: utf-7 is known but disabled by default, while the
    /// other is not known at all. Both must end in the same refusal.
    /// </summary>
    [Theory]
    [InlineData("utf-7")]
    [InlineData("no-such-charset")]
    public async Task A_registration_in_an_unreadable_charset_is_malformed_and_logs_no_stack(string charset)
    {
        var log = new CollectingLoggerProvider();
        await using var server = await TestServer.StartSqliteAsync(options => new()
        {
            DataDirectory = options.DataDirectory,
            Games = options.Games,
            ConfigureLogging = logging => logging.AddProvider(log),
        });
        var body = await new FormUrlEncodedContent(TestServer.InitializeForm("device-1")).ReadAsStringAsync();
        // A URL-encoded form holds only ASCII characters, so the bytes are fine and the charset in
        // the header is the sole thing wrong.
        var content = new StringContent(body, Encoding.ASCII);
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=" + charset);

        var answer = await server.PostAsync(GmEndpoints.Initialize.Path, content);

        answer.AssertRefused(HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest);
        Assert.Contains(charset, answer.Json.GetProperty(GmAnswerMembers.Message).GetString(), StringComparison.Ordinal);
        // Stack trace lines in .NET begin with this indented "at". The collected lines include
        // exception text, so a logged exception that carried a trace would be caught here.
        Assert.DoesNotContain(log.Lines, line => line.Contains("   at ", StringComparison.Ordinal));
        // The same form without the charset registers.
        await server.RegisterAsync("device-1");
    }
}

/// <summary>A client that hangs up halfway through its body is no fault of the server's.</summary>
public sealed class HangUpTests
{
    [Fact]
    public async Task A_client_hanging_up_mid_body_leaves_no_error_and_the_server_serving()
    {
        var log = new CollectingLoggerProvider();
        await using var server = await TestServer.StartSqliteAsync(options => new()
        {
            DataDirectory = options.DataDirectory,
            Games = options.Games,
            ConfigureLogging = logging => logging.AddProvider(log),
        });
        var uri = new Uri(server.BaseUrl);

        // Uses a raw socket because HttpClient will not send a body shorter than its declared
        // length. The header promises 5000 bytes, 31 follow, and leaving the block closes the
        // connection.
        using (var client = new System.Net.Sockets.TcpClient())
        {
            await client.ConnectAsync(uri.Host, uri.Port);
            var stream = client.GetStream();
            var head = "POST /initialize HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 5000\r\n\r\nclientApiVersion=1.2&secretKey=";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.FlushAsync();
        }

        // The next installation registers as usual, and by then the broken request has ended.
        await server.RegisterAsync("device-after");
        // Stops the server before reading the log, so that entries written during shutdown are
        // checked as well.
        await server.StopAsync();
        // Each collected line begins with its log level, so the prefix test picks entries by
        // severity and not by words in the message.
        Assert.DoesNotContain(log.Lines, line => line.StartsWith("Error", StringComparison.Ordinal) || line.StartsWith("Critical", StringComparison.Ordinal));
    }
}
