using System.Text.Json.Serialization;

namespace ConvoyRush.Gm.Protocol;

/// <summary>
/// The game settings the backend holds for a game, in the form the answer's "gameSettings" text
/// carries them. Absent strings are left out of the JSON, so the client keeps its local values.
/// </summary>
public sealed record GmGameSettings
{
    [JsonPropertyName(GmGameSettingsMembers.AdjustFirstOpenEvent)] public string? AdjustFirstOpenEvent { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.AdjustFirstLevelCompletedEvent)] public string? AdjustFirstLevelCompletedEvent { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.AdjustInterstitialAttemptEvent)] public string? AdjustInterstitialAttemptEvent { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.AdjustInterstitialShowEvent)] public string? AdjustInterstitialShowEvent { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.AdjustRewardedShowEvent)] public string? AdjustRewardedShowEvent { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.AdjustPaymentInitEvent)] public string? AdjustPaymentInitEvent { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.AdjustGiftEvent)] public string? AdjustGiftEvent { get; init; }

    /// <summary>The oldest client version allowed to play; 0 leaves the client's own value.</summary>
    [JsonPropertyName(GmGameSettingsMembers.MinClientVersion)] public float MinClientVersion { get; init; }

    [JsonPropertyName(GmGameSettingsMembers.AppStoreId)] public string? AppStoreId { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.TrackProgress)] public bool TrackProgress { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.PushEnabled)] public bool PushEnabled { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.LiveTuneEnabled)] public bool LiveTuneEnabled { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.SubscriptionEnabled)] public bool SubscriptionEnabled { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.LeaderboardEnabled)] public bool LeaderboardEnabled { get; init; }
    [JsonPropertyName(GmGameSettingsMembers.LegacyMarketingEnabled)] public bool LegacyMarketingEnabled { get; init; }
}
