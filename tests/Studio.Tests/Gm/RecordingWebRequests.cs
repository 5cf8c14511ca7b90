using ConvoyRush.Engine.Platform;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>The real transport, with every request it started kept, so a test can wait for the one in flight.</summary>
public sealed class RecordingWebRequests : IWebRequests
{
    private readonly HttpWebRequests _transport = new();

    public List<(WebRequest Request, WebRequestOptions Options)> Sent { get; } = [];

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, WebRequestOptions options, MainThreadQueue completions)
    {
        var request = _transport.PostForm(url, fields, options, completions);
        Sent.Add((request, options));
        return request;
    }
}
