using ConvoyRush.Engine.Json;

namespace ConvoyRush.Studio.Stats;

/// <summary>
/// An <see cref="ObservableList{T}"/> kept as its JSON text, always in the object form with a "_list"
/// array (a bare JSON array is accepted and wrapped). Every change of the list marks the stat dirty.
/// </summary>
public class ListStat<T> : StringStat
{
    private ObservableList<T> _list;

    public ListStat(string current) : base(current)
    {
        _list = Parse(Current);
        Current = JsonUtility.ToJson(_list);
        _list.Changed += OnListChanged;
    }

    public override TValue Get<TValue>()
    {
        ValidateType(typeof(TValue));
        return (TValue)(object)_list;
    }

    /// <summary>Takes JSON text only: when it differs, the held list is refilled with its items.</summary>
    public override bool Set<TValue>(TValue value)
    {
        if (value is not string text)
            throw new InvalidCastException("Cannot cast value of type " + (value?.GetType() ?? typeof(TValue)).Name + " to type " + typeof(ObservableList<T>).Name);
        if (string.Equals(text, Current, StringComparison.Ordinal))
            return false;
        var parsed = Parse(text);
        Current = text;
        _list.Clear();
        foreach (var item in parsed)
            _list.Add(item);
        return true;
    }

    public override Type GetStatType() => typeof(ObservableList<T>);

    public override void ValidateType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.Name.Contains("ObservableList", StringComparison.Ordinal))
            throw new InvalidCastException("Stat of type " + GetStatType().Name + " can NOT be used as " + type.Name);
    }

    /// <summary>Takes stored text; text that does not parse fails and leaves the stat as it was.</summary>
    public override void Reconstruct(string value)
    {
        var parsed = Parse(value ?? "");
        Current = value ?? "";
        _list.Changed -= OnListChanged;
        _list = new ObservableList<T>(parsed);
        _list.Changed += OnListChanged;
    }

    private static ObservableList<T> Parse(string text)
    {
        if (string.IsNullOrEmpty(text))
            return [];
        if (!text.Contains("_list", StringComparison.Ordinal))
            text = "{\"_list\" : " + text + "}";
        return JsonUtility.FromJson<ObservableList<T>>(text);
    }

    private void OnListChanged()
    {
        IsDirty = true;
        Current = JsonUtility.ToJson(_list);
    }
}
