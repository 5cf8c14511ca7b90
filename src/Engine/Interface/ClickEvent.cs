namespace ConvoyRush.Engine.Interface;

/// <summary>
/// An ordered list of click listeners. A listener added or removed while the list is running takes
/// effect from the next click.
/// </summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; false when it was not registered.</summary>
    public bool RemoveListener(Action listener)
    {
        var index = _listeners.LastIndexOf(listener);
        if (index < 0)
            return false;
        _listeners.RemoveAt(index);
        _dirty = true;
        return true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Runs every listener in the order added. With a <paramref name="world"/>, a listener that throws
    /// goes to its exception policy (in the window the others still run); without one, it propagates.
    /// </summary>
    public void Invoke(World? world = null)
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }
        var listeners = _snapshot;
        foreach (var listener in listeners)
        {
            if (world is null)
            {
                listener();
                continue;
            }
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                world.HandleException(exception, "click listener");
            }
        }
    }
}
