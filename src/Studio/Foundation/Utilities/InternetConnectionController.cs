/*
 * Keeps one connected flag up to date by polling and tells listeners when it flips. Initialize
 * takes a first reading and starts the polling routine; both pass readings to SetReachability,
 * which drops repeats and sets HasConnection, whose setter raises StatusChanged. The shared state
 * sits in one Watch object, and the flag is false until a reading or a caller sets it.
 */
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
    public static ZolLog Log => ZolRuntime.State<Watch>().Log;

    public static event Action<bool>? StatusChanged
    {
        add => ZolRuntime.State<Watch>().StatusChanged += value;
        remove => ZolRuntime.State<Watch>().StatusChanged -= value;
    }

    public static bool HasConnection
    {
        get => ZolRuntime.State<Watch>().HasConnection;
        set
        {
            var state = ZolRuntime.State<Watch>();
            if (state.HasConnection == value)
                return;
            // Stored before the event, so a handler that reads HasConnection sees the new value.
            state.HasConnection = value;
            state.RaiseStatusChanged(value);
        }
    }

    /// <summary>Reads the reachability now and starts the watcher; later calls do nothing.</summary>
    public static void Initialize()
    {
        var state = ZolRuntime.State<Watch>();
        if (state.IsInitialized)
            return;
        // Set before the first reading, whose event could lead a handler back here; that call then
        // returns at once.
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
        var state = ZolRuntime.State<Watch>();
        // A repeated reading stops here, so a HasConnection value set by a caller stays until the
        // reachability itself changes.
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
            yield return ZolRuntime.State<Watch>().PollInterval;
        }
    }

    private sealed class Watch
    {
        public readonly ZolLog Log = new("InternetConnectionController", DebugLevels.Info);
        public readonly WaitRealSeconds PollInterval = new(1f);
        public bool HasConnection;
        /// <summary>
        /// Agrees with the initial false of HasConnection, so a first reading of NotReachable
        /// raises nothing.
        /// </summary>
        public NetworkReachability Reachability = NetworkReachability.NotReachable;
        public bool IsInitialized;
        public event Action<bool>? StatusChanged;

        /// <summary>
        /// Only the declaring type can raise an event, hence this method for the HasConnection
        /// setter.
        /// </summary>
        public void RaiseStatusChanged(bool value) => StatusChanged?.Invoke(value);
    }
}
