using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Gm.RemoteSettings;

/// <summary>
/// A store of named settings delivered from outside. Each delivery raises <see cref="RemoteSettingsReceived"/>
/// at once (remote variables update there) and <see cref="Initialized"/> one fixed time step later.
/// </summary>
public abstract class ZolRemoteSettingsProvider
{
    /// <summary>The routine key under which a delivery's initialization waits its fixed step.</summary>
    public const string InitializationKey = "gmRemoteSettingsInitialization";

    public event Action<bool>? Initialized;
    public event Action<bool>? RemoteSettingsReceived;

    /// <summary>True from the first <see cref="Initialized"/> on.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Whether usable settings are present: the last delivery's success flag.</summary>
    public bool IsRemoteSettingsReceived { get; private set; }

    public ZolLog Log { get; } = new("ZolRemoteSettingsProvider", DebugLevels.Info);

    /// <summary>Runs <paramref name="action"/> now if initialized, else once at the next <see cref="Initialized"/>, whatever its flag.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }
        void OnInitialized(bool isSuccess)
        {
            Initialized -= OnInitialized;
            action();
        }
        Initialized += OnInitialized;
    }

    public abstract bool HasKey(string key);
    public abstract int GetInt(string key, int defaultValue);
    public abstract float GetFloat(string key, float defaultValue);
    public abstract bool GetBool(string key, bool defaultValue);
    public abstract string GetString(string key, string defaultValue);
    public abstract Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue);
    public abstract List<T> GetArray<T>(string key, List<T> defaultValue);

    /// <summary>One delivery: usable settings (or none) are there now; the store is initialized one fixed step of game time later.</summary>
    protected void SetRemoteSettingsReceived(bool isSuccess)
    {
        IsRemoteSettingsReceived = isSuccess;
        RemoteSettingsReceived?.Invoke(isSuccess);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            IsInitialized = true;
            Initialized?.Invoke(isSuccess);
        }, InitializationKey, ignoreTimeScale: false);
    }
}
