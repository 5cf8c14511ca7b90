using System.Security.Cryptography;
using System.Text;

namespace ConvoyRush.GmServer.Report;

/// <summary>
/// The check of the report page's admin token: an "Authorization" header of "Bearer TOKEN", or of
/// Basic credentials whose password is the token (what a browser's login prompt sends; the user name
/// is not looked at). Compared in constant time; without a configured token nothing matches.
/// </summary>
internal static class AdminToken
{
    public static bool Matches(string? configured, string? authorization)
    {
        if (string.IsNullOrEmpty(configured) || string.IsNullOrEmpty(authorization))
            return false;
        var given = Given(authorization);
        // Hashing both first gives equal lengths, so the comparison's time says nothing about the token.
        return given is not null
            && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(configured)));
    }

    private static string? Given(string authorization)
    {
        const string bearer = "Bearer ", basic = "Basic ";
        if (authorization.StartsWith(bearer, StringComparison.OrdinalIgnoreCase))
            return authorization[bearer.Length..].Trim();
        if (!authorization.StartsWith(basic, StringComparison.OrdinalIgnoreCase))
            return null;
        try
        {
            var credentials = Encoding.UTF8.GetString(Convert.FromBase64String(authorization[basic.Length..].Trim()));
            var colon = credentials.IndexOf(':', StringComparison.Ordinal);
            return colon < 0 ? null : credentials[(colon + 1)..];
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
