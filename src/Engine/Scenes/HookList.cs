namespace ConvoyRush.Engine.Scenes;

/// <summary>
/// Components that take one per-frame hook, in registration order. Removal leaves a hole that is
/// closed after the current pass, so components may add or remove others while the list runs.
/// </summary>
internal sealed class HookList(int slot)
{
    private readonly List<Component?> _items = [];
    private int _holes;

    public int Count => _items.Count;

    public Component? this[int index] => _items[index];

    public void Add(Component component)
    {
        if (component.HookSlots[slot] >= 0)
            return;
        component.HookSlots[slot] = _items.Count;
        _items.Add(component);
    }

    public void Remove(Component component)
    {
        var index = component.HookSlots[slot];
        if (index < 0)
            return;
        _items[index] = null;
        component.HookSlots[slot] = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order.</summary>
    public void Compact()
    {
        if (_holes == 0)
            return;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            item.HookSlots[slot] = write;
            _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
