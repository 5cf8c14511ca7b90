/*
 * Fixes the JSON names under which GmGameSettings is written and read, since its JsonPropertyName
 * attributes take these constants. Changing a string here changes the wire format, so an end still
 * using the old name no longer finds that member.
 */
namespace ConvoyRush.Gm.Protocol;

/// <summary>Member names of the game settings object carried, as JSON text, in the answer's "gameSettings".</summary>
public static class GmGameSettingsMembers
{
    public const string AdjustFirstOpenEvent = "adjustFirstOpenEvent";
    public const string AdjustFirstLevelCompletedEvent = "adjustFirstLevelCompletedEvent";
    public const string AdjustInterstitialAttemptEvent = "adjustInterstitialAttemptEvent";
    public const string AdjustInterstitialShowEvent = "adjustInterstitialShowEvent";
    public const string AdjustRewardedShowEvent = "adjustRewardedShowEvent";
    public const string AdjustPaymentInitEvent = "adjustPaymentInitEvent";
    public const string AdjustGiftEvent = "adjustGiftEvent";
    /// <summary>
    /// Not nullable in GmGameSettings, so it is written even at 0, whereas a null string member is
    /// left out.
    /// </summary>
    public const string MinClientVersion = "minClientVersion";
    public const string AppStoreId = "appStoreId";
    public const string TrackProgress = "trackProgress";
    public const string PushEnabled = "pushEnabled";
    public const string LiveTuneEnabled = "liveTuneEnabled";
    public const string SubscriptionEnabled = "subscriptionEnabled";
    public const string LeaderboardEnabled = "leaderboardEnabled";
    public const string LegacyMarketingEnabled = "legacyMarketingEnabled";
}
