using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Studio.Analytics;

/// <summary>
/// The one door for analytics: <see cref="Report"/> fans every event out to the connectors, one per
/// analytics tool. The component builds the connectors when it is created and lives for the whole
/// run; it also sends "FirstOpen" on the installation's first session and "FirstLevelCompleted" once
/// per installation.
/// </summary>
public sealed class ZolAnalyticsController : Component
{
    public const string FirstOpenEvent = "FirstOpen";
    public const string FirstLevelCompletedEvent = "FirstLevelCompleted";

    /// <summary>The flag (1 = true) that the first completed level has been reported.</summary>
    public const string FirstLevelCompletedKey = "gmFirstLevelCompleted";

    /// <summary>An older marker of the same fact, taken over when it is found.</summary>
    public const string OldFirstLevelCompletedKey = "facebookFirstLevelCompleted";

    private readonly Dictionary<SupportedAnalyticsTools, ZolAnalyticsConnectorBase> _zolvexAnalyticsConnectors = [];

    /// <summary>Raised with every report that passed the cleaning: (event name, value to sum, parameters).</summary>
    public static event Action<string, float?, Dictionary<string, object?>?> ReportSent
    {
        add => S.ReportSent.Add(value);
        remove => S.ReportSent.Remove(value);
    }

    /// <summary>Raised once the controller is set up; the connectors start listening on it.</summary>
    public static event Action AnalyticsControllerInitialized
    {
        add => S.AnalyticsControllerInitialized.Add(value);
        remove => S.AnalyticsControllerInitialized.Remove(value);
    }

    /// <summary>
    /// Sends one event to every connector. A report made before any connector listens is dropped. A
    /// name or parameter that cannot be sent as it is (missing, empty, too long) is dropped or cut with
    /// one warning; a report never throws for its content.
    /// </summary>
    public static void Report(string eventName, float? valueToSum = null, Dictionary<string, object?>? parameters = null)
    {
        var state = S;
        if (!state.HasReportListeners)
            return;
        if (!AnalyticsEventCleaner.Clean(ref eventName, ref parameters))
            return;
        state.RaiseReportSent(eventName, valueToSum, parameters);
    }

    /// <summary>Reports "FirstLevelCompleted" unless this installation has already reported it.</summary>
    public static void ReportFirstLevelCompleted()
    {
        var preferences = ZolRuntime.World.Preferences;
        if (preferences.GetInt(FirstLevelCompletedKey, 0) != 0)
            return;
        preferences.SetInt(FirstLevelCompletedKey, 1);
        Report(FirstLevelCompletedEvent);
    }

    protected override void Awake()
    {
        SceneObject.KeepAcrossSceneLoads();
        var services = World.Services;
        _zolvexAnalyticsConnectors.Add(SupportedAnalyticsTools.EngineAnalytics, new ZolEngineAnalyticsConnector(services.EngineAnalytics));
        _zolvexAnalyticsConnectors.Add(SupportedAnalyticsTools.GameAnalytics, new ZolGameAnalyticsConnector(services.OutsideAnalytics));
        Initialize();
    }

    private static void Initialize()
    {
        var state = S;
        state.Log.Debug("Initializing the controller.");
        TransferOldFlag(state.Log);
        ZolGm.DoAfterInitialized(() =>
        {
            if (ZolGm.Config?.IsFirstSession == true)
                Report(FirstOpenEvent);
        });
        state.AnalyticsControllerInitialized.Handlers?.Invoke();
    }

    private static void TransferOldFlag(ZolLog log)
    {
        var preferences = ZolRuntime.World.Preferences;
        if (!preferences.HasKey(OldFirstLevelCompletedKey))
            return;
        log.Debug("Replacing facebook level completed key.");
        preferences.SetInt(FirstLevelCompletedKey, 1);
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly ZolLog Log = new("ZolAnalyticsController", DebugLevels.Debug);

        public readonly RuntimeEvent<Action<string, float?, Dictionary<string, object?>?>> ReportSent = new();
        public readonly RuntimeEvent<Action> AnalyticsControllerInitialized = new();

        public bool HasReportListeners => ReportSent.Handlers is not null;

        public void RaiseReportSent(string eventName, float? valueToSum, Dictionary<string, object?>? parameters) =>
            ReportSent.Handlers?.Invoke(eventName, valueToSum, parameters);
    }
}
