using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Gm.RemoteSettings;

/// <summary>
/// A named setting with a default in code that takes the backend's value whenever remote settings are
/// delivered (and at once when made after a delivery).
/// </summary>
public abstract class RemoteVariable
{
    private protected RemoteVariable(string key) => RemoteKey = key ?? "";

    /// <summary>Raised after each update from the remote settings.</summary>
    public event Action? ValueUpdated;

    /// <summary>True once a remote value has been applied.</summary>
    public bool IsUpdated { get; private set; }

    public string RemoteKey { get; }

    private protected ZolLog Log { get; } = new("RemoteVariable", DebugLevels.Info);

    public abstract string ConvertToString();

    public override string ToString() => ConvertToString();

    /// <summary>Reads the typed value from the store.</summary>
    protected abstract void UpdateValue();

    /// <summary>
    /// Takes the current value and follows later deliveries; a variable without a key keeps its default.
    /// The store holds the variable only weakly, so one that nothing else holds goes away with its subscription.
    /// </summary>
    private protected void Follow()
    {
        if (RemoteKey.Length == 0)
            return;
        TryUpdateValue();
        var store = ZolGm.RemoteSettings;
        var variable = new WeakReference<RemoteVariable>(this);
        void OnReceived(bool isSuccess)
        {
            if (variable.TryGetTarget(out var alive))
                alive.TryUpdateValue();
            else
                store.RemoteSettingsReceived -= OnReceived;
        }
        store.RemoteSettingsReceived += OnReceived;
    }

    private void TryUpdateValue()
    {
        var store = ZolGm.RemoteSettings;
        if (!store.IsRemoteSettingsReceived)
            return;
        if (!store.HasKey(RemoteKey))
        {
            Log.Error("Key: '" + RemoteKey + "' does not exist in VeskRemoteSettings.");
            return;
        }
        UpdateValue();
        IsUpdated = true;
        ValueUpdated?.Invoke();
    }
}

/// <summary>A remote variable of one type.</summary>
public abstract class RemoteVariable<T> : RemoteVariable
{
    private protected RemoteVariable(string key, T defaultValue) : base(key)
    {
        DefaultValue = defaultValue;
        Value = defaultValue;
        Follow();
    }

    public T DefaultValue { get; }

    public T Default => DefaultValue;

    /// <summary>The current value: the default until the backend's value has been applied.</summary>
    public T Value { get; protected set; }
}
