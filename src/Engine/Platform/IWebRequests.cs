namespace ConvoyRush.Engine.Platform;

/// <summary>
/// The transport of form-encoded POST requests; its completions run on the main thread inside the
/// frame loop. Time-outs are the services' (see <see cref="PlatformServices.PostForm"/>), measured on the world's clock,
/// so a transport only stops a transfer when the request's <see cref="WebRequest.Aborted"/> fires.
/// </summary>
public interface IWebRequests
{
    /// <summary>Starts a POST of <paramref name="fields"/> (UTF-8, in the order given) and returns at once.</summary>
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, WebRequestOptions options, MainThreadQueue completions);
}

/// <summary>Per-request switches.</summary>
public sealed record WebRequestOptions
{
    /// <summary>What <see cref="MaxResponseBytes"/> is unless a request says otherwise.</summary>
    public const int DefaultMaxResponseBytes = 4 * 1024 * 1024;

    /// <summary>Seconds on the world's real-time clock before the request ends as timed out; null means no time-out.</summary>
    public TimeSpan? Timeout { get; init; }
    public bool ExpectContinue { get; init; }

    /// <summary>True sends the body in chunks, false with its length; null leaves it to the platform.</summary>
    public bool? ChunkedTransfer { get; init; }

    /// <summary>
    /// Whether a redirect is followed (never from https to http). Off, as it is unless a request asks,
    /// the redirect is the answer: a request that carries a secret goes nowhere but to the address it
    /// was given.
    /// </summary>
    public bool FollowRedirects { get; init; }

    /// <summary>False completes the request on the answer's status line and leaves its body unread.</summary>
    public bool ReadAnswer { get; init; } = true;

    /// <summary>A longer answer body is not read: the request fails with an error that says so.</summary>
    public int MaxResponseBytes { get; init; } = DefaultMaxResponseBytes;
}
