using ConvoyRush.Engine.Json;

namespace ConvoyRush.Studio.Stats;

/// <summary>An <see cref="ObservableDict{TKey,TValue}"/> kept as its JSON text; every change of the dictionary marks the stat dirty.</summary>
public class DictStat<TKey, TValue> : StringStat where TKey : notnull
{
    private ObservableDict<TKey, TValue> _dict;

    public DictStat(string current) : base(current)
    {
        _dict = Parse(Current);
        Current = JsonUtility.ToJson(_dict);
        _dict.Changed += OnDictChanged;
    }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)_dict;
    }

    /// <summary>Takes JSON text only: when it differs, the held dictionary is refilled with its entries.</summary>
    public override bool Set<T>(T value)
    {
        if (value is not string text)
            throw new InvalidCastException("Cannot cast value of type " + (value?.GetType() ?? typeof(T)).Name + " to type " + typeof(ObservableDict<TKey, TValue>).Name);
        if (string.Equals(text, Current, StringComparison.Ordinal))
            return false;
        var parsed = Parse(text);
        Current = text;
        _dict.Clear();
        foreach (var entry in parsed)
            _dict.Add(entry);
        return true;
    }

    public override Type GetStatType() => typeof(ObservableDict<TKey, TValue>);

    public override void ValidateType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.Name.Contains("ObservableDict", StringComparison.Ordinal))
            throw new InvalidCastException("Stat of type " + GetStatType().Name + " can NOT be used as " + type.Name);
    }

    /// <summary>Takes stored text; text that does not parse fails and leaves the stat as it was.</summary>
    public override void Reconstruct(string value)
    {
        var parsed = Parse(value ?? "");
        Current = value ?? "";
        _dict.Changed -= OnDictChanged;
        _dict = new ObservableDict<TKey, TValue>(parsed);
        _dict.Changed += OnDictChanged;
    }

    private static ObservableDict<TKey, TValue> Parse(string text) =>
        string.IsNullOrEmpty(text) ? [] : JsonUtility.FromJson<ObservableDict<TKey, TValue>>(text);

    private void OnDictChanged()
    {
        IsDirty = true;
        Current = JsonUtility.ToJson(_dict);
    }
}
