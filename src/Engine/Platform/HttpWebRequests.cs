using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace ConvoyRush.Engine.Platform;

/// <summary>
/// Web requests over <see cref="HttpClient"/> with the platform's standard certificate validation
/// (never switched off). The transfer runs off the main thread; the completion is posted back to it.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    // Made on the first request: building the HTTP stack costs start-up time a game may never need.
    private HttpClient? _client;
    private HttpClient? _clientWithoutRedirects;

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, WebRequestOptions options, MainThreadQueue completions)
    {
        var request = new WebRequest(url);
        _ = SendAsync(request, fields, options, completions);
        return request;
    }

    private async Task SendAsync(WebRequest request, IReadOnlyList<KeyValuePair<string, string>> fields, WebRequestOptions options, MainThreadQueue completions)
    {
        int status = 0;
        string? error = null;
        var body = "";
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, request.Url)
            {
                Content = new ByteArrayContent(Encoding.UTF8.GetBytes(FormEncoding.Encode(fields))),
            };
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
            message.Headers.ExpectContinue = options.ExpectContinue;
            message.Headers.TransferEncodingChunked = options.ChunkedTransfer;
            var client = options.FollowRedirects
                ? LazyInitializer.EnsureInitialized(ref _client, () => CreateClient(followRedirects: true))
                : LazyInitializer.EnsureInitialized(ref _clientWithoutRedirects, () => CreateClient(followRedirects: false));
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, request.Aborted).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (options.ReadAnswer)
                (body, error) = await ReadBodyAsync(response.Content, options.MaxResponseBytes, request.Aborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The world ended the request (its time-out passed); it has its answer already.
            return;
        }
        catch (HttpRequestException exception)
        {
            status = exception.StatusCode is HttpStatusCode code ? (int)code : 0;
            error = exception.InnerException?.Message ?? exception.Message;
        }
        catch (Exception exception)
        {
            // Whatever went wrong (a bad address, a broken stream), the request still completes.
            status = 0;
            error = exception.Message;
        }
        completions.Post(() => request.Complete(status, error, body));
    }

    /// <summary>The body as UTF-8 text (what JSON answers are), or an error when it is longer than <paramref name="limit"/> bytes (then nothing of it is kept).</summary>
    private static async Task<(string Body, string? Error)> ReadBodyAsync(HttpContent content, int limit, CancellationToken cancellation)
    {
        var tooLong = $"The answer is longer than {limit} bytes and was not read.";
        if (content.Headers.ContentLength > limit)
            return ("", tooLong);
        var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > limit)
                    return ("", tooLong);
                buffer.Write(chunk, 0, read);
            }
            return (Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), null);
        }
    }

    public void Dispose()
    {
        _client?.Dispose();
        _clientWithoutRedirects?.Dispose();
    }

    private static HttpClient CreateClient(bool followRedirects) => new(new SocketsHttpHandler { AllowAutoRedirect = followRedirects, UseCookies = false })
    {
        // Each request carries its own time-out.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
