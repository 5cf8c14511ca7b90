/*
 * Wraps a Dictionary so that an owner such as DictStat hears of edits. The mutating members change
 * _dict first and raise Changed afterwards, so a handler sees the new content. The entries
 * constructor and the deserialization callback write straight to _dict and raise nothing. The two
 * serialization callbacks carry the entries between _dict and the parallel arrays, where position
 * alone ties a key to its value.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using ConvoyRush.Engine.Json;

namespace ConvoyRush.Studio.Stats;

/// <summary>
/// A dictionary that raises <see cref="Changed"/> on every change. Serialized as two parallel arrays
/// "_keys" and "_values", filled just before writing and read back after reading.
/// </summary>
public class ObservableDict<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, ISerializationCallbacks
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _dict = [];

    [Serialized]
    private TKey[]? _keys;

    [Serialized]
    private TValue[]? _values;

    public ObservableDict() { }

    public ObservableDict(IEnumerable<KeyValuePair<TKey, TValue>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        // A repeated key makes Add throw, so construction fails rather than keeping one of the two
        // values.
        foreach (var (key, value) in entries)
            _dict.Add(key, value);
    }

    public event Action? Changed;

    public TValue this[TKey key]
    {
        get => _dict[key];
        set
        {
            // Adds or overwrites, and raises Changed even when the same value is written again.
            _dict[key] = value;
            Changed?.Invoke();
        }
    }

    public ICollection<TKey> Keys => _dict.Keys;
    public ICollection<TValue> Values => _dict.Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => _dict.Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => _dict.Values;
    public int Count => _dict.Count;
    public bool IsReadOnly => false;

    public void Add(TKey key, TValue value)
    {
        // Throws on a key already present, before the event is raised.
        _dict.Add(key, value);
        Changed?.Invoke();
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool Remove(TKey key)
    {
        if (!_dict.Remove(key))
            return false;
        Changed?.Invoke();
        return true;
    }

    public bool Remove(KeyValuePair<TKey, TValue> item)
    {
        // Key and value must both match: with a=1 held, removing a=2 returns false and raises
        // nothing.
        if (!((ICollection<KeyValuePair<TKey, TValue>>)_dict).Remove(item))
            return false;
        Changed?.Invoke();
        return true;
    }

    public void Clear()
    {
        _dict.Clear();
        Changed?.Invoke();
    }

    public bool ContainsKey(TKey key) => _dict.ContainsKey(key);
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Contains(item);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dict.TryGetValue(key, out value);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).CopyTo(array, arrayIndex);
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dict.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _dict.GetEnumerator();

    void ISerializationCallbacks.OnBeforeSerialize()
    {
        // Keys and Values enumerate in the same order, so index i in both arrays belongs to one
        // entry.
        _keys = [.. _dict.Keys];
        _values = [.. _dict.Values];
    }

    void ISerializationCallbacks.OnAfterDeserialize()
    {
        // Missing or unequal arrays cannot be paired, so the dictionary keeps what it held.
        if (_keys is null || _values is null || _keys.Length != _values.Length)
            return;
        _dict.Clear();
        for (var i = 0; i < _keys.Length; i++)
            _dict.Add(_keys[i], _values[i]);
        _keys = null;
        _values = null;
    }
}
