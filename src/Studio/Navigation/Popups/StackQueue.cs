using System.Collections;

namespace ConvoyRush.Studio.Navigation.Popups;

/// <summary>A double-ended list: <see cref="Push"/> and <see cref="Pop"/> work at the front, <see cref="Enqueue"/> and <see cref="Dequeue"/> at the back.</summary>
public sealed class StackQueue<T> : IEnumerable<T> where T : class
{
    private readonly LinkedList<T> _items = new();

    public StackQueue() { }

    public StackQueue(IEnumerable<T> items)
    {
        foreach (var item in items)
            _items.AddLast(item);
    }

    public int Count => _items.Count;

    public void Push(T item) => _items.AddFirst(item);

    public void Enqueue(T item) => _items.AddLast(item);

    /// <summary>Removes and returns the front, or null when empty.</summary>
    public T? Pop()
    {
        var first = _items.First;
        if (first is null)
            return null;
        _items.RemoveFirst();
        return first.Value;
    }

    /// <summary>Removes and returns the back, or null when empty.</summary>
    public T? Dequeue()
    {
        var last = _items.Last;
        if (last is null)
            return null;
        _items.RemoveLast();
        return last.Value;
    }

    public T? PeekStack() => _items.First?.Value;

    public T? PeekQueue() => _items.Last?.Value;

    public bool CheckIfExists(T item) => _items.Contains(item);

    public void Clear() => _items.Clear();

    /// <summary>Front to back.</summary>
    public LinkedList<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
