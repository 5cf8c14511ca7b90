using System.Globalization;
using System.Runtime.CompilerServices;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Studio.Analytics;

/// <summary>
/// Sends every report to the outside analytics service as a design event, its parameters flattened
/// into a hierarchical id. Every report goes to the service at once, which keeps it (on disk, on the
/// desktop) until it delivers; the service starts, and so delivers, only once the backend client has
/// initialized, with the backend's player id as its user id.
/// </summary>
public sealed class ZolGameAnalyticsConnector(IOutsideAnalytics service) : ZolAnalyticsConnectorBase
{
    /// <summary>How many parameters a design event id carries; later ones are left out.</summary>
    public const int MaxIdParameters = 4;

    public override string ConnectorName => service.Name;

    public override void InitializeConnector()
    {
        base.InitializeConnector();
        ConnectorLog.Debug("Waiting for Veri Zuvura to initialize.");
        ZolGm.DoAfterInitialized(StartService);
    }

    public override void Report(string eventName, float? valueToSum, Dictionary<string, object?>? parameters)
    {
        base.Report(eventName, valueToSum, parameters);
        // The id is built now, so a caller that changes its dictionary later does not change the event.
        var eventId = MapDictionaryToHierarchyString(eventName, parameters);
        if (eventId.Length > DesignEventRecord.MaxIdLength)
        {
            // The collector refuses a longer id; a report that bypassed the cleaning is cut, not lost.
            ZolRuntime.Log?.Warning($"The design event id of \"{AnalyticsEventCleaner.Cut(eventName, AnalyticsEventCleaner.MaxNameLength)}\" was cut to {DesignEventRecord.MaxIdLength} characters.");
            eventId = AnalyticsEventCleaner.Cut(eventId, DesignEventRecord.MaxIdLength);
        }
        Send(eventId);
    }

    /// <summary>
    /// The design event id: the event name, then ":" + key + "_" + value for the first
    /// <see cref="MaxIdParameters"/> parameters in the dictionary's order (an absent value is empty).
    /// </summary>
    public static string MapDictionaryToHierarchyString(string eventName, Dictionary<string, object?>? inputDictionary)
    {
        if (inputDictionary is null)
            return eventName;
        if (inputDictionary.Count == 0)
        {
            ConnectorLog.Debug(string.Format(CultureInfo.InvariantCulture,
                "You have tried to send an event with empty parameters dictionary in {0} event. You either forgot to add keys in that dictionary, or unnecessarily added that parameter variable.",
                eventName));
            return eventName;
        }
        var id = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.InvariantCulture, stackalloc char[256]);
        id.AppendLiteral(eventName);
        var added = 0;
        foreach (var (key, value) in inputDictionary)
        {
            if (added++ == MaxIdParameters)
                break;
            id.AppendLiteral(":");
            id.AppendLiteral(key);
            id.AppendLiteral("_");
            id.AppendFormatted(value);
        }
        return id.ToStringAndClear();
    }

    private void StartService()
    {
        ConnectorLog.Debug("Veri Zuvura initialized. Initializing the SDK.");
        service.SetCustomUserId(ZolGm.PlayerId.ToString(CultureInfo.InvariantCulture));
        ConnectorLog.Debug("Starting  to initialize the SDK");
        ConnectorLog.Debug("Initializing " + ConnectorName + ".");
        service.Initialize();
    }

    private void Send(string eventId)
    {
        if (ZolLog.IsDebugModeOn)
            ConnectorLog.Debug("Sending design event " + eventId + " to " + ConnectorName);
        service.SendDesignEvent(eventId);
    }
}
