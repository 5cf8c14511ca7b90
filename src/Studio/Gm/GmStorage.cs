using ConvoyRush.Engine.Json;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Studio.Gm;

/// <summary>The reporters' stored JSON texts: read back, and moved aside when they cannot be used.</summary>
internal static class GmStorage
{
    /// <summary>
    /// The object stored as JSON under <paramref name="key"/>, or null when nothing is stored. A text
    /// that does not read as a <typeparamref name="T"/> (or that <paramref name="isUsable"/> refuses) is
    /// moved aside: one warning in the engine's log whatever the logger's switch, the stored file kept
    /// as it is under a ".corrupt-" name, and the entry deleted, so it is neither read nor sent again.
    /// </summary>
    public static T? Read<T>(string key, Func<T, bool> isUsable) where T : class
    {
        var preferences = ZolRuntime.World.Preferences;
        if (!preferences.HasKey(key))
            return null;
        var text = preferences.GetString(key, "");
        string problem;
        try
        {
            var value = JsonUtility.FromJson<T>(text);
            if (isUsable(value))
                return value;
            problem = "holds records that are incomplete";
        }
        catch (JsonParseException exception)
        {
            problem = "is NOT readable JSON (" + exception.Message + ")";
        }
        catch (ArgumentException exception)
        {
            // A repeated key in the stored dictionary's "m_keys".
            problem = "is NOT a usable record list (" + exception.Message + ")";
        }
        MoveAside(key, problem);
        return null;
    }

    /// <summary>Writes <paramref name="value"/> as JSON under <paramref name="key"/>.</summary>
    public static void Write(string key, object value) => ZolRuntime.World.Preferences.SetString(key, JsonUtility.ToJson(value));

    /// <summary>Deletes <paramref name="key"/> when it is stored.</summary>
    public static void Delete(string key)
    {
        var preferences = ZolRuntime.World.Preferences;
        if (preferences.HasKey(key))
            preferences.DeleteKey(key);
    }

    /// <summary>Writes the pending changes to disk now, so what was just stored survives a crash.</summary>
    public static void Flush() => ZolRuntime.World.Preferences.Save();

    private static void MoveAside(string key, string problem)
    {
        var message = "Stored reports with Key " + key + " " + problem + "; they are moved aside and reporting goes on without them.";
        var preferences = ZolRuntime.World.Preferences;
        ZolRuntime.World.Log.Warning(message);
        preferences.KeepStoredCopy(message);
        preferences.DeleteKey(key);
    }
}
