namespace ConvoyRush.Engine.Platform;

public static class UrlSafety
{
    /// <summary>True for an absolute http or https address; nothing else is ever handed to an opener.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
