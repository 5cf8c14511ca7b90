using System.Collections;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Foundation.Utilities;

/// <summary>
/// Watches the platform's reachability once per second of real time and reports changes of
/// <see cref="HasConnection"/>; a switch between carrier and local network is not a change.
/// </summary>
public static class InternetConnectionController
{
    public static ZolLog Log => S.Log;

    public static event Action<bool>? StatusChanged
    {
        add => S.StatusChanged.Add(value);
        remove => S.StatusChanged.Remove(value);
    }

    public static bool HasConnection
    {
        get => S.HasConnection;
        set
        {
            var state = S;
            if (state.HasConnection == value)
                return;
            state.HasConnection = value;
            state.StatusChanged.Handlers?.Invoke(value);
        }
    }

    /// <summary>Reads the reachability now and starts the watcher; later calls do nothing.</summary>
    public static void Initialize()
    {
        var state = S;
        if (state.IsInitialized)
            return;
        state.IsInitialized = true;
        SetReachability(ZolRuntime.World.Services.Application.Reachability);
        CoroutineController.StartCoroutine(WatchConnection());
    }

    /// <summary>Runs the action now when connected, otherwise once at the first change to connected.</summary>
    public static void DoAfterConnectionAvailable(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (HasConnection)
        {
            action();
            return;
        }
        void OnStatusChanged(bool hasConnection)
        {
            if (!hasConnection)
                return;
            // Removed before the action runs, so a change raised from inside the action cannot run
            // it again.
            StatusChanged -= OnStatusChanged;
            action();
        }
        StatusChanged += OnStatusChanged;
    }

    private static void SetReachability(NetworkReachability reachability)
    {
        var state = S;
        if (reachability == state.Reachability)
            return;
        state.Reachability = reachability;
        HasConnection = reachability != NetworkReachability.NotReachable;
    }

    private static IEnumerator WatchConnection()
    {
        while (true)
        {
            SetReachability(ZolRuntime.World.Services.Application.Reachability);
            yield return S.PollInterval;
        }
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly ZolLog Log = new("InternetConnectionController", DebugLevels.Info);
        public readonly WaitRealSeconds PollInterval = new(1f);
        public bool HasConnection;
        public NetworkReachability Reachability = NetworkReachability.NotReachable;
        public bool IsInitialized;
        public readonly RuntimeEvent<Action<bool>> StatusChanged = new();
    }
}
