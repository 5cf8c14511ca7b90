using ConvoyRush.Engine.Platform;

namespace ConvoyRush.Bench;

/// <summary>The real transport, counting the requests it starts and the answers it hands back, so a frame that sent or took a report can be told apart.</summary>
internal sealed class CountingWebRequests(IWebRequests transport) : IWebRequests
{
    /// <summary>Requests started plus requests completed, and whatever else the caller counts as report work.</summary>
    public int Events { get; set; }

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, WebRequestOptions options, MainThreadQueue completions)
    {
        Events++;
        var request = transport.PostForm(url, fields, options, completions);
        request.Completed += _ => Events++;
        return request;
    }
}
