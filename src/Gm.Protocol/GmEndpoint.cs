namespace ConvoyRush.Gm.Protocol;

/// <summary>
/// One endpoint of the backend: its path after the tracker endpoint and the fields that follow the
/// envelope, in the order the client sends them.
/// </summary>
/// <param name="Path">The path, starting with a slash, e.g. "/initialize".</param>
/// <param name="Fields">The fields after the envelope, in order, optional ones included.</param>
/// <param name="OptionalFields">The fields of <paramref name="Fields"/> that may be left out.</param>
public sealed record GmEndpoint(string Path, IReadOnlyList<string> Fields, IReadOnlyList<string> OptionalFields)
{
    /// <summary>The fields a request must carry after the envelope.</summary>
    public IEnumerable<string> RequiredFields => Fields.Where(name => !OptionalFields.Contains(name, StringComparer.Ordinal));

    /// <summary>The endpoint's address under <paramref name="trackerUrl"/> (a base URL without trailing slash).</summary>
    public string UrlUnder(string trackerUrl) => trackerUrl + Path;
}
