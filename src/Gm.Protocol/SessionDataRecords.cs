using System.Text.Json.Serialization;

namespace ConvoyRush.Gm.Protocol;

/// <summary>The "sessionData" field of "/updateSessionData": the client's unconfirmed session records.</summary>
public sealed record SessionDataContainer(
    [property: JsonPropertyName("impressionDataList")] IReadOnlyList<SessionDataRecord> ImpressionDataList);

/// <summary>One session record.</summary>
/// <param name="Key">Player id, "_" and the Unix seconds (server clock) of its creation; unique per record.</param>
/// <param name="Duration">Active seconds the record covers.</param>
/// <param name="ImpressionData">The JSON text of an <see cref="ImpressionDataContainer"/>, or "{}".</param>
public sealed record SessionDataRecord(
    [property: JsonPropertyName("k")] string Key,
    [property: JsonPropertyName("d")] int Duration,
    [property: JsonPropertyName("i")] string ImpressionData);

/// <summary>The ad impressions collected for one session record.</summary>
public sealed record ImpressionDataContainer(
    [property: JsonPropertyName("impressionDataList")] IReadOnlyList<ImpressionRecord> ImpressionDataList);

/// <summary>Impressions of one ad network and unit format.</summary>
public sealed record ImpressionRecord(
    [property: JsonPropertyName("n")] string? AdNetwork,
    [property: JsonPropertyName("f")] string? AdUnitFormat,
    [property: JsonPropertyName("c")] int WatchCount,
    [property: JsonPropertyName("r")] float AdRevenue);
