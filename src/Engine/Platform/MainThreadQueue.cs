using System.Collections.Concurrent;

namespace ConvoyRush.Engine.Platform;

/// <summary>
/// Work handed to the main thread from elsewhere (web-request completions); the frame loop runs it
/// right after the input events, so every callback runs inside the frame on the main thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action) => _pending.Enqueue(action);

    public bool IsEmpty => _pending.IsEmpty;

    internal void Drain(World world)
    {
        // Only what was queued before the drain began runs now; the rest waits for the next frame.
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                world.HandleException(exception, "queued action");
            }
        }
    }
}
