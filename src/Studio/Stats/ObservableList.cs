/*
 * Wraps a private list so that one event reports both changes to the list and changes inside its
 * items. Each path that brings an item in subscribes OnItemChanged to it through Watch, and each
 * path that takes one out unsubscribes it through Unwatch, so a new mutating method must keep that
 * pairing and then raise Changed. Deserialization goes around those paths, which is why
 * OnAfterDeserialize subscribes the loaded items.
 */
using System.Collections;
using ConvoyRush.Engine.Json;

namespace ConvoyRush.Studio.Stats;

/// <summary>
/// A list that raises <see cref="Changed"/> on every change, including changes inside items that are
/// <see cref="IObservableModel"/>s. Serialized as its one field "_list".
/// </summary>
public class ObservableList<T> : IList<T>, IReadOnlyList<T>, ISerializationCallbacks
{
    [Serialized]
    private List<T> _list = [];

    public ObservableList() { }

    /// <summary>A list of <paramref name="items"/>, following their changes as <see cref="Add"/> does.</summary>
    public ObservableList(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items)
        {
            _list.Add(item);
            Watch(item);
        }
    }

    public event Action? Changed;

    public int Count => _list.Count;
    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _list[index];
        set
        {
            // Reading the old item first means an index out of range throws before any
            // subscription changes.
            Unwatch(_list[index]);
            _list[index] = value;
            Watch(value);
            Changed?.Invoke();
        }
    }

    public void Add(T item)
    {
        _list.Add(item);
        Watch(item);
        Changed?.Invoke();
    }

    public void Insert(int index, T item)
    {
        // A bad index throws here, before the item is watched.
        _list.Insert(index, item);
        Watch(item);
        Changed?.Invoke();
    }

    public bool Remove(T item)
    {
        if (!_list.Remove(item))
            return false;
        Unwatch(item);
        Changed?.Invoke();
        return true;
    }

    public void RemoveAt(int index)
    {
        var item = _list[index];
        _list.RemoveAt(index);
        Unwatch(item);
        Changed?.Invoke();
    }

    public void Clear()
    {
        // The items must be unsubscribed while the list still holds them; one left subscribed
        // would go on raising Changed after its removal.
        foreach (var item in _list)
            Unwatch(item);
        _list.Clear();
        Changed?.Invoke();
    }

    public int IndexOf(T item) => _list.IndexOf(item);
    public bool Contains(T item) => _list.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    void ISerializationCallbacks.OnBeforeSerialize() { }

    void ISerializationCallbacks.OnAfterDeserialize()
    {
        // A null list after loading becomes an empty one; loading itself does not raise Changed.
        _list ??= [];
        foreach (var item in _list)
            Watch(item);
    }

    /// <summary>
    /// An item held twice is subscribed twice, so one change in it raises Changed twice, and
    /// removing one copy takes away just one subscription.
    /// </summary>
    private void Watch(T item)
    {
        if (item is IObservableModel model)
            model.PropertyChanged += OnItemChanged;
    }

    private void Unwatch(T item)
    {
        if (item is IObservableModel model)
            model.PropertyChanged -= OnItemChanged;
    }

    private void OnItemChanged() => Changed?.Invoke();
}
