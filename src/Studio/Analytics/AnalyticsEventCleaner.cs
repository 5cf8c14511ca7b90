using System.Globalization;
using System.Text;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Studio.Analytics;

/// <summary>
/// What makes a report sendable: a name that is not missing, empty or blank; names, keys and values
/// (a value that is not text by its text) no longer than the tools take; not more parameters than they take. An event without a name
/// is dropped; anything else too long is cut and an empty key is dropped, always with one warning per
/// report and never by changing the caller's dictionary. A report that needs no change costs nothing.
/// </summary>
internal static class AnalyticsEventCleaner
{
    // With these, a design event id (the name and four parameters) stays well inside what the GM
    // server's collector stores (DesignEventRecord.MaxIdLength).
    public const int MaxNameLength = 64;
    public const int MaxKeyLength = 64;
    public const int MaxTextValueLength = 256;
    public const int MaxParameters = 50;

    /// <summary>Cleans the report in place (a fixed dictionary is a copy); false when it is dropped.</summary>
    public static bool Clean(ref string eventName, ref Dictionary<string, object?>? parameters)
    {
        if (string.IsNullOrWhiteSpace(eventName))
        {
            ZolRuntime.Log?.Warning("An analytics event without a NAME was dropped" + (eventName is null ? "." : $" (its name was \"{eventName}\")."));
            return false;
        }
        if (eventName.Length <= MaxNameLength && (parameters is null || !NeedsCleaning(parameters)))
            return true;

        var fixes = new StringBuilder();
        var original = eventName;
        if (eventName.Length > MaxNameLength)
        {
            eventName = Cut(eventName, MaxNameLength);
            fixes.Append(CultureInfo.InvariantCulture, $" its name was cut to {MaxNameLength} characters;");
        }
        if (parameters is not null && NeedsCleaning(parameters))
            parameters = CleanedCopy(parameters, fixes);
        ZolRuntime.Log?.Warning($"The analytics event \"{Cut(original, MaxNameLength)}\" was changed before sending:{fixes.ToString().TrimEnd(';')}.");
        return true;
    }

    private static bool NeedsCleaning(Dictionary<string, object?> parameters)
    {
        if (parameters.Count > MaxParameters)
            return true;
        foreach (var (key, value) in parameters)
        {
            if (string.IsNullOrWhiteSpace(key) || key.Length > MaxKeyLength || TextTooLong(value))
                return true;
        }
        return false;
    }

    private static Dictionary<string, object?> CleanedCopy(Dictionary<string, object?> parameters, StringBuilder fixes)
    {
        var copy = new Dictionary<string, object?>(Math.Min(parameters.Count, MaxParameters), StringComparer.Ordinal);
        int empty = 0, longKeys = 0, longValues = 0, longOthers = 0, extra = 0;
        foreach (var (key, value) in parameters)
        {
            if (string.IsNullOrWhiteSpace(key))
            {
                empty++;
                continue;
            }
            if (copy.Count == MaxParameters)
            {
                extra++;
                continue;
            }
            var cleanKey = key;
            if (key.Length > MaxKeyLength)
            {
                cleanKey = Cut(key, MaxKeyLength);
                longKeys++;
            }
            var cleanValue = value;
            if (value is string { Length: > MaxTextValueLength } text)
            {
                cleanValue = Cut(text, MaxTextValueLength);
                longValues++;
            }
            else if (value is not string && TextTooLong(value))
            {
                // The id carries a value as its text: a long one goes as its cut text.
                cleanValue = Cut(TextOf(value), MaxTextValueLength);
                longOthers++;
            }
            // Two long keys may be cut to the same text: the first one keeps it.
            if (!copy.TryAdd(cleanKey, cleanValue))
                extra++;
        }
        if (empty > 0)
            fixes.Append(CultureInfo.InvariantCulture, $" {empty} parameter(s) with an empty key dropped;");
        if (longKeys > 0)
            fixes.Append(CultureInfo.InvariantCulture, $" {longKeys} key(s) cut to {MaxKeyLength} characters;");
        if (longValues > 0)
            fixes.Append(CultureInfo.InvariantCulture, $" {longValues} text value(s) cut to {MaxTextValueLength} characters;");
        if (longOthers > 0)
            fixes.Append(CultureInfo.InvariantCulture, $" {longOthers} other value(s) cut to {MaxTextValueLength} characters of their text;");
        if (extra > 0)
            fixes.Append(CultureInfo.InvariantCulture, $" {extra} parameter(s) past the first {MaxParameters} (or with a key already taken) dropped;");
        return copy;
    }

    /// <summary>Whether a value's text is longer than a value may be; numbers and flags never are.</summary>
    private static bool TextTooLong(object? value) => value switch
    {
        null or bool or char or byte or sbyte or short or ushort or int or uint or long or ulong or float or double or decimal => false,
        string text => text.Length > MaxTextValueLength,
        _ => TextOf(value).Length > MaxTextValueLength,
    };

    /// <summary>A value's text as a design event id carries it.</summary>
    private static string TextOf(object? value) => string.Create(CultureInfo.InvariantCulture, $"{value}");

    /// <summary>The first <paramref name="length"/> characters, one less when that would split a surrogate pair.</summary>
    internal static string Cut(string text, int length)
    {
        if (text.Length <= length)
            return text;
        return char.IsHighSurrogate(text[length - 1]) ? text[..(length - 1)] : text[..length];
    }
}
