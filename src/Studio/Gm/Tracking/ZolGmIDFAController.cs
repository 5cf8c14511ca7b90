using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Gm.RemoteSettings;

namespace ConvoyRush.Studio.Gm.Tracking;

/// <summary>
/// The gate for the platform's permission to track the user for advertising. Only one phone platform
/// asks for it; everywhere else (the desktop too) the status stays <see cref="IDFAAuthorizationStatus.NotNecessary"/>,
/// a pending callback runs at once and no prompt is shown. That the question was asked is kept in the preferences.
/// </summary>
public static class ZolGmIDFAController
{
    public const string RequestedKey = "idfaAuthorizationRequested";
    public const string TotalTryCountKey = "idfaAuthorizationTotalTryCount";
    public const string InGameInitialShownKey = "idfaAuthorizationInGameInitialShown";

    /// <summary>The current status: <see cref="IDFAAuthorizationStatus.NotNecessary"/> for the whole run here.</summary>
    public static IDFAAuthorizationStatus IDFAAuthorizationStatus
    {
        get => S.Status;
        set => S.Status = value;
    }

    /// <summary>Raised when the platform reports a decision.</summary>
    public static event Action<IDFAAuthorizationStatus> AuthorizationStatusChanged
    {
        add => S.AuthorizationStatusChanged.Add(value);
        remove => S.AuthorizationStatusChanged.Remove(value);
    }

    /// <summary>Asks the interface to show the game's own prompt (openedAtStart, isInitial).</summary>
    public static event Action<bool, bool> IDFACustomUiAuthorizationInitiated
    {
        add => S.CustomUiAuthorizationInitiated.Add(value);
        remove => S.CustomUiAuthorizationInitiated.Remove(value);
    }

    /// <summary>Announces the platform's own prompt (atStart, isInitial, count).</summary>
    public static event Action<bool, bool, int> IDFANativeUiAuthorizationInitiated
    {
        add => S.NativeUiAuthorizationInitiated.Add(value);
        remove => S.NativeUiAuthorizationInitiated.Remove(value);
    }

    /// <summary>The request was made once on this installation (the entry is exactly 1).</summary>
    public static bool IDFAAuthorizationRequested
    {
        get => Preferences.GetInt(RequestedKey, 0) == 1;
        private set => Preferences.SetInt(RequestedKey, value ? 1 : 0);
    }

    /// <summary>The in-game first prompt was shown (the entry is exactly 1).</summary>
    public static bool IDFAAuthorizationInGameInitialShown
    {
        get => Preferences.GetInt(InGameInitialShownKey, 0) == 1;
        private set => Preferences.SetInt(InGameInitialShownKey, value ? 1 : 0);
    }

    private static IPreferences Preferences => ZolRuntime.World.Preferences;

    /// <summary>Settles the question if it needs settling, then runs <paramref name="callback"/> (none is skipped).</summary>
    public static void TryToInitiateAuthorization(bool overrideInterval, bool atStart, Action? callback)
    {
        S.Callback = callback;
        IsAuthorizationNeeded();
        ExecuteCallback();
    }

    /// <summary>Runs the pending callback once and forgets it.</summary>
    public static void ExecuteCallback()
    {
        var state = S;
        var callback = state.Callback;
        state.Callback = null;
        callback?.Invoke();
    }

    /// <summary>Makes the request once per installation, when the remote settings allow it (the prompt's "allow").</summary>
    public static void RequestAuthorization(bool atStart, bool isInitial)
    {
        if (!S.Enabled.Value || IDFAAuthorizationRequested)
            return;
        IDFAAuthorizationRequested = true;
        IsAuthorizationNeeded();
    }

    /// <summary>False on this platform: the permission is only asked for on iOS.</summary>
    public static bool IsAuthorizationNeeded()
    {
        S.Log.Debug("Request Authorization is ONLY avaliable in iOS");
        return false;
    }

    /// <summary>The custom prompt first when the remote settings ask for it, else the request at once.</summary>
    private static void TriggerRequestAuthorization(bool atStart, bool isInitial)
    {
        var state = S;
        if (!state.WithCustomUi.Value)
            RequestAuthorization(false, false);
        else
            state.CustomUiAuthorizationInitiated.Handlers?.Invoke(atStart, isInitial);
    }

    /// <summary>Makes the four remote settings as the application loads, before any component starts.</summary>
    [RunOnStartup]
    private static void Initialize() => _ = S;

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly ZolLog Log = new("ZolGmIDFAController", DebugLevels.Debug);
        public readonly RemoteInt Interval = new("idfaAuthorizationInterval", 3);
        public readonly RemoteInt InitialThreshold = new("idfaAuthorizationInitialThreshold", 1);
        public readonly RemoteBool Enabled = new("idfaAuthorizationEnabled", true);
        public readonly RemoteBool WithCustomUi = new("idfaAuthorizationWithCustomUi", false);
        public IDFAAuthorizationStatus Status = IDFAAuthorizationStatus.NotNecessary;
        public Action? Callback;

        public readonly RuntimeEvent<Action<bool, bool>> CustomUiAuthorizationInitiated = new();

        // The platform that asks for the permission raises these around its prompt; nothing else does.
#pragma warning disable CS0067
        public readonly RuntimeEvent<Action<IDFAAuthorizationStatus>> AuthorizationStatusChanged = new();
        public readonly RuntimeEvent<Action<bool, bool, int>> NativeUiAuthorizationInitiated = new();
#pragma warning restore CS0067
    }
}
