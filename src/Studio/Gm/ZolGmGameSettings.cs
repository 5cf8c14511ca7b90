/*
 * Holds one mutable set of switches, texts and a minimum version that the backend client consults
 * during a run. The controller builds an instance with the four-argument constructor and hands it
 * to ZolGm.Create, which keeps that reference. CopyFrom then overlays another instance on it in
 * place, so holders of the reference see the merged values without fetching it again. The public
 * fields carry the data, and the read-only properties compute nothing and store nothing of their
 * own.
 */
using System.Diagnostics.CodeAnalysis;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// The game settings as the backend delivers them in the answer's "gameSettings" (its member names
/// are these field names), merged over the ones the controller starts with.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The fields are named as the backend's JSON members; the read-only properties are the names callers use.")]
public sealed class ZolGmGameSettings
{
    public string? adjustFirstOpenEvent;
    public string? adjustFirstLevelCompletedEvent;
    public string? adjustInterstitialAttemptEvent;
    public string? adjustInterstitialShowEvent;
    public string? adjustRewardedShowEvent;
    public string? adjustPaymentInitEvent;
    public string? adjustGiftEvent;
    /// <summary>
    /// 0 stands for no minimum: IsUpdateRequired asks whether this is strictly greater than the
    /// client's version, so a client at exactly the minimum passes.
    /// </summary>
    public float minClientVersion;
    public string? appStoreId;
    public bool trackProgress;
    public bool pushEnabled;
    public bool liveTuneEnabled;
    public bool subscriptionEnabled;
    public bool leaderboardEnabled;
    public bool legacyMarketingEnabled;

    /// <summary>Read once, when the client is made; never taken from the backend.</summary>
    public bool PersistentProgressEnabled;

    /// <summary>
    /// Leaves texts null, the minimum 0 and the switches false. CopyFrom takes the nulls and the 0
    /// as not given, but copies the false switches.
    /// </summary>
    public ZolGmGameSettings()
    {
    }

    public ZolGmGameSettings(string appStoreId, bool legacyMarketingEnabled, bool subscriptionEnabled, bool persistentProgressEnabled)
    {
        // These are starting values: a merge replaces the id only with a non-null one, but
        // overwrites both backend switches whatever was passed here.
        this.appStoreId = appStoreId;
        this.legacyMarketingEnabled = legacyMarketingEnabled;
        this.subscriptionEnabled = subscriptionEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    public string? AdjustFirstOpenEventToken => adjustFirstOpenEvent;
    public string? AdjustFirstLevelCompletedEvent => adjustFirstLevelCompletedEvent;
    public string? AdjustInterstitialAttemptEvent => adjustInterstitialAttemptEvent;
    public string? AdjustInterstitialShowEvent => adjustInterstitialShowEvent;
    public string? AdjustRewardedShowEvent => adjustRewardedShowEvent;
    public string? AdjustPaymentInitEventToken => adjustPaymentInitEvent;
    public string? AdjustGiftEventToken => adjustGiftEvent;
    public float MinClientVersion => minClientVersion;
    public string? AppStoreId => appStoreId;
    public bool TrackProgress => trackProgress;
    public bool PushEnabled => pushEnabled;
    public bool LiveTuneEnabled => liveTuneEnabled;
    public bool SubscriptionEnabled => subscriptionEnabled;
    public bool LeaderboardEnabled => leaderboardEnabled;
    public bool LegacyMarketingEnabled => legacyMarketingEnabled;

    /// <summary>
    /// Takes the backend's values: texts only when given, the minimum version only when not 0, the six
    /// switches always (so a switch the backend leaves out turns off); <see cref="PersistentProgressEnabled"/> never.
    /// </summary>
    public void CopyFrom(ZolGmGameSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Only null counts as not given, so an empty text from the other side does replace the
        // current one.
        adjustFirstOpenEvent = other.adjustFirstOpenEvent ?? adjustFirstOpenEvent;
        adjustFirstLevelCompletedEvent = other.adjustFirstLevelCompletedEvent ?? adjustFirstLevelCompletedEvent;
        adjustInterstitialAttemptEvent = other.adjustInterstitialAttemptEvent ?? adjustInterstitialAttemptEvent;
        adjustInterstitialShowEvent = other.adjustInterstitialShowEvent ?? adjustInterstitialShowEvent;
        adjustRewardedShowEvent = other.adjustRewardedShowEvent ?? adjustRewardedShowEvent;
        adjustPaymentInitEvent = other.adjustPaymentInitEvent ?? adjustPaymentInitEvent;
        adjustGiftEvent = other.adjustGiftEvent ?? adjustGiftEvent;
        appStoreId = other.appStoreId ?? appStoreId;
        // With a current minimum of 1.5, an incoming 0 keeps 1.5 and an incoming 1.7 replaces it.
        // A merge therefore cannot reset the minimum to 0.
        if (Math.Abs(other.minClientVersion) > float.Epsilon)
            minClientVersion = other.minClientVersion;
        // A bool has no "not given" state, so these are plain copies.
        trackProgress = other.trackProgress;
        pushEnabled = other.pushEnabled;
        liveTuneEnabled = other.liveTuneEnabled;
        subscriptionEnabled = other.subscriptionEnabled;
        leaderboardEnabled = other.leaderboardEnabled;
        legacyMarketingEnabled = other.legacyMarketingEnabled;
    }
}
