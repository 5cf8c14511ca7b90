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
        using var timeout = options.Timeout is { } limit ? new CancellationTokenSource(limit) : new CancellationTokenSource();
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, request.Url)
            {
                Content = new ByteArrayContent(Encoding.UTF8.GetBytes(FormEncoding.Encode(fields))),
            };
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
            message.Headers.ExpectContinue = options.ExpectContinue;
            message.Headers.TransferEncodingChunked = options.ChunkedTransfer;
            var client = LazyInitializer.EnsureInitialized(ref _client, CreateClient);
            using var response = await client.SendAsync(message, timeout.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            status = 0;
            error = "Request timeout";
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

    public void Dispose() => _client?.Dispose();

    private static HttpClient CreateClient() => new(new SocketsHttpHandler { AllowAutoRedirect = true, UseCookies = false })
    {
        // Each request carries its own time-out.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
