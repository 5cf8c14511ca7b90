namespace ConvoyRush.GmServer.Storage;

/// <summary>What one "/initialize" request tells about an installation.</summary>
internal sealed record PlayerRegistration(
    int GameId,
    string DeviceId,
    int Platform,
    int Environment,
    int UserAge,
    string Lang,
    string DeviceModel,
    string DeviceOs,
    double ClientVersion,
    string? AdvertiserId,
    string RefSource,
    string AdjustId);

/// <summary>The player an installation is, with its A/B-test assignment when it has one.</summary>
internal sealed record RegisteredPlayer(long PlayerId, int? AbTestId, int? AbTestGroup);
