namespace ConvoyRush.Engine.Rendering;

/// <summary>The enabled components of one kind, in the order they were switched on, for the host to draw.</summary>
public sealed class RenderList<T> where T : class
{
    // Sized for a busy level up front, so switching renderers on mid-run does not allocate.
    private readonly List<T> _items = new(256);

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (!_items.Contains(item))
            _items.Add(item);
    }

    internal void Remove(T item) => _items.Remove(item);
}
