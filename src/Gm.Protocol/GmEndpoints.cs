namespace ConvoyRush.Gm.Protocol;

/// <summary>
/// The ten endpoints of the backend and its analytics collector, each with the fields it takes after
/// the envelope and how the client posts it (time-out, framing, answer handling).
/// </summary>
public static class GmEndpoints
{
    private static readonly TimeSpan TenSeconds = TimeSpan.FromSeconds(10);

    public static readonly GmEndpoint Initialize = new("/initialize",
        [
            GmFields.Platform, GmFields.Environment, GmFields.DeviceId, GmFields.UserAge, GmFields.Lang,
            GmFields.DeviceModel, GmFields.DeviceOs, GmFields.ClientVersion, GmFields.AdvertiserId,
            GmFields.RefSource, GmFields.AdjustId,
        ],
        [GmFields.AdvertiserId])
    {
        Timeout = TimeSpan.FromSeconds(5),
        TimeoutAfterFailure = TenSeconds,
        ChunkedTransferOff = true,
    };

    public static readonly GmEndpoint UpdatePlayerProgress = new("/updatePlayerProgress",
        [GmFields.PlayerId, GmFields.Progress], [])
    {
        Timeout = TimeSpan.FromSeconds(30),
        ChunkedTransferOff = true,
        Answer = GmAnswerHandling.Progress,
    };

    public static readonly GmEndpoint UpdateSession = new("/updateSession",
        [GmFields.PlayerId, GmFields.Duration, GmFields.RewardedWatched, GmFields.InterstitialWatched, GmFields.BannerWatched],
        [])
    {
        Answer = GmAnswerHandling.NotRead,
    };

    public static readonly GmEndpoint UpdateSessionData = new("/updateSessionData",
        [GmFields.PlayerId, GmFields.SessionData], [])
    {
        Timeout = TenSeconds,
        Answer = GmAnswerHandling.Status,
    };

    /// <summary>Acknowledges confirmed session records by key; the only report without a player id.</summary>
    public static readonly GmEndpoint UpdateSessionDataSuccess = new("/updateSessionDataSuccess",
        [GmFields.Keys], [])
    {
        Timeout = TenSeconds,
        Answer = GmAnswerHandling.Status,
    };

    public static readonly GmEndpoint Payment = new("/payment",
        [GmFields.PlayerId, GmFields.IsSubscription, GmFields.Receipt, GmFields.Price, GmFields.Currency, GmFields.UserInitiated],
        [GmFields.Price, GmFields.Currency]);

    public static readonly GmEndpoint UpdatePlayerPushAttributes = new("/updatePlayerPushAttributes",
        [GmFields.PlayerId, GmFields.PushToken], [])
    {
        Timeout = TenSeconds,
    };

    public static readonly GmEndpoint UpdatePlayerAbTestAttributes = new("/updatePlayerAbTestAttributes",
        [GmFields.PlayerId, GmFields.AbTestId, GmFields.AbTestGroup], [])
    {
        Timeout = TenSeconds,
        Answer = GmAnswerHandling.Status,
    };

    public static readonly GmEndpoint UpdatePlayerAdvertiserId = new("/updatePlayerAdvertiserId",
        [GmFields.PlayerId, GmFields.AdvertiserId], [])
    {
        Timeout = TenSeconds,
        Answer = GmAnswerHandling.Status,
    };

    /// <summary>The quality tuner's report; it carries no player id. Its answer is only logged.</summary>
    public static readonly GmEndpoint Performance = new("/performance",
        [GmFields.DeviceModel, GmFields.DeviceOs, GmFields.QualitySetting, GmFields.InitialFps, GmFields.FinalFps], [])
    {
        ChunkedTransferOff = true,
    };

    /// <summary>
    /// The analytics collector beside the ten: the outside analytics service's design events of one
    /// player, in batches.
    /// </summary>
    public static readonly GmEndpoint DesignEvents = new("/designEvents",
        [GmFields.PlayerId, GmFields.DesignEvents], [])
    {
        Timeout = TenSeconds,
    };

    /// <summary>All ten endpoints, in the order of the protocol's table.</summary>
    public static readonly IReadOnlyList<GmEndpoint> All =
    [
        Initialize, UpdatePlayerProgress, UpdateSession, UpdateSessionData, UpdateSessionDataSuccess,
        Payment, UpdatePlayerPushAttributes, UpdatePlayerAbTestAttributes, UpdatePlayerAdvertiserId, Performance,
    ];
}
