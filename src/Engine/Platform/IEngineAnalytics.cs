namespace ConvoyRush.Engine.Platform;

/// <summary>
/// The engine's own analytics service: custom events with their parameters. Sending returns at once;
/// whatever the service does with an event (a file, a network) happens off the main thread.
/// </summary>
public interface IEngineAnalytics
{
    /// <summary>The service's name as its connector shows it in log lines.</summary>
    string Name { get; }

    /// <summary>
    /// Sends one event. The service reads <paramref name="parameters"/> before it returns and keeps
    /// no reference to it, so the caller may change or reuse the dictionary afterwards.
    /// </summary>
    void SendCustomEvent(string eventName, Dictionary<string, object?>? parameters);
}
