namespace ConvoyRush.Studio.Foundation;

/// <summary>
/// The handlers of a facade's static event, kept in the facade's state in the runtime, so dropping the
/// runtime drops them. Adding and removing are safe against concurrent use, as a field-like event's
/// are; a raise reads the handlers once, and an event without handlers is not raised.
/// </summary>
/// <remarks>A facade forwards its event here: <c>add => S.Started.Add(value); remove => S.Started.Remove(value);</c>.</remarks>
public sealed class RuntimeEvent<T> where T : Delegate
{
    private T? _handlers;

    /// <summary>The handlers at this moment, to raise with <c>Handlers?.Invoke(...)</c>; null when there are none.</summary>
    public T? Handlers => Volatile.Read(ref _handlers);

    public void Add(T? handler) => Update(handler, add: true);

    public void Remove(T? handler) => Update(handler, add: false);

    private void Update(T? handler, bool add)
    {
        if (handler is null)
            return;
        var seen = Volatile.Read(ref _handlers);
        while (true)
        {
            var next = (T?)(add ? Delegate.Combine(seen, handler) : Delegate.Remove(seen, handler));
            var found = Interlocked.CompareExchange(ref _handlers, next, seen);
            if (ReferenceEquals(found, seen))
                return;
            seen = found;
        }
    }
}
