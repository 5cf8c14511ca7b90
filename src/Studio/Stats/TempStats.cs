/*
 * Keeps a dictionary of stats in the state that ZolRuntime holds and hands reads and writes to
 * StatAccess. Initialize must run first, since the other stat calls throw without a dictionary.
 */
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Stats;

/// <summary>Stats that live only while the program runs: the same access as <see cref="PlayerStats"/>, nothing loaded or saved.</summary>
public static class TempStats
{
    public static ZolLog Log => S.Log;

    private static Dictionary<string, BaseStat> Stats => S.Stats ?? throw new InvalidOperationException("TempStats is NOT initialized! Call TempStats.Initialize first.");

    public static void Initialize(Dictionary<string, BaseStat> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        // The caller's dictionary is kept, not copied, so entries it adds later show up here; a
        // second call replaces the whole set.
        S.Stats = stats;
    }

    /// <summary>
    /// Before Initialize this throws instead of returning false.
    /// </summary>
    public static bool HasStat(string key) => Stats.ContainsKey(key);

    public static T Get<T>(string key) => StatAccess.Get<T>(Stats, key);

    public static void Set<T>(string key, T value) => StatAccess.Set(Stats, key, value, Log);

    public static T GetMin<T>(string key) => StatAccess.GetMin<T>(Stats, key);

    public static T GetMax<T>(string key) => StatAccess.GetMax<T>(Stats, key);

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly ZolLog Log = new("TempStats", DebugLevels.Info);
        public Dictionary<string, BaseStat>? Stats;
    }
}
