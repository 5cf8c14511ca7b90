using ConvoyRush.Gm.Protocol;

namespace ConvoyRush.GmServer.Hosting;

/// <summary>
/// One game the server serves, as its operator configures it. Saved into the database at start
/// (the key only as a salted hash), replacing what an earlier start saved for the same game id.
/// </summary>
public sealed class GmGameOptions
{
    /// <summary>The game's id at the backend, as clients send it in "gameId"; never 0.</summary>
    public required int GameId { get; init; }

    /// <summary>The key clients send in "secretKey". Kept only as a hash and never logged.</summary>
    public required string SecretKey { get; init; }

    /// <summary>
    /// The settings a game gets when its operator names none: progress is tracked (a client told
    /// otherwise throws its progress records away), every other switch is off.
    /// </summary>
    public static GmGameSettings DefaultGameSettings { get; } = new() { TrackProgress = true };

    /// <summary>What the answer's "gameSettings" carries, the minimum client version among them.</summary>
    public GmGameSettings GameSettings { get; init; } = DefaultGameSettings;

    /// <summary>The remote settings as the JSON text of an object; "{}" when the game tunes nothing.</summary>
    public string RemoteSettingsJson { get; init; } = "{}";

    /// <summary>The quality level (1 to 10) answered to devices without one of their own; none lets the client measure.</summary>
    public int? QualitySetting { get; init; }

    /// <summary>Quality levels for particular device models ("deviceModel" as clients send it).</summary>
    public IReadOnlyDictionary<string, int> QualitySettingsByDeviceModel { get; init; } = new Dictionary<string, int>();

    /// <summary>The A/B test players are split by, when the game runs one.</summary>
    public GmAbTestOptions? AbTest { get; init; }
}

/// <summary>An A/B test: its id (not 0) and the number of groups, numbered from 1, it splits players into.</summary>
public sealed record GmAbTestOptions(int Id, int GroupCount);
