namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// The outside analytics service on the desktop: design events wait in a queue (on disk, when a
/// folder is given) and go to a collector in batches once the service is started with a user id. A
/// batch the collector cannot take now is sent again after <see cref="RetrySeconds"/> of real time; an
/// address without a collector is asked again after a wait that doubles from <see cref="RetrySeconds"/>
/// up to <see cref="MaxRetrySeconds"/>, until a batch is taken. The queue holds at most
/// <see cref="Capacity"/> events and drops the oldest beyond that, with one warning until it has emptied.
/// Every call is made on the main thread and returns at once.
/// </summary>
public sealed class DesignEventQueue : IOutsideAnalytics, ITickable, IDisposable
{
    public const int DefaultCapacity = 10_000;
    public const int DefaultBatchSize = 100;
    public const double DefaultRetrySeconds = 10;

    /// <summary>The longest wait before an address without a collector is asked again.</summary>
    public const double MaxRetrySeconds = 600;

    private readonly Queue<QueuedDesignEvent> _pending = new();
    private readonly ILogSink _log;
    private readonly TimeProvider _dates;
    private readonly IDesignEventCollector? _collector;
    private readonly DesignEventQueueFile? _file;
    private readonly Action<CollectorAnswer> _onAnswer;
    private QueuedDesignEvent[]? _inFlight;
    private bool _loaded;
    private bool _started;
    private string? _userId;
    private double _retryIn;
    private double _noCollectorWait;
    private int _linesInFile;
    private bool _warnedFull;

    /// <summary>
    /// A queue whose file is in <paramref name="directory"/> (null: in memory for the run), delivering
    /// to <paramref name="collector"/> (null: every event stays queued).
    /// </summary>
    public DesignEventQueue(string? directory, ILogSink log, TimeProvider dates, MainThreadQueue mainThread, IDesignEventCollector? collector,
        int capacity = DefaultCapacity, int batchSize = DefaultBatchSize, double retrySeconds = DefaultRetrySeconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        _log = log;
        _dates = dates;
        _collector = collector;
        Capacity = capacity;
        BatchSize = batchSize;
        RetrySeconds = retrySeconds;
        _onAnswer = OnAnswer;
        if (directory is null)
            _loaded = true;
        else
            _file = new DesignEventQueueFile(directory, log, dates, mainThread, OnLoaded);
    }

    public string Name => "Batched design events";
    public int Capacity { get; }
    public int BatchSize { get; }
    public double RetrySeconds { get; }

    /// <summary>The queue's file, or null when it lives in memory.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>Events not yet delivered (those of a batch in flight included).</summary>
    public int PendingCount => _pending.Count;

    /// <summary>True once the events kept on disk by earlier runs are back in the queue.</summary>
    public bool IsLoaded => _loaded;

    public void SetCustomUserId(string userId) => _userId = userId;

    public void Initialize() => _started = true;

    public void SendDesignEvent(string eventId)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        if (eventId.Contains('\0', StringComparison.Ordinal))
        {
            // The collector could never store it, and it would hold back every event behind it.
            _log.Warning("A design event whose id holds a NUL character was dropped.");
            return;
        }
        var queued = new QueuedDesignEvent(Random.Shared.NextInt64(), eventId, _dates.GetUtcNow().ToUnixTimeMilliseconds());
        Add(queued);
        if (_file is null)
            return;
        _file.Append(queued);
        // Dropped and delivered events stay in the file until it is next rewritten; this keeps it bounded.
        if (++_linesInFile > 2 * Capacity)
            RewriteFile();
    }

    public void Tick(double realSeconds)
    {
        _file?.RunPending();
        if (_retryIn > 0)
            _retryIn -= realSeconds;
        if (!_loaded || !_started || _userId is null || _collector is null || _inFlight is not null || _pending.Count == 0 || _retryIn > 0)
            return;
        var batch = new QueuedDesignEvent[Math.Min(BatchSize, _pending.Count)];
        var i = 0;
        foreach (var queued in _pending)
        {
            if (i == batch.Length)
                break;
            batch[i++] = queued;
        }
        _inFlight = batch;
        _collector.Send(_userId, batch, _onAnswer);
    }

    public void Dispose() => _file?.Dispose();

    private void Add(QueuedDesignEvent queued)
    {
        _pending.Enqueue(queued);
        if (_pending.Count <= Capacity)
            return;
        _pending.Dequeue();
        if (_warnedFull)
            return;
        _warnedFull = true;
        _log.Warning($"The design-event queue is full ({Capacity} events not yet delivered); the oldest are dropped until the collector takes some.");
    }

    private void OnLoaded(List<QueuedDesignEvent> stored)
    {
        var sentMeanwhile = _pending.ToArray();
        _pending.Clear();
        foreach (var queued in stored)
            Add(queued);
        foreach (var queued in sentMeanwhile)
            Add(queued);
        _linesInFile = stored.Count + sentMeanwhile.Length;
        _loaded = true;
        if (_linesInFile > _pending.Count)
            RewriteFile();
    }

    private void OnAnswer(CollectorAnswer answer)
    {
        var batch = _inFlight!;
        _inFlight = null;
        if (answer == CollectorAnswer.Unavailable)
        {
            _retryIn = RetrySeconds;
            return;
        }
        if (answer == CollectorAnswer.NoCollector)
        {
            if (_noCollectorWait == 0)
                _log.Warning($"The server has no design-event collector; the events wait and it is asked again less often, up to every {MaxRetrySeconds} seconds.");
            _noCollectorWait = _noCollectorWait == 0 ? RetrySeconds : Math.Min(2 * _noCollectorWait, MaxRetrySeconds);
            _retryIn = _noCollectorWait;
            return;
        }
        // A collector answered about the batch itself.
        _noCollectorWait = 0;
        if (answer == CollectorAnswer.Refused)
            _log.Warning($"The collector refused a batch of {batch.Length} design events (starting with \"{batch[0].EventId}\"); they are dropped, as they can never be stored.");
        // The batch came from the head of the queue; events dropped meanwhile have left it already.
        var keys = new HashSet<long>(batch.Length);
        foreach (var queued in batch)
            keys.Add(queued.Key);
        while (_pending.Count > 0 && keys.Contains(_pending.Peek().Key))
            _pending.Dequeue();
        if (_pending.Count == 0)
            _warnedFull = false;
        RewriteFile();
    }

    private void RewriteFile()
    {
        if (_file is null || !_loaded)
            return;
        var all = _pending.ToArray();
        _linesInFile = all.Length;
        _file.Replace(all);
    }
}
