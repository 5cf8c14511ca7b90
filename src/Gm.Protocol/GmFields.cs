namespace ConvoyRush.Gm.Protocol;

/// <summary>
/// Names of the form fields that requests carry. Each endpoint's order is in <see cref="GmEndpoints"/>.
/// </summary>
public static class GmFields
{
    // The envelope: the first three fields of every request, in this order.
    public const string ClientApiVersion = "clientApiVersion";
    public const string SecretKey = "secretKey";
    public const string GameId = "gameId";

    /// <summary>The envelope's fields in the order every request sends them.</summary>
    public static readonly IReadOnlyList<string> Envelope = [ClientApiVersion, SecretKey, GameId];

    // "/initialize"
    public const string Platform = "platform";
    public const string Environment = "environment";
    public const string DeviceId = "deviceId";
    public const string UserAge = "userAge";
    public const string Lang = "lang";
    public const string DeviceModel = "deviceModel";
    public const string DeviceOs = "deviceOs";
    public const string ClientVersion = "clientVersion";
    public const string AdvertiserId = "advertiserId";
    public const string RefSource = "refSource";
    public const string AdjustId = "adjustId";

    // Reports
    public const string PlayerId = "playerId";
    public const string Progress = "progress";
    public const string Duration = "duration";
    public const string RewardedWatched = "rewardedWatched";
    public const string InterstitialWatched = "interstitialWatched";
    public const string BannerWatched = "bannerWatched";
    public const string SessionData = "sessionData";
    public const string Keys = "keys";
    public const string IsSubscription = "isSubscription";
    public const string Receipt = "receipt";
    public const string Price = "price";
    public const string Currency = "currency";
    public const string UserInitiated = "userInitiated";
    public const string PushToken = "pushToken";
    public const string AbTestId = "abTestId";
    public const string AbTestGroup = "abTestGroup";
    public const string QualitySetting = "qualitySetting";
    public const string InitialFps = "initialFps";
    public const string FinalFps = "finalFps";

    /// <summary>"/designEvents": a JSON array of <see cref="DesignEventRecord"/>.</summary>
    public const string DesignEvents = "events";
}
