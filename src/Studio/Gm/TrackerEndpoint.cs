using System.Net;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// Checks a tracker endpoint before the client uses it: HTTPS (with the platform's standard certificate
/// validation), or plain HTTP to a loopback address only (127.0.0.0/8, ::1), as an embedded server is.
/// </summary>
public static class TrackerEndpoint
{
    /// <summary>The endpoint without a trailing slash, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static string? Check(string? url, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            error = $"The tracker endpoint '{url}' is not an absolute address such as https://gm.example.com.";
            return null;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = "The tracker endpoint must be a plain base address, without user name, query or fragment.";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            if (!IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) || !IPAddress.IsLoopback(address))
            {
                error = $"The tracker endpoint '{uri.GetLeftPart(UriPartial.Authority)}' uses plain http: only https is accepted, or http to a loopback address (127.0.0.1, ::1).";
                return null;
            }
        }
        else if (uri.Scheme != Uri.UriSchemeHttps)
        {
            error = $"The tracker endpoint must be an https address, not {uri.Scheme}.";
            return null;
        }
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }
}
