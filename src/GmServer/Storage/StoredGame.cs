namespace ConvoyRush.GmServer.Storage;

/// <summary>A game as the database holds it: its key only as a salted hash, its settings as JSON text.</summary>
internal sealed record StoredGame(
    int GameId,
    string KeySalt,
    string KeyHash,
    string GameSettings,
    string RemoteSettings,
    int? QualitySetting,
    string QualityByDeviceModel,
    int? AbTestId,
    int? AbTestGroups);
