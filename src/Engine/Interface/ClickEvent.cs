namespace ConvoyRush.Engine.Interface;

/// <summary>
/// An ordered list of click listeners. A listener added or removed while the list is running takes
/// effect from the next click; an exception in one listener is logged and the others still run.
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

    /// <summary>Runs every listener in the order added; exceptions go to <paramref name="log"/> when given, else propagate.</summary>
    public void Invoke(Platform.ILogSink? log = null)
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }
        var listeners = _snapshot;
        foreach (var listener in listeners)
        {
            if (log is null)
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
                log.Exception(exception);
            }
        }
    }
}
