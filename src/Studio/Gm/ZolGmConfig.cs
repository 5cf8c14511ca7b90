using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// The installation as the backend client knows it: the game id and secret key every request carries,
/// the device facts, and the values that outlive a run, kept in the preferences under "gm…" keys.
/// </summary>
public sealed class ZolGmConfig
{
    public const string InitialLaunchTimeKey = "gmInitialLaunchTime";
    public const string IsFirstSessionKey = "gmIsFirstTime";
    public const string LastActiveAtKey = "gmLastActiveAt";
    public const string IsAttributionUpdatedKey = "gmIsAttributionUpdated";
    public const string PushTokenKey = "gmPushToken";
    public const string IsPushTokenSentKey = "gmIsPushTokenSent";
    public const string DeviceIdKey = "gmDeviceId";
    public const string AdvertisingIdUpdatedKey = "gmAdvertisingIdUpdated";
    public const string AdvertisingIdKey = "gmAdvertisingId";

    // The long date pattern of British English ("05 March 2024"), spelled out so the text is the same
    // whatever culture data the machine has; its month names are the invariant culture's.
    private const string DatePattern = "dd MMMM yyyy";

    /// <summary>Makes the config of this run: reads or makes the device id and the first-launch date, and asks for the advertising id.</summary>
    public ZolGmConfig(int gameId, string secretKey)
    {
        ArgumentNullException.ThrowIfNull(secretKey);
        Log = new ZolLog("ZolGmConfig", DebugLevels.Debug);
        SecretKey = secretKey;
        GameId = gameId;

        DeviceId = SavedDeviceId;
        if (string.IsNullOrEmpty(DeviceId))
        {
            DeviceId = DeviceUtility.GetDeviceUniqueId();
            SavedDeviceId = DeviceId;
        }
        Language = Application.SystemLanguage;
        DeviceModel = DeviceUtility.GetDeviceModel();
        DeviceOs = DeviceUtility.GetDeviceOs();

        if (Preferences.HasKey(IsFirstSessionKey))
        {
            IsFirstSession = false;
        }
        else
        {
            IsFirstSession = true;
            Preferences.SetInt(IsFirstSessionKey, 0);
            InitialLaunchTime = GmTime.UtcNow;
        }
        Application.RequestAdvertisingIdentifier(OnAdvertisingIdReceived);
    }

    /// <summary>Raised when a usable advertising identifier has arrived (not the all-zero one).</summary>
    public static event Action AdvertisingIdReceived
    {
        add => S.AdvertisingIdReceived.Add(value);
        remove => S.AdvertisingIdReceived.Remove(value);
    }

    public ZolLog Log { get; }
    public int GameId { get; }

    /// <summary>The game's key for the backend: sent in every request's envelope and written nowhere else.</summary>
    public string SecretKey { get; }

    /// <summary>Set when the platform's answer about the advertising identifier has come, usable or not.</summary>
    public bool IsAdvertisingIdReceived { get; private set; }

    public string DeviceId { get; }
    public string DeviceModel { get; }
    public string DeviceOs { get; }
    public string Language { get; }
    public bool IsFirstSession { get; }
    public int AbTestId { get; set; }
    public int AbTestGroup { get; set; }

    /// <summary>1 on iOS, 2 on Android, otherwise <see cref="ZolGm.SimulatePlatform"/>.</summary>
    public int PlatformId => Application.Platform switch
    {
        "iOS" => GmValues.PlatformIos,
        "Android" => GmValues.PlatformAndroid,
        _ => ZolGm.SimulatePlatform,
    };

    public byte Environment => GmValues.Environment;

    /// <summary>The application's version text read as a decimal number ("1.7"); 0 when it is not one.</summary>
    public float ClientVersion => ParseClientVersion(Application.Version);

    /// <summary>A version text read as the backend receives it: a plain decimal number ("1.7"), else 0 ("1.7.2").</summary>
    public static float ParseClientVersion(string? version) =>
        float.TryParse(version, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) ? number : 0f;

    /// <summary>Whole days since midnight (UTC) of the first launch's day.</summary>
    public int UserAge => (int)(GmTime.UtcNow - InitialLaunchTime).TotalDays;

    /// <summary>The last usable advertising identifier; null when none was ever stored.</summary>
    public string? AdvertisingId
    {
        get => Preferences.HasKey(AdvertisingIdKey) ? Preferences.GetString(AdvertisingIdKey) : null;
        set => Preferences.SetString(AdvertisingIdKey, value ?? "");
    }

    /// <summary>A push token; null when none was ever stored.</summary>
    public string? PushToken
    {
        get => Preferences.HasKey(PushTokenKey) ? Preferences.GetString(PushTokenKey) : null;
        set => Preferences.SetString(PushTokenKey, value ?? "");
    }

    /// <summary>When the application last paused or quit (stored as a date without the time of day).</summary>
    public DateTime LastActiveAt
    {
        get => ReadDate(LastActiveAtKey);
        set => Preferences.SetString(LastActiveAtKey, FormatDate(value));
    }

    public bool IsAttributionUpdated
    {
        get => ReadBool(IsAttributionUpdatedKey);
        set => WriteBool(IsAttributionUpdatedKey, value);
    }

    public bool IsPushTokenSent
    {
        get => ReadBool(IsPushTokenSentKey);
        set => WriteBool(IsPushTokenSentKey, value);
    }

    /// <summary>The stored device id; empty when none was stored.</summary>
    public string SavedDeviceId
    {
        get => Preferences.GetString(DeviceIdKey, "");
        set => Preferences.SetString(DeviceIdKey, value ?? "");
    }

    /// <summary>Whether the backend knows the current advertising identifier.</summary>
    public bool IsAdvertisingIdUpdated
    {
        get => ReadBool(AdvertisingIdUpdatedKey);
        set => WriteBool(AdvertisingIdUpdatedKey, value);
    }

    private DateTime InitialLaunchTime
    {
        get => ReadDate(InitialLaunchTimeKey);
        set => Preferences.SetString(InitialLaunchTimeKey, FormatDate(value.ToUniversalTime()));
    }

    private static IPreferences Preferences => ZolRuntime.World.Preferences;
    private static IApplicationServices Application => ZolRuntime.World.Services.Application;

    /// <summary>"refSource" of the registration: no attribution service is integrated.</summary>
    public static string GetNonEmptyRefSource() => GmValues.NotIntegrated;

    private void OnAdvertisingIdReceived(string identifier, bool trackingEnabled, string error)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Advertising Id Received. Id: {0}, TrackingEnabled: {1}", identifier, trackingEnabled));
        IsAdvertisingIdReceived = true;
        if (identifier == GmValues.ZeroAdvertisingId)
        {
            AdvertisingId = "";
            return;
        }
        AdvertisingId = identifier;
        S.AdvertisingIdReceived.Handlers?.Invoke();
    }

    private static string FormatDate(DateTime date) => date.ToString(DatePattern, CultureInfo.InvariantCulture);

    private static DateTime ReadDate(string key)
    {
        var text = Preferences.ReadString(key, "", ZolRuntime.World.Log);
        return text.Length > 0 && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
            ? date
            : GmTime.UtcNow;
    }

    private static bool ReadBool(string key) => Preferences.ReadInt(key, 0, ZolRuntime.World.Log) == 1;

    private static void WriteBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly RuntimeEvent<Action> AdvertisingIdReceived = new();
    }
}
