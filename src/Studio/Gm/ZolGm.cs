using System.Globalization;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Gm.Progress;
using ConvoyRush.Studio.Gm.Quality;
using ConvoyRush.Studio.Gm.RemoteSettings;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// The client of the studio's backend "GM": registers the installation once per run (retrying every
/// <see cref="RetryIntervalInSeconds"/> seconds of real time until the backend accepts), keeps what the
/// answer brings (player id, A/B-test group, game settings, server clock, the raw answer), and owns the
/// remote settings and the quality tuner. Its state belongs to the running world (<see cref="ZolRuntime"/>).
/// </summary>
public static partial class ZolGm
{
    public const int RetryIntervalInSeconds = 10;
    public const string GameSettingsKey = GmAnswerMembers.GameSettings;
    public const string ServerTimeKey = GmAnswerMembers.ServerTime;

    /// <summary>Raised once, when an initialize answer has been accepted, with the answer and the merged settings.</summary>
    public static event Action<Dictionary<string, object?>, ZolGmGameSettings> Initialized
    {
        add => S.Initialized.Add(value);
        remove => S.Initialized.Remove(value);
    }

    /// <summary>Raised on every change of <see cref="Status"/>.</summary>
    public static event Action<InitializationStatus> StatusChanged
    {
        add => S.StatusChanged.Add(value);
        remove => S.StatusChanged.Remove(value);
    }

    public static ZolLog Log => S.Log;

    public static InitializationStatus Status
    {
        get => S.Status;
        private set
        {
            var state = S;
            if (state.Status == value)
                return;
            state.Status = value;
            state.StatusChanged.Handlers?.Invoke(value);
        }
    }

    /// <summary>The backend's id of this installation's player; 0 until an initialize answer is accepted.</summary>
    public static long PlayerId
    {
        get => S.PlayerId;
        private set => S.PlayerId = value;
    }

    public static bool IsInitialized => S.PlayerId != 0;

    /// <summary>Set by <see cref="Initialize"/>; null before.</summary>
    public static ZolGmConfig? Config => S.Config;

    /// <summary>The settings the controller made the client with, merged with the backend's.</summary>
    public static ZolGmGameSettings? GameSettings => S.GameSettings;

    /// <summary>The remote-settings store, made on the first read.</summary>
    public static ZolRemoteSettingsProvider RemoteSettings => S.RemoteSettings ??= new ZolGmRemoteSettings();

    /// <summary>The graphics quality tuner; made with the client.</summary>
    public static ZolGmLiveTune? LiveTune => S.LiveTune;

    /// <summary>Payment, push, A/B-test, advertising-id, session and ad-impression reporting; made with the client.</summary>
    public static ZolGmReporting? Reporting => S.Reporting;

    /// <summary>Level progress reporting; made with the client.</summary>
    public static ZolGmPlayerProgress? PlayerProgress => S.PlayerProgress;

    /// <summary>The platform id sent from a platform that is neither of the two phone platforms.</summary>
    public static int SimulatePlatform
    {
        get => S.SimulatePlatform;
        set => S.SimulatePlatform = value;
    }

    /// <summary>
    /// The backend's base address (no trailing slash): https, or http to a loopback address; empty when
    /// the game runs without a backend. It is a deployment setting and cannot change once registration
    /// has started; an address of another kind is refused with the reason.
    /// </summary>
    public static string ZolGmTrackerUrl
    {
        get => S.TrackerUrl;
        set
        {
            if (S.Config is not null)
                throw new InvalidOperationException("The tracker endpoint cannot change once the client has started.");
            S.TrackerUrl = string.IsNullOrEmpty(value) ? "" : TrackerEndpoint.Check(value, out var error) ?? throw new ArgumentException(error, nameof(value));
        }
    }

    /// <summary>The server's clock: the device's UTC time corrected by the difference measured at registration.</summary>
    public static DateTime ServerTimeNow => IsInitialized ? GmTime.UtcNow - S.ServerClientTimeDiff : GmTime.UtcNow;

    private static DateTime ServerTime
    {
        set
        {
            var state = S;
            state.ServerTime = value;
            state.ServerClientTimeDiff = GmTime.UtcNow - value;
            Log.Info("Server Time is set to " + ServerTimeNow.ToString(CultureInfo.InvariantCulture)
                + " Time Difference is " + state.ServerClientTimeDiff.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Makes the client of this run with the controller's settings: keeps them as <see cref="GameSettings"/>
    /// and makes the sub-objects, which register their own hooks.
    /// </summary>
    public static void Create(ZolGmGameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        var state = S;
        if (state.GameSettings is not null)
            throw new InvalidOperationException("The backend client is already made for this run.");
        state.GameSettings = gameSettings;
        state.Reporting = new ZolGmReporting();
        state.LiveTune = new ZolGmLiveTune();
        state.PlayerProgress = new ZolGmPlayerProgress(gameSettings.PersistentProgressEnabled);
    }

    /// <summary>Runs <paramref name="action"/> with the answer and the settings now if initialized, else once when the answer is accepted.</summary>
    public static void DoAfterInitialized(Action<Dictionary<string, object?>, ZolGmGameSettings> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action(S.Parameters, S.GameSettings!);
            return;
        }
        void OnInitialized(Dictionary<string, object?> parameters, ZolGmGameSettings settings)
        {
            Initialized -= OnInitialized;
            action(parameters, settings);
        }
        Initialized += OnInitialized;
    }

    /// <summary>Runs <paramref name="action"/> now if initialized, else once when the answer is accepted.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        DoAfterInitialized((_, _) => action());
    }

    /// <summary>A new form holding the envelope every request starts with: API version, secret key, game id.</summary>
    public static GmForm CreateRequest()
    {
        var config = Config ?? throw new InvalidOperationException("Zolvex GM is NOT initialized yet! Call ZolGm.Initialize first.");
        return new GmForm()
            .Add(GmFields.ClientApiVersion, GmValues.ClientApiVersion)
            .Add(GmFields.SecretKey, config.SecretKey)
            .Add(GmFields.GameId, config.GameId);
    }

    /// <summary>Opens the app's public store page: the Android store on Android, the Apple store elsewhere.</summary>
    public static void OpenStorePage()
    {
        var id = Uri.EscapeDataString(GameSettings?.AppStoreId ?? "");
        var application = ZolRuntime.World.Services.Application;
        var url = application.Platform == "Android"
            ? "https://play.google.com/store/apps/details?id=" + id
            : "https://apps.apple.com/app/id" + id;
        application.OpenUrl(url);
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly ZolLog Log = new("ZolGm", DebugLevels.Debug);
        public InitializationStatus Status;
        public long PlayerId;
        public bool FailedOnce;
        public Dictionary<string, object?> Parameters = [];
        public ZolGmGameSettings? GameSettings;
        public ZolGmConfig? Config;
        public ZolRemoteSettingsProvider? RemoteSettings;
        public ZolGmLiveTune? LiveTune;
        public ZolGmReporting? Reporting;
        public ZolGmPlayerProgress? PlayerProgress;
        public TimeSpan ServerClientTimeDiff;
        public DateTime ServerTime;
        public string TrackerUrl = "";
        public int SimulatePlatform;

        public readonly RuntimeEvent<Action<Dictionary<string, object?>, ZolGmGameSettings>> Initialized = new();
        public readonly RuntimeEvent<Action<InitializationStatus>> StatusChanged = new();

        public void RaiseInitialized() => Initialized.Handlers?.Invoke(Parameters, GameSettings!);
    }
}
