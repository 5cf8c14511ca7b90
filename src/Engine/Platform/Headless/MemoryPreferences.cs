using System.Globalization;

namespace ConvoyRush.Engine.Platform.Headless;

/// <summary>Preferences kept in memory only: the headless default, and the table the file store keeps too.</summary>
public class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    /// <summary>Bumped on every change; lets a store know it has unsaved work.</summary>
    protected long ChangeCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public PreferenceType? TypeOf(string key) => _values.TryGetValue(key, out var value) ? value.Type : null;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) && value.Type == PreferenceType.Int ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var value) && value.Type == PreferenceType.Float ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var value) && value.Type == PreferenceType.String ? value.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceType.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceType.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new PreferenceValue(PreferenceType.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            ChangeCount++;
    }

    public void DeleteAll()
    {
        _values.Clear();
        ChangeCount++;
    }

    public virtual void Save() { }

    /// <summary>Nothing is stored outside memory, so there is nothing to keep.</summary>
    public virtual void KeepStoredCopy(string problem) { }

    /// <summary>A copy of every entry, in no particular order.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Snapshot() => new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal);

    /// <summary>Replaces every entry without counting it as a change (used when loading from disk).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        _values.Clear();
        foreach (var (key, value) in entries)
            _values[key] = value;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        ChangeCount++;
    }
}

/// <summary>One stored preference value.</summary>
public readonly record struct PreferenceValue(PreferenceType Type, int Int, float Float, string? String)
{
    public override string ToString() => Type switch
    {
        PreferenceType.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceType.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}
