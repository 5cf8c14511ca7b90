using System.Globalization;
using ConvoyRush.Engine.Platform;

namespace ConvoyRush.Studio.Stats;

/// <summary>
/// How each value type of a stat lives in the preferences store, which natively holds only 32-bit
/// integers, floats and strings. A flag is an integer entry, 1 for true and 0 for false. A 64-bit
/// integer (and a date's tick count) is a string entry with its invariant decimal digits: one entry
/// under the stat's own key, so the store's HasKey sees it, and exact over the whole 64-bit range,
/// which a float or a pair of entries would not give as simply.
/// An entry of another type than the one a stat needs (left by an older build or edited by hand)
/// reads as the missing-entry default and is reported as unreadable.
/// </summary>
internal static class StatStorage
{
    public static PreferenceType EntryTypeOf(Type valueType)
    {
        if (valueType == typeof(int) || valueType == typeof(bool))
            return PreferenceType.Int;
        if (valueType == typeof(float))
            return PreferenceType.Float;
        if (valueType == typeof(string) || valueType == typeof(long))
            return PreferenceType.String;
        throw new InvalidCastException("No preferences entry can hold a value of type " + valueType.Name);
    }

    public static void SetBool(IPreferences preferences, string key, bool value) => preferences.SetInt(key, value ? 1 : 0);

    public static void SetLong(IPreferences preferences, string key, long value) =>
        preferences.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored value, or the missing-entry default (false when <paramref name="readable"/> is false for an entry of the wrong type).</summary>
    public static T Read<T>(IPreferences preferences, string key, out bool readable)
    {
        var expected = EntryTypeOf(typeof(T));
        var stored = preferences.TypeOf(key);
        readable = stored is null || stored == expected;
        object value;
        if (typeof(T) == typeof(int))
            value = readable ? preferences.GetInt(key) : 0;
        else if (typeof(T) == typeof(float))
            value = readable ? preferences.GetFloat(key) : 0f;
        else if (typeof(T) == typeof(string))
            value = readable ? preferences.GetString(key) : "";
        else if (typeof(T) == typeof(bool))
            value = readable && preferences.GetInt(key) != 0;
        else
        {
            long number = 0;
            if (readable && stored is not null)
                readable = long.TryParse(preferences.GetString(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
            value = readable ? number : 0L;
        }
        return (T)value;
    }
}
