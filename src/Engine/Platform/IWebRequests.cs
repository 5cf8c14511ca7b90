namespace ConvoyRush.Engine.Platform;

/// <summary>Form-encoded POST requests whose completion runs on the main thread inside the frame loop.</summary>
public interface IWebRequests
{
    /// <summary>Starts a POST of <paramref name="fields"/> (UTF-8, in the order given) and returns at once.</summary>
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, WebRequestOptions options, MainThreadQueue completions);
}

/// <summary>Per-request switches.</summary>
public sealed record WebRequestOptions
{
    /// <summary>Null means no time-out.</summary>
    public TimeSpan? Timeout { get; init; }
    public bool ExpectContinue { get; init; }
    public bool ChunkedTransfer { get; init; }
}
