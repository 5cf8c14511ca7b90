using System.Globalization;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Analytics;

/// <summary>
/// Turns the controller's reports into one analytics tool's calls. A connector starts listening when
/// the controller has initialized (it subscribes to that when it is built).
/// </summary>
public abstract class ZolAnalyticsConnectorBase
{
    private string? _tryingLine;

    protected ZolAnalyticsConnectorBase() => ZolAnalyticsController.AnalyticsControllerInitialized += InitializeConnector;

    /// <summary>The tool's display name.</summary>
    public abstract string ConnectorName { get; }

    /// <summary>The logger all connectors share.</summary>
    protected static ZolLog ConnectorLog => S.Log;

    /// <summary>Starts listening to the controller's reports.</summary>
    public virtual void InitializeConnector()
    {
        ConnectorLog.Debug(string.Format(CultureInfo.InvariantCulture, "Connector for {0} initializing.", ConnectorName));
        _tryingLine = "Trying to send custom event report with " + ConnectorName;
        ZolAnalyticsController.ReportSent += Report;
        ConnectorLog.Debug(string.Format(CultureInfo.InvariantCulture, "{0} Connector listening...", ConnectorName));
    }

    /// <summary>Sends one report to the tool; subclasses call this first.</summary>
    public virtual void Report(string eventName, float? valueToSum, Dictionary<string, object?>? parameters) =>
        ConnectorLog.Debug(_tryingLine ?? "Trying to send custom event report with " + ConnectorName);

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly ZolLog Log = new("ZolAnalyticsConnectorBase", DebugLevels.Debug);
    }
}
