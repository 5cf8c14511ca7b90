using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Gm.RemoteSettings;
using ConvoyRush.Studio.Gm.Tracking;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// The scene component that brings the backend client to life for the whole run: it makes the client,
/// starts the registration, and publishes the readiness hook the game's start-up waits on (ready one
/// fixed step after the remote settings are delivered, from the backend or from the stored copy). It
/// also turns pause, focus and quit into static events, scales the 3D view's resolution by the tuned
/// quality level and checks the minimum client version.
/// </summary>
public abstract class ZolGmControllerBase : SingletonBehaviour<ZolGmControllerBase>, IApplicationListener
{
    private bool _firstFrame;
    private Action<int>? _onQualitySettingsApplied;

    protected ZolGmControllerBase() => Log = new ZolLog("ZolGmControllerBase", DebugLevels.Debug);

    /// <summary>Raised when <see cref="IsInitialized"/> changes.</summary>
    public static event Action Initialized
    {
        add => S.Initialized.Add(value);
        remove => S.Initialized.Remove(value);
    }

    public static event Action<bool> PauseStateChanged
    {
        add => S.PauseStateChanged.Add(value);
        remove => S.PauseStateChanged.Remove(value);
    }

    public static event Action<bool> FocusStateChanged
    {
        add => S.FocusStateChanged.Add(value);
        remove => S.FocusStateChanged.Remove(value);
    }

    public static event Action ApplicationQuit
    {
        add => S.ApplicationQuit.Add(value);
        remove => S.ApplicationQuit.Remove(value);
    }

    /// <summary>Raised when the client is older than the backend's minimum version.</summary>
    public static event Action UpdateRequired
    {
        add => S.UpdateRequired.Add(value);
        remove => S.UpdateRequired.Remove(value);
    }

    /// <summary>Raised with the 3D view's new size when the quality scale changed it.</summary>
    public static event Action<int, int> ResolutionChanged
    {
        add => S.ResolutionChanged.Add(value);
        remove => S.ResolutionChanged.Remove(value);
    }

    /// <summary>The readiness flag: the game may start.</summary>
    public static bool IsInitialized
    {
        get => S.IsInitialized;
        set
        {
            var state = S;
            if (state.IsInitialized == value)
                return;
            state.IsInitialized = value;
            state.Initialized.Handlers?.Invoke();
        }
    }

    /// <summary>The game's id at the backend (set by the integrator).</summary>
    public int GameId { get; set; }

    /// <summary>The game's key at the backend (set by the integrator); never logged.</summary>
    public string SecretKey { get; set; } = "";

    /// <summary>The backend's base address (set by the integrator): https, or http to a loopback address.</summary>
    public string TrackerUrl { get; set; } = "";

    public GameSettings GameSettings { get; set; } = new();

    /// <summary>Whether the tracking-authorization flow starts when the controller is ready.</summary>
    public RemoteBool IdfaAuthenticationOnInitialize { get; } = new("idfaAuthenticationOnInitialize", true);

    public ZolLog Log { get; private set; }

    /// <summary>Runs <paramref name="action"/> now if ready, else once when the controller becomes ready.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }
        void OnInitialized()
        {
            if (!IsInitialized)
                return;
            Initialized -= OnInitialized;
            action();
        }
        Initialized += OnInitialized;
    }

    /// <summary>Whether the backend asks for a newer client; no value (with an error line) before the client is initialized.</summary>
    public bool? IsUpdateRequired()
    {
        if (!ZolGm.IsInitialized)
        {
            Log.Error("Zolvex GM is not initialized yet!");
            return null;
        }
        var clientVersion = ZolGm.Config!.ClientVersion;
        var minClientVersion = ZolGm.GameSettings!.MinClientVersion;
        Log.Debug("ClientVersion: " + clientVersion.ToString(CultureInfo.InvariantCulture));
        Log.Debug("MinClientVersion: " + minClientVersion.ToString(CultureInfo.InvariantCulture));
        return minClientVersion > clientVersion;
    }

    protected override void OnAwake()
    {
        SceneObject.KeepAcrossSceneLoads();
        _firstFrame = true;
        Log = new ZolLog(GetType().Name, DebugLevels.Debug);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            _firstFrame = false;
            Log.Debug("First frame finished!");
        });
        InternetConnectionController.Initialize();
        // Certificates are checked by the platform's standard validation: the web requests never
        // switch it off, and the tracker endpoint must be https unless it is a loopback address.

        var application = World.Services.Application;
        var appStoreId = application.Platform switch
        {
            "iOS" => GameSettings.AppStoreId,
            "Android" or "Linux" or "Windows" or "OSX" => application.Identifier,
            _ => "",
        };
        ZolGm.Create(new ZolGmGameSettings(appStoreId, GameSettings.LegacyMarketingEnabled, GameSettings.SubscriptionEnabled, GameSettings.PersistentProgressEnabled));
        _onQualitySettingsApplied = OnQualitySettingsApplied;
        ZolGm.LiveTune!.QualitySettingsApplied += _onQualitySettingsApplied;
    }

    protected override void Start()
    {
        Log.Debug("Initializing");
        ZolGm.ZolGmTrackerUrl = TrackerUrl;
        var config = new ZolGmConfig(GameId, SecretKey);
        ZolGm.RemoteSettings.DoAfterInitialized(() => IsInitialized = true);
        ZolGm.Initialize(config);
        DoAfterInitialized(AfterStart);
    }

    protected override void OnDestroy()
    {
        if (ZolGm.LiveTune is { } liveTune && _onQualitySettingsApplied is not null)
            liveTune.QualitySettingsApplied -= _onQualitySettingsApplied;
    }

    public virtual void OnApplicationPause(bool paused)
    {
        Log.Debug("OnApplicationPause: " + paused);
        if (paused && !_firstFrame)
            ZolGm.Config?.LastActiveAt = GmTime.UtcNow;
        if (_firstFrame)
            Log.Debug("On first frame. Will not fire Pause event.");
        else
            S.PauseStateChanged.Handlers?.Invoke(paused);
    }

    public virtual void OnApplicationFocus(bool focused)
    {
        Log.Debug("OnApplicationFocus: " + focused);
        if (_firstFrame)
            Log.Debug("On first frame. Will not fire Focus event.");
        else
            S.FocusStateChanged.Handlers?.Invoke(focused);
    }

    public virtual void OnApplicationQuit()
    {
        ZolGm.Config?.LastActiveAt = GmTime.UtcNow;
        S.ApplicationQuit.Handlers?.Invoke();
    }

    /// <summary>
    /// Scales the 3D view by the quality level: (level + 8) / 18 of the initial size, so level 10 keeps
    /// it and level 1 halves it. The window stays as it is; only the scene's render target changes.
    /// </summary>
    protected virtual void OnQualitySettingsApplied(int qualitySetting)
    {
        var multiplier = (qualitySetting + 8) / 18f;
        Log.Debug("QualitySetting: " + qualitySetting + "Multiplier: " + multiplier.ToString(CultureInfo.InvariantCulture), "ApplyQualitySettings");
        var liveTune = ZolGm.LiveTune!;
        var width = (int)Math.Round(multiplier * liveTune.InitialWidth, MidpointRounding.ToEven);
        var height = (int)Math.Round(multiplier * liveTune.InitialHeight, MidpointRounding.ToEven);
        World.Render.Display.SetResolution(width, height, fullScreen: true);
        Log.Debug("Resolution is set. W: " + width + ", H: " + height);
        if (width != liveTune.InitialWidth || height != liveTune.InitialHeight)
        {
            Log.Debug("Resolution is changed!");
            S.ResolutionChanged.Handlers?.Invoke(width, height);
        }
    }

    private void AfterStart()
    {
        if (IdfaAuthenticationOnInitialize.Value)
            ZolGmIDFAController.TryToInitiateAuthorization(true, true, null);
        if (IsUpdateRequired() == true)
        {
            Log.Error("Min Client Version requirement does NOT satisfied!");
            S.UpdateRequired.Handlers?.Invoke();
        }
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public bool IsInitialized;

        public readonly RuntimeEvent<Action> Initialized = new();
        public readonly RuntimeEvent<Action<bool>> PauseStateChanged = new();
        public readonly RuntimeEvent<Action<bool>> FocusStateChanged = new();
        public readonly RuntimeEvent<Action> ApplicationQuit = new();
        public readonly RuntimeEvent<Action> UpdateRequired = new();
        public readonly RuntimeEvent<Action<int, int>> ResolutionChanged = new();
    }
}
