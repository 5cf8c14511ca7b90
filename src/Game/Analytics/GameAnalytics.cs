using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Analytics;

/// <summary>
/// The one call through which the game's screens and tools send an analytics event: it raises
/// <see cref="ReportSent"/> for whatever sends events on (the analytics connectors); with no listener
/// the event is dropped, as a report made before the connectors start would be.
/// </summary>
public static class GameAnalytics
{
    /// <summary>Raised with the event name, the optional value to sum and the parameters, in their order.</summary>
    public static event Action<string, float?, IReadOnlyList<KeyValuePair<string, object>>> ReportSent
    {
        add => ZolRuntime.State<State>().ReportSent += value;
        remove => ZolRuntime.State<State>().ReportSent -= value;
    }

    public static void Report(string eventName, float? valueToSum, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        ZolRuntime.State<State>().ReportSent?.Invoke(eventName, valueToSum, parameters);
    }

    private sealed class State
    {
        public Action<string, float?, IReadOnlyList<KeyValuePair<string, object>>>? ReportSent;
    }
}
