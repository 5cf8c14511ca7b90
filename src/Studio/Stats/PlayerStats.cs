using System.Collections;
using System.Globalization;
using ConvoyRush.Engine.Json;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Stats;

/// <summary>
/// The player's persistent stats by key. <see cref="Initialize"/> loads every declared stat from the
/// preferences (or writes its declared value on the first run); from then on a change only marks a
/// stat dirty, and dirty stats are written every 15 seconds of real time, on pause and on quit.
/// </summary>
public static class PlayerStats
{
    public const float SaveInterval = 15f;

    public static ZolLog Log => S.Log;

    public static bool IsInitialized => S.Stats is not null;

    private static Dictionary<string, BaseStat> Stats => S.Stats ?? throw new InvalidOperationException("PlayerStats is NOT initialized! Call PlayerStats.Initialize first.");

    private static IPreferences Preferences => ZolRuntime.World.Preferences;

    /// <summary>
    /// Takes the declared stats (the dictionary itself: loaded stats replace its entries, so subscribe to
    /// a stat's Changed only afterwards), loads or seeds each, and starts the save routine.
    /// </summary>
    public static void Initialize(Dictionary<string, BaseStat> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        S.Stats = stats;
        var preferences = Preferences;
        foreach (var key in stats.Keys.ToArray())
        {
            if (!preferences.HasKey(key))
                SaveToPreferences(key, stats[key].GetStatType());
            else
                PopulateFromPreferences(key);
        }
        CoroutineController.StartCoroutine(SavePlayerStatsCoroutine(SaveInterval));
    }

    public static bool HasStat(string key) => Stats.ContainsKey(key);

    public static T Get<T>(string key) => StatAccess.Get<T>(Stats, key);

    /// <summary>Changes the stat (clamped to its bounds); it is written at the next save pass.</summary>
    public static void Set<T>(string key, T value) => StatAccess.Set(Stats, key, value, Log);

    public static T GetMin<T>(string key) => StatAccess.GetMin<T>(Stats, key);

    public static T GetMax<T>(string key) => StatAccess.GetMax<T>(Stats, key);

    /// <summary>Writes every dirty stat to the preferences now and marks it clean.</summary>
    public static void SaveDirtyStats()
    {
        foreach (var (key, stat) in Stats)
        {
            if (!stat.IsDirty)
                continue;
            SaveToPreferences(key, stat.GetStatType());
            stat.IsDirty = false;
            Log.Debug(string.Format(CultureInfo.InvariantCulture, " {0} stat saved as {1}", key, stat.GetStatType()), "SaveTimerCoroutine");
        }
    }

    private static IEnumerator SavePlayerStatsCoroutine(float waitTime)
    {
        var wait = new WaitRealSeconds(waitTime);
        while (true)
        {
            SaveDirtyStats();
            yield return wait;
        }
    }

    private static void SaveToPreferences(string key, Type type)
    {
        var preferences = Preferences;
        if (type == typeof(int))
        {
            var value = Get<int>(key);
            preferences.SetInt(key, value);
            LogSaved(value, key);
        }
        else if (type == typeof(float))
        {
            var value = Get<float>(key);
            preferences.SetFloat(key, value);
            LogSaved(value, key);
        }
        else if (type == typeof(string))
        {
            var value = Get<string>(key);
            preferences.SetString(key, value);
            LogSaved(value, key);
        }
        else if (IsJsonBacked(type))
        {
            if (Stats[key] is StringStat json)
                preferences.SetString(key, json.Current);
        }
        else if (type == typeof(bool))
        {
            var value = Get<bool>(key);
            StatStorage.SetBool(preferences, key, value);
            LogSaved(value, key);
        }
        else if (type == typeof(long))
        {
            var value = Get<long>(key);
            StatStorage.SetLong(preferences, key, value);
            LogSaved(value, key);
        }
        else if (Stats[key].GetStatType() == typeof(DateTime))
        {
            SaveDate(preferences, key);
        }
        else
        {
            throw new InvalidCastException("Wrong Type " + type.Name + " in default player data dictionary, it can NOT be saved");
        }
    }

    private static void SaveDate(IPreferences preferences, string key)
    {
        try
        {
            var date = Get<DateTime>(key);
            StatStorage.SetLong(preferences, key, date.Ticks);
            LogSaved(date.ToString("G", CultureInfo.InvariantCulture), key);
        }
        catch (Exception exception) when (exception is ArgumentException or FormatException)
        {
            LogCultureWarning(key);
        }
    }

    private static void PopulateFromPreferences(string key)
    {
        var stats = Stats;
        var declared = stats[key];
        var type = declared.GetStatType();
        Log.Debug("Populating " + key);
        bool readable;
        if (type == typeof(int))
        {
            var value = LoadValueFromPreferences<int>(key, out readable);
            var old = (IntStat)declared;
            stats[key] = new IntStat(old.Min, old.Max, value);
            LogLoaded(value, key);
        }
        else if (type == typeof(float))
        {
            var value = LoadValueFromPreferences<float>(key, out readable);
            if (!float.IsFinite(value))
            {
                // Corrupt data that no set could move the stat off; the entry stays until the stat changes.
                Dropped(key, "is NOT a finite number (" + value.ToString(CultureInfo.InvariantCulture) + "), the declared value is kept");
                return;
            }
            var old = (FloatStat)declared;
            stats[key] = new FloatStat(old.Min, old.Max, value);
            LogLoaded(value, key);
        }
        else if (type == typeof(string))
        {
            var value = LoadValueFromPreferences<string>(key, out readable);
            stats[key] = new StringStat(value);
            LogLoaded(value, key);
        }
        else if (IsJsonBacked(type))
        {
            var text = LoadValueFromPreferences<string>(key, out readable);
            try
            {
                ((StringStat)declared).Reconstruct(text);
                LogLoaded(text, key);
            }
            catch (JsonParseException exception)
            {
                // Text that does not parse keeps the declared content; the stored text stays until the stat changes.
                Dropped(key, "is NOT readable, the declared value is kept: " + exception.Message);
                return;
            }
        }
        else if (type == typeof(bool))
        {
            var value = LoadValueFromPreferences<bool>(key, out readable);
            stats[key] = new BoolStat(value);
            LogLoaded(value, key);
        }
        else if (type == typeof(long))
        {
            var value = LoadValueFromPreferences<long>(key, out readable);
            var old = (LongStat)declared;
            stats[key] = new LongStat(old.Min, old.Max, value);
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with key {1} Loaded", value, key), "PopulateFromPreferences");
        }
        else if (type == typeof(DateTime))
        {
            var ticks = LoadValueFromPreferences<long>(key, out readable);
            try
            {
                var date = new DateTime(ticks);
                stats[key] = new DateStat(ticks);
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with key {1} Loaded", date.ToString("G", CultureInfo.InvariantCulture), key), "PopulateFromPreferences");
            }
            catch (Exception exception) when (exception is ArgumentException or FormatException)
            {
                LogCultureWarning(key);
                Dropped(key, "is NOT a date (" + ticks.ToString(CultureInfo.InvariantCulture) + " ticks), the declared value is kept");
                return;
            }
        }
        else
        {
            throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "Wrong Type {0} in default player data dictionary ", type.Name));
        }
        // A stat read as the default over an entry of the wrong type is written back in its own type at the next save.
        if (!readable)
            stats[key].IsDirty = true;
    }

    /// <summary>The stored value by the stat's value type; an absent or unreadable entry reads as 0, 0, "", false or 0.</summary>
    private static T LoadValueFromPreferences<T>(string key, out bool readable)
    {
        if (typeof(T) != typeof(int) && typeof(T) != typeof(float) && typeof(T) != typeof(string) && typeof(T) != typeof(bool) && typeof(T) != typeof(long))
            throw new InvalidCastException("Can NOT load a value of type " + typeof(T).Name + " from the preferences");
        var value = StatStorage.Read<T>(Preferences, key, out readable);
        if (!readable)
            Dropped(key, "is NOT a " + typeof(T).Name + ", it is read as " + value + " and saved again as " + typeof(T).Name);
        return value;
    }

    /// <summary>
    /// A stored value that is not used and will be replaced: one warning in the engine's log, whatever
    /// the logger's switch, and the stored file kept as it is, so what the player had can be recovered.
    /// </summary>
    private static void Dropped(string key, string problem)
    {
        var message = "Stored value with Key " + key + " " + problem;
        ZolRuntime.World.Log.Warning(message);
        Preferences.KeepStoredCopy(message);
    }

    private static bool IsJsonBacked(Type type) =>
        type.Name.Contains("ObservableList", StringComparison.Ordinal)
        || type.Name.Contains("ObservableDict", StringComparison.Ordinal)
        || type == typeof(IObservableModel);

    private static void LogSaved<T>(T value, string key) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Saved", value, key), "SaveToPreferences");

    private static void LogLoaded<T>(T value, string key) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Loaded", value, key), "PopulateFromPreferences");

    private static void LogCultureWarning(string key) =>
        Log.Warning(key + " can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name);

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly ZolLog Log = new("PlayerStats", DebugLevels.Info);
        public Dictionary<string, BaseStat>? Stats;
    }
}
