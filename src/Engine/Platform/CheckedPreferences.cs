using System.Globalization;

namespace ConvoyRush.Engine.Platform;

/// <summary>
/// Reading a stored value of one type where the entry may hold another (left by an older build or
/// edited by hand): such an entry gets one warning, the stored file is kept as it is under a
/// ".corrupt-" name, and the entry is saved again in its own type with the default, as every stored value is.
/// </summary>
public static class CheckedPreferences
{
    public static int ReadInt(this IPreferences preferences, string key, int defaultValue, ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (IsOfType(preferences, key, PreferenceType.Int, defaultValue.ToString(CultureInfo.InvariantCulture), log))
            return preferences.GetInt(key, defaultValue);
        preferences.SetInt(key, defaultValue);
        return defaultValue;
    }

    public static string ReadString(this IPreferences preferences, string key, string defaultValue, ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (IsOfType(preferences, key, PreferenceType.String, "\"" + defaultValue + "\"", log))
            return preferences.GetString(key, defaultValue);
        preferences.SetString(key, defaultValue);
        return defaultValue;
    }

    private static bool IsOfType(IPreferences preferences, string key, PreferenceType expected, string defaultText, ILogSink log)
    {
        if (preferences.TypeOf(key) is not { } stored || stored == expected)
            return true;
        var message = $"Stored value with Key {key} is NOT a {expected} but a {stored}, it is read as {defaultText} and saved again as {expected}";
        log.Warning(message);
        preferences.KeepStoredCopy(message);
        return false;
    }
}
