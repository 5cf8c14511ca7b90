/*
 * Listens to two ZolGm events to obtain its settings: Initialized brings the answer's text, while
 * a waiting or failed status brings in the copy kept in preferences. Both routes end in
 * SetRemoteSettingsReceived, which tells the remote variables at once and completes initialization
 * later. An answer that arrives after the fallback can still replace the stored copy. Reads go
 * through Received, which logs an error and makes them yield the caller's default, or false for
 * HasKey, while no usable settings are present.
 */
using System.Globalization;
using ConvoyRush.Engine.Json;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Studio.Gm.RemoteSettings;

/// <summary>
/// The backend's remote settings: the "settings" object of an accepted registration, kept as received
/// under the preference key "settings" and served from that copy when the client goes offline-waiting
/// or fails. Values are read by their text, so 5, "5" and 5.0 are all the integer 5.
/// </summary>
public sealed class ZolGmRemoteSettings : ZolRemoteSettingsProvider
{
    private const string RemoteSettingsKey = GmAnswerMembers.Settings;
    private const string NotReceived = "VeskRemoteSettings did NOT received!";

    private Dictionary<string, object?> _settings = [];

    public ZolGmRemoteSettings()
    {
        ZolGm.Initialized += VeskGmOnInitialized;
        ZolGm.StatusChanged += VeskGmOnStatusChanged;
    }

    public override bool HasKey(string key) => Received() && _settings.ContainsKey(key);

    public override int GetInt(string key, int defaultValue)
    {
        if (!Received() || !_settings.TryGetValue(key, out var value))
            return defaultValue;
        // The caller's default covers a missing key only: a present value whose text is "abc"
        // gives 0 even when defaultValue is 7.
        return int.TryParse(ZolGmHelper.TextOf(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }

    public override float GetFloat(string key, float defaultValue)
    {
        if (!Received() || !_settings.TryGetValue(key, out var value))
            return defaultValue;
        // The invariant culture keeps "1.5" at 1.5 on a device whose locale uses a decimal comma;
        // exponents such as "1e3" are accepted too.
        return float.TryParse(ZolGmHelper.TextOf(value), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) ? number : 0f;
    }

    public override bool GetBool(string key, bool defaultValue)
    {
        if (!Received() || !_settings.TryGetValue(key, out var value))
            return defaultValue;
        // Only the words true and false parse, so "1" reads as false even when defaultValue is
        // true.
        return bool.TryParse(ZolGmHelper.TextOf(value), out var flag) && flag;
    }

    public override string GetString(string key, string defaultValue)
    {
        if (!Received() || !_settings.TryGetValue(key, out var value))
            return defaultValue;
        return ZolGmHelper.TextOf(value);
    }

    /// <summary>The stored object itself (not a copy) when the value is one; otherwise a new copy of the default.</summary>
    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        if (Received() && _settings.TryGetValue(key, out var value) && value is Dictionary<string, object?> stored)
            return stored;
        return new Dictionary<string, object?>(defaultValue);
    }

    /// <summary>The list's elements that convert to <typeparamref name="T"/>; a copy of the default when none do or the value is no list.</summary>
    public override List<T> GetArray<T>(string key, List<T> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        if (!Received() || !_settings.TryGetValue(key, out var value))
            return [.. defaultValue];
        if (value is not List<object?> list)
        {
            Log.Error("Incoming object is NOT list!!!!");
            return [.. defaultValue];
        }
        var converted = new List<T>(list.Count);
        foreach (var element in list)
        {
            if (TryConvert(element, out T item))
                converted.Add(item);
        }
        // Elements that fail are dropped one by one: for int, the list 1, "2", "x" gives 1 and 2.
        // A stored empty list also ends in the default.
        return converted.Count > 0 ? converted : [.. defaultValue];
    }

    private bool Received()
    {
        if (IsRemoteSettingsReceived)
            return true;
        Log.Error(NotReceived);
        return false;
    }

    private static bool TryConvert<T>(object? element, out T item)
    {
        item = default!;
        if (element is T same)
        {
            item = same;
            return true;
        }
        // Reached when the element is not already a T, as with a long read into a List of int;
        // 3000000000 overflows there and is skipped. A null element throws for a value type and
        // comes back null for a reference type, so it is rejected either way.
        try
        {
            item = (T)Convert.ChangeType(element, typeof(T), CultureInfo.InvariantCulture)!;
            return item is not null;
        }
        catch (Exception exception) when (exception is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }

    private void VeskGmOnInitialized(Dictionary<string, object?> parameters, ZolGmGameSettings gameSettings)
    {
        // The first answer ends both subscriptions, so a later drop in status cannot put the
        // stored copy over the server's settings.
        ZolGm.Initialized -= VeskGmOnInitialized;
        ZolGm.StatusChanged -= VeskGmOnStatusChanged;
        if (!parameters.TryGetValue(RemoteSettingsKey, out var value) || value is not string text)
        {
            Log.Debug("Server did NOT return any RemoteSettings");
            // Without a delivery the game's start-up would wait for ever, so the stored copy serves.
            if (!IsInitialized)
                UseStoredCopy();
            return;
        }
        // Parsing comes before any assignment, so bad text leaves both the current settings and
        // the stored copy untouched. If the store is already initialized, the earlier delivery
        // simply stays in force.
        if (JsonReader.TryParseObject(text) is not { } settings)
        {
            Log.Error("Server returned RemoteSettings that are NOT a JSON object; they are not used.");
            if (!IsInitialized)
                UseStoredCopy();
            return;
        }
        // Must be set before SetRemoteSettingsReceived, whose handlers read the new values during
        // the call.
        _settings = settings;
        ZolRuntime.World.Preferences.SetString(RemoteSettingsKey, text);
        SetRemoteSettingsReceived(true);
    }

    private void VeskGmOnStatusChanged(InitializationStatus status)
    {
        if (status is not (InitializationStatus.WaitingToConnectInternet or InitializationStatus.Failed))
            return;
        // Only this handler is removed, so the fallback runs once while the Initialized handler
        // stays ready for a later answer.
        ZolGm.StatusChanged -= VeskGmOnStatusChanged;
        UseStoredCopy();
    }

    private void UseStoredCopy()
    {
        var preferences = ZolRuntime.World.Preferences;
        var stored = preferences.HasKey(RemoteSettingsKey);
        if (stored)
        {
            if (JsonReader.TryParseObject(preferences.GetString(RemoteSettingsKey)) is { } settings)
                _settings = settings;
            else
                stored = false;
        }
        // Called even with no readable copy: the false flag still leads to initialization, so
        // actions queued in DoAfterInitialized run and variables keep their values.
        SetRemoteSettingsReceived(stored);
    }
}
