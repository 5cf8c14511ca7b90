namespace ConvoyRush.Engine.Platform;

/// <summary>One design event waiting to be delivered: a key the collector stores it under once, its id, and when it happened.</summary>
public readonly record struct QueuedDesignEvent(long Key, string EventId, long UnixMilliseconds);

/// <summary>What a collector made of a batch.</summary>
public enum CollectorAnswer
{
    /// <summary>Stored (also when some were stored by an earlier send of the same batch).</summary>
    Accepted,

    /// <summary>Refused for its content: it can never be stored, so sending it again is pointless.</summary>
    Refused,

    /// <summary>Not reached or not answered, or busy: the batch is sent again later.</summary>
    Unavailable,

    /// <summary>
    /// The address answers but has no collector (a server from before it had one): the batch is sent
    /// again after a wait that doubles each time, until a batch is taken.
    /// </summary>
    NoCollector,
}

/// <summary>Where a batched outside analytics service delivers its design events.</summary>
public interface IDesignEventCollector
{
    /// <summary>
    /// Sends one batch filed under <paramref name="userId"/> and returns at once; <paramref name="done"/>
    /// runs later on the main thread with the answer.
    /// </summary>
    void Send(string userId, IReadOnlyList<QueuedDesignEvent> batch, Action<CollectorAnswer> done);
}
