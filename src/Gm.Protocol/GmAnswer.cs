using System.Text.Json.Serialization;

namespace ConvoyRush.Gm.Protocol;

/// <summary>The answer of every endpoint but "/initialize": the result code and, on failure, why.</summary>
public sealed record GmAnswer
{
    [JsonPropertyName(GmAnswerMembers.ServerReturnCode)] public int ServerReturnCode { get; init; }

    [JsonPropertyName(GmAnswerMembers.Message)] public string? Message { get; init; }

    /// <summary>On "/updateSessionData": the keys of the session records the server has taken.</summary>
    [JsonPropertyName(SessionDataKeysMember)] public IReadOnlyList<string>? Keys { get; init; }

    /// <summary>Member name of <see cref="Keys"/>.</summary>
    public const string SessionDataKeysMember = "Keys";

    /// <summary>On "/designEvents": how many events of the batch were ill-formed and dropped; the rest are stored.</summary>
    [JsonPropertyName(RefusedEventsMember)] public int? Refused { get; init; }

    /// <summary>Member name of <see cref="Refused"/>.</summary>
    public const string RefusedEventsMember = "refused";

    public static GmAnswer Success { get; } = new();

    public static GmAnswer Failure(ServerReturnCode code, string message) => new() { ServerReturnCode = (int)code, Message = message };
}
