/*
 * Escapes names and values so a '&' or '=' inside them cannot split a field.
 */
using System.Text;

namespace ConvoyRush.Engine.Platform;

public static class FormEncoding
{
    /// <summary>application/x-www-form-urlencoded text of the fields, in the order given, UTF-8 percent-encoded.</summary>
    public static string Encode(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            // Every field adds at least "=", so only the first skips this.
            if (text.Length > 0)
                text.Append('&');
            // A null value is sent empty; a space becomes %20, not '+'.
            text.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value ?? ""));
        }
        return text.ToString();
    }
}
