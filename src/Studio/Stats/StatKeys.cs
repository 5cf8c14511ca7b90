/*
 * Gives callers one spelling for the string under which a stat is looked up. With PlayerStats the
 * same string is also the preferences entry's name, so changing a value here makes HasKey miss
 * what was saved and the stat starts again from its declared value. Being constants, the values
 * are copied into calling assemblies, which must be rebuilt after a change.
 */
namespace ConvoyRush.Studio.Stats;

/// <summary>Well-known stat keys shared by the studio's games; the store itself uses none of them.</summary>
public static class StatKeys
{
    public const string IsVip = "IsVip";
    public const string IsFirstSession = "FirstSession";
    /// <summary>
    /// The stored key is "Ads", not the member's name, so look for that text when inspecting saved
    /// preferences.
    /// </summary>
    public const string IsAdsActive = "Ads";
    public const string InitialLaunchTime = "InitialLaunchTime";
    public const string SubscriptionEndDate = "SubsEndDate";
    public const string LastActiveAt = "LastActiveAt";
    public const string TotalPlayCount = "TotalPlayCount";
    public const string TotalInterstitialCount = "TotalInterstitialCount";
    public const string AdjustIdUpdated = "AdjustIdUpdated";
    public const string GameStart = "GameStart";
    public const string PushRegistered = "PushRegistered";
    public const string PushSubscribed = "PushSubscribed";
    public const string PushAsked = "PushAsked";
    public const string PushToken = "PushToken";
    public const string OneSignalId = "OneSignalId";
    public const string PushTokenSent = "PushTokenSent";
    public const string UnclaimedRewards = "UnclaimedRewards";
    public const string ReceiptPrefKey = "Receipt";
    public const string AdjustIdKey = "AdjustId";
    public const string RateUsGiftExpireKey = "RateUsGift";
    public const string AbTestId = "AbTestId";
    public const string AbTestGroup = "AbTestGroup";
    public const string RateUsShown = "RateUsShown";
    public const string Vibration = "Vibration";
}
