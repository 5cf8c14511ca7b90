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
    private static readonly WaitRealSeconds _pollInterval = new(1f);
    private static bool _hasConnection;
    private static NetworkReachability _internetReachability = NetworkReachability.NotReachable;
    private static bool _isInitialized;

    public static ZolLog Log { get; } = new("InternetConnectionController", DebugLevels.Info);

    public static event Action<bool>? StatusChanged;

    public static bool HasConnection
    {
        get => _hasConnection;
        set
        {
            if (_hasConnection == value)
                return;
            _hasConnection = value;
            StatusChanged?.Invoke(value);
        }
    }

    /// <summary>Reads the reachability now and starts the watcher; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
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
            StatusChanged -= OnStatusChanged;
            action();
        }
        StatusChanged += OnStatusChanged;
    }

    internal static void ResetForTests()
    {
        _hasConnection = false;
        _internetReachability = NetworkReachability.NotReachable;
        _isInitialized = false;
        StatusChanged = null;
    }

    private static void SetReachability(NetworkReachability reachability)
    {
        if (reachability == _internetReachability)
            return;
        _internetReachability = reachability;
        HasConnection = reachability != NetworkReachability.NotReachable;
    }

    private static IEnumerator WatchConnection()
    {
        while (true)
        {
            SetReachability(ZolRuntime.World.Services.Application.Reachability);
            yield return _pollInterval;
        }
    }
}
