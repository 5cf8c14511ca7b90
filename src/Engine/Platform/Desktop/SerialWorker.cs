using System.Collections.Concurrent;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// Runs posted items one after another on a pool thread, in the order they were posted, so a file is
/// written off the main thread without two writers at once. Posting only queues the item: it never
/// waits and, once the queue is warm, allocates nothing; <see cref="RunPending"/> (once a frame) hands
/// what is queued to the pool, so a burst of items costs one wake-up of a pool thread, not one each.
/// <see cref="Dispose"/> runs what is still queued on the calling thread, so nothing posted before it
/// is lost when the game closes.
/// </summary>
internal sealed class SerialWorker<T> : IThreadPoolWorkItem, IDisposable
{
    private readonly ConcurrentQueue<T> _items = new();
    private readonly Action<T> _process;
    private readonly object _gate = new();
    private int _scheduled;
    private bool _disposed;

    /// <param name="process">Handles one item; it catches the failures it expects (a full disk) itself.</param>
    public SerialWorker(Action<T> process) => _process = process;

    public void Post(T item) => _items.Enqueue(item);

    /// <summary>Has a pool thread run the queued items, unless one is at it already.</summary>
    public void RunPending()
    {
        if (!_items.IsEmpty && Interlocked.CompareExchange(ref _scheduled, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            lock (_gate)
            {
                if (!_disposed)
                    Drain();
            }
            Volatile.Write(ref _scheduled, 0);
            // An item posted after the drain but before the flag was cleared found it set: take it here.
            if (_items.IsEmpty || Interlocked.CompareExchange(ref _scheduled, 1, 0) != 0)
                return;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            Drain();
            _disposed = true;
        }
    }

    private void Drain()
    {
        while (_items.TryDequeue(out var item))
            _process(item);
    }
}
