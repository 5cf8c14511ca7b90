using System.Collections;
using System.Diagnostics.CodeAnalysis;
using ConvoyRush.Engine.Json;

namespace ConvoyRush.Studio.Foundation.Utilities;

/// <summary>
/// A dictionary that can be written to and read from JSON: around serialization it keeps its entries as
/// two parallel arrays "m_keys" and "m_values" (values in a storage form that subclasses choose).
/// </summary>
public abstract class SerializableDictionaryBase<TKey, TValue, TValueStorage> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, ISerializationCallbacks
    where TKey : notnull
{
    [Serialized("m_keys")]
    private TKey[]? _keys;

    [Serialized("m_values")]
    private TValueStorage[]? _values;

    private readonly Dictionary<TKey, TValue> _dict = [];

    public TValue this[TKey key]
    {
        get => _dict[key];
        set => _dict[key] = value;
    }

    public ICollection<TKey> Keys => _dict.Keys;
    public ICollection<TValue> Values => _dict.Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => _dict.Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => _dict.Values;
    public int Count => _dict.Count;
    public bool IsReadOnly => false;

    public void Add(TKey key, TValue value) => _dict.Add(key, value);
    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Add(item);
    public bool ContainsKey(TKey key) => _dict.ContainsKey(key);
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Contains(item);
    public bool Remove(TKey key) => _dict.Remove(key);
    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Remove(item);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dict.TryGetValue(key, out value);
    public void Clear() => _dict.Clear();
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).CopyTo(array, arrayIndex);
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dict.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _dict.GetEnumerator();

    protected abstract void SetValue(TValueStorage[] storage, int i, TValue value);

    protected abstract TValue GetValue(TValueStorage[] storage, int i);

    public void OnBeforeSerialize()
    {
        _keys = new TKey[_dict.Count];
        _values = new TValueStorage[_dict.Count];
        var i = 0;
        foreach (var (key, value) in _dict)
        {
            _keys[i] = key;
            SetValue(_values, i, value);
            i++;
        }
    }

    /// <summary>
    /// Rebuilds the entries from the arrays when both are there with one length; otherwise the arrays are
    /// left as they are and the entries keep their content. A repeated key fails.
    /// </summary>
    public void OnAfterDeserialize()
    {
        if (_keys is null || _values is null || _keys.Length != _values.Length)
            return;
        _dict.Clear();
        for (var i = 0; i < _keys.Length; i++)
            _dict.Add(_keys[i], GetValue(_values, i));
        _keys = null;
        _values = null;
    }
}

/// <summary>A serializable dictionary whose values are stored as they are.</summary>
public class SerializableDictionary<TKey, TValue> : SerializableDictionaryBase<TKey, TValue, TValue>
    where TKey : notnull
{
    protected override void SetValue(TValue[] storage, int i, TValue value) => storage[i] = value;

    protected override TValue GetValue(TValue[] storage, int i) => storage[i];
}
