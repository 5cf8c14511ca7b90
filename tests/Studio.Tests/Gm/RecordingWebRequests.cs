using ConvoyRush.Engine.Platform;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>
/// The real transport, with every request it started kept, so a test can wait for the one in flight.
/// <see cref="LoseAnswer"/> makes a request reach the server while its answer never reaches the client.
/// </summary>
public sealed class RecordingWebRequests : IWebRequests
{
    public const string LostAnswerError = "The answer was lost on the way";

    private readonly HttpWebRequests _transport = new();

    public List<(WebRequest Request, WebRequestOptions Options)> Sent { get; } = [];

    /// <summary>Asked with each address: true sends the request but ends it, once the server has answered, without the answer.</summary>
    public Func<string, bool>? LoseAnswer { get; set; }

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, WebRequestOptions options, MainThreadQueue completions)
    {
        var request = _transport.PostForm(url, fields, options, completions);
        if (LoseAnswer?.Invoke(url) == true)
        {
            var lost = new WebRequest(url);
            request.Completed += _ => lost.Complete(0, LostAnswerError, "");
            request = lost;
        }
        Sent.Add((request, options));
        return request;
    }
}
