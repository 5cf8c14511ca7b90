using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Analytics;

/// <summary>Sends every report to the engine's own analytics service as a custom event with all its parameters.</summary>
public sealed class ZolEngineAnalyticsConnector(IEngineAnalytics service) : ZolAnalyticsConnectorBase
{
    public override string ConnectorName => service.Name;

    public override void Report(string eventName, float? valueToSum, Dictionary<string, object?>? parameters)
    {
        base.Report(eventName, valueToSum, parameters);
        // Built only when someone reads it, so a report with the logger off allocates no line.
        if (ZolLog.IsDebugModeOn)
            ConnectorLog.Debug("Sending custom event " + eventName + " to " + ConnectorName);
        service.SendCustomEvent(eventName, parameters);
    }
}
