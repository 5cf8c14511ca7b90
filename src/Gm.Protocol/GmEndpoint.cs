namespace ConvoyRush.Gm.Protocol;

/// <summary>
/// One endpoint of the backend: its path after the tracker endpoint, the fields that follow the
/// envelope in the order the client sends them, and how the client posts it: time-out, framing and
/// what it makes of the answer. Every post has the expect-continue handshake off and follows no redirect.
/// </summary>
/// <param name="Path">The path, starting with a slash, e.g. "/initialize".</param>
/// <param name="Fields">The fields after the envelope, in order, optional ones included.</param>
/// <param name="OptionalFields">The fields of <paramref name="Fields"/> that may be left out.</param>
public sealed record GmEndpoint(string Path, IReadOnlyList<string> Fields, IReadOnlyList<string> OptionalFields)
{
    /// <summary>How long the client waits for the answer of a first attempt; null: no time-out.</summary>
    public TimeSpan? Timeout { get; init; }

    /// <summary>The time-out once an attempt has failed, where it differs from <see cref="Timeout"/>.</summary>
    public TimeSpan? TimeoutAfterFailure { get; init; }

    /// <summary>True: the body goes with its length, never in chunks; false: the platform's default framing.</summary>
    public bool ChunkedTransferOff { get; init; }

    /// <summary>The success test the client applies to the answer.</summary>
    public GmAnswerHandling Answer { get; init; }

    /// <summary>The time-out of an attempt; <paramref name="afterFailure"/> when an earlier one has failed.</summary>
    public TimeSpan? TimeoutFor(bool afterFailure) => afterFailure ? TimeoutAfterFailure ?? Timeout : Timeout;

    /// <summary>The fields a request must carry after the envelope.</summary>
    public IEnumerable<string> RequiredFields => Fields.Where(name => !OptionalFields.Contains(name, StringComparer.Ordinal));

    /// <summary>The endpoint's address under <paramref name="trackerUrl"/> (a base URL without trailing slash).</summary>
    public string UrlUnder(string trackerUrl) => trackerUrl + Path;
}
