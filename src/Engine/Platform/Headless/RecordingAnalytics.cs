namespace ConvoyRush.Engine.Platform.Headless;

/// <summary>The engine analytics of headless runs: every event kept in memory, parameters copied as sent.</summary>
public sealed class RecordingEngineAnalytics : IEngineAnalytics
{
    private readonly List<(string EventName, Dictionary<string, object?>? Parameters)> _events = [];

    public string Name => "Recorded engine analytics";

    public IReadOnlyList<(string EventName, Dictionary<string, object?>? Parameters)> Events => _events;

    public void SendCustomEvent(string eventName, Dictionary<string, object?>? parameters) =>
        _events.Add((eventName, parameters is null ? null : new Dictionary<string, object?>(parameters)));

    public int Count(string eventName) => _events.Count(e => e.EventName == eventName);
}

/// <summary>The outside analytics of headless runs: the calls it received, in order.</summary>
public sealed class RecordingOutsideAnalytics : IOutsideAnalytics
{
    private readonly List<string> _designEvents = [];
    private readonly List<string> _calls = [];

    public string Name => "Recorded outside analytics";

    public string? UserId { get; private set; }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<string> DesignEvents => _designEvents;

    /// <summary>Every call as "Method argument", in the order they came.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public void SetCustomUserId(string userId)
    {
        _calls.Add(nameof(SetCustomUserId) + " " + userId);
        UserId = userId;
    }

    public void Initialize()
    {
        _calls.Add(nameof(Initialize));
        IsInitialized = true;
    }

    public void SendDesignEvent(string eventId)
    {
        _calls.Add(nameof(SendDesignEvent) + " " + eventId);
        _designEvents.Add(eventId);
    }
}
