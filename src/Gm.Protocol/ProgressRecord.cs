using System.Text.Json.Serialization;

namespace ConvoyRush.Gm.Protocol;

/// <summary>
/// One finished level-progress record; the "progress" field of "/updatePlayerProgress" is a JSON
/// array of them.
/// </summary>
/// <param name="StepName">"GameStart" or "L" and the level with at least three digits (L001).</param>
/// <param name="StepCount">Finished runs aggregated in this record.</param>
/// <param name="StepDuration">Accumulated seconds.</param>
/// <param name="Status">1 won, 0 otherwise.</param>
public sealed record ProgressRecord(
    [property: JsonPropertyName("stepName")] string StepName,
    [property: JsonPropertyName("stepCount")] int StepCount,
    [property: JsonPropertyName("stepDuration")] int StepDuration,
    [property: JsonPropertyName("status")] int Status);
