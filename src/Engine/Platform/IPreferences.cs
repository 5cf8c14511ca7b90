namespace ConvoyRush.Engine.Platform;

/// <summary>The kinds of value the preferences store keeps.</summary>
public enum PreferenceType
{
    Int,
    Float,
    String,
}

/// <summary>
/// The persistent key-value store. A getter returns the default when the key is missing or holds
/// another type. Changes reach the disk within a second, and on <see cref="Save"/>, pause and quit.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);

    /// <summary>The type stored under <paramref name="key"/>, or null when it is missing.</summary>
    PreferenceType? TypeOf(string key);

    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to disk now.</summary>
    void Save();

    /// <summary>
    /// Keeps what is stored now, as it is, before a stored value that could not be used (an entry of
    /// the wrong type, text that does not parse) is replaced: a store on disk keeps a copy of its file
    /// under a ".corrupt-" name, as for a damaged file. <paramref name="problem"/> says what was wrong.
    /// </summary>
    void KeepStoredCopy(string problem);
}
