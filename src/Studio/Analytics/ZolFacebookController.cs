using ConvoyRush.Engine;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Gm.Tracking;

namespace ConvoyRush.Studio.Analytics;

/// <summary>
/// Starts the social network's SDK as the application loads, tells it whether the player allows
/// advertiser tracking (from the tracking authorization) and reports the app's activation. The
/// desktop has no such SDK: there the start says so once in the log and does nothing else.
/// </summary>
public static class ZolFacebookController
{

    // After the tracking gate has made its settings (order 0), as the start-up order has it.
    [RunOnStartup(Order = 1)]
    private static void Initialize(World world)
    {
        var sdk = world.Services.SocialNetwork;
        if (sdk is null)
        {
            world.Log.Info("The social network's SDK has no desktop counterpart: it is not started, and neither advertiser tracking nor app activation is reported.");
            return;
        }
        var state = S;
        state.Sdk = sdk;
        if (sdk.IsInitialized)
        {
            OnceInitialized();
            state.Log.Debug("The SDK was already initialized.", "Initialize");
            return;
        }
        sdk.Initialize(OnInitializeCompleted, OnGameShown);
        state.Log.Debug("Initialization of the SDK started.", "Initialize");
    }

    private static void OnInitializeCompleted()
    {
        var state = S;
        var initialized = state.Sdk!.IsInitialized;
        state.Log.Debug("SDK initialized: " + initialized);
        if (initialized)
            OnceInitialized();
        else
            state.Log.Error("The social network's SDK FAILED to initialize.");
    }

    /// <summary>The SDK's own screens cover the game (false) or leave it (true): the game stops meanwhile.</summary>
    private static void OnGameShown(bool shown) => ZolRuntime.World.Time.TimeScale = shown ? 1f : 0f;

    private static void OnceInitialized()
    {
        var state = S;
        if (ZolGmIDFAController.IsAuthorizationNeeded())
        {
            var status = ZolGmIDFAController.IDFAAuthorizationStatus;
            if (status == IDFAAuthorizationStatus.NotDetermined)
            {
                state.Log.Debug("Wait for authorization!");
                ZolGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
                return;
            }
            var enabled = status == IDFAAuthorizationStatus.Authorized;
            state.Log.Debug("AdvertiserTrackingEnabled: " + enabled);
            state.Sdk!.SetAdvertiserTrackingEnabled(enabled);
        }
        else
        {
            state.Sdk!.SetAdvertiserTrackingEnabled(true);
        }
        ActivateApp();
    }

    private static void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        ZolGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        var enabled = status == IDFAAuthorizationStatus.Authorized;
        S.Log.Debug("FacebookAdvertiserTrackingEnabled: " + enabled);
        S.Sdk!.SetAdvertiserTrackingEnabled(enabled);
        ActivateApp();
    }

    private static void ActivateApp()
    {
        S.Sdk!.ActivateApp();
        S.Log.Info("The social network's SDK was told the app is activated.");
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly ZolLog Log = new("ZolFacebookController", DebugLevels.Debug);
        public ISocialNetworkSdk? Sdk;
    }
}
