using System.Text.Json.Serialization;

namespace ConvoyRush.Gm.Protocol;

/// <summary>
/// One design event of the analytics collector; the "events" field of "/designEvents" is a JSON array
/// of them. The server stores each key once per player, so a batch sent again is stored once.
/// </summary>
/// <param name="Key">The client's random key of the event.</param>
/// <param name="Id">The hierarchical event id ("Level:stage_3:mode_hard").</param>
/// <param name="Time">When it happened on the client, Unix time in milliseconds.</param>
public sealed record DesignEventRecord(
    [property: JsonPropertyName("key")] long Key,
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("time")] long Time)
{
    /// <summary>The longest id the collector stores; a longer one refuses its batch.</summary>
    public const int MaxIdLength = 2048;
}
