using System.Text.Json.Serialization;

namespace ConvoyRush.Gm.Protocol;

/// <summary>The accepted answer of "/initialize". Optional members are left out when absent.</summary>
public sealed record InitializeAnswer
{
    [JsonPropertyName(GmAnswerMembers.ServerReturnCode)] public int ServerReturnCode { get; init; }

    /// <summary>The player's 64-bit id, never 0; the same device id always gets the same one.</summary>
    [JsonPropertyName(GmAnswerMembers.PlayerId)] public long PlayerId { get; init; }

    [JsonPropertyName(GmAnswerMembers.AbTestId)] public int? AbTestId { get; init; }
    [JsonPropertyName(GmAnswerMembers.AbTestGroup)] public int? AbTestGroup { get; init; }

    /// <summary>The JSON text of a <see cref="GmGameSettings"/>.</summary>
    [JsonPropertyName(GmAnswerMembers.GameSettings)] public required string GameSettings { get; init; }

    /// <summary>The server's clock as Unix time in milliseconds.</summary>
    [JsonPropertyName(GmAnswerMembers.ServerTime)] public long ServerTime { get; init; }

    /// <summary>The JSON text of the remote settings object; "{}" when the game has none.</summary>
    [JsonPropertyName(GmAnswerMembers.Settings)] public required string Settings { get; init; }

    [JsonPropertyName(GmAnswerMembers.QualitySetting)] public int? QualitySetting { get; init; }
}
