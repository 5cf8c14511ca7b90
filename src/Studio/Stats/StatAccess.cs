/*
 * Finds a stat by key in the dictionary the caller passes and reads it, sets it or returns its
 * bounds, holding no state of its own. An unknown key throws KeyNotFoundException from the
 * dictionary's indexer.
 */
using System.Globalization;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Stats;

/// <summary>The reads and writes by key that the persistent and the temporary store share.</summary>
internal static class StatAccess
{
    public static T Get<T>(Dictionary<string, BaseStat> stats, string key) => stats[key].Get<T>();

    /// <summary>Sets the stat; a refused NaN or infinity is reported on <paramref name="log"/>.</summary>
    public static void Set<T>(Dictionary<string, BaseStat> stats, string key, T value, ZolLog log)
    {
        // False from Set is not enough for a warning, since a stat also returns it when the value
        // is unchanged; only a float that is NaN or infinite is reported.
        if (!stats[key].Set(value) && value is float number && !float.IsFinite(number))
            log.Warning("Value " + number.ToString(CultureInfo.InvariantCulture) + " with Key " + key + " is NOT a finite number, the stat is NOT changed");
    }

    /// <summary>
    /// T picks the stat class to cast to, so asking for int on a float stat throws
    /// InvalidCastException. A type without bounds, such as bool, throws before the key is looked
    /// up.
    /// </summary>
    public static T GetMin<T>(Dictionary<string, BaseStat> stats, string key)
    {
        if (typeof(T) == typeof(int))
            return (T)(object)((IntStat)stats[key]).Min;
        if (typeof(T) == typeof(float))
            return (T)(object)((FloatStat)stats[key]).Min;
        if (typeof(T) == typeof(long))
            return (T)(object)((LongStat)stats[key]).Min;
        throw new CustomStatException(typeof(T));
    }

    public static T GetMax<T>(Dictionary<string, BaseStat> stats, string key)
    {
        if (typeof(T) == typeof(int))
            return (T)(object)((IntStat)stats[key]).Max;
        if (typeof(T) == typeof(float))
            return (T)(object)((FloatStat)stats[key]).Max;
        if (typeof(T) == typeof(long))
            return (T)(object)((LongStat)stats[key]).Max;
        throw new CustomStatException(typeof(T));
    }
}
